/*
 * Gives the level mode its save data by forwarding to one archive module, which is handed in at
 * construction. The adapter caches nothing, so a read returns whatever the module answers at that
 * moment and a write goes to it at once. It does work of its own in three places: a board save is
 * packed into one message object, a ball record is unpacked into separate values, and writes by
 * stage index are range-checked before their conversion to unsigned.
 */
namespace Tessel.Play;

/// <summary>The level mode's view of the game's save schema: the board and ball records and the level counters, through <see cref="MArchiveModule"/>.</summary>
public sealed class StageArchive : IStageArchive
{
    private readonly MArchiveModule _archive;

    public StageArchive(MArchiveModule archive)
    {
        _archive = archive;
    }

    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount) =>
        _archive.GetStageMessageFromJsonUtility(row, column, out typeArray, out numArray, out parentDownCount, out need2showRow,
            out score, out int2Revive, out sortIndex, out datakey, out usePropCount);

    /// <summary>
    /// The message is filled by position, and six of its values are neighbouring ints, so two
    /// swapped arguments would still compile and be saved under each other's meaning.
    /// </summary>
    public void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount) =>
        _archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage(typeArray, numArray, parentDownCount, num2WillShowRow,
            presentScore, isCanRevive, sortIndex, key, usePropCount));

    /// <summary>
    /// With no record the result is false and the three values are 0; a stored record may hold
    /// zeros too, so only the result tells the two apart.
    /// </summary>
    public bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX)
    {
        var record = _archive.GetStageBallsMessageFromJsonUtility();
        ballsCount = record?._ballsCount ?? 0;
        tempBallsCount = record?._tempBallsCount ?? 0;
        positionX = record?._positionX ?? 0.0;
        return record is not null;
    }

    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX) =>
        _archive.SaveStageBallsMessageFromJsonUtility(ballCount, tempballCount, positionX);

    public void ClearStageMessageFromJsonUtility() => _archive.ClearStageMessageFromJsonUtility();

    public int PlayChallengeTrack
    {
        get => _archive.PlayChallengeTrack;
        set => _archive.PlayChallengeTrack = value;
    }

    public void AddStageCountByIndexFromJson(int index)
    {
        // An index of 0 or below is dropped silently. The check must come before the cast, since
        // -1 would turn into 4294967295 in an unchecked conversion.
        if (index > 0) _archive.AddStageCountByIndexFromJson((uint)index);
    }

    /// <summary>
    /// Reads pass the index on unchecked, unlike the writes.
    /// </summary>
    public int GetStageCountByIndexFromJson(int index) => _archive.GetStageCountByIndexFromJson(index);

    public int GetStageScoreByIndexFormJson(int index) => _archive.GetStageScoreByIndexFormJson(index);

    public void SetStageScoreByIndexToJson(int index, int score)
    {
        // A score of 0 is a valid write, but index 0 is not: (3, 0) is stored, (0, 500) and (3,
        // -1) are ignored without a report.
        if (index > 0 && score >= 0) _archive.SetStageScoreByIndexToJson((uint)index, (uint)score);
    }

    public int GetStageStarsByIndexFormJson(int index) => _archive.GetStageStarsByIndexFormJson(index);

    public void SetStageStarsByIndexToJson(int index, int stars)
    {
        if (index > 0 && stars >= 0) _archive.SetStageStarsByIndexToJson((uint)index, (uint)stars);
    }

    public int GetAllStarsCount() => _archive.GetAllStarsCount();

    public void AddTempAllStarsCount(int num) => _archive.AddTempAllStarsCount(num);

    public bool Try2UnlockNextStage(int preStage) => _archive.Try2UnlockNextStage(preStage);

    public int UnlockedStageCount => _archive.UnlockedStageCount;

    public int MUnLockLevel
    {
        get => _archive.MUnLockLevel;
        set => _archive.MUnLockLevel = value;
    }

    public int MGoldAimCount
    {
        get => _archive.MGoldAimCount;
        set => _archive.MGoldAimCount = value;
    }

    public bool MFirstEntryLevel_01 => _archive.MFirstEntryLevel_01;

    public int MPlayGameTime => _archive.MPlayGameTime;

    public void Save_UseCoin_inGame(int count) => _archive.Save_UseCoin_inGame(count);

    public void Save_AddCoin_inGame(int count) => _archive.Save_AddCoin_inGame(count);

    /// <summary>
    /// The array is handed through as it is in both directions; no copy is made here.
    /// </summary>
    public int[] RepeatTime
    {
        get => _archive.RepeatTime;
        set => _archive.RepeatTime = value;
    }

    public bool IsUnlockedBall(int key) => _archive.IsUnlockedBall(key);
}
