using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Home, level select, the HUD's prop buttons and the results screen, driven by clicking their real buttons.</summary>
public sealed class ScreenFlowTests
{
    private const string Props = "downarea_recttransform/idel_recttransform/";

    private static ScreenFixture AtHome(Action<MArchiveModule>? setup = null) => ScreenFixture.AtHome(0, setup);

    private static void PlayFromHome(ScreenFixture f) => f.PlayFromHome();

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
        if (choice != MGameFlow.FirstScreen.Home) Assert.Equal(levels[sortIndex - 1].key, key);
        // The last level's saved run counts as well.
        var last = new StageBlocksMessage("", "", 0, 0, 0, 1, levels.Count, levels[^1].key, "");
        Assert.Equal(MGameFlow.FirstScreen.Restore, MGameFlow.ChooseFirstScreen(last, levels.Count, levels, out _));
    }

    [Fact]
    public void A_returning_player_without_a_saved_level_lands_on_home_showing_the_next_level()
    {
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
        Assert.True(f.Panel<MHomePanel>().isOpened);
    }

    [Fact]
    public void Level_select_shows_totals_locks_and_starts_an_unlocked_level()
    {
        using var f = AtHome(a =>
        {
            a.UnlockedStageCount = 2;
            a.SetStageStarsByIndexToJson(1, 3);
        });
        f.Click<MHomePanel>("stage_button");
        f.UntilOpened<MChallengePanel>();
        Assert.Equal("2/3000", f.Widget<MChallengePanel, Text>("top_bar/level_text")!.Content);
        Assert.EndsWith("/9000", f.Widget<MChallengePanel, Text>("top_bar/stars_text")!.Content);
        var cells = "scroll_scrollrect/content/";
        Assert.Equal(MScreenPalette.StarLit, f.Widget<MChallengePanel, Image>(cells + "item_chall_comp_0/play_button/star3_image")!.Color);
        Assert.True(f.Widget<MChallengePanel, Image>(cells + "item_chall_comp_2/play_button/lock_image")!.GameObject.ActiveSelf);
        f.Click<MChallengePanel>(cells + "item_chall_comp_2/play_button");
        Assert.Contains("unlock", f.Errors);
        Assert.True(f.Panel<MChallengePanel>().isOpened);

        f.Driver.Drag(MChallengePanel.PrefabName + "_canvas/" + MChallengePanel.PrefabName + "/scroll_scrollrect", new System.Numerics.Vector2(0, -600));
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.True(f.Panel<MChallengePanel>().firstShownIndex > 0, "the grid scrolls and recycles its cells");
        f.Panel<MChallengePanel>().GoToItemPosition(1);
        f.Runtime.RunFrames(2, 1f / 60f);

        f.Click<MChallengePanel>("top_bar/back_button");
        f.UntilOpened<MHomePanel>();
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
            for (var k = 10001; k <= 10008; k++) a.ReducePropBtnCount((uint)a.GetPropBtnCount(k), k);
            a.AddPropBtnCount(1, 10004);
            a.GameCoin = 150;
        });
        PlayFromHome(f);
        var hud = f.Panel<MGamePanel>();
        Assert.Equal(7, hud.propButtons.Count);
        Assert.Contains(f.Errors, e => e.StartsWith("prop button 10003 already built", StringComparison.Ordinal));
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
        Assert.Equal(50, f.Archive.GameCoin);
        Assert.Equal("-100", Assert.Single(hud.costLabels).text);
        f.Runtime.RunFrames(130, 1f / 60f);
        Assert.Empty(hud.costLabels);

        // Neither: refused, the shop opens at once on the tab it showed last, nothing spent.
        f.Click<MGamePanel>(Props + "prop_10008/use_button");
        Assert.Equal(50, f.Archive.GameCoin);
        Assert.Contains(MPropBtnComp.ShopPopEvent, f.Services.Design);
        f.UntilOpened<MShopPanel>();
        Assert.Equal(-1, f.Panel<MShopPanel>().shownTab);
        Assert.Equal(1, f.Archive.MDailyOpenShopTimes);
    }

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
        Assert.Equal(new[] { true, true, false }, f.Panel<MGamePanel>().starsLit);
        Assert.Equal("X12+5", MGamePanel.BallLabel(12, 5));
        Assert.Equal("", MGamePanel.BallLabel(0, 5));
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
        Assert.Equal(4, f.Services.Sounds.Count(s => s is MOverPanel.ThreeStarSound or MOverPanel.StarSound));

        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        f.UntilOpened<MGamePanel>();
        Assert.Equal(f.Context.levels[1].key, f.Scene.blockMgr!.stageKey);
        Assert.Equal(1, f.Archive.MADGameOverNext);
    }

    [Fact]
    public void A_lost_level_replays_from_the_results_and_home_leads_back_home()
    {
        using var f = AtHome();
        PlayFromHome(f);
        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        Assert.Equal(0, f.Panel<MOverPanel>().starsShown);
        Assert.Equal(1, f.Archive.MADGameOver);
        f.Click<MOverPanel>("panel_a_recttransform/continue_button");
        f.UntilOpened<MGamePanel>();
        Assert.Contains("Start:Restart", f.Services.Design);

        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        f.Click<MOverPanel>("top_bar/back_button");
        f.UntilOpened<MHomePanel>();
        Assert.Equal(1, f.Archive.MADInGameLeave);
    }
}
