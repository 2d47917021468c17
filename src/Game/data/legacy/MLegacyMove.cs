using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The one-time move of an earlier version's progress from the preference store into the save file,
/// and the recovery pass for installations where that move never completed. Run by the entry once
/// the launch is complete, before the level scene is entered. Main thread.
/// <para>
/// The old version counted levels from 0 where the save's per-level record counts from 1: old level
/// i lands on position i + 1.
/// </para>
/// </summary>
public static class MLegacyMove
{
    /// <summary>Marker preference: the move is done (or the recovery has run).</summary>
    public const string MoveSuccessKey = "ES3MOVESUCCESS";

    /// <summary>Stars and score given to an unlocked old level without a record.</summary>
    public const int DefaultStars = 3, DefaultScore = 10;

    /// <summary>Seconds between a failure's toast and its support mail.</summary>
    public const float MailDelay = 0.5f;

    /// <summary>Whether the preference store holds the old progress keys.</summary>
    public static bool HasLegacyProgress() => DataRecord.HasKey(DataRecord.CoinsNumberKey) || DataRecord.HasKey(DataRecord.UnlockStageCountKey);

    private static bool IsMoved() => DataRecord.HasKey(MoveSuccessKey);

    /// <summary>Moves the old progress into the save once; a failure is reported and tried again at the next launch.</summary>
    public static void CheckAndMoveData(MArchiveModule archive)
    {
        var legacy = HasLegacyProgress();
        var oldVersion = DataRecord.HasKey(DataRecord.VersionKey);
        var saved = archive.ExitsVersonKey();
        if (!legacy && !oldVersion && !saved)
        {
            Log.Warning(" ========>  标记新玩家开始。");
            archive.SaveGameVerson();
            return;
        }
        if (saved)
        {
            Log.Warning(" ========>  标记不是第一次打开游戏了。");
            archive.SaveGameVerson();
            return;
        }
        if (IsMoved()) return;
        Toast("Checking Data.");
        Log.Warning(" ========>  标记老老老老玩家开始数据迁移开始。");
        var version = DataRecord.GetVersion();
        if (!DataRecord.HasKey(DataRecord.TransformDataSuccessKey))
        {
            try
            {
                BuildOldLevelRecords();
            }
            catch (Exception e)
            {
                Log.Error("旧存档关卡记录迁移失败: " + e);
                if (DataRecord.HasKey(DataRecord.TransformDataSuccessKey)) VStorage.Prefs.DeleteKey(DataRecord.TransformDataSuccessKey);
                VStorage.Prefs.Save();
                Fail("Data check failed, please contact to us. Error: Level move fail.", "Error:10004andVerson:" + version,
                    "Error: Level move fail.And old verson is " + version);
                return;
            }
        }
        try
        {
            MoveValues(archive);
        }
        catch (Exception e)
        {
            Log.Error("旧存档数据迁移失败: " + e);
            Fail("Data check failed, please contact to us. Error: " + e.Message, "Error:10002andVerson:" + version,
                "Error: " + e.Message + "\n" + "And old verson is " + version);
            return;
        }
        if (archive.GameCoin == DataRecord.GetCoinsNumber() && archive.UnlockedStageCount == DataRecord.GetUnlockStageCount()
            && archive.UnlockedBalls.Length == DataRecord.GetUnLockedBallsList().Length)
        {
            archive.SaveGameVerson();
            VStorage.Prefs.SetInt(MoveSuccessKey, 1);
            VStorage.Prefs.Save();
            Log.Warning(" ========>  标记数据迁移完美完成。 <========");
            return;
        }
        Fail("Data Error! Please send us email to fix! Thanks!", "Error:10003andVerson:" + version,
            "Error:_isContinue is ok but the data doesn't save success!And old verson is " + version);
    }

    // Old levels 0..count-1 as positions 1..count of the old per-level record, then the oldest in-play keys.
    private static void BuildOldLevelRecords()
    {
        var record = DataRecord.GetLevelsStateToJson();
        var found = 0;
        var unlocked = DataRecord.GetUnlockStageCount();
        for (var i = 0; i < unlocked; i++)
        {
            var (stars, score) = OldLevel(i, ref found);
            record.ChageLevelStars((uint)(i + 1), (uint)stars);
            record.ChageLevelScore((uint)(i + 1), (uint)score);
        }
        DataRecord.SaveLevelsStateToJson();
        if (!DataRecord.HasKey(DataRecord.StageBlocksMessageKey)) DataRecord.ChangeOldStageMessageToJson();
        Log.Warning(" ========>  关卡存档迁移数据完毕, count = " + found.ToString(CultureInfo.InvariantCulture));
        VStorage.Prefs.SetInt(DataRecord.TransformDataSuccessKey, 1);
        VStorage.Prefs.Save();
    }

