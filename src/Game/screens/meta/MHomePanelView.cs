/*
 * Holds the home screen's widgets for MHomePanel, which null-checks them before binding clicks or
 * setting texts.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the home screen.</summary>
public sealed class MHomePanelView : VUIView
{
    public Button? coin_button;
    public Text? coin_text;
    public Button? player_button;
    public RectTransform? fbp_recttransform;
    public Button? fb_button;
    /// <summary>
    /// MHomePanel clears its listeners at each opening, then binds either continue or play, so
    /// handlers never pile up.
    /// </summary>
    public Button? play_button;
    public Text? continue_text;
    public Text? level_text;
    public Button? stage_button;
    public Text? stage_text;
    public Button? shop_button;
    public RectTransform? shopredpoint_recttransform;
    public Button? skin_button;
    public Button? daily_button;
    /// <summary>
    /// Hidden at opening once DailyGiftTrack and DailyGiftAdTrack are both nonzero.
    /// </summary>
    public RectTransform? dailyredpoint_recttransform;
    public Button? setting_button;
    public Button? qxtask_button;
    public Button? task_button;
    public RectTransform? taskredpoint_recttransform;
    public RectTransform? icon_recttransform;
}
