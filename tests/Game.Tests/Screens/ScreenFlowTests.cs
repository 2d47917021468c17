/*
 * Drives the screens of a headless game through ScreenFixture and checks what the player sees
 * together with what the save and the recorded services hold afterwards. Most tests start on an
 * open home, click through to a level or another panel and step frames until that panel reports
 * itself open. The results screen is raised directly with MOverPanel.Show, so no level has to be
 * played to its end. Waiting matters throughout, because a click or a Show only begins a change
 * that later frames complete.
 */
using Game.Tests.Content;
using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Home, level select, the HUD's prop buttons and the results screen, driven by clicking their real buttons.</summary>
public sealed class ScreenFlowTests
{
    private const string Props = "downarea_recttransform/idel_recttransform/";

    /// <summary>
    /// Starts with 0 gems; a setup that assigns gems wins, because the fixture runs it after its
    /// own values are set.
    /// </summary>
    private static ScreenFixture AtHome(Action<MArchiveModule>? setup = null) => ScreenFixture.AtHome(0, setup);

    private static void PlayFromHome(ScreenFixture f) => f.PlayFromHome();

    /// <summary>
    /// With 5 levels unlocked, index 3 restores when its key matches and restarts when the key is
    /// off by one. Index 6 lies beyond the unlocked count, so it goes home like a missing record or
    /// a negative index.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, "Home")]
    [InlineData(3, 0, 5, "Restore")]
    [InlineData(3, 1, 5, "Restart")]
    [InlineData(6, 0, 5, "Home")]
    [InlineData(-1, 0, 5, "Home")]
    public void The_saved_level_is_resumed_only_up_to_the_unlocked_count(int sortIndex, int keyShift, int unlocked, string expected)
    {
        using var f = new ScreenFixture();
        var levels = f.Context.levels;
        var record = sortIndex == 0 ? null : new StageBlocksMessage("", "", 0, 0, 0, 1, sortIndex, (sortIndex > 0 ? levels[sortIndex - 1].key : 0) + keyShift, "");
        var choice = MGameFlow.ChooseFirstScreen(record, unlocked, levels, out var key);
        Assert.Equal(expected, choice.ToString());
        // The key is compared only when a level is to be started. Sort indexes count from 1 and
        // the list from 0, so index 3 is checked against levels[2].
        if (choice != MGameFlow.FirstScreen.Home) Assert.Equal(levels[sortIndex - 1].key, key);
        // The last level's saved run counts as well.
        var last = new StageBlocksMessage("", "", 0, 0, 0, 1, levels.Count, levels[^1].key, "");
        Assert.Equal(MGameFlow.FirstScreen.Restore, MGameFlow.ChooseFirstScreen(last, levels.Count, levels, out _));
    }

    [Fact]
    public void A_returning_player_without_a_saved_level_lands_on_home_showing_the_next_level()
    {
        // The unlocked count doubles as the number of the next level: 4 shows "Level 4" and starts
        // levels[3].
        using var f = AtHome(a => a.UnlockedStageCount = 4);
        Assert.Equal("Level 4", f.Widget<MHomePanel, Text>("play_button/level_text")!.Content);
        Assert.Equal("Play", f.Widget<MHomePanel, Text>("play_button/continue_text")!.Content);
        PlayFromHome(f);
        Assert.Equal(f.Context.levels[3].key, f.Scene.blockMgr!.stageKey);
        Assert.Equal(1, f.Archive.MADStartLevel);
        Assert.Contains("Start:Quick", f.Services.Design);
    }

    [Fact]
    public void Home_opens_the_gem_shop_on_the_days_tab_and_the_skin_shop_on_the_skins()
    {
        using var f = AtHome();
        // The gem shop opens on the tab of the day's openings (the first: gift bags), the skin button on the skins.
        f.Click<MHomePanel>("bottom_bar/shop_button");
        f.UntilOpened<MShopPanel>();
        Assert.Equal(shopPanelMsg.GiftBagTab, f.Panel<MShopPanel>().shownTab);
        Assert.Contains("ShopBtn:Main", f.Services.Design);
        f.Click<MShopPanel>("top_bar/back_button");
        f.UntilClosed<MShopPanel>();
        Assert.False(f.Widget<MHomePanel, RectTransform>("bottom_bar/shop_button/shopredpoint_recttransform")!.GameObject.ActiveSelf);
        f.Click<MHomePanel>("bottom_bar/skin_button");
        f.UntilOpened<MShopPanel>();
        Assert.Equal(shopPanelMsg.SkinTab, f.Panel<MShopPanel>().shownTab);
        // The shop opens over home without closing it, which is why the skin button could be
        // clicked without waiting for home to open again.
        Assert.True(f.Panel<MHomePanel>().isOpened);
    }

