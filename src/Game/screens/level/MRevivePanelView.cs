/*
 * Holds the widget references MRevivePanel fetches in DoStart and drops in DoDestroy.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the revive screen.</summary>
public sealed class MRevivePanelView : VUIView
{
    public RectTransform? addspeed_recttransform;
    public Text? title_text;
    public Text? content_text;
    public Button? currency_button;
    public Text? currency_text;
    public Text? cost_text;
    public Button? video_button;
    public Text? video_text;
    public Button? close_button;
    public Button? close_btn_button;
    /// <summary>
    /// Active exactly when ShowGiveUp has the two close buttons hidden.
    /// </summary>
    public Image? bg_progress_image;
    public Image? progress_image;
    /// <summary>
    /// Seconds left, rounded up: 2.1 shows 3.
    /// </summary>
    public Text? num_text;
}
