using Engine;

namespace Tessel;

// The per-level record and the star total.
public partial class MArchiveModule
{
    private LevelsStateToJson? _levelsState;
    private int _allStarsCount = -1;

    /// <summary>
    /// The per-level record, loaded on first use. A save without it gets an empty record, stored at once.
    /// A stored text that does not parse is logged and treated as absent in memory; it is not rewritten
    /// until a level's entry changes.
    /// </summary>
    public LevelsStateToJson GetLevelStateToJson()
    {
        if (_levelsState is not null) return _levelsState;
        if (!TryHasData(MTag.StageAllMessageJson, out var exists)) return new LevelsStateToJson();
        if (!exists)
        {
            _levelsState = new LevelsStateToJson();
            SaveData(Json.ToJson(_levelsState), MTag.StageAllMessageJson);
            return _levelsState;
        }
        if (!TryGetData<string?>(MTag.StageAllMessageJson, null, out var text)) return new LevelsStateToJson();
        if (Json.TryFromJson<LevelsStateToJson>(text, out var record, out var error) && record is not null)
        {
            record.FillMissing();
            _levelsState = record;
        }
        else
        {
            Log.Error($"archive: the level record does not parse ({error}); starting from an empty record");
            _levelsState = new LevelsStateToJson();
        }
        return _levelsState;
    }

    /// <summary>Stars of level <paramref name="index"/>; 0 without a record.</summary>
    public int GetStageStarsByIndexFormJson(int index) => GetLevelStateToJson().GetLevelStars(index);

    /// <summary>Best score of level <paramref name="index"/>; 0 without a record.</summary>
    public int GetStageScoreByIndexFormJson(int index) => GetLevelStateToJson().GetLevelScore(index);

    /// <summary>Times level <paramref name="index"/> was started.</summary>
    public int GetStageCountByIndexFromJson(int index) => GetLevelStateToJson().GetLevelCount(index);

    /// <summary>Sets the stars of level <paramref name="index"/> and stores the record; an index above 3000 is ignored.</summary>
    public void SetStageStarsByIndexToJson(uint index, uint stars)
    {
        var record = GetLevelStateToJson();
        if (record.ChageLevelStars(index, stars)) SaveLevelState(record);
    }

    /// <summary>Sets the best score of level <paramref name="index"/> and stores the record; an index above 3000 is ignored.</summary>
    public void SetStageScoreByIndexToJson(uint index, uint scores)
    {
        var record = GetLevelStateToJson();
        if (record.ChageLevelScore(index, scores)) SaveLevelState(record);
    }

    /// <summary>Adds one start of level <paramref name="index"/> and stores the record; an index above 3000 is ignored.</summary>
    public void AddStageCountByIndexFromJson(uint index)
    {
        var record = GetLevelStateToJson();
        if (record.AddLevelCount(index)) SaveLevelState(record);
    }

    /// <summary>Stores <paramref name="msg"/> as the record's text (null or empty is ignored); the loaded record is kept.</summary>
    public void SaveStageMessage(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        SaveData(msg, MTag.StageAllMessageJson);
    }

    /// <summary>Total stars of the unlocked levels, counted on first demand.</summary>
    public int GetAllStarsCount()
    {
        if (_allStarsCount >= 0) return _allStarsCount;
        return ReCounterStarsCount();
    }

    /// <summary>Counts the stars of positions 0 to <see cref="UnlockedStageCount"/> again and keeps the total.</summary>
    public int ReCounterStarsCount()
    {
        var record = GetLevelStateToJson();
        var last = UnlockedStageCount;
        var total = 0;
        for (var i = 0; i <= last; i++) total += record.GetLevelStars(i);
        _allStarsCount = total;
        return total;
    }

    /// <summary>Moves the star total by <paramref name="num"/> without touching the record.</summary>
    public void AddTempAllStarsCount(int num)
    {
        _allStarsCount = GetAllStarsCount() + num;
        Log.Info("当前总星星数是 = " + _allStarsCount);
    }

    private void SaveLevelState(LevelsStateToJson record) => SaveData(Json.ToJson(record), MTag.StageAllMessageJson);
}