    [Fact]
    public void Level_select_shows_totals_locks_and_starts_an_unlocked_level()
    {
        using var f = AtHome(a =>
        {
            a.UnlockedStageCount = 2;
            // Stars are stored under the level number counted from 1, while cells count from 0:
            // level 1's three stars light cell 0, and with 2 levels unlocked cell 2 is the first
            // locked one.
            a.SetStageStarsByIndexToJson(1, 3);
        });
        f.Click<MHomePanel>("stage_button");
        f.UntilOpened<MChallengePanel>();
        // The totals span the whole level list: 3000 levels with three stars each make 9000.
        Assert.Equal("2/3000", f.Widget<MChallengePanel, Text>("top_bar/level_text")!.Content);
        Assert.EndsWith("/9000", f.Widget<MChallengePanel, Text>("top_bar/stars_text")!.Content);
        var cells = "scroll_scrollrect/content/";
        Assert.Equal(MScreenPalette.StarLit, f.Widget<MChallengePanel, Image>(cells + "item_chall_comp_0/play_button/star3_image")!.Color);
        Assert.True(f.Widget<MChallengePanel, Image>(cells + "item_chall_comp_2/play_button/lock_image")!.GameObject.ActiveSelf);
        f.Click<MChallengePanel>(cells + "item_chall_comp_2/play_button");
        // A locked cell answers with an error line reading exactly "unlock" and leaves the panel
        // open.
        Assert.Contains("unlock", f.Errors);
        Assert.True(f.Panel<MChallengePanel>().isOpened);

        f.Driver.Drag(MChallengePanel.PrefabName + "_canvas/" + MChallengePanel.PrefabName + "/scroll_scrollrect", new System.Numerics.Vector2(0, -600));
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.True(f.Panel<MChallengePanel>().firstShownIndex > 0, "the grid scrolls and recycles its cells");
        f.Panel<MChallengePanel>().GoToItemPosition(1);
        f.Runtime.RunFrames(2, 1f / 60f);

        f.Click<MChallengePanel>("top_bar/back_button");
        f.UntilOpened<MHomePanel>();
        // Home can be open while level select is still closing. Without this wait, the next
        // UntilOpened could be met by the old opening instead of the new one.
        f.UntilClosed<MChallengePanel>();
        f.Click<MHomePanel>("stage_button");
        f.UntilOpened<MChallengePanel>();

        f.Click<MChallengePanel>(cells + "item_chall_comp_1/play_button");
        f.UntilOpened<MGamePanel>();
        Assert.Equal(f.Context.levels[1].key, f.Scene.blockMgr!.stageKey);
        Assert.Equal(1, f.Archive.MADStartLevel);
    }

