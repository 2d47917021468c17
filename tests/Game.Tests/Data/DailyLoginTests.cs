/*
 * Checks how the archive decides that a login falls on a new day, moves the seven-day track and
 * keeps the date as text. The fixture's Now acts as the clock, and Restart gives an archive that
 * has to read the stored values again, which separates what was saved from what was merely cached.
 * Tests that depend on culture switch the current culture, and Dispose puts the old one back.
 */
using System.Globalization;
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The daily-login date: new-day test, the seven-day cycle, and the stored text form.</summary>
public sealed class DailyLoginTests : IDisposable
{
    private readonly ArchiveFixture _f = new();
    /// <summary>
    /// Taken before a test changes the culture, so that Dispose can restore it and later tests do
    /// not inherit de-DE or en-US.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _f.Dispose();
    }

    [Fact]
    public void A_save_without_a_date_is_on_a_new_day()
    {
        Assert.True(_f.Archive.CheckDailyLogin());
        // Asking about the day must not store a date; otherwise the question itself would use up
        // the new day.
        Assert.False(_f.Saves.KeyExists("DailyLoginDate"));
    }

    [Fact]
    public void Just_after_midnight_a_date_of_yesterday_late_evening_is_a_new_day()
    {
        _f.Now = new DateTime(2026, 12, 25, 23, 59, 0, DateTimeKind.Local);
        _f.Archive.DailyLoginDate = _f.Now;
        Assert.False(_f.Archive.CheckDailyLogin());

        // Just 90 seconds pass, yet the calendar date differs, so the check compares dates and not
        // elapsed hours.
        _f.Now = new DateTime(2026, 12, 26, 0, 0, 30, DateTimeKind.Local);
        Assert.True(_f.Restart().CheckDailyLogin());
    }

    [Fact]
    public void Advancing_on_a_new_day_moves_the_date_and_wraps_day_seven_to_one()
    {
        // No date is stored yet, so the day counts as new and the refresh is allowed to advance
        // the track from 7.
        _f.Archive.DailyLoginTrack = 7;
        _f.Archive.RefleshDailyLogin();
        Assert.Equal(1, _f.Archive.DailyLoginTrack);
        Assert.Equal(_f.Now, _f.Archive.DailyLoginDate);

        // The same day again changes nothing.
        _f.Archive.RefleshDailyLogin();
        Assert.Equal(1, _f.Restart().DailyLoginTrack);
    }

    [Fact]
    public void The_date_is_stored_in_the_same_form_in_every_culture()
    {
        // German culture would write this date as 04.03.2026, so a culture-dependent format would
        // fail the prefix check below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        _f.Archive.DailyLoginDate = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        var stored = _f.Saves.Get("DailyLoginDate", "");
        // Compared as a prefix, because the round-trip text of a local time ends in the machine's
        // own UTC offset.
        Assert.StartsWith("2026-03-04T05:06:07.0000000", stored);

        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), _f.Restart().DailyLoginDate);
    }

    [Fact]
    public void A_date_in_the_culture_form_of_an_older_save_is_read_and_rewritten()
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        _f.Saves.Set("DailyLoginDate", "12/25/2026 11:59:00 PM");

        Assert.Equal(new DateTime(2026, 12, 25, 23, 59, 0), _f.Archive.DailyLoginDate);
        Assert.True(_f.Archive.CheckDailyLogin());
        // Reading the property was enough to replace the old text in the store; no setter was
        // called.
        Assert.StartsWith("2026-12-25T23:59:00.0000000", _f.Saves.Get("DailyLoginDate", ""));
        Assert.True(_f.Logs.Contains(LogLevel.Warning, "rewritten"));
    }

    [Fact]
    public void A_date_that_does_not_parse_is_replaced_by_local_now_and_read_back_next_start()
    {
        _f.Saves.Set("DailyLoginDate", "第三天 下午");
        Assert.Equal(_f.Now, _f.Archive.DailyLoginDate);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "does not parse"));
        // The replacement date is today, so a garbled date does not count as a new day.
        Assert.False(_f.Archive.CheckDailyLogin());

        // Cleared so that the error count covers the restart alone; zero then shows that the
        // replacement was stored in a form that parses.
        _f.Logs.Clear();
        Assert.Equal(_f.Now, _f.Restart().DailyLoginDate);
        Assert.Equal(0, _f.Logs.Count(LogLevel.Error));
    }
}
