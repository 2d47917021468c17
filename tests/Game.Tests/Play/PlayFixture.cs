using System.Numerics;
using System.Text;
using Engine;
using Engine.Physics;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Sheet tables built from rows written in the test, through the game's own table reader.</summary>
internal sealed class TestSheets : IPlaySheets
{
    /// <summary>The shipped package next to the test binaries.</summary>
    public static string PackageFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public LevelInfoSheetData? LevelInfo { get; set; }
    public StagesplitSheetData? Stagesplit { get; set; }
    public ColorSheetData? Color { get; set; }
    public BallSheetData? Ball { get; set; }
    public BlockSheetData? Block { get; set; }
    public AdjustidsSheetData? Adjustids { get; set; }

    /// <summary>A table of T from a header and rows of cells (line breaks inside a cell written as \n).</summary>
    public static TSheet Table<TSheet>(string name, string header, params string[] rows) where TSheet : IVSheetData, new()
    {
        var text = new StringBuilder(header.Replace(' ', '\t'));
        foreach (var row in rows) text.Append('\n').Append(row);
        return VSheetLoader.Parse<TSheet>(name, text.ToString());
    }

    /// <summary>The shipped Block table, with the scatter pick-up (10013) living <paramref name="scatterLife"/> rows, without the row <paramref name="without"/>.</summary>
    public static BlockSheetData Blocks(int scatterLife = 0, int without = 0)
    {
        var shipped = VSheetLoader.LoadFromPackage<BlockSheetData>(PackageFolder, BlockSheetData.TableName);
        Assert.False(shipped.isMissing);
        return Table<BlockSheetData>("Block", "key resPath hiteffect hitaudio deadLine blockMaskPath",
            shipped.rows.Where(r => r.key != without).Select(r => $"{r.key}\t{r.resPath}\t{r.hiteffect}\t{r.hitaudio}\t{(r.key == 10013 ? scatterLife : r.deadLine)}\t{r.blockMaskPath}").ToArray());
    }

    /// <summary>The shipped Scene row of the level scene.</summary>
    public static SceneRowData ShippedSceneRow() =>
        VSheetLoader.LoadFromPackage<SceneSheetData>(PackageFolder, SceneSheetData.TableName).GetRowData(10001)!;

    /// <summary>One LevelInfo row.</summary>
    public static string LevelRow(int key, int sortIndex, int maxRows, int showRows, int blockCount, int ballCount, string types, string numbers,
        int bestScore = 0, float coefficient = 0f) =>
        $"{key}\t{sortIndex}\t{maxRows}\t{showRows}\t{blockCount}\t{ballCount}\t{types.Replace("\n", "\\n")}\t{numbers.Replace("\n", "\\n")}\t{bestScore}\t{coefficient.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>A LevelInfo table of the given rows.</summary>
    public static LevelInfoSheetData Levels(params string[] rows) =>
        Table<LevelInfoSheetData>("LevelInfo", "key sortIndex maxRows showRows blockCount ballCount typeConfig numberConfig bestScore numberCoefficient", rows);
}

