/*
 * Passes each call on to one of two objects and keeps no copy of any saved value, so every read
 * asks the archive behind it again. Currency, props, aim mode, skin, the first-shot flag and the
 * prop-use counters go to the module; board, balls, scores, stars, unlocks and the repeat-failure
 * record go to the stage part. Callers such as the prop strategies see a single interface and need
 * not know which half answers. A new member should be forwarded in the same way, because state
 * held here would be a second copy beside the save.
 */
namespace Tessel.Play;

/// <summary>The level scene's view of the game's save schema: the level mode's part through <see cref="StageArchive"/>,
/// plus the aim mode, skin, props, gems and lifetime counters of <see cref="MArchiveModule"/>.</summary>
public sealed class PlayArchive : IPlayArchive
{
    private readonly MArchiveModule _archive;
    private readonly StageArchive _stage;

    public PlayArchive(MArchiveModule archive)
    {
        _archive = archive;
        // Built over the same module instance that is kept above, so both halves work on one save.
        _stage = new StageArchive(archive);
    }

    public int BallMgrCtrl => _archive.BallMgrCtrl;
    public int PrecentBallKey => _archive.PrecentBallKey;

    public bool MFirstShootBall
    {
        get => _archive.MFirstShootBall;
        set => _archive.MFirstShootBall = value;
    }

    public event Action<int>? onChangePrecentBallKey
    {
        // The handler is handed to the module's event and no list is kept here, so a subscriber
        // must remove the same handler itself when it goes away.
        add => _archive.onChangePrecentBallKey += value;
        remove => _archive.onChangePrecentBallKey -= value;
    }

    public event Action<int>? onBallMgrCtrlChange
    {
        add => _archive.onBallMgrCtrlChange += value;
        remove => _archive.onBallMgrCtrlChange -= value;
    }

    public int GetPropBtnCount(int key) => _archive.GetPropBtnCount(key);
    public void ReducePropBtnCount(uint count, int key) => _archive.ReducePropBtnCount(count, key);
    /// <summary>
    /// False means the price was not paid: MPropStrategy then shows the not-enough tip and applies
    /// no effect. It is asked only when GetPropBtnCount gives 0 or less.
    /// </summary>
    public bool CostCoins(int price) => _archive.CostCoins(price);

    public int GameCoin
    {
        get => _archive.GameCoin;
        // A refund uses both accessors: when a prop paid with 50 gems is refused, GameCoin += 50
        // reads the balance, then writes the sum.
        set => _archive.GameCoin = value;
    }

    public int MPlayUseChangeblocksTimes
    {
        get => _archive.MPlayUseChangeblocksTimes;
        set => _archive.MPlayUseChangeblocksTimes = value;
    }

    public int MPlayUseAddballsTimes
    {
        get => _archive.MPlayUseAddballsTimes;
        set => _archive.MPlayUseAddballsTimes = value;
    }

    public int MPlayUseColumnTimes
    {
        get => _archive.MPlayUseColumnTimes;
        set => _archive.MPlayUseColumnTimes = value;
    }

    public int MPlayUseBackstepTimes
    {
        get => _archive.MPlayUseBackstepTimes;
        set => _archive.MPlayUseBackstepTimes = value;
    }

    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount) =>
        _stage.GetStageMessageFromJsonUtility(row, column, out typeArray, out numArray, out parentDownCount, out need2showRow, out score,
            out int2Revive, out sortIndex, out datakey, out usePropCount);

    /// <summary>
    /// Six neighbouring int arguments are passed by position, in the same order as the loader's out
    /// values although some names differ (presentScore here is score there). Swapping two would
    /// still compile and mix up the saved level.
    /// </summary>
    public void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount) =>
        _stage.SaveStageBlockMessage(typeArray, numArray, parentDownCount, num2WillShowRow, presentScore, isCanRevive, sortIndex, key, usePropCount);

    public bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX) =>
        _stage.TryGetStageBallsMessage(out ballsCount, out tempBallsCount, out positionX);

    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX) =>
        _stage.SaveStageBallsMessageFromJsonUtility(ballCount, tempballCount, positionX);

    public void ClearStageMessageFromJsonUtility() => _stage.ClearStageMessageFromJsonUtility();

    public int PlayChallengeTrack
    {
        get => _stage.PlayChallengeTrack;
        set => _stage.PlayChallengeTrack = value;
    }

    public void AddStageCountByIndexFromJson(int index) => _stage.AddStageCountByIndexFromJson(index);
    public int GetStageCountByIndexFromJson(int index) => _stage.GetStageCountByIndexFromJson(index);
    public int GetStageScoreByIndexFormJson(int index) => _stage.GetStageScoreByIndexFormJson(index);
    public void SetStageScoreByIndexToJson(int index, int score) => _stage.SetStageScoreByIndexToJson(index, score);
    public int GetStageStarsByIndexFormJson(int index) => _stage.GetStageStarsByIndexFormJson(index);
    public void SetStageStarsByIndexToJson(int index, int stars) => _stage.SetStageStarsByIndexToJson(index, stars);
    public int GetAllStarsCount() => _stage.GetAllStarsCount();
    public void AddTempAllStarsCount(int num) => _stage.AddTempAllStarsCount(num);
    public bool Try2UnlockNextStage(int preStage) => _stage.Try2UnlockNextStage(preStage);
    public int UnlockedStageCount => _stage.UnlockedStageCount;

    public int MUnLockLevel
    {
        get => _stage.MUnLockLevel;
        set => _stage.MUnLockLevel = value;
    }

    public int MGoldAimCount
    {
        get => _stage.MGoldAimCount;
        set => _stage.MGoldAimCount = value;
    }

    public bool MFirstEntryLevel_01 => _stage.MFirstEntryLevel_01;
    public int MPlayGameTime => _stage.MPlayGameTime;
    /// <summary>
    /// Called beside CostCoins, not instead of it: a gem-paid prop reports its price here only once
    /// the level's statistics have started.
    /// </summary>
    public void Save_UseCoin_inGame(int count) => _stage.Save_UseCoin_inGame(count);
    public void Save_AddCoin_inGame(int count) => _stage.Save_AddCoin_inGame(count);

    /// <summary>
    /// MDataAssetModule edits a clone and assigns it back, so the setter is what stores a change.
    /// Two losses of level 12 are held as the neighbouring cells 10012 and 2.
    /// </summary>
    public int[] RepeatTime
    {
        get => _stage.RepeatTime;
        set => _stage.RepeatTime = value;
    }

    public bool IsUnlockedBall(int key) => _stage.IsUnlockedBall(key);
}
