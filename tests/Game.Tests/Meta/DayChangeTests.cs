/*
 * Checks how the daily flow and the per-day statistics react to a later day, a clock set back, a
 * minimised window and plain play time. Each test opens a screen fixture, points the preference
 * store at its own folder and then asks for PlayerBaseData.Instance, so any seeded preferences are
 * written before that. The calendar comes from f.Now, while play time is built from the frame
 * deltas passed to RunFrames.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The day change on an injected clock: the daily flow (tasks, counters, login day) and the per-day statistics.</summary>
public sealed class DayChangeTests : IDisposable
{
    private readonly string _prefsFolder = Path.Combine(Path.GetTempPath(), "meta-prefs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_prefsFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Two login days are stored beforehand. One day later gives 2 + 1 = 3, and three days later
    /// gives 2 + 3 = 5 because the skipped days get entries too. Going back 30 hours adds none, and
    /// a jump of 200 years stops at the cap.
    /// </summary>
    public static readonly TheoryData<string, double, bool, int> Starts = new()
    {
        // case, hours after the last start, a new day for the flow, login days recorded
        { "same day", 5, false, 2 },
        { "next day", 24, true, 3 },
        { "three days later", 72, true, 5 },
        { "clock set back", -30, false, 2 },
        { "clock far ahead", 24 * 365.25 * 200, true, PlayerBaseData.MaxRecordedDays },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_after_the_last_one_resets_the_day_only_on_a_later_calendar_day(string name, double hours, bool newDay, int loginDays)
    {
        using var f = ScreenFixture.AtHome(100, a =>
        {
            // Nonzero start values keep the outcomes apart: a new day raises the logins from 2 to
            // 3 and clears the wins from 3 to 0.
            a.MLogInTimess = 2;
            a.MDailyWinTimes = 3;
        });
        var lastStart = f.Now;
        var prefs = MetaSetup.UsePrefs(_prefsFolder);
        prefs.SetString(PlayerBaseData.LogindaysKey, "1|1");
        prefs.SetString(PlayerBaseData.PlayTimeKey, "30|12.5");
        prefs.SetString(PlayerBaseData.LastLoginKey, lastStart.ToString("o", CultureInfo.InvariantCulture));
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        tasks.GetBreakBlockTask()!.AddTaskProcess(12);

        f.Now = lastStart.AddHours(hours);
        var stats = PlayerBaseData.Instance!;
        f.Runtime.RunFrames(2, 1f / 60f);
        f.Flow.DealForNewDayLogin();

        Assert.Equal(newDay ? 0 : 12, tasks.GetBreakBlockTask()!.GetReadOnlyTaskInfo().preValue);
        Assert.Equal(newDay ? 0 : 3, f.Archive.MDailyWinTimes);
        Assert.Equal(newDay ? 3 : 2, f.Archive.MLogInTimess);
        var logins = stats.GetLoginDaysInDisk();
        Assert.Equal(loginDays, logins.Length);
        Assert.Equal(1, logins[^1]);
        // Both lists grow together, one entry per day. The first play time stays 30 even in the
        // capped case, so the cap does not push out the oldest day.
        Assert.Equal(logins.Length, stats.GetPlayTimeEveryDay().Length);
        Assert.Equal(30f, stats.GetPlayTimeEveryDay()[0]);
        Assert.True(stats.hasTodayCopies == hours >= 0, name + ": today's copies");
        Assert.Equal(hours < 0, f.Logs.Lines.Any(l => l.Level == LogLevel.Warning && l.Message == "data error"));

        // The clock moved back again to the stored day: the day already counted is not counted twice.
        f.Flow.DealForNewDayLogin();
        Assert.Equal(newDay ? 3 : 2, f.Archive.MLogInTimess);
    }

    [Fact]
    public void Play_minutes_are_recorded_in_steps_and_a_clock_set_back_never_counts_a_minute_each_frame()
    {
        using var f = ScreenFixture.AtHome(100);
        MetaSetup.UsePrefs(_prefsFolder);
        var stats = PlayerBaseData.Instance!;
        var raised = new List<float>();
        stats.onCalAllPlayTime += raised.Add;
        // 59 seconds of frames stay below the first step; 62 more frames bring the total to about
        // 60.03 seconds and raise exactly one event.
        f.Runtime.RunFrames(60 * 59, 1f / 60f);
        Assert.Equal(0f, stats.thisLogPlayTime);
        f.Runtime.RunFrames(62, 1f / 60f);
        Assert.Equal(1f, stats.thisLogPlayTime);
        Assert.Single(raised);
        Assert.InRange(stats.GetPlayTimeEveryDay()[^1], 60f, 61f);
        Assert.Equal(new[] { 1 }, stats.GetLoginDaysInDisk());
        Assert.Equal(new[] { Platform.Version }, stats.VersonExperience);
        Assert.Equal(1, stats.AddWatchVideoAdCount(1));
        Assert.Equal(2, stats.AddWatchVideoAdCount(1));
        Assert.Equal(2, stats.GetVideoTimeSUM());
    }

    [Fact]
    public void Minimised_time_is_not_play_and_the_three_updates_after_a_resume_add_nothing()
    {
        using var f = ScreenFixture.AtHome(100);
        MetaSetup.UsePrefs(_prefsFolder);
        var stats = PlayerBaseData.Instance!;
        f.Runtime.RunFrames(60 * 50, 1f / 60f);
        var played = stats.pendingPlayTime;
        Assert.InRange(played, 49f, 51f);

        f.Backend.IsMinimized = true;
        // These 200 frames amount to 20 seconds, which would show clearly if minimised time were
        // counted.
        f.Runtime.RunFrames(200, 0.1f);
        Assert.Equal(played, stats.pendingPlayTime);
        f.Backend.IsMinimized = false;
        f.Runtime.RunFrames(PlayerBaseData.ResumeSkipUpdates, 0.1f);
        Assert.Equal(played, stats.pendingPlayTime);
        Assert.Equal(0f, stats.thisLogPlayTime);
        // The first update after the skipped ones counts again, adding its own 0.1 seconds.
        f.Runtime.RunFrames(1, 0.1f);
        Assert.Equal(played + 0.1f, stats.pendingPlayTime, 3);
    }

    [Fact]
    public void With_the_clock_set_back_minutes_still_step_once_a_minute_and_nothing_is_recorded()
    {
        using var f = ScreenFixture.AtHome(100);
        var prefs = MetaSetup.UsePrefs(_prefsFolder);
        // A last login three days ahead of the clock makes today earlier than the stored day.
        prefs.SetString(PlayerBaseData.LastLoginKey, f.Now.AddDays(3).ToString("o", CultureInfo.InvariantCulture));
        prefs.SetString(PlayerBaseData.LogindaysKey, "1|0|1");
        var stats = PlayerBaseData.Instance!;
        var minutes = 0;
        stats.onPlayOneMinute += _ => minutes++;
        f.Runtime.RunFrames(60 * 150, 1f / 60f);
        // 150 seconds hold two full minutes; the remaining 30 seconds raise no event.
        Assert.Equal(2, minutes);
        Assert.Equal(2f, stats.thisLogPlayTime);
        // Minutes still tick, but the ad count stays 0 and the seeded day list is unchanged.
        Assert.Equal(0, stats.AddWatchVideoAdCount(1));
        Assert.Equal(0, stats.GetVideoTimeSUM());
        Assert.Equal(new[] { 1, 0, 1 }, stats.GetLoginDaysInDisk());
    }
}
