/*
 * Drives real buttons and checks the answer the player gets: a toast, or a mail address handed to
 * the URL opener. Presses maps a button's name to the steps that reach and press it, and Cell
 * finds shop cells for it. A RecordingUrlHandler stands in for the opener during each test, so no
 * mail program starts and the tests can read what was asked for. The handler and
 * MSdkSettings.SupportMail are static, so Dispose resets both.
 */
using Engine.UI;
using Engine.UI.Testing;
using Engine.Web;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>
/// Buttons whose action the desktop cannot carry out (payments, restores) answer with a toast in the
/// player's language, and the rating prompt's contact button opens the support mail draft.
/// </summary>
public sealed class DesktopAnswerTests : IDisposable
{
    private readonly RecordingUrlHandler _urls = new();
    private readonly IUrlHandler _previousUrls;

    /// <summary>
    /// SetHandler hands back the handler it replaces, which is kept so that Dispose can reinstall
    /// it.
    /// </summary>
    public DesktopAnswerTests() => _previousUrls = UrlOpener.SetHandler(_urls);

    public void Dispose()
    {
        UrlOpener.SetHandler(_previousUrls);
        MSdkSettings.SupportMail = "";
    }

    /// <summary>
    /// The keys are the button names in the InlineData rows below; a name missing here fails the
    /// lookup. Each action starts from home and stops right after the press, leaving the checks to
    /// the test.
    /// </summary>
    private static readonly Dictionary<string, Action<MetaFixture>> Presses = new()
    {
        ["player restore"] = f =>
        {
            f.Screens.Click<MHomePanel>("top_bar/player_button");
            f.Screens.UntilOpened<MPlayerPanel>();
            f.Screens.Click<MPlayerPanel>("restore_button");
        },
        ["settings restore"] = f =>
        {
            f.Screens.Click<MHomePanel>("top_bar/setting_button");
            f.Screens.UntilOpened<MSettingpanel>();
            f.Screens.Click<MSettingpanel>("restore_button");
        },
        ["gem pack price"] = f => f.ClickCell(Cell(f, shopPanelMsg.ProductTab, s => s.productList, 10001), "price_button"),
        ["gem pack cell"] = f => f.ClickCell(Cell(f, shopPanelMsg.ProductTab, s => s.productList, 10003), "bg_button"),
        ["gift bag price"] = f => f.ClickCell(Cell(f, shopPanelMsg.GiftBagTab, s => s.giftbagList, null), "price_card"),
    };

    /// <summary>
    /// Opens the shop at the given tab and returns the first built cell whose row has the key, or
    /// simply the first built cell when the key is null. Only lines the list has already built are
    /// searched, so a row that exists but has no cell yet ends in the exception. With key 10003,
    /// cells of other rows are passed over until row.key equals 10003.
    /// </summary>
    private static VUIComponent Cell<TCell>(MetaFixture f, int tab, Func<MShopPanel, UGUIEndlessScrollV<TCell, ProductRowData>?> list, int? key)
        where TCell : MListCell<ProductRowData>
    {
        f.Screens.Ui.OpenPanel<MShopPanel>(true, null, new object[] { new shopPanelMsg(tab) });
        f.Screens.UntilOpened<MShopPanel>();
        // A popup over the shop would stand between the test and the cell.
        f.ClosePopIfShown();
        var cells = list(f.Screens.Panel<MShopPanel>())!;
        foreach (var line in cells.builtLines)
            for (var slot = 0; slot < cells.columnMax; slot++)
                if (cells.TryToGetScrollItemByIndex(line, slot, out var c) && (key is null || c!.row.key == key)) return c!;
        throw new Xunit.Sdk.XunitException("no built cell for " + key);
    }