/// <summary>The save in memory: records kept as decoded grids.</summary>
internal class FakeArchive : IStageArchive
{
    public int[,]? Types, Numbers;
    public int ParentDownCount, Num2WillShowRow, Score, Revive = 1, SortIndex, Key;
    public int[] Usage = new int[6];
    public bool HasBoard;
    public bool HasBalls;
    public int Balls, TempBalls;
    public double PositionX;
    public int BoardSaves, BallSaves, Clears;
    public readonly Dictionary<int, int> PlayCounts = new(), Scores = new(), Stars = new();
    /// <summary>The held star total; -1 until counted, like the archive's.</summary>
    public int AllStars = -1;
    public readonly List<int> UnlockCalls = new();
    public int Unlocked = 1;
    public int UseCoin = -1, AddCoin = -1;
    public readonly HashSet<int> OwnedBalls = new() { 10001 };

    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray, out int parentDownCount,
        out int need2showRow, out int score, out int int2Revive, out int sortIndex, out int datakey, out int[] usePropCount)
    {
        typeArray = HasBoard && Types is not null ? (int[,])Types.Clone() : new int[row, column];
        numArray = HasBoard && Numbers is not null ? (int[,])Numbers.Clone() : new int[row, column];
        parentDownCount = HasBoard ? ParentDownCount : 0;
        need2showRow = HasBoard ? Num2WillShowRow : 0;
        score = HasBoard ? Score : 0;
        int2Revive = HasBoard ? Revive : 1;
        sortIndex = HasBoard ? SortIndex : 0;
        datakey = HasBoard ? Key : 0;
        usePropCount = HasBoard ? (int[])Usage.Clone() : new int[6];
        return HasBoard;
    }

    public void SaveStageBlockMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow, int presentScore,
        int isCanRevive, int sortIndex, int key, int[] usePropCount)
    {
        HasBoard = true;
        BoardSaves++;
        Types = (int[,])typeArray.Clone();
        Numbers = (int[,])numArray.Clone();
        ParentDownCount = parentDownCount;
        Num2WillShowRow = num2WillShowRow;
        Score = presentScore;
        Revive = isCanRevive;
        SortIndex = sortIndex;
        Key = key;
        Usage = (int[])usePropCount.Clone();
    }

    public bool TryGetStageBallsMessage(out int ballsCount, out int tempBallsCount, out double positionX)
    {
        ballsCount = Balls;
        tempBallsCount = TempBalls;
        positionX = PositionX;
        return HasBalls;
    }

    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX)
    {
        HasBalls = true;
        BallSaves++;
        Balls = ballCount;
        TempBalls = tempballCount;
        PositionX = positionX;
        return true;
    }

    public void ClearStageMessageFromJsonUtility()
    {
        Clears++;
        HasBoard = true;
        Types = null;
        Numbers = null;
        ParentDownCount = Num2WillShowRow = Score = SortIndex = Key = 0;
        Revive = 1;
        Usage = new int[6];
        Balls = TempBalls = 0;
        PositionX = 0;
    }

    public int PlayChallengeTrack { get; set; }
    public void AddStageCountByIndexFromJson(int index) => PlayCounts[index] = GetStageCountByIndexFromJson(index) + 1;
    public int GetStageCountByIndexFromJson(int index) => PlayCounts.GetValueOrDefault(index);
    public int GetStageScoreByIndexFormJson(int index) => Scores.GetValueOrDefault(index);
    public void SetStageScoreByIndexToJson(int index, int score) => Scores[index] = score;
    public int GetStageStarsByIndexFormJson(int index) => Stars.GetValueOrDefault(index);
    public void SetStageStarsByIndexToJson(int index, int stars) => Stars[index] = stars;
    public int GetAllStarsCount() => AllStars >= 0 ? AllStars : AllStars = Stars.Where(s => s.Key <= Unlocked).Sum(s => s.Value);
    public void AddTempAllStarsCount(int num) => AllStars = GetAllStarsCount() + num;

    public bool Try2UnlockNextStage(int preStage)
    {
        UnlockCalls.Add(preStage);
        if (preStage < Unlocked) return false;
        Unlocked++;
        return true;
    }

    public int UnlockedStageCount => Unlocked;
    public int MUnLockLevel { get; set; } = 1;
    public int MGoldAimCount { get; set; }
    public bool MFirstEntryLevel_01 { get; set; }
    public int MPlayGameTime { get; set; } = -9999;
    public void Save_UseCoin_inGame(int count) => UseCoin = count == 0 ? 0 : UseCoin + count;
    public void Save_AddCoin_inGame(int count) => AddCoin = count == 0 ? 0 : AddCoin + count;
    public int[] RepeatTime { get; set; } = new int[10];
    public bool IsUnlockedBall(int key) => OwnedBalls.Contains(key);
}

/// <summary>Records what the level mode asked of the rest of the game.</summary>
internal sealed class FakeServices : IStageServices
{
    public float RowFactor = 1f, NumberFactor = 1f;
    public int ChestPeriod = 3;
    public int BreakBlocks, StarsTask, PassLevelTask;
    public int? PassLevel { get; set; }
    public readonly List<(int level, IReadOnlyGrid grid)> StartPanels = new();
    public readonly List<(int score, int stars, bool chest, int sortIndex)> OverPanels = new();
    public readonly List<string> Events = new();
    public readonly List<StageStatistics> Statistics = new();
    public readonly List<string> Tokens = new();
    public readonly List<(StageProgressionStatus status, string[] progressions, int? score)> Progressions = new();

    public float getBlockNum(int index) => index == 0 ? NumberFactor : RowFactor;
    public int getEndChestLogic(int index) => ChestPeriod;
    public void AddBreakBlockTask(int count) => BreakBlocks += count;
    public void AddStarsTask(int count) => StarsTask += count;
    public int? PassLevelTaskLevel => PassLevel;
    public void AddPassLevelTask() => PassLevelTask++;
    public bool Try2AddLevelTypePromotion(int passLevel) => false;
    /// <summary>Where a level-start request goes on from the record (the real pop-up in screen tests).</summary>
    public Action<int, IReadOnlyGrid>? StartPanelOpener;

