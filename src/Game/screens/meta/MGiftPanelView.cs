/*
 * Holds the tip's widgets for MGiftTipsPanel, which null-checks them before use.
 */
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the reward tip.</summary>
public sealed class MGiftPanelView : VUIView
{
    public Button? close_button;
    public Text? title_text;
    public Text? content_text;
    /// <summary>
    /// Gem group; ShowGroups activates this, the ball group or the prop group and hides the other
    /// two.
    /// </summary>
    public RectTransform? gift_recttransform;
    public Text? num_text;
    public RectTransform? ball_recttransform;
    public Image? ball_image;
    public RectTransform? Prop_recttransform;
    public Image? Prop_image;
    public Text? PropCount_text;
    public Button? share_button;
    public Text? nopic_text;
}
