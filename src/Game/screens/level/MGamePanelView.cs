using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the head-up display.</summary>
public sealed class MGamePanelView : VUIView
{
    public RectTransform? gameworld_recttransform;
    public RectTransform? left_recttransform;
    public RectTransform? right_recttransform;
    public Image? addSpeed_image;
    public Text? addSpeed_text;
    public RectTransform? toparea_recttransform;
    public Text? rows_text;
    public Button? shop_button;
    public Text? shop_text;
    public Button? pause_button;
    public Text? sortindex_tittle_text;
    public Text? sortindex_text;
    public Image? progress_image;
    public Image? star1_image;
    public Image? star2_image;
    public Image? star3_image;
    public RectTransform? downarea_recttransform;
    public RectTransform? idel_recttransform;
    public RectTransform? shooting_recttransform;
    public Button? downBall_button;
    public Text? ballcount_text;
}

/// <summary>Widgets of one prop button.</summary>
public sealed class MBtnPropCompView : VUIView
{
    public Text? price_text;
    public Text? count_text;
    public Button? use_button;
}

/// <summary>Widgets of the floating gem-cost label.</summary>
public sealed class MCostCoinCompView : VUIView
{
    public Text? coin_text;
    public Image? icon_image;
}
