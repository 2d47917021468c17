using Engine;
using Ostrel;
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>
/// One headless engine running the real level scene and physics over the shipped tables and package,
/// with the save in memory. The framework keeps its modules in statics, so a process holds one game at
/// a time: dispose it before making the next. Frames step on a fake clock.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>A frame of 60 per second.</summary>
    public const float Dt = 1f / 60f;

    private readonly ILogSink _previousSink;
    private readonly float _previousScale;
    private readonly bool _previousLogEnable;
    private readonly List<Action> _removers = new();
    private readonly string _cache = Directory.CreateTempSubdirectory("tds-headless-cache-").FullName;
    private readonly ReplayableRandom _random;

    /// <summary>
    /// A game over the package in <paramref name="packageFolder"/> (the folder holding "android"); the one next to
    /// the binaries by default. Given a window <paramref name="backend"/>, the same game is drawn in that window.
    /// </summary>
    public HeadlessGame(int seed, string? packageFolder = null, Engine.Physics.PhysicsSolverKind? solver = null, IBackend? backend = null)
    {
        _previousSink = Log.SetSink(Logs);
        V.ResetForTests();
        _previousLogEnable = V.logEnable;
        V.logEnable = false;
        PackageFolder = packageFolder ?? FindPackage();
        Sheets = ShippedPlaySheets.For(PackageFolder);
        Runtime = Runtime.Create(backend ?? new NullBackend());
        StartPools();
        _previousScale = Time.TimeScale;
        Time.TimeScale = 1f;
        Runtime.Frame(Dt);
        _random = new ReplayableRandom(seed);
        var row = Sheets.Scene.GetRowData(10001) ?? throw new InvalidOperationException("the shipped Scene table has no level scene row 10001");
        var setup = new GamingSceneSetup(row, Sheets, new MDataAssetModule(Sheets, Archive), Archive, Services, Services) { random = _random, solver = solver };
        Scene = new GamingScene(setup);
        _removers.Add(Scene.Attach(Runtime));
    }

    /// <summary>What the engine and the game logged (the level scene's own lines are off).</summary>
    public RecordingLogSink Logs { get; } = new();

    public string PackageFolder { get; }
    public ShippedPlaySheets Sheets { get; }
    public Runtime Runtime { get; }
    public MemoryPlayArchive Archive { get; } = new();
    public HeadlessServices Services { get; } = new();
    public GamingScene Scene { get; }
    public BallMgr Balls => Scene.ballMgr!;
    public BaseStageBlockMgr Board => (BaseStageBlockMgr)Scene.blockMgr!;

    /// <summary>The state of the dice the scene rolls (scatter pick-ups, props).</summary>
    public ulong RandomState
    {
        get => _random.State;
        set => _random.State = value;
    }

    /// <summary>The LevelInfo row of level number n, or null.</summary>
    public LevelInfoRowData? LevelRow(int n) => Sheets.LevelInfo?.GetRowData(10000 + n, tryGet: true);

    /// <summary>Starts level number n afresh.</summary>
    public void StartLevel(int n)
    {
        if (!Scene.StartGame(BlockMgrType.stageBlockMgr, Sheets.LevelKey(n))) throw new InvalidOperationException($"level {n} did not start");
    }

    /// <summary>Starts the level over, then restores board and balls from <paramref name="record"/> as the game resumes a saved level.</summary>
    public void Restore(MemoryPlayArchive.StageRecord record, ulong randomState)
    {
        Scene.RestartGame();
        Archive.Put(record);
        Scene.Back2LastStep();
        _random.State = randomState;
    }

    /// <summary>Resumes level number n from <paramref name="record"/> with a new block manager, as the game does for a level left half played.</summary>
    public void Resume(int n, MemoryPlayArchive.StageRecord record)
    {
        Archive.Put(record);
        Scene.RestoreGame(BlockMgrType.stageBlockMgr, Sheets.LevelKey(n));
    }

    private void StartPools()
    {
        var entry = new HarnessEntry();
        entry.registry.AddModule(new VCallBackModule());
        entry.registry.AddModule(new VLoadModule { bundleSource = new VLocalBundleSource(Path.Combine(PackageFolder, "android"), _cache) });
        entry.registry.AddModule(new VPoolModule());
        entry.registry.InitializeModules();
        V.entry = entry;
        _removers.Add(Runtime.AddSystem(FramePhase.FixedStep, entry.registry.DoFixedUpdate, -20));
        _removers.Add(Runtime.AddSystem(FramePhase.Update, entry.registry.DoUpdate, -20));
        _removers.Add(Runtime.AddSystem(FramePhase.LateUpdate, entry.registry.DoLateUpdate, -20));
        var manifests = V.Pool<VMainfestPool>()!;
        manifests.GetAllManifest();
        if (!Runtime.RunUntil(() => manifests.GetManifest(EProject.Resources) is not null, 60, Dt))
            throw new InvalidOperationException("the package manifest did not load from " + PackageFolder);
    }

    /// <summary>The package next to the binaries when it was copied there, else the repository's assets folder.</summary>
    public static string FindPackage()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(copied, "android"))) return copied;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder next to the binaries or in the repository");
    }

    public void Dispose()
    {
        for (int i = _removers.Count - 1; i >= 0; i--) _removers[i]();
        if (!Scene.isDestroyed) Scene.DoDestroy();
        V.ResetForTests();
        Time.TimeScale = _previousScale;
        V.logEnable = _previousLogEnable;
        Log.SetSink(_previousSink);
        try { Directory.Delete(_cache, true); }
        catch (IOException) { }
    }

    private sealed class HarnessEntry : IVEntry
    {
        public VModuleRegistry registry { get; } = new();
        public VConfig config { get; } = new();
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }
}

