/*
 * Seeds a save store, runs the archive's start-up warm-up over it and checks what was read,
 * written, repaired and cached. Each test goes through the fixture, calling WarmUp after the store
 * is set up and then looking at raw stored values or archive properties. That order matters,
 * because a value changed after the warm-up is not seen by the same archive.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The start-up warm-up over the game's schema.</summary>
public sealed class ArchiveWarmupTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void On_a_fresh_save_the_warm_up_reads_every_value_without_errors_and_writes_only_the_first_read_keys()
    {
        var values = _f.Archive.PendingWarmupReads.Count;
        Assert.Contains("GameCoin", _f.Archive.PendingWarmupReads);
        Assert.Contains("DailyLoginDate", _f.Archive.PendingWarmupReads);

        var frames = _f.WarmUp();

        // The range allows about two frames per pending read: ten reads may take 18 to 21 frames.
        Assert.InRange(frames, 2 * values - 2, 2 * values + 1);
        Assert.Equal(0, _f.Logs.Count(LogLevel.Error));
        // Reading must not store defaults: GameCoin and DailyLoginDate were pending too, yet
        // neither key may appear here.
        Assert.Equal(["GamePropInventory", "MBallMgrController"], _f.StoredKeys());
    }

    [Fact]
    public void The_warm_up_fills_the_caches_from_the_stored_values()
    {
        _f.Saves.Set("PresentBallKey", 10004);
        _f.Saves.Set("MGoldAimCount", 3);
        _f.Saves.Set("GamePropInventory", new uint[] { 1, 2 });
        _f.WarmUp();

        // Later changes behind the module's back are not seen: the values were cached by the warm-up.
        _f.Saves.Set("PresentBallKey", 10001);
        _f.Saves.Set("MGoldAimCount", 0);
        Assert.Equal(10004, _f.Archive.PrecentBallKey);
        Assert.Equal(3, _f.Archive.MGoldAimCount);
        // The two stored counts come back padded with zeros to eight slots, and the longer array
        // has been written to the store.
        Assert.Equal(new uint[] { 1, 2, 0, 0, 0, 0, 0, 0 }, _f.Saves.Get<uint[]?>("GamePropInventory", null));
    }

    [Fact]
    public void The_warm_up_repairs_a_daily_login_date_in_an_unknown_form()
    {
        _f.Saves.Set("DailyLoginDate", "garbage");
        _f.WarmUp();
        Assert.StartsWith(_f.Now.ToString("yyyy-MM-ddTHH:mm:ss"), _f.Saves.Get("DailyLoginDate", ""));
    }
}