    [Fact]
    public void Props_are_paid_with_held_ones_first_then_gems_and_send_to_the_shop_when_gems_are_short()
    {
        using var f = AtHome(a =>
        {
            // Takes away whatever the save holds of each prop, so that the single 10004 added next
            // is the only one in hand.
            for (var k = 10001; k <= 10008; k++) a.ReducePropBtnCount((uint)a.GetPropBtnCount(k), k);
            a.AddPropBtnCount(1, 10004);
            a.GameCoin = 150;
        });
        PlayFromHome(f);
        var hud = f.Panel<MGamePanel>();
        Assert.Equal(7, hud.propButtons.Count);
        // The column crash offered twice is built once, with no error and no hole in the bar.
        Assert.DoesNotContain(f.Errors, e => e.Contains("prop", StringComparison.OrdinalIgnoreCase));
        var xs = hud.propButtons.Values.Select(b => b.rectTransform.AnchoredPosition.X).OrderBy(x => x).ToArray();
        // With the positions sorted, equal gaps show that no slot was left empty, and a first and
        // last position that cancel out show that the bar is centred on 0.
        for (var i = 2; i < xs.Length; i++) Assert.Equal(xs[1] - xs[0], xs[i] - xs[i - 1], 3);
        Assert.Equal(0f, xs[0] + xs[^1], 3);
        Assert.Equal(("X 1", true), hud.propButtons[10004].count);
        Assert.Equal(("300", true), hud.propButtons[10008].price);
        Assert.False(hud.propButtons[10008].count.shown);

        // Held: no gems spent, one prop taken.
        f.Click<MGamePanel>(Props + "prop_10004/use_button");
        Assert.Equal(150, f.Archive.GameCoin);
        Assert.Equal(0, f.Archive.GetPropBtnCount(10004));
        Assert.Empty(hud.costLabels);

        // None held: gems, with the cost label for 2 s of game time.
        f.Runtime.RunFrames(30, 1f / 60f);
        f.Click<MGamePanel>(Props + "prop_10004/use_button");
        // The held prop went with the first click, so this one costs 100 of the 150 gems and
        // leaves 50, too few for the 300 of prop 10008 below.
        Assert.Equal(50, f.Archive.GameCoin);
        Assert.Equal("-100", Assert.Single(hud.costLabels).text);
        // 130 frames at 60 a second are about 2.17 s, just past the label's lifetime.
        f.Runtime.RunFrames(130, 1f / 60f);
        Assert.Empty(hud.costLabels);

        // Neither: refused, the shop opens at once on the tab it showed last, nothing spent.
        f.Click<MGamePanel>(Props + "prop_10008/use_button");
        Assert.Equal(50, f.Archive.GameCoin);
        Assert.Contains(MPropBtnComp.ShopPopEvent, f.Services.Design);
        f.UntilOpened<MShopPanel>();
        // No tab has been shown yet in this run, so the last one is still -1.
        Assert.Equal(-1, f.Panel<MShopPanel>().shownTab);
        Assert.Equal(1, f.Archive.MDailyOpenShopTimes);
    }

