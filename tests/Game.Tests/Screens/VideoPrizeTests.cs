/*
 * Follows the day's video rewards from the free gems ladder to the prize boxes and the prop prize,
 * and checks payouts, timing, layout and the change of day. MADVideoCount in the save ties the
 * screens together: it picks the amount a box pays, the ladder step shown, the turn of the prop
 * and the end of the day's videos. Most tests start from WithDefaults, which saves known amounts,
 * and then set that count to reach the case they need. Screens move on only as frames are run, so
 * timed steps are awaited with RunUntil.
 */
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Free gems, the prize boxes and the prop prize: the day's amounts, the jackpot, the daily refresh.</summary>
public sealed class VideoPrizeTests : IDisposable
{
    /// <summary>
    /// Indexed by the day's video count: at count 2 a box pays 15, whichever of the three boxes is
    /// tapped.
    /// </summary>
    private static readonly int[] DefaultTop4 = { 25, 40, 15, 40 };
    private readonly DailyScreens _daily = new();

    public void Dispose() => _daily.Dispose();

    /// <summary>
    /// Saves the amounts before the home screen starts, so none are drawn at random. The test's own
    /// set-up runs afterwards and can still change them. The player starts with 0 gems, which lets
    /// a test read a payout straight from the total.
    /// </summary>
    private static ScreenFixture WithDefaults(Action<MArchiveModule>? setup = null) =>
        ScreenFixture.AtHome(0, a =>
        {
            a.SetMADVideoTop4Reward(DefaultTop4);
            setup?.Invoke(a);
        });

    [Fact]
    public void With_the_default_values_the_boxes_give_25_40_15_40_and_the_26th_box_is_the_jackpot()
    {
        using var f = WithDefaults();
        var boxes = new List<int>();
        while (boxes.Count < 30)
        {
            // The loop calls TakePrize only for box videos. It steps the count over the prop's
            // turn and wraps it at the day's maximum, without running the real change of day, so
            // the saved amounts stay the same.
            if (f.Archive.MADVideoCount == MAdPrizePanel.BasePrizeLevel - 1) f.Archive.MADVideoCount += 1; // the day's prop
            if (f.Archive.MADVideoCount >= MVideoRewardUtil.MAXVideoCount) f.Archive.MADVideoCount = 0; // the next day
            boxes.Add(MAdPrizePanel.TakePrize(f.Context));
        }
        Assert.Equal(DefaultTop4, boxes.Take(4));
        // IndexOf counts from 0, so 25 is the 26th box.
        Assert.Equal(25, boxes.IndexOf(MVideoRewardUtil.MAXRewardNum));
        // Thirty boxes leave four after the jackpot, and none of them may be a second one. In the
        // count-down check below, the 4 stands for these boxes and the 1 for the jackpot box
        // itself.
        Assert.True(boxes.Count(b => b == MVideoRewardUtil.MAXRewardNum) == 1);
        // After the jackpot the count-down starts again from a draw of day 1's row, minus the box taken.
        Assert.Contains(f.Archive.MADVideoMaxCountDown + 1 + 4, new[] { 20, 50, 100 });
        // The field after the first colon of each recorded line is its amount; together they must
        // equal what the boxes gave.
        Assert.Equal(boxes.Sum(), f.Resources.Where(r => r.EndsWith(":watchad:adprize")).Sum(r => int.Parse(r.Split(':')[1])));
    }

