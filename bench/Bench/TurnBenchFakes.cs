using System.Numerics;
using Engine;
using Ostrel;
using Tessel;
using Tessel.Play;

namespace Bench;

/// <summary>The shipped tables gameplay reads, from the repository's assets folder.</summary>
internal sealed class BenchSheets : IPlaySheets
{
    public LevelInfoSheetData? LevelInfo { get; private init; }
    public StagesplitSheetData? Stagesplit { get; private init; }
    public ColorSheetData? Color { get; private init; }
    public BallSheetData? Ball { get; private init; }
    public BlockSheetData? Block { get; private init; }
    public AdjustidsSheetData? Adjustids { get; private init; }
    public SceneSheetData Scene { get; private init; } = null!;

    /// <summary>The repository's package folder.</summary>
    public static string PackageFolder => FindAssets();

    public static BenchSheets Load()
    {
        string folder = FindAssets();
        return new BenchSheets
        {
            LevelInfo = VSheetLoader.LoadFromPackage<LevelInfoSheetData>(folder, LevelInfoSheetData.TableName),
            Stagesplit = VSheetLoader.LoadFromPackage<StagesplitSheetData>(folder, StagesplitSheetData.TableName),
            Color = VSheetLoader.LoadFromPackage<ColorSheetData>(folder, ColorSheetData.TableName),
            Ball = VSheetLoader.LoadFromPackage<BallSheetData>(folder, BallSheetData.TableName),
            Block = VSheetLoader.LoadFromPackage<BlockSheetData>(folder, BlockSheetData.TableName),
            Adjustids = VSheetLoader.LoadFromPackage<AdjustidsSheetData>(folder, AdjustidsSheetData.TableName),
            Scene = VSheetLoader.LoadFromPackage<SceneSheetData>(folder, SceneSheetData.TableName),
        };
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return Path.Combine(dir.FullName, "assets");
        var cwd = Directory.GetCurrentDirectory();
        for (var dir = new DirectoryInfo(cwd); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above the benchmark");
    }
}

/// <summary>The save in memory, as the level scene uses it.</summary>
internal sealed class BenchArchive : IPlayArchive
{
    private int[,]? _types, _numbers;
    private int _down, _next, _score, _revive = 1, _sort, _key;
    private int[] _usage = new int[6];
    private int _balls, _temp;
    private double _x;
    private bool _hasBalls;

    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount)
    {
        bool has = _types is not null && _numbers is not null;
        typeArray = has ? (int[,])_types!.Clone() : new int[row, column];
        numArray = has ? (int[,])_numbers!.Clone() : new int[row, column];
        parentDownCount = _down;
        need2showRow = _next;
        score = _score;
        int2Revive = _revive;
        sortIndex = _sort;
        datakey = _key;
        usePropCount = (int[])_usage.Clone();
        return has;
    }

