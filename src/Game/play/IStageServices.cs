namespace Tessel.Play;

/// <summary>
/// The level mode's calls into the rest of the game besides the save: player segment, tasks, panels,
/// analytics, attribution and statistics. The level scene hands one to the block manager; every call
/// is made on the main thread and reports nothing back except the values named here.
/// </summary>
public interface IStageServices
{
    /// <summary>The segment's block factor at index (0 numbers, 1 rows); 1 when the segment has none.</summary>
    float getBlockNum(int index);

    /// <summary>The segment's end-of-level chest period at index; 3 when the segment has none.</summary>
    int getEndChestLogic(int index);

    /// <summary>Advances the break-block task by <paramref name="count"/> when it is registered.</summary>
    void AddBreakBlockTask(int count);

    /// <summary>Advances the add-stars task by <paramref name="count"/>.</summary>
    void AddStarsTask(int count);

    /// <summary>The target level of the pass-level task, or null when there is none.</summary>
    int? PassLevelTaskLevel { get; }

    /// <summary>Advances the pass-level task by one.</summary>
    void AddPassLevelTask();

    /// <summary>The promotion hook of a level end; its answer is not used.</summary>
    bool Try2AddLevelTypePromotion(int passLevel);

    /// <summary>Opens the level-start pop-up directly with a read-only view of the level's type grid.</summary>
    void OpenGameStartPanel(int level, IReadOnlyGrid typeGrid);

    /// <summary>Closes the head-up display (animated) and, once it has closed, opens the results screen.</summary>
    void CloseGamePanelAndOpenOver(int score, int stars, bool isReward, int sortIndex);

    /// <summary>A named SDK event.</summary>
    void SdkEvent(string name);

    /// <summary>SDK level start, finish and failure by level key text.</summary>
    void SdkLevel(StageLevelEvent kind, string levelKey);

    /// <summary>SDK player level.</summary>
    void SdkSetPlayerLevel(int level);

    /// <summary>A game-analytics progression event with its progression texts in order and, at a level end, a score.</summary>
    void GaProgression(StageProgressionStatus status, IReadOnlyList<string> progressions, int? score);

    /// <summary>An attribution event by token.</summary>
    void TrackAttribution(string token);

    /// <summary>Queues the level's statistics record.</summary>
    void QueueStageStatistics(StageStatistics record);

    /// <summary>The application version text.</summary>
    string appVersion { get; }
}

/// <summary>SDK level events.</summary>
public enum StageLevelEvent { Start, Finish, Fail }

/// <summary>Game-analytics progression statuses.</summary>
public enum StageProgressionStatus { Start, Complete, Fail }

/// <summary>The level's statistics record, as the statistics server takes it.</summary>
public sealed record StageStatistics(int sortIndex, int score, int winOrFail, int key, string levelRowDataVerson, string appVersion,
    string propStr, int playCount, int reviveState, int isAddBall, int isAlmostFail);