    [Fact]
    public void From_the_HUD_a_video_opens_the_boxes_and_the_tapped_box_pays_the_days_amount()
    {
        using var f = WithDefaults(a => a.MADVideoCount = 2);
        _daily.Videos(f);
        f.PlayFromHome();
        f.Click<MGamePanel>("free_button");
        f.UntilOpened<MFreegemPanel>();
        // Count 2: two steps done, the third is the video step, the last two to come.
        var ladder = "card/tapobj_recttransform/";
        Assert.Equal(new[] { "1", "2", "", "4", "5" }, Enumerable.Range(1, 5).Select(i => f.Widget<MFreegemPanel, Text>(ladder + "tap" + i + "_image/tap" + i + "_text")!.Content));
        Assert.Equal(MFreegemPanel.StepDone, f.Widget<MFreegemPanel, Image>(ladder + "tap2_image")!.Color);
        Assert.Equal(MFreegemPanel.StepToCome, f.Widget<MFreegemPanel, Image>(ladder + "tap4_image")!.Color);

        f.Click<MFreegemPanel>("card/watch_button");
        f.UntilOpened<MAdPrizePanel>();
        Assert.Contains("Video:AdFreegem", f.Services.Design);
        // With the boxes closed, neither button is active, so the only way on is to tap a box.
        Assert.False(f.Widget<MAdPrizePanel, Button>("card/watch_button")!.GameObject.ActiveSelf);
        Assert.False(f.Widget<MAdPrizePanel, Button>("card/close_button")!.GameObject.ActiveSelf);
        var before = f.Archive.GameCoin;
        // The middle box is box 1 but pays amount 2, since the count picks the amount: 15 gems,
        // and the count goes from 2 to 3.
        f.Click<MAdPrizePanel>("card/middle_button");
        Assert.Equal(DefaultTop4[2], f.Archive.GameCoin - before);
        Assert.Equal(3, f.Archive.MADVideoCount);
        f.Click<MAdPrizePanel>("card/left_button");
        Assert.Equal(DefaultTop4[2], f.Archive.GameCoin - before); // one box a video

        var got = "card/effct_recttransform/goteffect_button";
        Assert.True(f.Runtime.RunUntil(() => f.Widget<MAdPrizePanel, Button>(got)!.GameObject.ActiveSelf, 120, UiTestDriver.FrameSeconds));
        f.Runtime.RunFrames(40, UiTestDriver.FrameSeconds);
        f.Click<MAdPrizePanel>(got);
        Assert.True(f.Runtime.RunUntil(() => f.Widget<MAdPrizePanel, Button>("card/watch_button")!.GameObject.ActiveSelf, 400, UiTestDriver.FrameSeconds));
        var panel = f.Panel<MAdPrizePanel>();
        Assert.Equal("x" + DefaultTop4[2], panel.boxes[1]!.shownText);
        // The two boxes not tapped show amounts too: the pattern takes multiples of five, from x0
        // to x55.
        Assert.All(new[] { 0, 2 }, i => Assert.Matches("^x[1-5]?[05]$", panel.boxes[i]!.shownText));

        // The next video reopens the boxes; at the fifth video of the day the prop comes instead.
        f.Archive.MADVideoCount = MAdPrizePanel.BasePrizeLevel - 1;
        // Key and stock are read before the video, because the prop is handed over by the time its
        // screen is open, with no tap on it.
        var propKey = f.Archive.MADDailyPropKey;
        var props = f.Archive.GetPropBtnCount(propKey);
        f.Click<MAdPrizePanel>("card/watch_button");
        f.UntilOpened<MAdPropPrizePanel>();
        Assert.Equal(props + 1, f.Archive.GetPropBtnCount(propKey));
        Assert.Equal(MAdPrizePanel.BasePrizeLevel, f.Archive.MADVideoCount);
        Assert.Contains("Video:AdPrize", f.Services.Design);
        // The prop's screen leads back to the boxes with a video of its own, recorded under its
        // own event name.
        f.Click<MAdPropPrizePanel>("card/watch_button");
        f.UntilOpened<MAdPrizePanel>();
        Assert.Contains("Video:AdPrizeProp", f.Services.Design);
    }