    /// <summary>
    /// Speeds 2, 4 and 6 become the time scale and show the badge; 3 and 1 both end at normal speed
    /// with the badge hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, true)]
    [InlineData(4, 4f, true)]
    [InlineData(6, 6f, true)]
    [InlineData(3, 1f, false)]
    [InlineData(1, 1f, false)]
    public void The_speed_badge_follows_the_game_speed(int speed, float scale, bool badge)
    {
        using var f = AtHome();
        PlayFromHome(f);
        f.Scene.GetBallMgrEventProxy!.NotifyChangeTimeScale(speed);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(badge, f.Widget<MGamePanel, Image>("addSpeed_image")!.GameObject.ActiveSelf);
        if (badge) Assert.Equal("x" + speed, f.Widget<MGamePanel, Text>("addSpeed_image/addSpeed_text")!.Content);
        f.Scene.GetBlockMgrEventProxy!.NotifyChangeScore(10, 0.7f);
        // A progress of 0.7 lights two of the three stars.
        Assert.Equal(new[] { true, true, false }, f.Panel<MGamePanel>().starsLit);
        Assert.Equal("X12+5", MGamePanel.BallLabel(12, 5));
        // With no balls left the label is empty, even though 5 extra ones are given.
        Assert.Equal("", MGamePanel.BallLabel(0, 5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(60)]
    [InlineData(3000)]
    public void Level_select_opens_on_the_players_row(int unlocked)
    {
        using var f = AtHome(a => a.UnlockedStageCount = unlocked);
        f.Click<MHomePanel>("stage_button");
        f.UntilOpened<MChallengePanel>();
        var scroll = f.Widget<MChallengePanel, ScrollRect>("scroll_scrollrect")!;
        var view = (scroll.Viewport ?? (RectTransform)scroll.Transform).Size.Y;
        // The furthest the content can scroll: its height less the visible part.
        var max = scroll.Content!.Size.Y - view;
        // This row comes from the count itself, not from the last unlocked level. When the count
        // is an exact multiple of the columns it is one row further down than that level, which is
        // why lastRow below subtracts 1 first.
        var row = unlocked / MChallengePanel.Columns;
        // A row within the first half of the visible rows leaves the grid at its top. Any later
        // row is placed with two rows above it, but never past the end of the content.
        var expected = row < (int)(view / MChallengePanel.CellPitch) / 2 ? 0f : Math.Min((row - 2) * MChallengePanel.CellPitch, max);
        Assert.Equal(expected, scroll.Content.AnchoredPosition.Y, 1);
        // The player's last unlocked level is among the cells shown.
        var top = scroll.Content.AnchoredPosition.Y;
        // A distance from the top of the content, not a row number. The count is capped at the
        // number of levels so that it cannot point below the last cell.
        var lastRow = (Math.Min(unlocked, f.Context.levels.Count) - 1) / MChallengePanel.Columns * MChallengePanel.CellPitch;
        Assert.InRange(lastRow, top - 1, top + view);
        if (unlocked == 9) Assert.Equal(0f, top);
    }

    [Fact]
    public void The_offer_wall_button_is_hidden_at_every_home_opening_and_without_offers_its_action_keeps_it_hidden()
    {
        using var f = AtHome();
        var button = f.Widget<MHomePanel, Button>("bottom_bar/qxtask_button")!;
        Assert.False(button.GameObject.ActiveSelf);
        // Shown by hand first, so that finding it hidden afterwards can only come from its own
        // action.
        button.GameObject.SetActive(true);
        button.OnClick.Invoke();
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Contains(f.Logs.Lines, l => l.Message == "首页调用ShowTaskOffer");
    }

    [Fact]
    public void Results_reveal_stars_on_game_time_and_next_starts_the_following_level()
    {
        using var f = AtHome();
        PlayFromHome(f);
        MOverPanel.Show(1234, 3, false, 1);
        f.UntilOpened<MOverPanel>();
        var over = f.Panel<MOverPanel>();
        Assert.Equal("1234", f.Widget<MOverPanel, Text>("score_text")!.Content);
        Assert.Equal("Level 1", f.Widget<MOverPanel, Text>("title_text")!.Content);
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.InRange(over.starsShown, 1, 3);
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.Equal(3, over.starsShown);
        // One sound for the three-star result and one for each star make 4.
        Assert.Equal(4, f.Services.Sounds.Count(s => s is MOverPanel.ThreeStarSound or MOverPanel.StarSound));

        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        f.UntilOpened<MGamePanel>();
        Assert.Equal(f.Context.levels[1].key, f.Scene.blockMgr!.stageKey);
        Assert.Equal(1, f.Archive.MADGameOverNext);
    }

    [Fact]
    public void Home_hides_the_native_ad_once_open_and_its_close_unbinds_the_play_button()
    {
        using var f = AtHome();
        // The scripted side is put in after home has already opened once, so the single hide call
        // counted below belongs to the second opening.
        var side = f.UseSdk();
        int Hides() => side.Calls.Count(c => c.Kind == EJavaCallKind.CallStatic && c.ToString().EndsWith("hideNative(Activity)"));
        var play = f.Widget<MHomePanel, Button>("play_button")!;
        f.Ui.ClosePanel<MHomePanel>(true, null);
        f.UntilClosed<MHomePanel>();
        Assert.Equal(0, play.OnClick.ListenerCount);
        f.Ui.OpenPanel<MHomePanel>(false, null, null);
        f.UntilOpened<MHomePanel>();
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.Equal(1, Hides());
        // The same button is checked after the reopening: a close that left its listener bound
        // would give 2 here, and one click would then start play twice.
        Assert.Equal(1, play.OnClick.ListenerCount);
    }

    [Fact]
    public void Next_starts_the_level_only_once_the_results_are_closed()
    {
        using var f = AtHome();
        PlayFromHome(f);
        MOverPanel.Show(100, 2, false, 1);
        f.UntilOpened<MOverPanel>();
        var played = f.Scene.blockMgr!.stageKey;
        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        var startedWhileShown = false;
        for (var i = 0; i < 300 && !f.Panel<MGamePanel>().isOpened; i++)
        {
            // Checked before each frame is stepped, and once set the flag stays set. A changed
            // level key, a missing block manager or the start event counts as a start while the
            // results are not yet closed.
            if (!f.Panel<MOverPanel>().isClosed && (f.Scene.blockMgr?.stageKey != played || f.Services.Design.Contains("Start:Next"))) startedWhileShown = true;
            f.Runtime.Frame(1f / 60f);
        }
        Assert.False(startedWhileShown, "the next level started before the results screen was closed");
        Assert.True(f.Panel<MGamePanel>().isOpened);
        Assert.Equal(f.Context.levels[1].key, f.Scene.blockMgr!.stageKey);
    }

    [Fact]
    public void Replay_restarts_the_level_once_the_HUD_is_open()
    {
        using var f = AtHome();
        PlayFromHome(f);
        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        // Stays null until the restart event is seen, and the state is sampled only on that first
        // frame. A restart that never comes fails the final assertion as well, since null is not
        // true.
        bool? hudOpenAtRestart = null;
        for (var i = 0; i < 300 && hudOpenAtRestart is null; i++)
        {
            f.Runtime.Frame(1f / 60f);
            if (f.Services.Design.Contains("Start:Restart")) hudOpenAtRestart = f.Panel<MGamePanel>().isOpened && f.Panel<MOverPanel>().isClosed;
        }
        Assert.True(hudOpenAtRestart, "the level restarted before the HUD was open");
    }

    [Fact]
    public void An_opening_without_arguments_keeps_the_last_result_and_every_opening_asks_to_unlock_its_element()
    {
        using var f = AtHome(a => a.UnlockedStageCount = 3);
        var conditions = new MConditionModule(() => new ContentPackage().Table<UIConditionSheetData>(UIConditionSheetData.TableName));
        f.Entry.registry.AddModule(conditions);
        // The fixture has already initialised its modules, so one added later must be initialised
        // by hand. Locking the key next makes the opening of the results the step that unlocks it.
        conditions.InitModule();
        conditions.Lock(MConditionModule.ResultsKey);
        PlayFromHome(f);
        MOverPanel.Show(10, 2, false, 2);
        f.UntilOpened<MOverPanel>();
        var shown = f.Panel<MOverPanel>().shownArgs;
        Assert.True(conditions.isShow(MConditionModule.ResultsKey), "the results screen never asked to unlock its element");
        f.Ui.ClosePanel<MOverPanel>(true, null);
        f.UntilClosed<MOverPanel>();
        // An empty argument array must leave the earlier arguments in place: the same object is
        // still held and the title still reads level 2.
        f.Ui.OpenPanel<MOverPanel>(true, null, Array.Empty<object>());
        f.UntilOpened<MOverPanel>();
        Assert.Same(shown, f.Panel<MOverPanel>().shownArgs);
        Assert.Equal("Level 2", f.Widget<MOverPanel, Text>("title_text")!.Content);
        Assert.DoesNotContain(f.Errors, e => e.Contains("without its arguments"));
    }

    [Theory]
    // stars, level, unlocked levels, then: the interstitial count, the day's losses, asked for a rating
    [InlineData(2, 5, 6, 1, 0, false)]
    [InlineData(0, 5, 5, 1, 1, false)]
    [InlineData(1, 19, 20, 0, 0, true)]
    [InlineData(3, 19, 30, 1, 0, false)]
    [InlineData(0, 52, 53, 1, 1, false)]
    public void Results_count_once_opened_and_a_first_clear_of_a_rating_level_counts_nothing(int stars, int level, int unlocked, int gameOver, int losses, bool rate)
    {
        // Level 19 with 20 unlocked is a first clear, so it asks for a rating and leaves the count
        // at 0. With 30 unlocked the same level is a repeat and counts. Level 5 with 6 unlocked is
        // also a first clear but not a rating level, so it counts too. Zero stars add a loss and
        // ask for no rating.
        using var f = AtHome(a => a.UnlockedStageCount = unlocked);
        PlayFromHome(f);
        MOverPanel.Show(10, stars, false, level);
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.False(f.Panel<MOverPanel>().isOpened);
        // Asking for the results counts nothing yet; the numbers change only once the screen has
        // opened.
        Assert.Equal(0, f.Archive.MADGameOver);
        f.UntilOpened<MOverPanel>();
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.Equal(gameOver, f.Archive.MADGameOver);
        Assert.Equal(losses, f.Archive.MDailyFalidTimes);
        Assert.Equal(rate, f.Archive.IsRate);
        Assert.Equal(rate ? 1 : 0, f.Archive.IsShowRateBoard);
    }

    [Fact]
    public void A_lost_level_replays_from_the_results_and_home_leads_back_home()
    {
        using var f = AtHome();
        PlayFromHome(f);
        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        Assert.Equal(0, f.Panel<MOverPanel>().starsShown);
        f.Runtime.RunFrames(2, 1f / 60f);
        Assert.Equal(1, f.Archive.MADGameOver);
        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        f.UntilOpened<MGamePanel>();
        Assert.Contains("Start:Restart", f.Services.Design);

        // Raises the results a second time over the replayed level, now to leave by the back
        // button, which leads home and is counted as leaving the game.
        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        f.Click<MOverPanel>("top_bar/back_button");
        f.UntilOpened<MHomePanel>();
        Assert.Equal(1, f.Archive.MADInGameLeave);
    }
}
