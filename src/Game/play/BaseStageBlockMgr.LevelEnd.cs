using System.Globalization;
using Engine;

namespace Tessel.Play;

public sealed partial class BaseStageBlockMgr
{
    /// <summary>Win or loss code of the level-end records: won.</summary>
    public const int WinCode = 1;

    /// <summary>Win or loss code of the level-end records: lost.</summary>
    public const int FailCode = 2;

    /// <summary>A lost level with fewer live blocks than this counts as almost won.</summary>
    public const int AlmostWonBlocks = 9;

    /// <summary>Unlocked levels between attribution milestones.</summary>
    public const int MilestoneStep = 10;

    /// <summary>Last attribution milestone counter that still sends.</summary>
    public const int LastMilestone = 9;

    /// <summary>Key base of the attribution milestone rows.</summary>
    public const int MilestoneRowBase = 30000;

    /// <summary>The chest period's index in the segment.</summary>
    public const int ChestPeriodIndex = 1;

    /// <summary>The stars of the last win (0 before one).</summary>
    public int lastStars { get; private set; }

    /// <summary>Whether the last win showed the chest.</summary>
    public bool lastChestShown { get; private set; }

    public override void Deal2FinishedGame()
    {
        var archive = _context.archive;
        var services = _context.services;
        int sortIndex = stageRowdata?.sortIndex ?? 0;
        services.Try2AddLevelTypePromotion(sortIndex);
        bool unlocked = archive.Try2UnlockNextStage(sortIndex);
        bool chest = StageScoring.IsChestShown(unlocked, services.getEndChestLogic(ChestPeriodIndex), sortIndex);
        AdjustUnLockLevel();
        UpdateScoreRecord(_presentScore);
        int stars = GetStarsCountByScore(_presentScore);
        int saved = archive.GetStageStarsByIndexFormJson(sortIndex);
        if (stars > saved)
        {
            // The total is counted from the records on first demand; settle it before this level's record
            // gains its stars, or a first count after the write would take the gain in and then add it again.
            archive.GetAllStarsCount();
            archive.SetStageStarsByIndexToJson(sortIndex, stars);
            archive.AddTempAllStarsCount(stars - saved);
            services.AddStarsTask(stars - saved);
        }
        if (stars == 3 && services.PassLevelTaskLevel == sortIndex) services.AddPassLevelTask();
        SendThirdGameOverAnalisisData(WinCode, stars);
        SendMessegeToLumoServer(WinCode);
        _context.dataAsset.Deal2RepeatCheckForFinished(sortIndex);
        RefleshCalculateData();
        if (archive.MGoldAimCount > 0) archive.MGoldAimCount -= 1;
        lastStars = stars;
        lastChestShown = chest;
        services.CloseGamePanelAndOpenOver(_presentScore, stars, chest, sortIndex);
    }

    public override void Deal2FailedGame()
    {
        int sortIndex = stageRowdata?.sortIndex ?? 0;
        _context.services.Try2AddLevelTypePromotion(sortIndex);
        UpdateScoreRecord(_presentScore);
        SendThirdGameOverAnalisisData(FailCode, 0);
        SendMessegeToLumoServer(FailCode);
        _context.dataAsset.Deal2RepeatCheckForFailed(sortIndex);
        RefleshCalculateData();
        _context.services.CloseGamePanelAndOpenOver(_presentScore, 0, false, sortIndex);
    }

    /// <summary>Saves the score as the level's best when it beats the record; 0 or less counts as 10.</summary>
    public void UpdateScoreRecord(int score)
    {
        int sortIndex = stageRowdata?.sortIndex ?? 0;
        int value = StageScoring.RecordedScore(score);
        if (_context.archive.GetStageScoreByIndexFormJson(sortIndex) < value) _context.archive.SetStageScoreByIndexToJson(sortIndex, value);
    }

    /// <summary>The SDK and game-analytics records of a level end.</summary>
    public void SendThirdGameOverAnalisisData(int winOrfail, int starCount)
    {
        var services = _context.services;
        string key = _key.ToString(CultureInfo.InvariantCulture);
        bool won = winOrfail == WinCode;
        services.SdkLevel(won ? StageLevelEvent.Finish : StageLevelEvent.Fail, key);
        string revive = _reviveState == ReviveAvailable ? "GA_NOREVIVE" : "GA_REVIVE";
        int sortIndex = stageRowdata?.sortIndex ?? 0;
        services.GaProgression(won ? StageProgressionStatus.Complete : StageProgressionStatus.Fail,
            new[] { GaProgressionName, revive, sortIndex.ToString(CultureInfo.InvariantCulture) }, starCount);
    }

    /// <summary>
    /// The level's statistics record: skipped above the level's highest reachable score and, for a win, below its
    /// lowest; the prop counters, the extra-balls flag, the in-level gem counters and the in-level flag are reset
    /// at every level end, sent or not.
    /// </summary>
    public void SendMessegeToLumoServer(int winOrFail)
    {
        var archive = _context.archive;
        string propStr = string.Join("~", _usePropCount);
        ResetUserPropTimes();
        var row = stageRowdata;
        bool send = _presentScore <= StageScoring.CaculateMaxScoreInLevel(showRows);
        if (winOrFail == FailCode)
        {
            isAlmostFail = LiveBlocks().Count < AlmostWonBlocks ? 1 : 0;
        }
        else
        {
            isAlmostFail = 0;
            if (_presentScore < StageScoring.CaculateMinScoreInLevel(row?.blockCount ?? 0)) send = false;
        }
        var balls = _gamingScene.ballMgr;
        if (send && row is not null)
        {
            int sortIndex = row.sortIndex;
            _context.services.QueueStageStatistics(new StageStatistics(sortIndex, _presentScore, winOrFail, _key,
                _context.dataAsset.levelRowDataVerson, _context.services.appVersion, propStr,
                archive.GetStageCountByIndexFromJson(sortIndex), _reviveState, balls?.isAddBall ?? 0, isAlmostFail));
        }
        if (balls is not null) balls.isAddBall = 0;
        isGameStart_ServerStatistics = false;
        archive.Save_UseCoin_inGame(0);
        archive.Save_AddCoin_inGame(0);
    }

    /// <summary>Every tenth unlocked level, while milestones remain, tracks the milestone's attribution token.</summary>
    public void AdjustUnLockLevel()
    {
        var archive = _context.archive;
        int n = archive.UnlockedStageCount;
        int milestone = archive.MUnLockLevel;
        if (n % MilestoneStep != 0 || milestone > LastMilestone) return;
        adjustidsRowData = _context.sheets.Adjustids?.GetRowData(milestone + MilestoneRowBase, tryGet: true);
        if (adjustidsRowData is null || adjustidsRowData.data.Count == 0 || adjustidsRowData.data[0] != n) return;
        PlayLog.Info("发送通过目标关卡adjust统计：" + adjustidsRowData.ids);
        _context.services.TrackAttribution(adjustidsRowData.ids);
        archive.MUnLockLevel = milestone + 1;
    }
}
