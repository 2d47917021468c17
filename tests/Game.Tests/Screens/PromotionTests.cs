/*
 * Exercises the limited-time promotion through its module: initialisation with retries, the
 * countdown event, the time format and the daily limit on pops. Two kinds of time are involved:
 * frames advance the retry timer and the reporting interval, while the countdown is measured
 * against the fixture's clock, which a test moves by setting Now. The saved end time, shown row
 * and pop count live in the archive, so tests prepare or check them there.
 */
using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The timed promotion's module on the test's local clock: its start, its countdown windows and its pops.</summary>
public sealed class PromotionTests
{
    [Fact]
    public void Initialisation_waits_for_the_table_retrying_every_three_seconds_and_happens_once()
    {
        using var f = MetaFixture.AtHome(0);
        // The fixture's table source looks at Hidden on every lookup, so hiding or clearing a type
        // takes effect at the module's next attempt.
        f.Hidden.Add(typeof(PromotionSheetData));
        var m = f.Promotions;
        m.InitModule();
        m.InitModule();
        Assert.False(m.isInited);
        Assert.False(m.Try2AddLevelTypePromotion(1));
        Assert.Contains(f.Screens.Logs.Lines, l => l.Message == "正在初始化");
        // 200 frames are about 3.3 s, enough for one retry that still finds no table. The 190
        // frames after the table returns bring the total to 6.5 s, past the second retry at about
        // 6 s.
        f.Screens.Runtime.RunFrames(200, 1f / 60f);
        Assert.False(m.isInited);
        f.Hidden.Clear();
        f.Screens.Runtime.RunFrames(190, 1f / 60f);
        Assert.True(m.isInited);
        Assert.True(m.Try2AddLevelTypePromotion(1));
        // Exactly one success line shows that the two early InitModule calls did not lead to two
        // initialisations. The log texts are compared verbatim, colour tag included.
        Assert.Single(f.Screens.Logs.Lines, l => l.Message == "<color=green>限时促销初始化成功</color>");
        m.InitModule();
        Assert.Contains(f.Screens.Logs.Lines, l => l.Message == "不要重复初始化");
        Assert.False(m.isShowingLimit);
    }

    // Seconds from now to the saved end (none: nothing saved), then what 80 frames report.
    [Theory]
    [InlineData(null, false, "00:00:00", 80)]
    [InlineData(-1.0, false, "00:00:00", 80)]
    [InlineData(90005.0, true, "01:00:05", 2)]
    [InlineData(5405.0, true, "01:30:05", 2)]
    [InlineData(59.0, true, "00:00:59", 2)]
    public void The_countdown_reports_the_time_left_every_40th_frame_while_it_runs_and_stopped_on_every_frame(double? endIn, bool running, string text, int reports)
    {
        // This must equal the fixture's starting clock, since the saved end is counted from it.
        // 90005 s is 25 h 0 min 5 s and reads 01:00:05 without the whole day; 5405 s reads
        // 01:30:05. The clock stands still while frames run, so both reports carry the same text.
        var now = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Local);
        using var f = MetaFixture.AtHome(0, a =>
        {
            if (endIn is { } s) a.preLimitPromoTime = now.AddSeconds(s);
        });
        var seen = new List<(bool, string)>();
        f.Promotions.onShowLimitProm += (r, t) => seen.Add((r, t));
        f.Promotions.InitModule();
        // Reports raised during initialisation are dropped, so the count covers just the 80
        // frames: 80 / 40 = 2 while running, 80 when stopped.
        seen.Clear();
        f.Screens.Runtime.RunFrames(80, 1f / 60f);
        Assert.Equal(reports, seen.Count);
        Assert.All(seen, s => Assert.Equal((running, text), s));
    }

    [Fact]
    public void Formatting_drops_whole_days_and_never_shows_a_negative_time()
    {
        Assert.Equal("01:00:00", MLimitPromotion.Format(TimeSpan.FromHours(25)));
        Assert.Equal("00:00:00", MLimitPromotion.Format(TimeSpan.FromSeconds(-30)));
        Assert.Equal("23:59:59", MLimitPromotion.Format(new TimeSpan(23, 59, 59)));
    }

    [Fact]
    public void The_days_first_pop_starts_the_countdown_later_pops_keep_it_and_the_sixth_is_refused()
    {
        using var f = MetaFixture.AtHome(0);
        var s = f.Screens;
        var m = f.Promotions;
        // Before InitModule a pop is refused.
        Assert.False(m.ShowPromotionPanel());
        m.InitModule();
        var start = s.Now;
        Assert.True(m.ShowPromotionPanel());
        // Row 10001 comes first by sort index among the rows with a chance above 0; 10000 has none.
        Assert.Equal(10001, m.limitPromotion!.preShowKey);
        Assert.Equal(start.AddSeconds(7200), s.Archive.preLimitPromoTime);
        Assert.Equal(10001, s.Archive.preLimitPromoTrack);
        s.UntilOpened<MPromotionPanel>();
        // 45 frames take the run past a 40th-frame report, so the panel has received the
        // countdown's text.
        s.Runtime.RunFrames(45, 1f / 60f);
        Assert.Equal("02:00:00", s.Widget<MPromotionPanel, Text>("bg_image/time_text")!.Content);
        Assert.Equal("$9.99", s.Widget<MPromotionPanel, Text>("bg_image/price_card/new_text")!.Content);
        s.Ui.ClosePanel<MPromotionPanel>(true, null);
        s.UntilClosed<MPromotionPanel>();

        s.Now = start.AddHours(1);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(m.ShowPromotionPanel());
            s.Ui.ClosePanel<MPromotionPanel>(true, null);
            s.Runtime.RunFrames(5, 1f / 60f);
        }
        Assert.Equal(5, s.Archive.MPopupNewGiftTime);
        // With the clock an hour on, a restarted countdown would end at start + 10800 s; the
        // unchanged 7200 shows that later pops keep the first end.
        Assert.Equal(start.AddSeconds(7200), s.Archive.preLimitPromoTime);
        Assert.False(m.ShowPromotionPanel());

        // A new day: the first pop opens, and the offer closes itself when its countdown ends.
        s.Archive.MPopupNewGiftTime = 0;
        Assert.True(m.ShowPromotionPanel());
        s.UntilOpened<MPromotionPanel>();
        // The clock was at start + 3600 s, so it now stands at start + 10801 s, beyond the end
        // whether or not this pop renewed the countdown.
        s.Now = s.Now.AddSeconds(7201);
        s.UntilClosed<MPromotionPanel>();
    }
}
