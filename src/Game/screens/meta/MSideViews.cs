/*
 * Holds the widget references of the player, settings, rating, thanks and star-rating screens,
 * with no behaviour of its own. The settings and rating-flow panels fetch their view in DoStart,
 * bind its buttons there, write its texts in UpdateLanguage and drop it in DoDestroy. Those panels
 * null-check each widget, so one left null is skipped.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the player screen: five rows of label and value, the account block.</summary>
public sealed class MPlayerPanelView : VUIView
{
    public Button? back_button;
    public Text? title_text;
    public Image? player_image;
    public Text? player_text;
    public ScrollRect? scroll_scrollrect;
    public Text? msg50_text;
    public Text? msg51_text;
    public Text? msg10_text;
    public Text? msg11_text;
    public Text? msg20_text;
    public Text? msg21_text;
    public Text? msg40_text;
    public Text? msg41_text;
    public Text? msg30_text;
    public Text? msg31_text;
    public Button? login_button;
    public Text? login_text;
    public Button? restore_button;
    public Text? restore_text;
}

/// <summary>Widgets of the settings screen.</summary>
public sealed class MSettingPanelView : VUIView
{
    public Text? title_text;
    public Button? close_button;
    /// <summary>
    /// Its Image component shows the switch state by sprite, or by colour when the sprite is
    /// missing.
    /// </summary>
    public Button? sound_button;
    public Text? sound_text;
    public Button? rate_button;
    /// <summary>
    /// UpdateLanguage writes one string to both the a and b texts, as it does for restore.
    /// </summary>
    public Text? rate_a_text;
    public Text? rate_b_text;
    public Button? restore_button;
    public Text? restore_a_text;
    public Text? restore_b_text;
}

/// <summary>Widgets of the rating prompt.</summary>
public sealed class MRatePanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public Image? content_image;
    public Button? rate_button;
    public Text? rate_text;
    public Button? Email_button;
    public Text? Email_text;
    public Button? close_button;
    public Text? close_text;
}

/// <summary>Widgets of the thanks screen.</summary>
public sealed class MThankPanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    public Button? close_button;
    public Text? close_text;
}

/// <summary>Widgets of the five-star rating prompt.</summary>
public sealed class MSRatePanelView : VUIView
{
    public Text? title_text;
    public Text? content_text;
    /// <summary>
    /// Position sets the rating: gstar3_button calls OnStar(3). A null button shifts no other.
    /// </summary>
    public Button? gstar1_button;
    public Button? gstar2_button;
    public Button? gstar3_button;
    public Button? gstar4_button;
    public Button? gstar5_button;
    /// <summary>
    /// Null images are dropped and later ones move up. With all five present, tapping star 5 fills
    /// four, so star5_image stays hidden.
    /// </summary>
    public Image? star1_image;
    public Image? star2_image;
    public Image? star3_image;
    public Image? star4_image;
    public Image? star5_image;
}