    [Fact]
    public void Gems_left_in_the_middle_say_to_tap_them_and_collect_themselves_when_the_player_waits()
    {
        using var f = WithDefaults();
        f.Ui.OpenPanel<MAdPrizePanel>(true, null, null);
        f.UntilOpened<MAdPrizePanel>();
        f.Click<MAdPrizePanel>("card/left_button");
        var got = "card/effct_recttransform/goteffect_button";
        // The gems' button appears only some frames after the box is tapped, and the hint under it
        // can be checked from then on.
        Assert.True(f.Runtime.RunUntil(() => f.Widget<MAdPrizePanel, Button>(got)!.GameObject.ActiveSelf, 120, UiTestDriver.FrameSeconds));
        Assert.Equal("Tap the gems to collect them", f.Widget<MAdPrizePanel, Text>(got + "/" + MAdPrizePanel.HintName)!.Content);
        Assert.True(f.Widget<MAdPrizePanel, Text>(got + "/" + MAdPrizePanel.HintName)!.GameObject.ActiveInHierarchy);

        // No tap: within the wait, the move back, the reveal and the buttons' delay the screen can be left.
        var frames = (int)((MAdPrizePanel.MoveSeconds * 2 + MAdPrizePanel.AutoCollectSeconds + MAdPrizePanel.ButtonsDelay) * 60) + 30;
        // The limit adds up the screen's own constants at 60 frames a second and allows another 30
        // frames. Changing those constants therefore moves the limit with them.
        Assert.True(f.Runtime.RunUntil(() => f.Widget<MAdPrizePanel, Button>("card/close_button")!.GameObject.ActiveSelf, frames, UiTestDriver.FrameSeconds));
        Assert.True(f.Widget<MAdPrizePanel, Button>("card/watch_button")!.GameObject.ActiveSelf);
        Assert.False(f.Widget<MAdPrizePanel, Button>(got)!.GameObject.ActiveSelf);
        var panel = f.Panel<MAdPrizePanel>();
        Assert.Equal("x" + DefaultTop4[0], panel.boxes[0]!.shownText);
        // Paid once: 0 gems at the start plus the first amount, 25, although the gems were never
        // tapped.
        Assert.Equal(DefaultTop4[0], f.Archive.GameCoin);

        // A reopened screen is not collected by the previous opening's wait.
        f.Click<MAdPrizePanel>("card/close_button");
        f.UntilClosed<MAdPrizePanel>();
        f.Ui.OpenPanel<MAdPrizePanel>(true, null, null);
        f.UntilOpened<MAdPrizePanel>();
        f.Runtime.RunFrames(frames, UiTestDriver.FrameSeconds);
        // Runs as many frames as the first opening had to finish in. A wait left over from it
        // would have collected by now; -1 says that no box has been chosen.
        Assert.Equal(-1, panel.switchBox);
        Assert.False(f.Widget<MAdPrizePanel, Button>("card/close_button")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Compares rectangles on screen, so elements under different parents can be measured against
    /// each other. All three boxes are checked, as those not tapped are opened too.
    /// </summary>
    [Fact]
    public void Opened_boxes_are_one_card_each_with_the_count_clear_of_the_gems()
    {
        using var f = WithDefaults();
        f.Ui.OpenPanel<MAdPrizePanel>(true, null, null);
        f.UntilOpened<MAdPrizePanel>();
        f.Click<MAdPrizePanel>("card/right_button");
        var frames = (int)((MAdPrizePanel.MoveSeconds * 2 + MAdPrizePanel.AutoCollectSeconds + MAdPrizePanel.ButtonsDelay) * 60) + 60;
        Assert.True(f.Runtime.RunUntil(() => f.Widget<MAdPrizePanel, Button>("card/close_button")!.GameObject.ActiveSelf, frames, UiTestDriver.FrameSeconds));
        var panel = f.Panel<MAdPrizePanel>();
        // In the order of panel.boxes, so index i names the same box in both arrays.
        string[] buttons = { "left_button", "middle_button", "right_button" };
        for (var i = 0; i < 3; i++)
        {
            var view = panel.boxes[i]!.GetMV()!;
            var frame = view.gemframe_image!.RectTransform!.ScreenRect;
            var plate = f.Widget<MAdPrizePanel, Button>("card/" + buttons[i])!.GetComponent<Image>()!.RectTransform!.ScreenRect;
            var count = view.gem_text!.RectTransform!.ScreenRect;
            var gems = view.gem_image!.RectTransform!.ScreenRect;
            Assert.True(view.gemframe_image.GameObject.ActiveInHierarchy);
            // The frame hides the button's plate (drawn inside 85 % of the button), so an opened box shows one card.
            Assert.True(frame.Width >= plate.Width * 0.85f && frame.Height >= plate.Height * 0.85f, $"box {i}: frame {frame} over plate {plate}");
            Assert.True(Inside(count, frame), $"box {i}: count {count} outside its frame {frame}");
            Assert.False(count.Overlaps(gems), $"box {i}: count {count} over the gems {gems}");
        }
    }

    [Fact]
    public void Each_step_of_the_free_gems_ladder_carries_its_number_and_has_its_prize_over_it()
    {
        // With one video done the ladder is shown in mid-use: the first step is done, the second
        // is the video step and three are to come.
        using var f = WithDefaults(a => a.MADVideoCount = 1);
        f.Ui.OpenPanel<MFreegemPanel>(true, null, null);
        f.UntilOpened<MFreegemPanel>();
        var ladder = "card/tapobj_recttransform/";
        var steps = Enumerable.Range(1, 5).Select(i => f.Widget<MFreegemPanel, Image>(ladder + "tap" + i + "_image")!.RectTransform!.ScreenRect).ToArray();
        // The fifth prize is the prop, whose image lies on the card and not in the ladder; it is
        // appended so that prizes[i] belongs to steps[i].
        var prizes = Enumerable.Range(1, 4).Select(i => f.Widget<MFreegemPanel, Image>(ladder + "tap" + i + "_gems")!.RectTransform!.ScreenRect)
            .Append(f.Widget<MFreegemPanel, Image>("card/prop_image")!.RectTransform!.ScreenRect).ToArray();
        for (var i = 0; i < 5; i++)
        {
            var number = f.Widget<MFreegemPanel, Text>(ladder + "tap" + (i + 1) + "_image/tap" + (i + 1) + "_text")!.RectTransform!.ScreenRect;
            Assert.True(Inside(number, steps[i]), $"step {i + 1}: number {number} outside its tag {steps[i]}");
            // Each step is compared with the one before it, so the first has nothing to compare.
            if (i > 0) Assert.False(steps[i].Overlaps(steps[i - 1]), $"steps {i} and {i + 1} overlap");
            // Screen y grows downwards: a prize stands over its step, above it and not on it.
            Assert.True(prizes[i].Center.X > steps[i].X && prizes[i].Center.X < steps[i].XMax, $"prize {i + 1} {prizes[i]} not over its step {steps[i]}");
            // One pixel of overlap is allowed: a step at y 100 accepts a prize that ends at 101.
            Assert.True(prizes[i].YMax <= steps[i].Y + 1, $"prize {i + 1} {prizes[i]} covers its step {steps[i]}");
        }
    }

    /// <summary>
    /// Half a pixel over is allowed on each side, so rounding in the layout does not fail a check:
    /// with an outer left edge at 10, an inner one at 9.5 passes and one at 9.4 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void At_the_days_last_video_every_watch_button_is_off_and_grey()
    {
        using var f = WithDefaults(a => a.MADVideoCount = MVideoRewardUtil.MAXVideoCount);
        // The three screens are opened over one another. That does no harm here, since the checks
        // read widgets by path and tap nothing.
        foreach (var open in new Action[]
                 {
                     () => f.Ui.OpenPanel<MFreegemPanel>(true, null, null), () => f.Ui.OpenPanel<MAdPrizePanel>(true, null, null),
                     () => f.Ui.OpenPanel<MAdPropPrizePanel>(true, null, null),
                 })
            open();
        f.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        Assert.False(f.Widget<MFreegemPanel, RectTransform>("card/tapobj_recttransform")!.GameObject.ActiveSelf);
        // With the ladder hidden, the tip text moves to the place it has when it stands alone.
        Assert.Equal(MFreegemPanel.TipAlone, f.Widget<MFreegemPanel, RectTransform>("card/rewardtip_text")!.AnchoredPosition);
        Assert.False(f.Widget<MFreegemPanel, Button>("card/watch_button")!.Interactable);
        Assert.Equal(MAdPrizePanel.WatchOff, f.Widget<MAdPrizePanel, Image>("card/watch_button")!.Color);
        Assert.False(f.Widget<MAdPropPrizePanel, Button>("card/watch_button")!.Interactable);
    }

    [Fact]
    public void A_new_day_splits_its_rows_total_into_the_first_four_boxes_and_a_save_without_them_gets_them_at_start()
    {
        // Built without WithDefaults, which would save amounts and leave nothing to draw at the
        // start.
        using var f = ScreenFixture.AtHome(0);
        var row = MRewardVideo.Advideo!.GetRowData(MVideoRewardUtil.FirstRow)!;
        // No amounts saved yet: drawn at the first screen although it is not a new day.
        Assert.True(f.Archive.HasData(MTag.MADVideoTop4Reawrd));
        Assert.Equal(row.Top4All, f.Archive.GetMADVideoTop4Reawrd().Sum());
        // Known amounts replace the drawn ones, so the next check can tell that a second login on
        // the same day leaves them alone.
        f.Archive.SetMADVideoTop4Reward(DefaultTop4);
        f.Flow.DealForNewDayLogin();
        Assert.Equal(DefaultTop4, f.Archive.GetMADVideoTop4Reawrd());
        f.Now = f.Now.AddDays(1);
        f.Flow.DealForNewDayLogin();
        // Only the total is compared, because the split into four is drawn anew with the day.
        Assert.Equal(row.Top4All, f.Archive.GetMADVideoTop4Reawrd().Sum());
        Assert.Equal(0, f.Archive.MADVideoCount);
    }
}
