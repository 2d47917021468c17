/*
 * Holds references to the widgets of the head-up display and has no logic of its own. Each field
 * is nullable and starts out null, so code that reads one has to allow for a widget that was not
 * bound.
 */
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
    public Button? free_button;
    public Text? sortindex_tittle_text;
    public Text? sortindex_text;
    public Image? progress_image;
    /// <summary>
    /// The three stars are separate fields, not an array, so code that treats them alike has to
    /// name each one and check each for null.
    /// </summary>
    public Image? star1_image;
    public Image? star2_image;
    public Image? star3_image;
    public RectTransform? downarea_recttransform;
    public RectTransform? idel_recttransform;
    public RectTransform? shooting_recttransform;
    public Button? downBall_button;
    public Text? ballcount_text;
    public RectTransform? guidehelp_recttransform;
    public Image? guideball_image;
    public RectTransform? guidehelp2_recttransform;
    public Image? guideball2_image;
    public Button? addball_button;
    public Text? addball_text;
    public Button? propTips_button;
    public Text? propTips_text;
    public Image? fingerAnima_image;
    public Button? video_button;
    public Image? videoprop_image;
    public Image? videoCD_image;
    public RectTransform? addBallEffect_recttransform;
    public Text? addballCount_text;
}