    /// <summary>The (stars, score) of old 0-based level <paramref name="index"/>: its own when both are stored (counted in <paramref name="found"/>), else 3 and 10.</summary>
    private static (int stars, int score) OldLevel(int index, ref int found)
    {
        if (!DataRecord.HasStageRecord(index)) return (DefaultStars, DefaultScore);
        var stars = Math.Max(DataRecord.GetStageStars(index), 0);
        var score = Math.Max(DataRecord.GetStageScore(index), 0);
        Log.Info("num1 = " + stars.ToString(CultureInfo.InvariantCulture));
        Log.Info("num2 = " + score.ToString(CultureInfo.InvariantCulture));
        found++;
        return (stars, score);
    }

    private static void MoveValues(MArchiveModule archive)
    {
        archive.GameCoin = DataRecord.GetCoinsNumber();
        archive.UnlockedStageCount = DataRecord.GetUnlockStageCount();
        var levels = VStorage.Prefs.GetString(DataRecord.StageScoreAndStarsKey, "");
        if (levels.Length > 0) archive.SaveStageMessage(levels);
        archive.PrecentBallKey = DataRecord.GetPresentBallKey();
        archive.UnlockedBalls = DataRecord.GetUnLockedBallsList();
        var date = DataRecord.GetDailyLoginDate();
        if (date.Length > 0) archive.DailyLoginDate = ParseOldDate(date);
        archive.DailyLoginTrack = DataRecord.GetDailyLoginTrack();
        archive.SaveStageBlockMessageFromJsonUtility(VStorage.Prefs.GetString(DataRecord.StageBlocksMessageKey, ""));
        archive.SaveStageBallsMessageFromJsonUtility(VStorage.Prefs.GetString(DataRecord.StageBallsMessageKey, ""));
        archive.IsRate = DataRecord.GetIsRateFinish();
        archive.IsShowRateBoard = DataRecord.GetIsShowRateBoard();
        archive.PlayChallengeTrack = DataRecord.GetPlayChallengeTrack();
        Log.Warning(" ========>  标记玩家所有的游戏数据迁移完成。");
    }

    // The old version wrote dates in the device's culture.
    private static DateTime ParseOldDate(string text)
    {
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out var date)) return date;
        return DateTime.Parse(text, CultureInfo.InvariantCulture, styles);
    }

    /// <summary>
    /// Where the old progress is still in the preference store and the move never completed: raises
    /// the save's unlocked count, skins and gems to the old values (never lowering any), fills the
    /// records of the newly unlocked levels, and reports before and after.
    /// </summary>
    public static void Try2RecoverOldData(MArchiveModule archive)
    {
        if (!HasLegacyProgress() || DataRecord.HasKey(DataRecord.VersionKey) || IsMoved()) return;
        Log.Warning(" ========>  数据存档恢复开始");
        var before = Snapshot(archive);
        var oldUnlocked = DataRecord.GetUnlockStageCount();
        var unlocked = archive.UnlockedStageCount;
        if (unlocked < oldUnlocked)
        {
            archive.UnlockedStageCount = oldUnlocked;
            var record = archive.GetLevelStateToJson();
            var found = 0;
            // The save's positions from 1: positions unlocked+1..old count are old levels unlocked..old count-1.
            for (var i = Math.Max(unlocked, 0); i < oldUnlocked; i++)
            {
                var (stars, score) = OldLevel(i, ref found);
                record.ChageLevelStars((uint)(i + 1), (uint)stars);
                record.ChageLevelScore((uint)(i + 1), (uint)score);
            }
            archive.SaveStageMessage(Json.ToJson(record));
            archive.ReCounterStarsCount();
        }
        int[] oldSkins;
        try
        {
            oldSkins = DataRecord.GetUnLockedBallsList();
        }
        catch (FormatException e)
        {
            Log.Error("旧存档的皮肤列表无法读取: " + e.Message);
            oldSkins = [];
        }
        foreach (var skin in oldSkins) archive.Try2UnlockBall(skin);
        if (before.Coin < DataRecord.GetCoinsNumber()) archive.GameCoin = DataRecord.GetCoinsNumber();
        var after = Snapshot(archive);
        V.UIModule()?.OpenPanel<MOldToNewPanel>(true, null, new object[] { before, after });
        Log.Warning(" ========>  数据存档恢复结束");
        VStorage.Prefs.SetInt(MoveSuccessKey, 1);
        VStorage.Prefs.Save();
    }

    private static MOldToNewData Snapshot(MArchiveModule archive) =>
        new(archive.UnlockedStageCount, archive.ReCounterStarsCount(), archive.UnlockedBalls.Length, archive.GameCoin);

    // The desktop has no system toast: the game's own toast seam shows it.
    private static void Toast(string text) => MToast.Show(text);

    private static void Fail(string toast, string debug, string mail)
    {
        Toast(toast);
        LumoStageAnalisisy.Instance?.SendDebugMsg(debug);
        V.CallBackModule()?.AddCallBack(MailDelay, _ => PavexSDKUtil.SendEmailToUS(mail));
    }
}
