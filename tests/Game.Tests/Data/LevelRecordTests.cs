/*
 * Checks the JSON record that keeps score, stars and play count per level, together with the star
 * total taken from it. Tests write through the archive, then compare the raw stored text, or read
 * through a restarted archive to show that the values were saved. The three arrays are indexed by
 * level and grow separately, while the star total is held beside the record and can be changed
 * without it.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The per-level record of scores, stars and plays, and the star total.</summary>
public sealed class LevelRecordTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parses the stored text itself, so a test sees the real array lengths and not the archive's
    /// zero for a missing index.
    /// </summary>
    private LevelsStateToJson StoredRecord() =>
        Json.FromJson<LevelsStateToJson>(_f.Saves.Get("StageAllMessageJson", ""))!;

    [Fact]
    public void A_write_beyond_the_end_grows_that_array_alone()
    {
        // New arrays have six slots, 0 to 5, so index 6 is the first beyond the end. The star
        // array grows by 32 to 38, while the other two stay at six.
        _f.Archive.SetStageStarsByIndexToJson(6, 3);
        var stored = StoredRecord();
        Assert.Equal(38, stored.LevelStars.Length);
        Assert.Equal(6, stored.LevelScore.Length);
        Assert.Equal(6, stored.LevelCount.Length);
        Assert.Equal(3u, stored.LevelStars[6]);
        Assert.Equal(3, _f.Archive.GetStageStarsByIndexFormJson(6));
    }

    [Fact]
    public void The_stored_text_keeps_field_names_and_order()
    {
        _f.Archive.SetStageScoreByIndexToJson(1, 120);
        _f.Archive.AddStageCountByIndexFromJson(1);
        _f.Archive.AddStageCountByIndexFromJson(1);
        // The whole text is compared, because renamed fields would leave existing saves
        // unreadable. Level 1 sits at index 1, and its two plays add up to 2.
        Assert.Equal("{\"LevelScore\":[0,120,0,0,0,0],\"LevelStars\":[0,0,0,0,0,0],\"LevelCount\":[0,2,0,0,0,0]}",
            _f.Saves.Get("StageAllMessageJson", ""));
    }

    /// <summary>
    /// The largest uint is included because it turns into -1 as an int and wraps to 0 when one is
    /// added, either of which could slip past a careless bounds check.
    /// </summary>
    [Theory]
    [InlineData(3001u)]
    [InlineData(uint.MaxValue)]
    public void Writes_beyond_the_last_level_position_are_ignored(uint index)
    {
        var before = _f.Archive.GetLevelStateToJson().LevelScore.Length;
        var text = _f.Saves.Get("StageAllMessageJson", "");
        _f.Archive.SetStageScoreByIndexToJson(index, 50);
        _f.Archive.SetStageStarsByIndexToJson(index, 3);
        _f.Archive.AddStageCountByIndexFromJson(index);
        Assert.Equal(before, _f.Archive.GetLevelStateToJson().LevelScore.Length);
        // An ignored write must leave the stored text alone as well as the array lengths.
        Assert.Equal(text, _f.Saves.Get("StageAllMessageJson", ""));
    }

    /// <summary>
    /// Covers below the range, the first index past a new six-slot record, and far outside; none
    /// may throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(100000)]
    public void Reads_outside_the_record_give_zero(int index)
    {
        Assert.Equal(0, _f.Archive.GetStageStarsByIndexFormJson(index));
        Assert.Equal(0, _f.Archive.GetStageScoreByIndexFormJson(index));
        Assert.Equal(0, _f.Archive.GetStageCountByIndexFromJson(index));
    }

    [Fact]
    public void The_record_survives_a_restart()
    {
        _f.Archive.SetStageStarsByIndexToJson(1, 3);
        // Index 40 lies well past the six starting slots, so a single write has to grow the array
        // far enough in one go.
        _f.Archive.SetStageStarsByIndexToJson(40, 2);
        _f.Archive.SetStageScoreByIndexToJson(40, 5000);
        _f.Archive.AddStageCountByIndexFromJson(40);

        var next = _f.Restart();
        Assert.Equal(3, next.GetStageStarsByIndexFormJson(1));
        Assert.Equal(2, next.GetStageStarsByIndexFormJson(40));
        Assert.Equal(5000, next.GetStageScoreByIndexFormJson(40));
        Assert.Equal(1, next.GetStageCountByIndexFromJson(40));
    }

    [Fact]
    public void Stars_are_summed_over_the_unlocked_levels_and_moved_without_the_record()
    {
        _f.Archive.UnlockedStageCount = 4;
        uint[] stars = [3, 2, 1, 0];
        for (var i = 0; i < stars.Length; i++) _f.Archive.SetStageStarsByIndexToJson((uint)i + 1, stars[i]);
        // Level 5 has stars but is still locked, so they must not be in the total: 3 + 2 + 1 + 0 =
        // 6.
        _f.Archive.SetStageStarsByIndexToJson(5, 3);

        Assert.Equal(6, _f.Archive.GetAllStarsCount());
        var text = _f.Saves.Get("StageAllMessageJson", "");
        // Raises the held total from 6 to 8 ahead of any record change, which is why the stored
        // text must stay the same.
        _f.Archive.AddTempAllStarsCount(2);
        Assert.Equal(8, _f.Archive.GetAllStarsCount());
        Assert.Equal(text, _f.Saves.Get("StageAllMessageJson", ""));
        Assert.True(_f.Logs.Contains(LogLevel.Info, "当前总星星数是 = 8"));

        _f.Archive.UnlockedStageCount = 5;
        // Counting again starts from the record and drops the temporary 2: 3 + 2 + 1 + 0 + 3 = 9,
        // not 11.
        Assert.Equal(9, _f.Archive.ReCounterStarsCount());
    }

    /// <summary>
    /// Three ways to fail: text that is no JSON, a negative score, and valid JSON of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"LevelScore\":[-4],\"LevelStars\":[],\"LevelCount\":[]}")]
    [InlineData("[1,2,3]")]
    public void A_record_that_does_not_parse_is_reported_treated_as_absent_and_kept(string text)
    {
        _f.Saves.Set("StageAllMessageJson", text);
        Assert.Equal(0, _f.Archive.GetStageStarsByIndexFormJson(1));
        Assert.Equal(0, _f.Archive.GetAllStarsCount());
        Assert.True(_f.Logs.Contains(LogLevel.Error, "level record does not parse"));
        // Reading must not replace the broken text with an empty record, or the player's data
        // would be gone for good.
        Assert.Equal(text, _f.Saves.Get("StageAllMessageJson", ""));
    }

    [Fact]
    public void A_record_missing_arrays_gets_empty_ones()
    {
        _f.Saves.Set("StageAllMessageJson", "{\"LevelStars\":[0,3]}");
        Assert.Equal(3, _f.Archive.GetStageStarsByIndexFormJson(1));
        // The score array was missing from the text; the write has to find an empty array that can
        // grow, not null.
        _f.Archive.SetStageScoreByIndexToJson(1, 10);
        Assert.Equal(10, _f.Archive.GetStageScoreByIndexFormJson(1));
    }

    [Fact]
    public void The_migration_text_is_stored_as_given_and_empty_text_ignored()
    {
        // Empty and null text may not even create the key, since an empty record would then count
        // as stored.
        _f.Archive.SaveStageMessage("");
        _f.Archive.SaveStageMessage(null);
        Assert.False(_f.Saves.KeyExists("StageAllMessageJson"));
        _f.Archive.SaveStageMessage("{\"LevelScore\":[0,1],\"LevelStars\":[0,1],\"LevelCount\":[0,1]}");
        // Restarted so that the stars come from the stored text and not from a record already in
        // memory.
        Assert.Equal(1, _f.Restart().GetStageStarsByIndexFormJson(1));
    }
}
