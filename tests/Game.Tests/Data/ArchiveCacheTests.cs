/*
 * Checks which archive accessors answer from memory and which go back to the save file. Each test
 * stores a value through the fixture, reads it through the archive, changes the store directly and
 * reads again; the second answer shows whether the first was kept. The archive's first read has to
 * fall between the two store writes, because that read is what fills a cache. xUnit builds the
 * class anew for each case, so a cached value cannot leak from one case to the next.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// Which accessors keep what they read. A cached accessor does not see a later change made behind its
/// back; an uncached one reads the file at every call.
/// </summary>
public sealed class ArchiveCacheTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>key, stored first, stored behind the module's back, reader, whether it caches</summary>
    public static TheoryData<string, int, int, Func<MArchiveModule, int>, bool> IntReaders() => new()
    {
        { "CoinsNumber", 5, 9, a => a.GameCoin, true },
        { "UnlockStageCount", 5, 9, a => a.UnlockedStageCount, true },
        { "PresentBallKey", 10002, 10003, a => a.PrecentBallKey, true },
        { "PlayChallengeTrack", 5, 9, a => a.PlayChallengeTrack, true },
        { "MADStartLevel", 5, 9, a => a.MADStartLevel, true },
        { "MADDailyPropKey", 10002, 10003, a => a.MADDailyPropKey, true },
        { "MBallMgrController", 0, 1, a => a.BallMgrCtrl, true },
        { "DailyGiftTrack", 1, 0, a => a.DailyGiftTrack, true },
        { "MADVideoCount", 5, 9, a => a.MADVideoCount, true },
        { "DailyLoginTrack", 5, 6, a => a.DailyLoginTrack, true },
        { "MPlayGameTime", 0, 9, a => a.MPlayGameTime, true },
        { "MGoldAimCount", 5, 9, a => a.MGoldAimCount, true },
        { "MPlayUseColumnTimes", 5, 9, a => a.MPlayUseColumnTimes, true },
        { "IsShowRateBoard", 0, 1, a => a.IsShowRateBoard, false },
        { "ClickIconTrack", 5, 9, a => a.ClickIconTrack, false },
        { "MADGameOver", 5, 9, a => a.MADGameOver, false },
        { "MLimitPromoTrack", 5, 9, a => a.preLimitPromoTrack, false },
        { "playerSegment", 5, 9, a => a.playerSegment, false },
    };

    [Theory]
    [MemberData(nameof(IntReaders))]
    public void Cached_accessors_keep_their_first_read(string key, int first, int later, Func<MArchiveModule, int> read, bool caches)
    {
        // With CoinsNumber, 5 is stored and read, then 9 is stored: the cached accessor still
        // answers 5. The same steps with MADGameOver, which is not cached, answer 9.
        _f.Saves.Set(key, first);
        Assert.Equal(first, read(_f.Archive));
        _f.Saves.Set(key, later);
        Assert.Equal(caches ? first : later, read(_f.Archive));
    }

    [Fact]
    public void A_false_first_flag_is_kept_while_a_true_one_is_read_again()
    {
        // The flags start opposite and are then swapped. True turned to false is noticed, while
        // false turned to true still reads false, so a flag once read as false stays so for this
        // archive.
        _f.Saves.Set("MFirstShootBall", true);
        _f.Saves.Set("MFirstEntryLevel_01", false);
        Assert.True(_f.Archive.MFirstShootBall);
        Assert.False(_f.Archive.MFirstEntryLevel_01);

        _f.Saves.Set("MFirstShootBall", false);
        _f.Saves.Set("MFirstEntryLevel_01", true);
        Assert.False(_f.Archive.MFirstShootBall);
        Assert.False(_f.Archive.MFirstEntryLevel_01);
    }

    [Fact]
    public void Arrays_and_the_level_record_are_read_once()
    {
        _f.Saves.Set("UnLockedBallsList", new[] { 10001, 10004 });
        _f.Saves.Set("StageAllMessageJson", "{\"LevelScore\":[0,90],\"LevelStars\":[0,2],\"LevelCount\":[0,1]}");
        Assert.Equal([10001, 10004], _f.Archive.UnlockedBalls);
        Assert.Equal(2, _f.Archive.GetStageStarsByIndexFormJson(1));

        // The later checks go through other methods than the first reads. They therefore also show
        // that IsUnlockedBall uses the list UnlockedBalls loaded, and that the score lookup uses
        // the record the stars lookup loaded.
        _f.Saves.Set("UnLockedBallsList", new[] { 10001 });
        _f.Saves.Set("StageAllMessageJson", "{\"LevelScore\":[],\"LevelStars\":[],\"LevelCount\":[]}");
        Assert.True(_f.Archive.IsUnlockedBall(10004));
        Assert.Equal(90, _f.Archive.GetStageScoreByIndexFormJson(1));
    }

    [Fact]
    public void An_absent_value_read_from_the_default_is_cached_but_not_written()
    {
        Assert.Equal(25, _f.Archive.MADVideoMaxCountDown);
        _f.Saves.Set("MADVideoMaxCountDown", 3);
        Assert.Equal(25, _f.Archive.MADVideoMaxCountDown);
        // The test's own 3 is removed first, so the empty list shows that the reads left no other
        // key behind.
        _f.Saves.DeleteKey("MADVideoMaxCountDown");
        Assert.Empty(_f.StoredKeys());
    }
}
