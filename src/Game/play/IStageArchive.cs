namespace Tessel.Play;

/// <summary>
/// What the level mode and the level-data module take from the save, named as the game's archive
/// module names them; the archive implements it. Reads and writes happen on the main thread, from the
/// phase that changed the level (turn end, level start or end, a prop).
/// </summary>
public interface IStageArchive
{
    /// <summary>Decodes the saved board record into grids of row × column; false (zeroed grids, revive 1) when none is saved.</summary>
    bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount);

    /// <summary>Saves the board record built from the two grids, the counters, the level and the six prop-use counts.</summary>
    void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount);

    /// <summary>The saved ball record; false when none is saved.</summary>
    bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX);

    /// <summary>Saves the ball record.</summary>
    bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX);

    /// <summary>Saves the cleared board and ball records.</summary>
    void ClearStageMessageFromJsonUtility();

    /// <summary>Level starts so far; setting saves.</summary>
    int PlayChallengeTrack { get; set; }

    /// <summary>Adds one to the play count of a level.</summary>
    void AddStageCountByIndexFromJson(int index);

    /// <summary>The play count of a level.</summary>
    int GetStageCountByIndexFromJson(int index);

    /// <summary>The best score of a level.</summary>
    int GetStageScoreByIndexFormJson(int index);

    /// <summary>Saves the best score of a level.</summary>
    void SetStageScoreByIndexToJson(int index, int score);

    /// <summary>The stars of a level (0 without record).</summary>
    int GetStageStarsByIndexFormJson(int index);

    /// <summary>Saves the stars of a level.</summary>
    void SetStageStarsByIndexToJson(int index, int stars);

    /// <summary>The held total of stars, counted from the level records on first demand.</summary>
    int GetAllStarsCount();

    /// <summary>Adds to the held total of stars.</summary>
    void AddTempAllStarsCount(int num);

    /// <summary>Unlocks the next level when <paramref name="preStage"/> is the highest unlocked one.</summary>
    bool Try2UnlockNextStage(int preStage);

    /// <summary>Number of unlocked levels (at least 1).</summary>
    int UnlockedStageCount { get; }

    /// <summary>Attribution milestone counter (default 1); setting saves.</summary>
    int MUnLockLevel { get; set; }

    /// <summary>Super-aim count; setting saves.</summary>
    int MGoldAimCount { get; set; }

    /// <summary>True on the very first launch.</summary>
    bool MFirstEntryLevel_01 { get; }

    /// <summary>Play time marker; negative for a player from before the marker existed.</summary>
    int MPlayGameTime { get; }

    /// <summary>Adds to the in-level count of gems spent; 0 resets it.</summary>
    void Save_UseCoin_inGame(int count);

    /// <summary>Adds to the in-level count of gems won; 0 resets it.</summary>
    void Save_AddCoin_inGame(int count);

    /// <summary>The repeat-failure record: 10 ints; storing another length is refused.</summary>
    int[] RepeatTime { get; set; }

    /// <summary>Whether the player owns ball skin <paramref name="key"/>.</summary>
    bool IsUnlockedBall(int key);
}
