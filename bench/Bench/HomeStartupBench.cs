using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;
using Tessel.Harness;
using Tessel.Play;

namespace Bench;

/// <summary>
/// Start-up to the home screen taking taps, headless and in process: a fresh engine, the shipped
/// tables, the save on an empty folder, the UI module with the screens, the level scene, the game
/// flow, and frames until home is open. The game's entry is not wired to these yet, so the process
/// launch itself is not part of the figure.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, iterationCount: 10)]
public class HomeStartupBench
{
    private string _package = string.Empty;
    private string _data = string.Empty;
    private BenchEntry? _entry;
    private readonly List<VModule> _modules = new();

    [GlobalSetup]
    public void Setup()
    {
        _package = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!Directory.Exists(_package)) throw new DirectoryNotFoundException(_package);
    }

    [IterationSetup]
    public void NewFolder()
    {
        _data = Path.Combine(Path.GetTempPath(), "home-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
    }

    [IterationCleanup]
    public void DropFolder()
    {
        MScreenContext.Current = null;
        // Destroyed modules drop out of the framework's cached accessors, so the next start finds its own.
        foreach (var m in _modules) m.DoDestroy();
        _modules.Clear();
        _entry?.registry.Clear();
        V.entry = null;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public int StartToHome()
    {
        Log.MinLevel = LogLevel.Error;
        VStorage.Reset();
        var runtime = Runtime.Create(new NullBackend { Width = 720, Height = 1280 });
        var tables = MSheetTables.LoadAll(_package);
        var text = tables.OfType<TextSheetData>().First();
        VTools.TextSource = new TextSource(text);
        var entry = _entry = new BenchEntry();
        V.entry = entry;
        var entryObject = new GameObject("entry");
        entryObject.AddComponent<BenchDriver>().entry = entry;
        VUIModule.CreateTemplateCanvas(entryObject);
        var archive = new MArchiveModule(new SaveFileStore(_data), new PrefStore(_data));
        var ui = new MUIModule(entryObject);
        var callbacks = new VCallBackModule();
        _modules.AddRange(new VModule[] { callbacks, archive, ui });
        foreach (var m in _modules) entry.registry.AddModule(m);
        entry.registry.InitializeModules();
        MScreenTemplates.RegisterScreens(ui);
        var sheets = new PlaySheets(tables);
        var playArchive = new PlayArchive(archive);
        var data = new MDataAssetModule(sheets, playArchive);
        var services = new HeadlessServices();
        var scene = new GamingScene(new GamingSceneSetup(tables.OfType<SceneSheetData>().First().GetRowData(10001)!, sheets, data, playArchive, services, services));
        scene.Attach(runtime);
        var ctx = new MScreenContext(archive, sheets, tables.OfType<PropbtnSheetData>().FirstOrDefault(), data, services, () => scene);
        MScreenContext.Current = ctx;
        archive.GameCoin = 1; // a returning player: home first
        var flow = new MGameFlow(ctx);
        flow.ApplyLaunchValues();
        flow.OnSceneEntered();
        var home = ui.GetPanel<MHomePanel>()!;
        if (!runtime.RunUntil(() => home.isOpened, 600, 1f / 60f)) throw new InvalidOperationException("home never opened");
        return (int)Time.FrameCount;
    }

    private sealed class TextSource(TextSheetData table) : IVTextSource
    {
        public Type rowType => typeof(TextRowData);
        public object? FindRow(int key) => table.GetRowData(key, tryGet: true);
    }

    private sealed class BenchEntry : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public VConfig config { get; } = new() { currentLanguage = ELanguage.English };
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    private sealed class BenchDriver : Component
    {
        public BenchEntry? entry;
        protected override void FixedUpdate() => entry?.registry.DoFixedUpdate();
        protected override void Update() => entry?.registry.DoUpdate();
        protected override void LateUpdate() => entry?.registry.DoLateUpdate();
    }
}
