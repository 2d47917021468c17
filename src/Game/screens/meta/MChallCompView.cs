/*
 * Holds the widgets of a recycled level cell, which MChallengePanel binds once and repaints as the
 * grid scrolls.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of one level cell.</summary>
public sealed class MChallCompView : VUIView
{
    public Button? play_button;
    /// <summary>
    /// Stays shown when the level is locked; only its colour changes.
    /// </summary>
    public Image? unlock_image;
    public Text? num_text;
    public Image? star1_image;
    public Image? star2_image;
    public Image? star3_image;
    public Image? lock_image;
}
