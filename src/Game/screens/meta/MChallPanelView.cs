/*
 * Gives MChallengePanel its level select widgets, each null-checked before use.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of level select.</summary>
public sealed class MChallPanelView : VUIView
{
    public Text? stars_text;
    public Button? back_button;
    public Text? title_text;
    public Text? level_text;
    /// <summary>
    /// Without its Content, opening stops before the totals are written.
    /// </summary>
    public ScrollRect? scroll_scrollrect;
}
