/*
 * Keeps a player's progress in memory behind IPlayArchive, so nothing outlives the object. The
 * mid-level state is one record that is replaced, not edited: a board save and a ball save each
 * fill their own half and carry the other over, and each half has a flag that its load returns.
 * Arrays are cloned on save and on load, so a caller can go on changing its own board without
 * touching the saved one. Plays, scores, stars and props sit in dictionaries where a missing key
 * reads as zero.
 */
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>
/// The save held in memory for headless play: the level records as the level scene writes them, the
/// progress counters, and a prop inventory. <see cref="Snapshot"/> and <see cref="Put"/> copy the
/// mid-level record out and back, so a board can be restored any number of times.
/// </summary>
public sealed class MemoryPlayArchive : IPlayArchive
{
    /// <summary>The mid-level record: board and ball records as the game saved them.</summary>
    public sealed record StageRecord(int[,]? types, int[,]? numbers, int parentDownCount, int num2WillShowRow, int score, int revive,
        int sortIndex, int key, int[] usage, bool hasBoard, bool hasBalls, int balls, int tempBalls, double positionX);

    private StageRecord _record = Empty();
    private readonly Dictionary<int, int> _props = new();
    private readonly Dictionary<int, int> _plays = new(), _scores = new(), _stars = new();
    private int _unlocked = 1;

    /// <summary>
    /// Counts calls of SaveStageBlockMessage only; Put, a clear and a ball save leave it as it is.
    /// </summary>
    public int BoardSaves { get; private set; }
    /// <summary>
    /// Hands out the record's own array, not a copy: writing to it would change the saved board. A
    /// later save swaps in a new array, so a reference kept from before still shows the old board.
    /// </summary>
    public int[,]? Types => _record.types;
    public readonly List<int> UnlockCalls = new();

    private static StageRecord Empty() => new(null, null, 0, 0, 0, BaseStageBlockMgr.ReviveAvailable, 0, 0, new int[6], false, false, 0, 0, 0);

    /// <summary>A copy of the record as it stands.</summary>
    public StageRecord Snapshot() => _record with
    {
        types = (int[,]?)_record.types?.Clone(),
        numbers = (int[,]?)_record.numbers?.Clone(),
        usage = (int[])_record.usage.Clone(),
    };

    /// <summary>Puts a record taken by <see cref="Snapshot"/> back as the saved one.</summary>
    public void Put(StageRecord record) => _record = record with
    {
        types = (int[,]?)record.types?.Clone(),
        numbers = (int[,]?)record.numbers?.Clone(),
        usage = (int[])record.usage.Clone(),
    };

    /// <summary>Holds <paramref name="count"/> of the prop <paramref name="key"/>.</summary>
    public void SetProps(int key, int count) => _props[key] = count;