    public void OpenGameStartPanel(int level, IReadOnlyGrid typeGrid)
    {
        StartPanels.Add((level, typeGrid));
        StartPanelOpener?.Invoke(level, typeGrid);
    }
    public void CloseGamePanelAndOpenOver(int score, int stars, bool isReward, int sortIndex) => OverPanels.Add((score, stars, isReward, sortIndex));
    public void SdkEvent(string name) => Events.Add(name);
    public void SdkLevel(StageLevelEvent kind, string levelKey) => Events.Add(kind + ":" + levelKey);
    public void SdkSetPlayerLevel(int level) => Events.Add("level:" + level);
    public void GaProgression(StageProgressionStatus status, IReadOnlyList<string> progressions, int? score) => Progressions.Add((status, progressions.ToArray(), score));
    public void TrackAttribution(string token) => Tokens.Add(token);
    public void QueueStageStatistics(StageStatistics record) => Statistics.Add(record);
    public string appVersion => "1.0.0";
}

/// <summary>A flying ball that remembers how it was relaunched.</summary>
internal sealed class FakeBall : IBoardBall
{
    public Vector2 velocity { get; set; }
    public float speed { get; set; } = 300f;
    public Vector2? LastForce;
    public void Relaunch(Vector2 force) => LastForce = force;
}

/// <summary>The ball manager's side: counts, launch x and the balls by body.</summary>
internal sealed class FakeBalls : IBoardBalls
{
    public readonly Dictionary<PhysicsBody, FakeBall> Balls = new();
    public readonly List<Vector3> Spawned = new();
    public int ballsCount { get; set; } = 5;
    public int tempAddBallCount { get; set; }
    public float launchX { get; set; }
    public int isAddBall { get; set; }
    public void AddNewBall(Vector3 position) => Spawned.Add(position);
    public IBoardBall? GetBallByBody(PhysicsBody body) => Balls.GetValueOrDefault(body);
}

/// <summary>The level scene's side for the board: real models and physics, recorded effects, sounds and toasts.</summary>
internal sealed class FakeScene : IBoardScene
{
    public FakeScene(IPhysicsWorld? world, SceneRowData row)
    {
        physicsWorld = world;
        sceneRowData = row;
        viewFactory = labels;
    }

    /// <summary>The labels' factory, to count the labels still out.</summary>
    public readonly EngineBoardViewFactory labels = new();

    public float offsetY { get; set; }
    public bool isFailing { get; set; }
    public SceneRowData? sceneRowData { get; }
    public IPhysicsWorld? physicsWorld { get; }
    public IBoardViewFactory viewFactory { get; }
    public FakeBalls balls { get; } = new();
    public IBoardBalls? ballMgr => balls;
    public Random random { get; set; } = new(7);
    public readonly List<(int id, Vector3 at)> Effects = new();
    public readonly List<int> Sounds = new();
    public readonly List<int> Toasts = new();
    public int Restarts;
    public Action? OnRestart { get; set; }
    public void AddEffect(int effectId, Vector3 position) => Effects.Add((effectId, position));
    public void PlayAudio(int audioId) => Sounds.Add(audioId);
    public bool HasAudio(int audioId) => true;
    public void ShowToast(int textId) => Toasts.Add(textId);
    public void RestartGame()
    {
        Restarts++;
        OnRestart?.Invoke();
    }
    public event Action<int>? onUseProp;
    public void UseProp(int index) => onUseProp?.Invoke(index);
}

