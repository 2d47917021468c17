/*
 * Holds only widget references for the prize screens, with no logic of its own; MFreegemPanel gets
 * its view through GetView and treats a missing widget as something to skip.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the free-gems screen.</summary>
public sealed class MFreegemPanelView : VUIView
{
    public Text? title_text;
    /// <summary>
    /// Active only while fewer than 5 videos are taken; at 5 it is hidden and rewardtip_text moves
    /// from y -160 to -120.
    /// </summary>
    public RectTransform? tapobj_recttransform;
    /// <summary>
    /// The tap pairs are indexed by step, tap1 at 0. With 2 videos taken, taps 1 and 2 get the done
    /// colour, tap3 the video arrow and no number, taps 4 and 5 the to-come colour.
    /// </summary>
    public Image? tap1_image;
    public Text? tap1_text;
    public Image? tap2_image;
    public Text? tap2_text;
    public Image? tap3_image;
    public Text? tap3_text;
    public Image? tap4_image;
    public Text? tap4_text;
    public Image? tap5_image;
    public Text? tap5_text;
    /// <summary>
    /// Keeps its current sprite when the day's prop key yields none.
    /// </summary>
    public Image? prop_image;
    public Text? rewardtip_text;
    public Button? close_button;
    /// <summary>
    /// Made non-interactable once a video starts, so a second click cannot start another.
    /// </summary>
    public Button? watch_button;
    public Text? watch_text;
}

/// <summary>Widgets of the three-box prize screen.</summary>
public sealed class MAdPrizePanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public Button? close_button;
    public Button? watch_button;
    public Text? watch_text;
    public Button? left_button;
    public Button? middle_button;
    public Button? right_button;
    public Button? goteffect_button;
    public RectTransform? effct_recttransform;
    public Image? gemeffect_image;
}

/// <summary>Widgets of one prize box.</summary>
public sealed class MPrizeBoxCompView : VUIView
{
    public Image? closebox_image;
    public Image? openbox_image;
    public RectTransform? gemray_recttransform;
    public Image? gemray_image;
    public Image? gem_image;
    public Image? gemframe_image;
    public Text? gem_text;
}

/// <summary>Widgets of the prop prize screen.</summary>
public sealed class MAdPropPrizePanelView : VUIView
{
    public Button? close_button;
    public Image? prop_image;
    public Button? watch_button;
    public Text? watch_text;
    public Text? title_text;
}
