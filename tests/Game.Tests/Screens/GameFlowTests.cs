/*
 * Drives the launch and daily-login flow, offer payouts and interstitial counting through a
 * `ScreenFixture`, then checks what they leave in the archive and in the fixture's `Resources`,
 * `Tokens` and `Errors` lists. Tests that need a save with history write it through `beforeStart`;
 * the others start from the fixture's own archive. Time moves in two ways: assigning `f.Now`
 * changes the clock that the day and advert rules read, while `Runtime.RunFrames` advances frames
 * for panels and input. Launch values are applied before the scene is entered, because entering it
 * leads to the daily bonus and its tip.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>First launch, the first screen, the daily flow on an injected clock, offer rewards and interstitial counting.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void First_launch_drops_into_level_one_with_gems_props_and_one_daily_bonus()
    {
        using var f = new ScreenFixture();
        // True means the flow took this for a first launch; the later-launch test gets false from
        // the same call.
        Assert.True(f.Flow.ApplyLaunchValues());
        f.Flow.OnSceneEntered();
        f.UntilOpened<MGamePanel>();
        f.Runtime.RunFrames(5, 1f / 60f);

        Assert.Equal(10001, f.Scene.blockMgr!.stageKey);
        Assert.True(f.Archive.MFirstEntryLevel_01);
        Assert.True(f.Archive.MFirstShootBall);
        Assert.Equal(0, f.Archive.BallMgrCtrl);
        // 200 of a first launch plus the 500 of the day's bonus; 1 + 6 of every prop.
        Assert.Equal(MGameFlow.FirstLaunchGems + MGameFlow.DailyBonusGems, f.Archive.GameCoin);
        // Eight prop keys, 10001 to 10008, are checked one by one, so a prop left out of either
        // grant shows up as a count other than 7.
        for (var key = 10001; key <= 10008; key++) Assert.Equal(7, f.Archive.GetPropBtnCount(key));
        Assert.Equal(1, f.Archive.MLogInTimess);
        Assert.True(f.Archive.DailyBonusGiven);
        // Only the launch's 200 gems are expected here: the 500 of the daily bonus reach the
        // balance without an entry in this list.
        Assert.Equal(new[] { "diamond:200:first:first" }, f.Resources);
        f.UntilOpened<MGiftTipsPanel>();
        Assert.Equal(MGameFlow.DailyBonusGems, f.Panel<MGiftTipsPanel>().shownArgs!.count);
    }

    /// <summary>
    /// The four rows are a quick tap, a press released in place, a press dragged off the button,
    /// and a press held until the tip has closed and then dragged. The last is the hardest case, as
    /// the finger is still down when the board is no longer covered.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    public void The_press_that_closes_the_first_daily_bonus_tip_never_aims(bool quickTap, bool dragUp, bool heldPastClose)
    {
        using var f = new ScreenFixture();
        f.Flow.ApplyLaunchValues();
        f.Flow.OnSceneEntered();
        f.UntilOpened<MGiftTipsPanel>();
        f.UntilReady();
        var ok = f.Driver.CenterOf(MGiftTipsPanel.PrefabName + "_canvas/" + MGiftTipsPanel.PrefabName + "/card/share_button")!.Value;
        f.Driver.MoveTo(ok);
        if (quickTap) f.Driver.Tap(ok);
        else
        {
            f.Driver.Press(ok);
            // Held on, while the tip closes by itself when asked, then dragged up as an aim would be, and released.
            if (heldPastClose) f.Runtime.RunUntil(() => !f.Panel<MGiftTipsPanel>().isOpened, 60 * 12, 1f / 60f);
            // Screen Y grows downwards, so the drag ends 40 to the right of the button's centre
            // and 300 above it. Without `dragUp` the pointer is sent to the same spot twenty
            // times.
            for (var i = 1; i <= 20; i++) f.Driver.MoveTo(ok + new System.Numerics.Vector2(dragUp ? 40 : 0, dragUp ? -15 * i : 0));
            f.Driver.Release();
        }
        f.Runtime.RunFrames(30, 1f / 60f);
        // Dragged off the button the press is no click and the tip stays (unless it closed by itself); either way no volley.
        Assert.Equal(!dragUp || heldPastClose, f.Panel<MGiftTipsPanel>().isClosed || f.Panel<MGiftTipsPanel>().isClosing);
        Assert.Empty(f.Scene.ballMgr!.allShootingBallList);
        // The flag is still set, so the press was not recorded as the player's first shot either.
        Assert.True(f.Archive.MFirstShootBall);
        Assert.True(f.Scene.isReady);
    }

    [Fact]
    public void A_later_launch_clears_the_first_time_flags_and_keeps_the_gems()
    {
        // The 35 gems written before the start are the only difference from the first-launch test,
        // and they are enough for `ApplyLaunchValues` to return false. The balance must stay at
        // 35, without the launch's 200.
        using var f = new ScreenFixture(beforeStart: a => a.GameCoin = 35);
        Assert.False(f.Flow.ApplyLaunchValues());
        Assert.False(f.Archive.MFirstEntryLevel_01);
        Assert.False(f.Archive.MFirstShootBall);
        Assert.Equal(35, f.Archive.GameCoin);
        Assert.Empty(f.Resources);
    }

    [Fact]
    public void Same_day_gives_nothing_and_the_next_day_resets_and_gives_the_bonus_again()
    {
        // `ApplyLaunchValues` is not called here, so the sums hold daily bonuses alone: 10 + 500 =
        // 510 on the first day and 1010 on the second.
        using var f = new ScreenFixture(beforeStart: a => a.GameCoin = 10);
        f.Flow.DealForNewDayLogin();
        Assert.Equal(510, f.Archive.GameCoin);
        Assert.Equal(1, f.Archive.MLogInTimess);

        // These values differ from what a new day writes, so the checks below can tell a reset
        // from a call that did nothing.
        f.Archive.MADVideoCount = 4;
        f.Archive.MDailyWinTimes = 3;
        f.Archive.WatchADTimesDaily = 2;
        f.Now = f.Now.AddHours(13); // 23:00, still the same day
        f.Flow.DealForNewDayLogin();
        Assert.Equal(510, f.Archive.GameCoin);
        Assert.Equal(1, f.Archive.MLogInTimess);
        Assert.Equal(4, f.Archive.MADVideoCount);
        Assert.Equal(3, f.Archive.MDailyWinTimes);

        // Only two hours have passed since the last call and fifteen since the first, yet the
        // bonus comes again: the calendar date decides, not a full 24 hours.
        f.Now = f.Now.AddHours(2); // 01:00 the next day
        f.Flow.DealForNewDayLogin();
        Assert.Equal(1010, f.Archive.GameCoin);
        Assert.Equal(2, f.Archive.MLogInTimess);
        Assert.Equal(0, f.Archive.MADVideoCount);
        Assert.Equal(0, f.Archive.MDailyWinTimes);
        Assert.Equal(MGameFlow.DailyAdVideos, f.Archive.WatchADTimesDaily);
        Assert.InRange(f.Archive.MADDailyPropKey, 10001, 10008);
        // Two daily bonuses of 6 make 12; the single prop of a first launch is missing because
        // launch values were not applied.
        Assert.Equal(12, f.Archive.GetPropBtnCount(10004));
        Assert.Equal(2, f.Tokens.Count); // login days 1 and 2
    }

    [Fact]
    public void A_second_tip_while_one_shows_is_dropped_but_its_gems_are_kept()
    {
        using var f = new ScreenFixture();
        f.Flow.DealForNewDayLogin();
        f.UntilOpened<MGiftTipsPanel>();
        // The call returns true and pays although its own tip is not shown, so the payout must not
        // depend on the panel opening. The balance is 500 + 50, while the tip still shows 500.
        Assert.True(f.Flow.OnGetSDKTaskReward("diamonds", 50));
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.Equal(550, f.Archive.GameCoin);
        Assert.Equal(MGameFlow.DailyBonusGems, f.Panel<MGiftTipsPanel>().shownArgs!.count);
    }

    [Theory]
    [InlineData("gold", 50, false)]
    [InlineData("diamonds", -5, false)]
    [InlineData("diamonds", 0, false)]
    [InlineData("diamonds", 50, true)]
    public void Offer_rewards_pay_only_gems_of_a_sane_count(string name, int count, bool paid)
    {
        using var f = new ScreenFixture(beforeStart: a => a.GameCoin = 100);
        Assert.Equal(paid, f.Flow.OnGetSDKTaskReward(name, count));
        Assert.Equal(paid ? 150 : 100, f.Archive.GameCoin);
        // The logged message says that the currency type name does not match; it is checked only
        // for the wrong name, not for a bad count.
        if (name != "diamonds") Assert.Contains("货币类型名称不匹配.", f.Errors);
    }

    /// <summary>
    /// 14 and 15 pin the boundary. 65 and 75 guard the use of total seconds: the seconds part of 65
    /// s is only 5, which would wrongly fall below fifteen.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(65, true)]
    [InlineData(75, true)]
    public void An_interstitial_counts_when_it_stayed_up_fifteen_seconds_in_all(int seconds, bool counted)
    {
        using var f = new ScreenFixture();
        f.Flow.OnClickInitializeAdCallBack();
        f.Now = f.Now.AddSeconds(seconds);
        Assert.Equal(counted, f.Flow.OnCloseInitializeAdCallBack());
        Assert.Equal(counted ? 1 : 0, f.Archive.WatchInitializeAdTimes);
    }

    [Fact]
    public void Interstitial_milestones_and_the_limit_and_one_count_per_click()
    {
        using var f = new ScreenFixture();
        f.Flow.OnClickInitializeAdCallBack();
        f.Now = f.Now.AddSeconds(20);
        Assert.True(f.Flow.OnCloseInitializeAdCallBack());
        Assert.False(f.Flow.OnCloseInitializeAdCallBack()); // no new click
        // The first count was made above, so `i` is the number this close would reach. Closes 2 to
        // 31 count, and the 32nd is refused though it also lasted 20 seconds.
        for (var i = 2; i <= 32; i++)
        {
            f.Flow.OnClickInitializeAdCallBack();
            f.Now = f.Now.AddSeconds(20);
            Assert.Equal(i <= 31, f.Flow.OnCloseInitializeAdCallBack());
        }
        Assert.Equal(31, f.Archive.WatchInitializeAdTimes);
        var sheet = Game.Tests.Play.ShippedSheets.Instance.Adjustids!;
        // Keys without a row in the shipped sheet are skipped, and the rest must match the whole
        // token list in key order, so a repeated or extra token fails too.
        var expected = new[] { 161, 162, 163, 164 }.Select(k => sheet.GetRowData(k, tryGet: true)).Where(r => r is not null).Select(r => r!.ids).ToArray();
        Assert.Equal(expected, f.Tokens);
    }
}
