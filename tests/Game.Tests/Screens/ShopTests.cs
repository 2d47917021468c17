/*
 * Opens the shop through MetaFixture, finds cells by ball key, taps their buttons and then reads
 * the save, the cells and the events the services recorded. Most tests follow that path from
 * OpenSkins through SkinCell and ClickCell, and run some frames before they check the outcome. The
 * skin order and the price text are checked by calling their static methods directly. A test that
 * needs another window size sets it before the shop opens, and one that needs owned balls unlocks
 * them in the fixture's set-up.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The shop's lists over the shipped tables, and buying and using ball skins through its cells.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// In the order the list must show them. These balls are listed only when owned, so a test that
    /// expects them has to unlock them first.
    /// </summary>
    private static readonly int[] Specials = { 10013, 10014, 10015, 10016 };

    [Fact]
    public void The_skin_list_orders_owned_specials_first_and_recycles_its_rows_when_scrolled()
    {
        using var f = MetaFixture.AtHome(0, a =>
        {
            // Owned out of their special order, so the order shown is the table's, not the unlock order.
            foreach (var key in Specials.Reverse()) a.Try2UnlockBall(key);
        });
        // A window wider than 9:16 shows two rows of skins, fewer than the six the shop has.
        f.Screens.Backend.Height = 800;
        // Backend and platform heights change together, and before OpenSkins, so the list is laid
        // out for the low window from its first build.
        Engine.Platform.ScreenHeight = 800;
        var shop = f.OpenSkins();
        Assert.Equal(shopPanelMsg.SkinTab, shop.shownTab);
        var keys = shop.skinRows.Select(r => r.key).ToArray();
        Assert.Equal(Specials.Concat(Enumerable.Range(10001, 12)), keys);

        var list = shop.skinList!;
        // Four specials and twelve sold skins make 16 cells, three to a line: five full lines and
        // a sixth with one cell. The last line must not be built yet, or the scroll below would
        // prove nothing.
        Assert.True(list.isListening, "sixteen skins are more rows than the window builds");
        Assert.DoesNotContain(list.itemAllRowCount, list.builtLines);
        var built = list.builtLines.Count;
        // Lines count from 1 and slots from 0. The cell objects themselves are kept, to recognise
        // them after the scroll.
        var firstRow = Enumerable.Range(0, 3).Select(s => list.TryToGetScrollItemByIndex(1, s, out var c) ? c! : null!).ToArray();

        var path = MShopPanel.PrefabName + "_canvas/" + MShopPanel.PrefabName + "/tagbg_image/skin_scrollrect";
        // The drag is longer than the window is high and brings the last line into view; two
        // seconds of frames let the list settle before its lines are read.
        Assert.True(f.Screens.Driver.Drag(path, new Vector2(0, -1400), 20));
        f.Screens.Runtime.RunFrames(120, 1f / 60f);
        Assert.Contains(list.itemAllRowCount, list.builtLines);
        Assert.DoesNotContain(1, list.builtLines);
        // Scrolling may not add lines to those built at first, otherwise the list would be growing
        // instead of recycling.
        Assert.True(list.builtLines.Count <= built);
        // Every built cell shows the ball of its place, and the first row's cells went on to show rows further down.
        var reused = 0;
        foreach (var line in list.builtLines)
            for (var s = 0; s < 3; s++)
            {
                // The sixth line holds only the sixteenth ball, so its slots 1 and 2 have no cell
                // and are passed over.
                if (!list.TryToGetScrollItemByIndex(line, s, out var cell)) continue;
                Assert.Equal(keys[(line - 1) * 3 + s], cell!.row.key);
                Assert.True(cell.gameobject!.ActiveSelf);
                if (firstRow.Contains(cell)) reused++;
            }
        Assert.True(reused > 0, "no cell of the first row was reused");
    }

    /// <summary>
    /// Nothing is unlocked in the set-up here, so the four special keys must be missing and the
    /// list starts at 10001.
    /// </summary>
    [Fact]
    public void A_special_ball_not_owned_is_left_out_and_products_skip_gift_bags()
    {
        using var f = MetaFixture.AtHome(0);
        var shop = f.OpenSkins();
        Assert.Equal(Enumerable.Range(10001, 12), shop.skinRows.Select(r => r.key));
        // Sorted by productSort: the free-gems cell (0) first, no gift bag (type 4).
        Assert.Equal(new[] { 10007, 10001, 10002, 10003, 10004, 10005, 10006 }, shop.productRows.Select(r => r.key));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_share_rewards_skin_is_listed_first_in_the_shop_and_a_tap_wears_it(int width, int height)
    {
        using var f = MetaFixture.AtHome(0);
        var s = f.Screens;
        // The 720 case runs at the fixture's own size. The wide case changes backend and platform
        // together before the first click, so each screen is laid out for it.
        if (width != 720)
        {
            s.Backend.Width = width;
            s.Backend.Height = height;
            Engine.Platform.ScreenWidth = width;
            Engine.Platform.ScreenHeight = height;
        }
        s.Click<MHomePanel>("top_bar/fb_button");
        s.UntilOpened<MGotFBRewardPanel>();
        // The offer must be the ball and not coins, because the rest of the test looks for that
        // ball in the shop.
        Assert.Equal((EGiftType.Ball, MHomePanel.ShareRewardBall), (s.Panel<MGotFBRewardPanel>().shownArgs!.giftType, s.Panel<MGotFBRewardPanel>().shownArgs!.number));
        s.Click<MGotFBRewardPanel>("card/share_button");
        s.UntilClosed<MGotFBRewardPanel>();

        var shop = f.OpenSkins();
        Assert.Equal(MHomePanel.ShareRewardBall, shop.skinRows[0].key);
        var cell = MetaFixture.SkinCell(shop, MHomePanel.ShareRewardBall);
        Assert.True(cell.gameobject!.ActiveInHierarchy);
        f.ClickCell(cell, "select_button");
        Assert.Equal(MHomePanel.ShareRewardBall, s.Archive.PrecentBallKey);
        // The cell is looked up again by key after the tap, since the list recycles its cells and
        // an older reference may show another ball.
        Assert.True(MetaFixture.SkinCell(shop, MHomePanel.ShareRewardBall).gameobject!.Transform.FindDeep("stateinuse_button")!.GameObject.ActiveSelf);
        Assert.Equal(0, s.Archive.GameCoin);
    }

    [Fact]
    public void Only_the_tab_shown_is_marked_and_the_mark_follows_a_tap()
    {
        using var f = MetaFixture.AtHome(0);
        var shop = f.OpenSkins();
        int[] tabs = { shopPanelMsg.ProductTab, shopPanelMsg.GiftBagTab, shopPanelMsg.SkinTab };
        // Compares the marks of the three tabs at once, false, false, true here, so a mark left
        // behind on another tab fails as well as a missing one.
        Assert.Equal(tabs.Select(t => t == shopPanelMsg.SkinTab), tabs.Select(shop.IsTabMarked));
        f.Screens.Click<MShopPanel>("tabs/moneyshop_button");
        Assert.Equal(shopPanelMsg.ProductTab, shop.shownTab);
        Assert.Equal(tabs.Select(t => t == shopPanelMsg.ProductTab), tabs.Select(shop.IsTabMarked));
        // The marked tab is also drawn larger than an unmarked one.
        Assert.True(f.Screens.Widget<MShopPanel, Button>("tabs/moneyshop_button")!.Transform.LocalScale.X > f.Screens.Widget<MShopPanel, Button>("tabs/skinshop_button")!.Transform.LocalScale.X);
    }

    [Fact]
    public void An_owned_skin_without_a_shop_place_is_still_listed_after_the_sold_ones()
    {
        using var f = MetaFixture.AtHome(0, a => a.Try2UnlockBall(10003));
        var rows = new[]
        {
            new BallRowData { key = 10002, specialIndex = -1, shopIndex = 1 },
            new BallRowData { key = 10003, specialIndex = -1, shopIndex = -1 }, // owned, not sold
            new BallRowData { key = 10004, specialIndex = -1, shopIndex = -1 }, // neither
            new BallRowData { key = 10001, specialIndex = -1, shopIndex = 0 },
        };
        // Sold skins come by shopIndex, 10001 (0) before 10002 (1). A shopIndex of -1 means no
        // place in the shop: 10003 is kept at the end because it is owned, and 10004 is dropped.
        Assert.Equal(new[] { 10001, 10002, 10003 }, MShopPanel.SkinOrder(rows, f.Screens.Archive).Select(r => r.key));
    }

    /// <summary>
    /// The price is 150, so the rows are one gem short, the exact amount with nothing left, and
    /// plenty: 1000 - 150 = 850.
    /// </summary>
    [Theory]
    [InlineData(149, false, 149)]
    [InlineData(150, true, 0)]
    [InlineData(1000, true, 850)]
    public void Buying_a_skin_takes_its_price_once_or_is_refused_with_the_toast(int gems, bool bought, int left)
    {
        using var f = MetaFixture.AtHome(gems);
        var shop = f.OpenSkins();
        f.ClickCell(MetaFixture.SkinCell(shop, 10002), "stateNeadBuy_button");
        f.Screens.Runtime.RunFrames(30, 1f / 60f);
        var a = f.Screens.Archive;
        Assert.Equal(left, a.GameCoin);
        Assert.Equal(bought, a.IsUnlockedBall(10002));
        // A bought ball is put in use at once; a refused purchase leaves the default ball, 10001,
        // in use.
        Assert.Equal(bought ? 10002 : 10001, a.PrecentBallKey);
        var toast = f.Screens.Panel<MErrorTipPanel>();
        Assert.Equal(!bought, !toast.isClosed);
        if (!bought) Assert.Equal("Not enough gems!", toast.shownArgs!.content);
        var services = f.Screens.Services;
        Assert.Equal(bought ? 1 : 0, services.Resources.Count(r => r == ("diamond", 150, "buyskin", "10002")));
        Assert.Equal(bought ? 1 : 0, services.Design.Count(d => d == "Skin:Gem"));
        // The unlock task moves by one for a skin bought with gems. A skin earned by video leaves
        // it at 0, as the video test checks.
        Assert.Equal(bought ? 1 : 0, f.Tasks.GetUnlockSkinTask()!.GetReadOnlyTaskInfo().preValue);
        if (!bought) return;
        Assert.Equal(EGiftType.Ball, f.Screens.Panel<MGiftTipsPanel>().shownArgs!.giftType);
        var cell = MetaFixture.SkinCell(shop, 10002);
        Assert.True(cell.gameobject!.Transform.FindDeep("stateinuse_button")!.GameObject.ActiveSelf);
        Assert.False(cell.gameobject.Transform.FindDeep("stateNeadBuy_button")!.GameObject.ActiveSelf);

        // Owned: another tap on the default ball, then on this one, only switches the ball in use.
        f.Screens.Click<MGiftTipsPanel>("card/close_button");
        // Waits until the tip is gone, so that the next tap reaches the list beneath it.
        f.Screens.UntilClosed<MGiftTipsPanel>();
        f.ClickCell(MetaFixture.SkinCell(shop, 10001), "select_button");
        Assert.Equal(10001, a.PrecentBallKey);
        f.ClickCell(MetaFixture.SkinCell(shop, 10002), "select_button");
        Assert.Equal(10002, a.PrecentBallKey);
        Assert.Equal(left, a.GameCoin);
        // Still the one spending from the purchase: switching between owned balls costs nothing
        // and records nothing.
        Assert.Single(services.Resources);
    }

    [Theory]
    [InlineData(EVideoOutcome.Watched, true)]
    [InlineData(EVideoOutcome.Skipped, false)]
    public void A_video_skin_is_owned_once_only_after_the_whole_video(EVideoOutcome outcome, bool owned)
    {
        using var f = MetaFixture.AtHome(0, videos: true);
        // Set before the buy button is tapped, because that tap starts the video whose outcome
        // this decides.
        f.Side!.NextVideo = outcome;
        var shop = f.OpenSkins();
        var list = shop.skinList!;
        // The candy ball (price -1) is in the fourth row: scroll it into the built window.
        list.GoToItemPosition(shop.skinRows.ToList().FindIndex(r => r.key == 10011));
        // Key 10011 is at index 10, so its line is 10 / 3 + 1 = 4. The frames let the list build
        // that line before the cell is looked up.
        f.Screens.Runtime.RunFrames(5, 1f / 60f);
        f.ClickCell(MetaFixture.SkinCell(shop, 10011), "stateNeadBuy_button");
        f.Screens.Runtime.RunFrames(20, 1f / 60f);
        var a = f.Screens.Archive;
        Assert.Equal(owned, a.IsUnlockedBall(10011));
        Assert.Equal(owned ? 10011 : 10001, a.PrecentBallKey);
        Assert.Equal(0, a.GameCoin);
        Assert.Equal(owned, f.Screens.Services.Design.Contains("Video:Skin"));
        Assert.Empty(f.Screens.Services.Resources);
        Assert.Equal(0, f.Tasks.GetUnlockSkinTask()!.GetReadOnlyTaskInfo().preValue);
        if (!owned) return;
        // A second reward message for the same ball grants nothing more.
        var balls = a.UnlockedBalls.Length;
        // Raises the success message by hand a second time, with no new tap on a cell. Neither the
        // owned balls nor the skin event may grow.
        PavexAdCallBack.VideoCallBackSuccess();
        Assert.Equal(balls, a.UnlockedBalls.Length);
        Assert.Single(f.Screens.Services.Design, d => d == "Skin:Video");
    }

    /// <summary>
    /// A null design means that the row makes no claim about an event, not that none is sent.
    /// </summary>
    [Theory]
    [InlineData("hud", "toparea_recttransform/shop_button", shopPanelMsg.SkinTab, "ShopBtn:Fight")]
    [InlineData("results", "bottom_bar/skin_button", shopPanelMsg.SkinTab, null)]
    [InlineData("results", "bottom_bar/shop_bottom_button", shopPanelMsg.GiftBagTab, "ShopBtn:END")]
    public void The_level_screens_shop_buttons_open_the_shop_on_their_tab(string screen, string button, int tab, string? design)
    {
        using var f = MetaFixture.AtHome(0);
        var s = f.Screens;
        if (screen == "hud")
        {
            s.PlayFromHome();
            s.Click<MGamePanel>(button);
        }
        else
        {
            // The results screen is opened directly with its arguments, which spares playing a
            // level to its end; the HUD case does start a level from home.
            s.Ui.OpenPanel<MOverPanel>(true, null, new object[] { new MOverPanelArgs(10, 2, false, 1) });
            s.UntilOpened<MOverPanel>();
            s.Click<MOverPanel>(button);
        }
        s.UntilOpened<MShopPanel>();
        Assert.Equal(tab, s.Panel<MShopPanel>().shownTab);
        if (design is not null) Assert.Contains(design, s.Services.Design);
    }

    [Theory]
    [InlineData(499, "$ 4.99")]
    [InlineData(200, "$ 2")]
    [InlineData(99, "$ 0.99")]
    [InlineData(1999, "$ 19.99")]
    public void Prices_read_the_same_in_every_culture(int cents, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so a price formatted by the current culture
            // would come out as 4,99 and fail. The finally block puts the old culture back even
            // when the check throws.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(shown, MItemPurchaseComp.PriceText(cents));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Opening_without_argument_alternates_tabs_with_the_days_openings_and_other_arguments_keep_the_tab()
    {
        using var f = MetaFixture.AtHome(0);
        var ui = f.Screens.Ui;
        var shop = f.Screens.Panel<MShopPanel>();
        var tabs = new List<int>();
        // Without an argument an odd opening of the day shows tab 1 and an even one tab 0. Message
        // 2 selects tab 2, while message 3 and the bool array leave it there. Openings with
        // arguments count too: the last one is the sixth, hence 0, though it is only the third
        // without an argument.
        foreach (var args in new object[]?[] { null, null, new object[] { new shopPanelMsg(2) }, new object[] { new shopPanelMsg(3) }, new object[] { new bool[] { true } }, null })
        {
            ui.OpenPanel<MShopPanel>(true, null, args);
            f.Screens.UntilOpened<MShopPanel>();
            tabs.Add(shop.shownTab);
            ui.ClosePanel<MShopPanel>(true, null);
            f.Screens.UntilClosed<MShopPanel>();
        }
        Assert.Equal(new[] { 1, 0, 2, 2, 2, 0 }, tabs);
        Assert.Equal(6, f.Screens.Archive.MDailyOpenShopTimes);
    }
}
