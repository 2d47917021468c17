/*
 * Holds the reward panel's widget references, each field named exactly like the element that
 * MScreenTemplates.BuildReward creates for it.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the reward panel.</summary>
public sealed class MRewardPanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public RectTransform? gift_recttransform;
    public Text? num_text;
    public RectTransform? ball_recttransform;
    public Image? ball_image;
    public Button? share_button;
    public RectTransform? pic_recttransform;
    public Image? pic_image;
    public Text? pic_text;
    /// <summary>
    /// Centred on the share button like the pic_recttransform group, so showing both at once would
    /// overlap their texts.
    /// </summary>
    public Text? nopic_text;
    public Button? close_button;
}