    public void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount)
    {
        (_types, _numbers, _down, _next, _score, _revive, _sort, _key, _usage) =
            (typeArray, numArray, parentDownCount, num2WillShowRow, presentScore, isCanRevive, sortIndex, key, usePropCount);
    }

    public bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX)
    {
        (ballsCount, tempBallsCount, positionX) = (_balls, _temp, _x);
        return _hasBalls;
    }

    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX)
    {
        (_balls, _temp, _x, _hasBalls) = (ballCount, tempballCount, positionX, true);
        return true;
    }

    public void ClearStageMessageFromJsonUtility()
    {
        _types = _numbers = null;
        _hasBalls = false;
    }

    private readonly Dictionary<int, int> _counts = new(), _scores = new(), _stars = new();
    public int PlayChallengeTrack { get; set; } = 5;
    public void AddStageCountByIndexFromJson(int index) => _counts[index] = GetStageCountByIndexFromJson(index) + 1;
    public int GetStageCountByIndexFromJson(int index) => _counts.GetValueOrDefault(index);
    public int GetStageScoreByIndexFormJson(int index) => _scores.GetValueOrDefault(index);
    public void SetStageScoreByIndexToJson(int index, int score) => _scores[index] = score;
    public int GetStageStarsByIndexFormJson(int index) => _stars.GetValueOrDefault(index);
    public void SetStageStarsByIndexToJson(int index, int stars) => _stars[index] = stars;
    public int GetAllStarsCount() => _stars.Values.Sum();
    public void AddTempAllStarsCount(int num) { }
    public bool Try2UnlockNextStage(int preStage) => false;
    public int UnlockedStageCount => 200;
    public int MUnLockLevel { get; set; } = 1;
    public int MGoldAimCount { get; set; }
    public bool MFirstEntryLevel_01 => false;
    public int MPlayGameTime => -1;
    public void Save_UseCoin_inGame(int count) { }
    public void Save_AddCoin_inGame(int count) { }
    public int[] RepeatTime { get; set; } = new int[10];
    public bool IsUnlockedBall(int key) => key == 10001;
    public int BallMgrCtrl => 0;
    public int PrecentBallKey => 10001;
    public bool MFirstShootBall { get; set; }
    public event Action<int>? onChangePrecentBallKey { add { } remove { } }
    public event Action<int>? onBallMgrCtrlChange { add { } remove { } }
    public int GetPropBtnCount(int key) => 0;
    public void ReducePropBtnCount(uint count, int key) { }
    public bool CostCoins(int price) => false;
    public int GameCoin { get; set; }
    public int MPlayUseChangeblocksTimes { get; set; }
    public int MPlayUseAddballsTimes { get; set; }
    public int MPlayUseColumnTimes { get; set; }
    public int MPlayUseBackstepTimes { get; set; }
}

/// <summary>The level mode's services with nothing behind them but the results-screen count.</summary>
internal sealed class BenchStageServices : IStageServices
{
    public float getBlockNum(int index) => 1f;
    public int getEndChestLogic(int index) => 3;
    public void AddBreakBlockTask(int count) { }
    public void AddStarsTask(int count) { }
    public int? PassLevelTaskLevel => null;
    public void AddPassLevelTask() { }
    public bool Try2AddLevelTypePromotion(int passLevel) => false;
    public void OpenGameStartPanel(int level, IReadOnlyGrid typeGrid) { }
    public void CloseGamePanelAndOpenOver(int score, int stars, bool isReward, int sortIndex) { }
    public void SdkEvent(string name) { }
    public void SdkLevel(StageLevelEvent kind, string levelKey) { }
    public void SdkSetPlayerLevel(int level) { }
    public void GaProgression(StageProgressionStatus status, IReadOnlyList<string> progressions, int? score) { }
    public void TrackAttribution(string token) { }
    public void QueueStageStatistics(StageStatistics record) { }
    public string appVersion => "bench";
}

/// <summary>The scene's services: no video (a loss ends the level), every level end counted.</summary>
internal sealed class BenchServices : IGamingServices
{
    public int Ends;
    public bool PavexHasVideo() => false;
    public void OpenRevivePanel(int reviveState, Action revive, Action giveUp) => giveUp();
    public int CheckAndBackupES3Data()
    {
        Ends++;
        return 0;
    }
    public void OpenDataErrorPanel(int code) { }
    public void CloseGamePanelAndOpenHome() { }
    public void OpenGuideAnim() { }
    public void CloseGuideAnim() { }
    public void PlayAddBallAnim(int count) { }
    public void AddEffect(int effectId, Vector3 position) { }
    public void PlayAudio(int audioId) { }
    public bool HasAudio(int audioId) => false;
    public void ShowToast(int textId) { }
    public void GaDesignEvent(string eventId) { }
    public void GaResourceSink(string currency, int amount, string itemType, string itemId) { }
    public void PavexUMSetPlayerLevel(int level) { }
    public void PavexOnEvent(string eventId) { }
    public void PavexUMUse(string item, int amount, double price) { }
    public void AddUsePropTask(int count) { }
}

/// <summary>Drops every log line (a long run would otherwise keep them all).</summary>
internal sealed class DroppingLogSink : ILogSink
{
    public void Write(LogLevel level, string message) { }
}