    // The button pressed, the language, the toast expected.
    [Theory]
    [InlineData("player restore", ELanguage.English, "The desktop version has no purchases to restore.")]
    [InlineData("settings restore", ELanguage.ChineseSimplified, "桌面版没有可恢复的购买。")]
    [InlineData("gem pack price", ELanguage.English, "The desktop version has no purchases.")]
    [InlineData("gem pack cell", ELanguage.ChineseSimplified, "桌面版没有内购。")]
    [InlineData("gift bag price", ELanguage.English, "The desktop version has no purchases.")]
    public void A_button_the_desktop_cannot_carry_out_says_so_in_a_toast(string button, ELanguage language, string toast)
    {
        using var f = MetaFixture.AtHome(40);
        // Set before the press, because the toast's text is expected in this language.
        f.Screens.Entry.config.currentLanguage = language;
        Presses[button](f);
        f.Screens.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        var tip = f.Screens.Panel<MErrorTipPanel>();
        Assert.False(tip.isClosed, button + " opened no toast");
        Assert.Equal(toast, tip.shownArgs!.content);
        // The 40 gems given at the start are still there and no resource event was reported, so
        // the press neither paid nor charged anything.
        Assert.Equal(40, f.Screens.Archive.GameCoin);
        Assert.Empty(f.Screens.Services.Resources);
    }

    [Theory]
    [InlineData(ELanguage.English, "Gems|Skins|Daily tasks|Daily gift")]
    [InlineData(ELanguage.ChineseSimplified, "宝石|皮肤|每日任务|每日礼物")]
    public void Homes_bottom_buttons_say_which_screen_they_open_in_the_players_language(ELanguage language, string captions)
    {
        using var f = MetaFixture.AtHome(40);
        f.Screens.Entry.config.currentLanguage = language;
        // Home opened before the language changed, so its captions have to be written again.
        f.Screens.Panel<MHomePanel>().UpdateLanguage();
        // For shop_button the path is bottom_bar/shop_button/shop_button_caption. A missing
        // caption becomes null and fails the comparison.
        var shown = new[] { "shop_button", "skin_button", "task_button", "daily_button" }
            .Select(b => f.Screens.Widget<MHomePanel, Text>("bottom_bar/" + b + "/" + b + "_caption")?.Content);
        Assert.Equal(captions.Split('|'), shown);
    }

    private sealed class FailingOpener : IUrlHandler
    {
        /// <summary>
        /// Refuses every address, which leads to the toast that spells the support address out for
        /// the player.
        /// </summary>
        public bool Open(Uri address) => false;
    }

    // The configured address, whether the opener works, the address opened (null: none), the toast (null: none).
    [Theory]
    [InlineData("help@example.org", true, "mailto:help@example.org?subject=", null)]
    [InlineData("help@example.org", false, null, "No mail app opened. Write to us at help@example.org")]
    [InlineData("", true, null, "Mail to support is not set up in this version.")]
    [InlineData("help@example.org?cc=all@example.org", true, null, "Mail to support is not set up in this version.")]
    [InlineData("help@example.org&attach=/etc/passwd", true, null, "Mail to support is not set up in this version.")]
    [InlineData("-help@example.org --x", true, null, "Mail to support is not set up in this version.")]
    public void Contact_us_closes_the_prompt_then_opens_the_support_mail_or_says_why_not(string address, bool openerWorks, string? opened, string? toast)
    {
        MSdkSettings.SupportMail = address;
        // Takes the recorder's place for this row only; Dispose still restores the handler found
        // by the constructor.
        if (!openerWorks) UrlOpener.SetHandler(new FailingOpener());
        using var f = ScreenFixture.AtHome(0);
        f.Ui.OpenPanel<MRatePanel>(true, null, null);
        f.UntilOpened<MRatePanel>();
        f.Click<MRatePanel>("card/Email_button");
        // Nothing opens while the prompt is still closing.
        Assert.Empty(_urls.Opened);
        f.UntilClosed<MRatePanel>();
        f.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        // Exactly one address may be opened, and only its start is compared, so the subject's text
        // is left open.
        if (opened is null) Assert.Empty(_urls.Opened);
        else Assert.StartsWith(opened, Assert.Single(_urls.Opened));
        var tip = f.Panel<MErrorTipPanel>();
        // Each row expects either an opened address or a toast, so a null toast means the tip
        // panel must be closed.
        Assert.Equal(toast is null, tip.isClosed);
        if (toast is not null) Assert.Equal(toast, tip.shownArgs!.content);
        Assert.False(f.Archive.IsRate);
    }
}
