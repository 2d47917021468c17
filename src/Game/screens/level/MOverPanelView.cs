/*
 * Holds the widgets MOverPanel fetches once in DoStart and null-checks at use, so an absent one
 * skips its step.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the results screen.</summary>
public sealed class MOverPanelView : VUIView
{
    public Button? back_button;
    public Text? title_text;
    public Button? shop_button;
    public Text? shop_text;
    public Button? shop_bottom_button;
    public Button? skin_button;
    public Button? daily_button;
    public Button? set_button;
    public Image? star1_image;
    public Image? star2_image;
    public Image? star3_image;
    public Text? score_text;
    /// <summary>
    /// ShowGroups activates either this or panel_b_recttransform, never both.
    /// </summary>
    public RectTransform? panel_a_recttransform;
    public Button? continue_button;
    public Image? right_image;
    public Image? pass_image;
    public RectTransform? panel_b_recttransform;
    /// <summary>
    /// Hidden by LayoutChest at opening; OpenChest shows it once a free chest is opened.
    /// </summary>
    public Button? skip_button;
    public Button? video_button;
    public Image? video_image;
    public Text? video_text;
    public Image? chest_image;
}