/// <summary>The shipped tables gameplay reads, loaded once per package folder.</summary>
public sealed class ShippedPlaySheets : IPlaySheets
{
    private static readonly Dictionary<string, ShippedPlaySheets> _loaded = new();

    private ShippedPlaySheets(string folder)
    {
        LevelInfo = VSheetLoader.LoadFromPackage<LevelInfoSheetData>(folder, LevelInfoSheetData.TableName);
        Stagesplit = VSheetLoader.LoadFromPackage<StagesplitSheetData>(folder, StagesplitSheetData.TableName);
        Color = VSheetLoader.LoadFromPackage<ColorSheetData>(folder, ColorSheetData.TableName);
        Ball = VSheetLoader.LoadFromPackage<BallSheetData>(folder, BallSheetData.TableName);
        Block = VSheetLoader.LoadFromPackage<BlockSheetData>(folder, BlockSheetData.TableName);
        Adjustids = VSheetLoader.LoadFromPackage<AdjustidsSheetData>(folder, AdjustidsSheetData.TableName);
        Scene = VSheetLoader.LoadFromPackage<SceneSheetData>(folder, SceneSheetData.TableName);
        Propbtn = VSheetLoader.LoadFromPackage<PropbtnSheetData>(folder, PropbtnSheetData.TableName);
    }

    public static ShippedPlaySheets For(string folder)
    {
        lock (_loaded)
        {
            if (!_loaded.TryGetValue(folder, out var sheets)) _loaded[folder] = sheets = new ShippedPlaySheets(folder);
            return sheets;
        }
    }

    public LevelInfoSheetData? LevelInfo { get; }
    public StagesplitSheetData? Stagesplit { get; }
    public ColorSheetData? Color { get; }
    public BallSheetData? Ball { get; }
    public BlockSheetData? Block { get; }
    public AdjustidsSheetData? Adjustids { get; }
    public SceneSheetData Scene { get; }
    public PropbtnSheetData Propbtn { get; }

    /// <summary>The LevelInfo key of level number n (1-based).</summary>
    public int LevelKey(int n) => LevelInfo?.GetRowData(10000 + n, tryGet: true)?.key ?? 10000 + n;
}

/// <summary>
/// The player segment a player reaching a level is sorted into, from the shipped segment tables: no spend,
/// no attribution, the level's number of levels unlocked, a first day of play. Its block factors are the
/// ones that player's levels are built with.
/// </summary>
public static class ReachingPlayer
{
    private static readonly Dictionary<string, (SegmentDimensionsSheetData? dims, SegmentConfigSheetData? configs)> _tables = new();

    /// <summary>The segment of a player who has unlocked <paramref name="unlocked"/> levels, over the package in <paramref name="packageFolder"/>.</summary>
    public static BasePlayerSegment For(string packageFolder, int unlocked)
    {
        (SegmentDimensionsSheetData? dims, SegmentConfigSheetData? configs) t;
        lock (_tables)
            if (!_tables.TryGetValue(packageFolder, out t))
                _tables[packageFolder] = t = (VSheetLoader.LoadFromPackage<SegmentDimensionsSheetData>(packageFolder, SegmentDimensionsSheetData.TableName),
                    VSheetLoader.LoadFromPackage<SegmentConfigSheetData>(packageFolder, SegmentConfigSheetData.TableName));
        int Threshold(int dimension, int value)
        {
            var row = t.dims?.GetRowData(dimension, tryGet: true);
            if (row is null) return 0;
            int at = MPlayerLevelModule.DealAimNumIndex(value, row.ConditionValue.Count > 0 ? row.ConditionValue[0].list : null);
            return at >= 0 && at < row.PlayTag.Count ? row.PlayTag[at] : 0;
        }
        var region = t.dims?.GetRowData(PlayLevelUtil.KEYbyCountry, tryGet: true);
        int regionTag = region is { } r && r.PlayTag.Count > 0 ? r.PlayTag[Math.Min(r.ConditionValue.Count, r.PlayTag.Count - 1)] : 0;
        var tags = new List<int>
        {
            Threshold(PlayLevelUtil.KEYbyPurchase, 0), regionTag, PlayLevelUtil.NoChannelTag,
            Threshold(PlayLevelUtil.KEYbySchedule, unlocked), Threshold(PlayLevelUtil.KEYbyPlaydays, 1),
        };
        if (t.configs is not null && MPlayerLevelModule.ChooseRow(t.configs.rows, tags) is { } chosen && MPlayerLevelModule.Build(chosen.key, chosen) is { } segment)
            return segment;
        return new NormalPlayerSegment(t.configs?.GetRowData(PlayLevelUtil.KEYbyNoermalplayersegment, tryGet: true));
    }
}
