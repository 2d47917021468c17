using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the festival reward panel.</summary>
public sealed class MHLWRewardPanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public Button? ok_button;
    public Text? nopic_text;
    public Image? content_image;
}

/// <summary>
/// What is left of a seasonal event: its reward panel, registered with the other screens so the
/// registry stays complete. No event runs any more, so nothing opens it.
/// </summary>
public sealed class MSpecialFestivalRewardPanel : MPanel
{
    /// <summary>Template name of the panel.</summary>
    public const string PrefabName = "hlwreward_panel";

    /// <summary>Texts: title, body, button.</summary>
    public const int TitleText = 110001, ContentText = 110002, OkText = 110003;

    private MHLWRewardPanelView? MV;

    /// <summary>The reward panel (full screen, stacked by open order).</summary>
    public MSpecialFestivalRewardPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds OK to closing at once; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MHLWRewardPanelView>();
        MV?.ok_button?.OnClick.AddListener(OnOk);
    }

    /// <summary>The fixed texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV?.content_text is { } c) c.Content = MScreenContext.Text(ContentText);
        if (MV?.nopic_text is { } n) n.Content = MScreenContext.Text(OkText);
    }

    /// <summary>Opens; a sprite as <c>args[0]</c> becomes the picture, anything else leaves it.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (args is { Length: > 0 } && args[0] is Sprite sprite && MV?.content_image is { } img) img.Sprite = sprite;
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.ok_button?.OnClick.RemoveListener(OnOk);
        MV = null;
        base.DoDestroy();
    }

    private void OnOk() => CloseSelfPanel(true);
}
