/*
 * Checks the two places that hold gems and unlocked levels, the save file and a preference mirror.
 * Read tests fill either store, both or neither and then ask the archive; write tests set through
 * the archive and look into both stores, in part after Restart has opened new ones over copied
 * files.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Gems and unlocked levels: the larger of the save file and the preference mirror wins, and a set writes both.</summary>
public sealed class ArchiveMirrorTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    // file value (null: key absent), mirror value (null: absent), value read
    [Theory]
    [InlineData(50, 80, 80)]
    [InlineData(80, 50, 80)]
    [InlineData(12, null, 12)]
    [InlineData(null, 30, 30)]
    [InlineData(null, null, 0)]
    public void Gems_read_the_larger_of_file_and_mirror(int? file, int? mirror, int expected)
    {
        // A null leaves its store untouched, so the row covers an absent key and not a stored
        // zero.
        if (file is { } f) _f.Saves.Set("CoinsNumber", f);
        if (mirror is { } m) _f.Prefs.SetInt("PFBPES3CoinNumber", m);
        Assert.Equal(expected, _f.Archive.GameCoin);
    }

    [Theory]
    [InlineData(12, null, 12)]
    [InlineData(5, 20, 20)]
    [InlineData(20, 5, 20)]
    [InlineData(null, null, 1)]
    public void Unlocked_levels_read_the_larger_of_file_and_mirror(int? file, int? mirror, int expected)
    {
        if (file is { } f) _f.Saves.Set("UnlockStageCount", f);
        if (mirror is { } m) _f.Prefs.SetInt("PFBPES3UnlockStageCount", m);
        Assert.Equal(expected, _f.Archive.UnlockedStageCount);
    }

    [Fact]
    public void A_gem_set_writes_file_and_mirror_on_disk_and_tells_the_listeners()
    {
        _f.Saves.Set("CoinsNumber", 50);
        _f.Prefs.SetInt("PFBPES3CoinNumber", 80);
        var told = new List<int>();
        _f.Archive.onUpdateCoinText += told.Add;

        // A set replaces and does not merge: 30 is below both 50 and 80 and still goes to both
        // stores. Were the mirror left at 80, the next run would take the larger value and bring
        // the spent gems back.
        _f.Archive.GameCoin = 30;

        Assert.Equal(30, _f.Saves.Get("CoinsNumber", -1));
        var next = _f.Restart();
        Assert.Equal(30, _f.Prefs.GetInt("PFBPES3CoinNumber", -1));
        Assert.Equal(30, next.GameCoin);
        Assert.Equal([30], told);
    }

    [Fact]
    public void An_unlock_writes_the_mirror_and_the_file()
    {
        _f.Saves.Set("UnlockStageCount", 12);
        Assert.True(_f.Archive.Try2UnlockNextStage(12));

        _f.Restart();
        Assert.Equal(13, _f.Prefs.GetInt("PFBPES3UnlockStageCount", -1));
        Assert.Equal(13, _f.Saves.Get("UnlockStageCount", -1));
    }

    [Fact]
    public void A_set_below_the_floor_is_raised_to_it()
    {
        // The floors equal the defaults of an empty save: -5 gems become 0 and level 0 becomes 1.
        _f.Archive.GameCoin = -5;
        _f.Archive.UnlockedStageCount = 0;
        Assert.Equal(0, _f.Saves.Get("CoinsNumber", -1));
        Assert.Equal(1, _f.Saves.Get("UnlockStageCount", -1));
    }
}
