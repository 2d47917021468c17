using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the daily gift.</summary>
public sealed class MDailyPanelView : VUIView
{
    public Button? close_button;
    public Text? title_text;
    public Button? collect_button;
    public Text? collect_text;
    public Button? video_button;
    public RectTransform? adreward_recttransform;
    public Text? adreward_text;
    public RectTransform? items_recttransform;
}

/// <summary>Widgets of one day of the daily gift.</summary>
public sealed class MDayCompView : VUIView
{
    public Image? pic_image;
    public Text? num_text;
    public Text? day_text;
    public RectTransform? got_animation;
}
