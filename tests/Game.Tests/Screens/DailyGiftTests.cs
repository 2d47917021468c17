using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The seven-day gift and its video, on the injected clock, through the real buttons.</summary>
public sealed class DailyGiftTests : IDisposable
{
    private const string Collect = "card/collect_button", Video = "card/video_button";
    private readonly DailyScreens _daily = new();

    public void Dispose() => _daily.Dispose();

    private static DateTime Day(int n) => new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Local).AddDays(n);

    // Opens today's gift from home, taps collect (twice: the second tap arrives after the first paid) and answers the gems paid.
    private static int CollectToday(ScreenFixture f)
    {
        f.Ui.ClosePanel<MGiftTipsPanel>(true, null);
        f.Runtime.RunFrames(2, UiTestDriver.FrameSeconds);
        f.Click<MHomePanel>("bottom_bar/daily_button");
        f.UntilOpened<MDailyGiftPanel>();
        var before = f.Archive.GameCoin;
        var panel = f.Panel<MDailyGiftPanel>();
        if (f.Widget<MDailyGiftPanel, Button>(Collect)!.GameObject.ActiveSelf) f.Click<MDailyGiftPanel>(Collect);
        panel.OnCollect();
        var paid = f.Archive.GameCoin - before;
        f.Ui.ClosePanel<MDailyGiftPanel>(true, null);
        f.UntilClosed<MDailyGiftPanel>();
        return paid;
    }

    [Fact]
    public void Each_calendar_day_pays_its_gift_once_through_a_skipped_day_a_clock_set_back_and_a_new_week()
    {
        using var f = ScreenFixture.AtHome(0);
        // Days from the first start, the gift day it shows, the gems that day's collect pays.
        var steps = new (int day, int track, int paid)[]
        {
            (1, 1, _daily.GiftOfDay(1)), (2, 2, _daily.GiftOfDay(2)), (3, 3, _daily.GiftOfDay(3)), (4, 4, _daily.GiftOfDay(4)),
            (6, 5, _daily.GiftOfDay(5)), // day 5 skipped: the cycle moves by starts, not by the calendar
            (5, 5, 0),                   // the clock set back a day: no new day, nothing paid again
            (7, 6, _daily.GiftOfDay(6)), (8, 7, _daily.GiftOfDay(7)),
            (9, 1, _daily.GiftOfDay(1)), // a new week
        };
        foreach (var (day, track, paid) in steps)
        {
            f.Now = Day(day);
            f.Flow.DealForNewDayLogin();
            Assert.Equal(paid, CollectToday(f));
            Assert.Equal(track, f.Archive.DailyLoginTrack);
            Assert.Equal(1, f.Archive.DailyGiftTrack);
            var marks = f.Panel<MDailyGiftPanel>().items.Select(i => i.collectedShown).ToArray();
            Assert.Equal(Enumerable.Range(1, 7).Select(d => d <= track).ToArray(), marks);
            // Today's card, and only it, stands out, collected or not.
            Assert.Equal(Enumerable.Range(1, 7).Select(d => d == track).ToArray(), f.Panel<MDailyGiftPanel>().items.Select(i => i.isMarkedToday).ToArray());
        }
        Assert.Contains("diamond:" + _daily.GiftOfDay(1) + ":loginreward:0", f.Resources);
    }

    [Fact]
    public void Before_any_day_is_counted_collecting_does_nothing()
    {
        using var f = ScreenFixture.AtHome(0);
        Assert.Equal(0, f.Archive.DailyLoginTrack);
        Assert.Equal(0, CollectToday(f));
        Assert.Equal(0, f.Archive.DailyGiftTrack);
    }

    [Fact]
    public void The_days_video_pays_three_times_the_gift_once_even_when_the_reward_message_repeats()
    {
        using var f = ScreenFixture.AtHome(0);
        var side = _daily.Videos(f);
        f.Now = Day(1);
        f.Flow.DealForNewDayLogin();
        f.Ui.ClosePanel<MGiftTipsPanel>(true, null);
        f.Runtime.RunFrames(2, UiTestDriver.FrameSeconds);
        f.Click<MHomePanel>("bottom_bar/daily_button");
        f.UntilOpened<MDailyGiftPanel>();
        f.Click<MDailyGiftPanel>(Collect);
        // With a video ready the screen stays and the video button takes the collect button's place.
        Assert.True(f.Panel<MDailyGiftPanel>().isOpened);
        Assert.True(f.Widget<MDailyGiftPanel, Button>(Video)!.GameObject.ActiveSelf);
        Assert.False(f.Widget<MDailyGiftPanel, Button>(Collect)!.GameObject.ActiveSelf);

        var before = f.Archive.GameCoin;
        f.Click<MDailyGiftPanel>(Video);
        Assert.True(f.Runtime.RunUntil(() => f.Archive.DailyGiftAdTrack == 1, 600, UiTestDriver.FrameSeconds));
        f.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        side.Send("GetSDKMessage", "onRewarded");
        f.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        Assert.Equal(3 * _daily.GiftOfDay(1), f.Archive.GameCoin - before);
        Assert.Contains("Video:Daily", f.Services.Design);
        Assert.Equal("Collected", f.Widget<MDailyGiftPanel, Text>(Video + "/adreward_recttransform/adreward_text")!.Content);
        Assert.False(f.Widget<MDailyGiftPanel, Button>(Video)!.Interactable);

        // Opened again the same day: grey, tappable while a video is ready, and a tap pays nothing.
        f.Ui.ClosePanel<MDailyGiftPanel>(true, null);
        f.UntilClosed<MDailyGiftPanel>();
        f.Ui.ClosePanel<MGiftTipsPanel>(true, null);
        f.Runtime.RunFrames(2, UiTestDriver.FrameSeconds);
        f.Ui.OpenPanel<MDailyGiftPanel>(true, null, null);
        f.UntilOpened<MDailyGiftPanel>();
        Assert.True(f.Widget<MDailyGiftPanel, Button>(Video)!.Interactable);
        var after = f.Archive.GameCoin;
        f.Click<MDailyGiftPanel>(Video);
        f.Runtime.RunFrames(60, UiTestDriver.FrameSeconds);
        Assert.Equal(after, f.Archive.GameCoin);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_gives_the_button_back()
    {
        using var f = ScreenFixture.AtHome(0, a => a.DailyLoginTrack = 2);
        var side = _daily.Videos(f);
        f.Archive.DailyGiftTrack = 1;
        side.NextVideo = EVideoOutcome.Skipped;
        f.Ui.OpenPanel<MDailyGiftPanel>(true, null, null);
        f.UntilOpened<MDailyGiftPanel>();
        var before = f.Archive.GameCoin;
        f.Click<MDailyGiftPanel>(Video);
        Assert.True(f.Runtime.RunUntil(() => f.Panel<MErrorTipPanel>().isOpened, 600, UiTestDriver.FrameSeconds));
        Assert.Equal(before, f.Archive.GameCoin);
        Assert.Equal(0, f.Archive.DailyGiftAdTrack);
        Assert.True(f.Widget<MDailyGiftPanel, Button>(Video)!.Interactable);
    }

    // Minutes played in this run, today's gift taken, whether home opens the gift by itself.
    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(1f, 0, true)]
    [InlineData(3f, 1, false)]
    public void Home_opens_todays_gift_by_itself_only_after_a_minute_of_play(float minutes, int taken, bool opens)
    {
        using var f = ScreenFixture.AtHome(0, a => a.DailyGiftTrack = taken);
        PlayerBaseData.Instance!.SetPlayedMinutesForTests(minutes);
        f.Ui.ClosePanel<MHomePanel>(true, null);
        f.UntilClosed<MHomePanel>();
        f.Ui.OpenPanel<MHomePanel>(true, null, null);
        f.UntilOpened<MHomePanel>();
        f.Runtime.RunFrames(30, UiTestDriver.FrameSeconds);
        Assert.Equal(opens, f.Panel<MDailyGiftPanel>().isOpened || f.Panel<MDailyGiftPanel>().isOpening);
    }
}
