using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The toast's widgets.</summary>
public sealed class MErrorTipPanelView : VUIView
{
    public Button? close_button;
    public Image? icon_image;
    public Text? content_text;
}

/// <summary>The confirmation's widgets.</summary>
public sealed class MConfirmPanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public Button? left_button;
    public Text? left_text;
    public Button? right_button;
    public Text? right_text;
}

/// <summary>The waiting screen's view; it has no widgets of its own.</summary>
public sealed class MWatingPanelView : VUIView
{
}

/// <summary>The notice dialog's widgets.</summary>
public sealed class MUploadPanelView : VUIView
{
    public Button? close_button;
    public Image? left_image;
    public Image? right_image;
    public Text? title_text;
    public Text? content_text;
    public Button? share_button;
    public Text? nopic_text;
}

/// <summary>The upgrade-tip panel's widgets.</summary>
public sealed class MVersonTipPanelView : VUIView
{
    public Text? content_text;
    public Button? ok_button;
    public Text? nopic_text;
    public Image? content_image;
    public Button? close_button;
}
