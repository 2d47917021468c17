using System.Globalization;
using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// Reader of an earlier version's progress, which lived in the preference store: one preference per
/// key, per-level stars and scores under 0-based indexes, and the oldest eleven keys of the level in
/// play. Only the migration uses it. Main thread.
/// </summary>
public static class DataRecord
{
    public const string VersionKey = "TesselDropSaga";
    public const string PresentBallKey = "PresentBallKey";
    public const string UnLockedBallsListKey = "UnLockedBallsList";
    public const string StageBallsMessageKey = "StageBallsMessage";
    public const string StageBlocksMessageKey = "StageBlocksMessage";
    public const string StageScoreAndStarsKey = "StageScoreAndStars";
    public const string TransformDataSuccessKey = "TransformDataSuccessToJson";
    public const string CoinsNumberKey = "CoinsNumber";
    public const string UnlockStageCountKey = "UnlockStageCount";
    public const string IsShowRateBoardKey = "IsShowRateBoard";
    public const string IsRateFinishKey = "IsRateFinish";
    public const string PlayChallengeTrackKey = "PlayChallengeTrack";
    public const string DailyLoginDateKey = "DailyLoginDate";
    public const string DailyLoginTrackKey = "DailyLoginTrack";
    public const string StageScorePrefix = "StageScoreIndex=";
    public const string StageStarsPrefix = "StageStarsIndex=";

    /// <summary>Rows and columns of the oldest in-play board.</summary>
    public const int OldRows = 11, OldColumns = 9;

    private static LevelsStateToJson? _levelsStateToJson;

    /// <summary>Forgets the cached old per-level record; tests only.</summary>
    internal static void ResetForTests() => _levelsStateToJson = null;

    private static PrefStore Prefs => VStorage.Prefs;

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>The old installation's version text; "" when absent.</summary>
    public static string GetVersion() => Prefs.GetString(VersionKey, "");

    public static int GetCoinsNumber() => Prefs.GetInt(CoinsNumberKey, 0);

    public static int GetUnlockStageCount() => Prefs.GetInt(UnlockStageCountKey, 1);

    public static int GetPresentBallKey() => Prefs.GetInt(PresentBallKey, MArchiveModule.DefaultBallKey);

    /// <summary>The owned skins; one element, 10001, when none are stored.</summary>
    public static int[] GetUnLockedBallsList()
    {
        var list = GetIntArray(UnLockedBallsListKey);
        return list.Length > 0 ? list : [MArchiveModule.DefaultBallKey];
    }

    public static int GetIsShowRateBoard() => Prefs.GetInt(IsShowRateBoardKey, 0);

    public static bool GetIsRateFinish() => bool.TryParse(Prefs.GetString(IsRateFinishKey, "false"), out var v) && v;

    public static int GetPlayChallengeTrack() => Prefs.GetInt(PlayChallengeTrackKey, 0);

    public static string GetDailyLoginDate() => Prefs.GetString(DailyLoginDateKey, "");

    public static int GetDailyLoginTrack() => Prefs.GetInt(DailyLoginTrackKey, 0);

    /// <summary>Whether both the stars and the score of the old 0-based level index are stored.</summary>
    public static bool HasStageRecord(int index) => Prefs.HasKey(StageStarsPrefix + Index(index)) && Prefs.HasKey(StageScorePrefix + Index(index));

    public static int GetStageStars(int index) => Prefs.GetInt(StageStarsPrefix + Index(index), 0);

    public static int GetStageScore(int index) => Prefs.GetInt(StageScorePrefix + Index(index), 0);

    /// <summary>The old per-level record, loaded from its preference once, or created empty and stored there.</summary>
    public static LevelsStateToJson GetLevelsStateToJson()
    {
        if (_levelsStateToJson is not null) return _levelsStateToJson;
        var text = Prefs.GetString(StageScoreAndStarsKey, "");
        var error = "";
        if (text.Length > 0 && Json.TryFromJson<LevelsStateToJson>(text, out var record, out error) && record is not null)
        {
            record.FillMissing();
            _levelsStateToJson = record;
        }
        else
        {
            if (text.Length > 0) Log.Error("旧存档的关卡记录无法解析: " + error);
            _levelsStateToJson = new LevelsStateToJson();
            SaveLevelsStateToJson();
        }
        return _levelsStateToJson;
    }

    /// <summary>Stores the old per-level record's JSON under its preference.</summary>
    public static void SaveLevelsStateToJson() => Prefs.SetString(StageScoreAndStarsKey, Json.ToJson(GetLevelsStateToJson()));

    /// <summary>
    /// Converts the oldest keys of the level in play into the two JSON records, stored under their
    /// preferences. Nothing when there is no level in play (no key, or sort index 0). A type row longer
    /// than nine cells or a number row shorter than nine throws.
    /// </summary>
    public static void ChangeOldStageMessageToJson()
    {
        if (!Prefs.HasKey("stage_datakey") || !Prefs.HasKey("stage_sortIndex") || Prefs.GetInt("stage_sortIndex", 0) < 1)
        {
            Log.Info("旧版本没有关卡存档信息，无需迁移");
            return;
        }
        Log.Warning("识别到旧版本的关卡存档信息，开始进行旧版本关卡存档信息迁移。");
        var types = new int[OldRows, OldColumns];
        var numbers = new int[OldRows, OldColumns];
        for (var row = 0; row < OldRows; row++)
        {
            var typeRow = GetIntArray("stage_typeArray" + Index(row));
            if (typeRow.Length > OldColumns) throw new InvalidDataException($"old board type row {row} holds {typeRow.Length} cells");
            for (var c = 0; c < typeRow.Length; c++) types[row, c] = typeRow[c];
            var numberRow = GetIntArray("stage_numArray" + Index(row));
            if (numberRow.Length < OldColumns) throw new InvalidDataException($"old board number row {row} holds {numberRow.Length} cells");
            for (var c = 0; c < OldColumns; c++) numbers[row, c] = numberRow[c];
        }
        var blocks = new StageBlocksMessage(types, numbers, Prefs.GetInt("stage_parentDownCount", 0), Prefs.GetInt("stage_need2showRow", 0),
            Prefs.GetInt("stage_score", 0), Prefs.GetInt("stage_int2Revive", 0), Prefs.GetInt("stage_sortIndex", 0), Prefs.GetInt("stage_datakey", 0),
            new int[StageBlocksMessage.UsePropCountLength]);
        Prefs.SetString(StageBlocksMessageKey, Json.ToJson(blocks));
        var balls = new StageBallsMessage(Prefs.GetInt("stage_ballCount", 0), Prefs.GetInt("stage_tempBallCount", 0), Prefs.GetFloat("stage_positionX", 0f));
        Prefs.SetString(StageBallsMessageKey, Json.ToJson(balls));
        Log.Warning("旧版本关卡存档信息迁移成功。");
    }

    /// <summary>A "|"-joined int array preference; empty when absent; a part that is not a number throws.</summary>
    private static int[] GetIntArray(string key)
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return [];
        return Array.ConvertAll(text.Split('|'), p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