/// <summary>
/// A headless engine with a physics world on the game's layer matrix, a scene row of one-unit cells on the
/// 9 x 11 grid (or a given row), the shipped block templates and Block table, and fakes for the save and the
/// rest of the game. Frames step on a fake clock.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <summary>A frame of 60 per second.</summary>
    public const float Dt = 1f / 60f;

    private readonly ILogSink _previousSink;
    private readonly List<Action> _removers = new();

    public PlayFixture(bool physics = true, Func<IStageArchive>? archive = null, SceneRowData? sceneRow = null, IBackend? backend = null,
        string? packageAndroidFolder = null)
    {
        Logs = new RecordingLogSink();
        _previousSink = Log.SetSink(Logs);
        V.ResetForTests();
        V.logEnable = true;
        Runtime = Runtime.Create(backend ?? new NullBackend());
        Pools = new BoardPools(Runtime, packageAndroidFolder);
        if (physics)
        {
            var matrix = new LayerMatrix();
            PlayLayers.ApplyTo(matrix);
            World = new PhysicsWorld(matrix);
            _removers.Add(Runtime.AddSystem(FramePhase.FixedStep, () => World.Step(PhysicsWorld.FixedStep)));
        }
        SceneRow = sceneRow ?? new SceneRowData { key = 10001, blockSize = Vector2.One, maxContentColumn = 9, maxContentRow = 11, sideGap = 0.1f };
        Scene = new FakeScene(World, SceneRow);
        Sheets.Block = TestSheets.Blocks();
        Sheets.Color = TestSheets.Table<ColorSheetData>("Color", "key range color", "10001\t1\t10,10,10,255", "10002\t10\t20,20,20,255",
            "10003\t20\t30,30,30,255", "10004\t50\t40,40,40,255", "10005\t100\t50,50,50,255");
        StageArchive = archive?.Invoke() ?? Archive;
        DataAsset = new MDataAssetModule(Sheets, StageArchive);
        Context = new StageContext(DataAsset, Sheets, StageArchive, Services);
        Canvas = new GameObject("3DWorldCanvas");
    }

    public RecordingLogSink Logs { get; }
    public Runtime Runtime { get; }

    /// <summary>The load and pool modules over the shipped package.</summary>
    public BoardPools Pools { get; }
    public PhysicsWorld? World { get; }
    public SceneRowData SceneRow { get; }
    public FakeScene Scene { get; }
    public TestSheets Sheets { get; } = new();
    public FakeArchive Archive { get; } = new();

    /// <summary>The save the managers use: <see cref="Archive"/> unless the test gave another.</summary>
    public IStageArchive StageArchive { get; }
    public FakeServices Services { get; } = new();
    public MDataAssetModule DataAsset { get; }
    public StageContext Context { get; }
    public GameObject Canvas { get; }
    public BlockMgrEventProxy Proxy { get; } = new();

    /// <summary>A level-mode manager for LevelInfo key <paramref name="key"/>, driven by the frame loop.</summary>
    public BaseStageBlockMgr Manager(int key = 10001)
    {
        var mgr = new BaseStageBlockMgr(Canvas.Transform, Scene, key, Proxy, Context);
        _removers.Add(Runtime.AddSystem(FramePhase.FixedStep, mgr.DoFixedUpdate, order: -10));
        _removers.Add(Runtime.AddSystem(FramePhase.Update, mgr.DoUpdate));
        _removers.Add(Runtime.AddSystem(FramePhase.LateUpdate, mgr.DoLateUpdate));
        return mgr;
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int n) => Runtime.RunFrames(n, Dt);

    /// <summary>Runs frames until the manager's board move ends (at most 600).</summary>
    public void UntilSettled(BaseBlockMgr mgr)
    {
        for (int i = 0; i < 600 && mgr.isMoving; i++) Runtime.Frame(Dt);
        Assert.False(mgr.isMoving, "the board move never ended");
    }

    /// <summary>Runs frames until every live entity of the board, masks included, has its model and its sprites (at most 60).</summary>
    public void UntilModels(BaseBlockMgr mgr)
    {
        bool Ready(ZirudeDozuzi e) => e.isDestroyed || (e.model is { } m && m.shape is not { missingSprites: true });
        bool AllReady() =>
            mgr.allBlocksEntityList.All(b => Ready(b) && b.shadow.All(Ready)) && mgr.allPropsEntityList.All(Ready);
        Assert.True(Runtime.RunUntil(AllReady, 60, Dt), "board models did not arrive");
    }

    /// <summary>The live block at a grid cell, or null.</summary>
    public static BaseBlock? BlockAt(BaseBlockMgr mgr, int row, int column) =>
        mgr.allBlocksEntityList.FirstOrDefault(b => b.isAlive && b.row == row && b.column == column);

    /// <summary>The shipped Block row of a key.</summary>
    public BlockRowData BlockRow(int key) => Sheets.Block!.GetRowData(key)!;

    /// <summary>A grid text of lines (top first) with 9 cells each.</summary>
    public static string Grid(params string[] lines) => string.Join("\n", lines);

    public void Dispose()
    {
        foreach (var remove in _removers) remove();
        Pools.Dispose();
        World?.Dispose();
        V.ResetForTests();
        Log.SetSink(_previousSink);
    }
}