    /// <summary>
    /// The row and column arguments size the arrays only when no board is stored; a stored board
    /// comes back in its own size.
    /// </summary>
    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount)
    {
        var r = _record;
        // The flag alone is not enough: after a clear hasBoard is true while both arrays are null,
        // and the defaults below must then be used.
        bool has = r.hasBoard && r.types is not null && r.numbers is not null;
        typeArray = has ? (int[,])r.types!.Clone() : new int[row, column];
        numArray = has ? (int[,])r.numbers!.Clone() : new int[row, column];
        parentDownCount = has ? r.parentDownCount : 0;
        need2showRow = has ? r.num2WillShowRow : 0;
        score = has ? r.score : 0;
        int2Revive = has ? r.revive : BaseStageBlockMgr.ReviveAvailable;
        sortIndex = has ? r.sortIndex : 0;
        datakey = has ? r.key : 0;
        usePropCount = has ? (int[])r.usage.Clone() : new int[6];
        // Returns the flag, not the local above: a cleared record answers true with zeroed arrays,
        // a record never saved answers false with the same values.
        return r.hasBoard;
    }

    public void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount)
    {
        BoardSaves++;
        // The ball fields are not named here, so they keep their last saved values.
        _record = _record with
        {
            types = (int[,])typeArray.Clone(), numbers = (int[,])numArray.Clone(), parentDownCount = parentDownCount,
            num2WillShowRow = num2WillShowRow, score = presentScore, revive = isCanRevive, sortIndex = sortIndex, key = key,
            usage = (int[])usePropCount.Clone(), hasBoard = true,
        };
    }

    public bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX)
    {
        ballsCount = _record.balls;
        tempBallsCount = _record.tempBalls;
        positionX = _record.positionX;
        return _record.hasBalls;
    }

    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX)
    {
        _record = _record with { hasBalls = true, balls = ballCount, tempBalls = tempballCount, positionX = positionX };
        return true;
    }

    /// <summary>
    /// Drops the ball half too, so the next ball load answers false while the board load answers
    /// true.
    /// </summary>
    public void ClearStageMessageFromJsonUtility() => _record = Empty() with { hasBoard = true };

    public int PlayChallengeTrack { get; set; } = 5;
    public void AddStageCountByIndexFromJson(int index) => _plays[index] = GetStageCountByIndexFromJson(index) + 1;
    public int GetStageCountByIndexFromJson(int index) => _plays.GetValueOrDefault(index);
    public int GetStageScoreByIndexFormJson(int index) => _scores.GetValueOrDefault(index);
    public void SetStageScoreByIndexToJson(int index, int score) => _scores[index] = score;
    public int GetStageStarsByIndexFormJson(int index) => _stars.GetValueOrDefault(index);
    public void SetStageStarsByIndexToJson(int index, int stars) => _stars[index] = stars;
    public int GetAllStarsCount() => _stars.Values.Sum();
    /// <summary>
    /// Nothing to add up here, as GetAllStarsCount sums the star table on every call.
    /// </summary>
    public void AddTempAllStarsCount(int num) { }

    public bool Try2UnlockNextStage(int preStage)
    {
        // Refused calls are recorded as well.
        UnlockCalls.Add(preStage);
        // Opens one level at a time, however high preStage is. With 1 unlocked, preStage 1 raises
        // the count to 2; the same call again finds 1 < 2 and is refused.
        if (preStage < _unlocked) return false;
        _unlocked++;
        return true;
    }

    public int UnlockedStageCount => _unlocked;
    public int MUnLockLevel { get; set; } = 1;
    public int MGoldAimCount { get; set; }
    public bool MFirstEntryLevel_01 => false;
    public int MPlayGameTime => -9999;
    public void Save_UseCoin_inGame(int count) { }
    public void Save_AddCoin_inGame(int count) { }
    public int[] RepeatTime { get; set; } = new int[10];
    public bool IsUnlockedBall(int key) => key == MArchiveModule.DefaultBallKey;

    public int BallMgrCtrl => 0;
    public int PrecentBallKey => MArchiveModule.DefaultBallKey;
    public bool MFirstShootBall { get; set; }
    /// <summary>
    /// Handlers are accepted and dropped, since the ball key and control value above are constants
    /// and never change.
    /// </summary>
    public event Action<int>? onChangePrecentBallKey { add { } remove { } }
    public event Action<int>? onBallMgrCtrlChange { add { } remove { } }
    public int GetPropBtnCount(int key) => _props.GetValueOrDefault(key);
    /// <summary>
    /// Stops at zero: taking 5 from a stock of 2 leaves 0, not -3.
    /// </summary>
    public void ReducePropBtnCount(uint count, int key) => _props[key] = Math.Max(0, GetPropBtnCount(key) - (int)count);

    public bool CostCoins(int price)
    {
        // A price equal to the balance is accepted and leaves 0; a refusal leaves the balance
        // untouched.
        if (GameCoin < price) return false;
        GameCoin -= price;
        return true;
    }

    public int GameCoin { get; set; }
    public int MPlayUseChangeblocksTimes { get; set; }
    public int MPlayUseAddballsTimes { get; set; }
    public int MPlayUseColumnTimes { get; set; }
    public int MPlayUseBackstepTimes { get; set; }
}
