using Engine;
using Engine.Storage;
using Engine.UI;
using Engine.UI.Testing;
using Game.Tests.Content;
using Game.Tests.Play;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Finds Text rows in the shipped Text table.</summary>
internal sealed class ShippedTextSource : IVTextSource
{
    private static readonly Lazy<TextSheetData> _table = new(() => new ContentPackage().Table<TextSheetData>(TextSheetData.TableName));
    public Type rowType => typeof(TextRowData);
    public object? FindRow(int key) => _table.Value.GetRowData(key, tryGet: true);
}

/// <summary>The entry the accessors see: a module registry and a configuration.</summary>
internal sealed class ScreenEntry : IVEntry
{
    public VModuleRegistry registry { get; } = new();
    public VConfig config { get; } = new() { currentLanguage = ELanguage.English };
    public T? GetModule<T>() where T : class => registry.GetModule<T>();
}

/// <summary>Drives the modules in every phase, as the entry object does.</summary>
internal sealed class ScreenEntryDriver : Component
{
    public ScreenEntry? entry;
    protected override void FixedUpdate() => entry?.registry.DoFixedUpdate();
    protected override void Update() => entry?.registry.DoUpdate();
    protected override void LateUpdate() => entry?.registry.DoLateUpdate();
    protected override void OnGUI() => entry?.registry.DoOnGUI();
}

/// <summary>
/// A headless game (720 x 1280 unless told): a live entry with the callback and game UI modules, the real save
/// on a temporary folder, the real level scene over the shipped tables, every screen registered,
/// and the local clock set by the test. Buttons are clicked through the UI test driver.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    private static readonly Lazy<PropbtnSheetData> _propbtn = new(() => new ContentPackage().Table<PropbtnSheetData>(PropbtnSheetData.TableName));
    private static readonly Lazy<Dictionary<Type, IVSheetData>> _tables = new(() => new ContentPackage().tables.Values.ToDictionary(t => t.GetType()));
    private readonly ILogSink _previousSink;
    private readonly string _folder;
    private readonly Action _detach;

    /// <param name="window">A real window to run in instead of the headless backend (its input then comes from the window, not the driver).</param>
    public ScreenFixture(DateTime? now = null, Action<MArchiveModule>? beforeStart = null, int width = 720, int height = 1280, IBackend? window = null)
    {
        Now = now ?? new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Local);
        _previousSink = Log.SetSink(Logs);
        V.ResetForTests();
        VStorage.Reset();
        Backend = new NullBackend { Width = width, Height = height };
        Runtime = Runtime.Create(window ?? Backend);
        Platform.ScreenWidth = width;
        Platform.ScreenHeight = height;
        Runtime.Time.Now = () => Now;
        Runtime.Time.UtcNow = () => Now.ToUniversalTime();
        Time.TimeScale = 1f;
        VTools.TextSource = new ShippedTextSource();
        MScreenContext.tableSource = t => _tables.Value.GetValueOrDefault(t);
        _folder = Path.Combine(Path.GetTempPath(), "screen-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The process-wide stores too: components reading preferences directly must not reach the user's folder.
        var saves = new SaveFileStore(_folder);
        var prefs = new PrefStore(_folder);
        VStorage.Use(saves, prefs);
        Archive = new MArchiveModule(saves, prefs);
        beforeStart?.Invoke(Archive);

        Entry = new ScreenEntry();
        Entry.registry.AddModule(new VCallBackModule());
        V.entry = Entry;
        var entryObject = new GameObject("entry");
        entryObject.AddComponent<ScreenEntryDriver>().entry = Entry;
        VUIModule.CreateTemplateCanvas(entryObject);
        Ui = new MUIModule(entryObject);
        Entry.registry.AddModule(Archive);
        Entry.registry.AddModule(Ui);
        Entry.registry.InitializeModules();
        MScreenTemplates.RegisterScreens(Ui);

        var sheets = ShippedSheets.Instance;
        var playArchive = new PlayArchive(Archive);
        DataAsset = new MDataAssetModule(sheets, playArchive);
        var setup = new GamingSceneSetup(sheets.Scene.GetRowData(10001)!, sheets, DataAsset, playArchive, StageServices, Services)
        {
            random = new Random(5),
        };
        Scene = new GamingScene(setup);
        _detach = Scene.Attach(Runtime);
        Context = new MScreenContext(Archive, sheets, _propbtn.Value, DataAsset, Services, () => Scene)
        {
            random = new Random(3),
            attributionEvent = Tokens.Add,
            resourceSource = (c, n, t, i) => Resources.Add($"{c}:{n}:{t}:{i}"),
        };
        MScreenContext.Current = Context;
        Flow = new MGameFlow(Context);
        if (window is null) _driver = new UiTestDriver(Runtime);
        Runtime.Frame(UiTestDriver.FrameSeconds);
    }

    public DateTime Now { get; set; }
    public RecordingLogSink Logs { get; } = new();
    public NullBackend Backend { get; }
    public Runtime Runtime { get; }
    public MArchiveModule Archive { get; }
    public ScreenEntry Entry { get; }
    public MUIModule Ui { get; }
    public MDataAssetModule DataAsset { get; }
    public FakeServices StageServices { get; } = new();
    public RecordingGamingServices Services { get; } = new();
    public GamingScene Scene { get; }
    public MScreenContext Context { get; }
    public MGameFlow Flow { get; }
    private readonly UiTestDriver? _driver;

    /// <summary>The UI test driver; a window run has none (its input is the window's).</summary>
    public UiTestDriver Driver => _driver ?? throw new InvalidOperationException("a window run is driven through the window's own input");
    public List<string> Tokens { get; } = new();
    public List<string> Resources { get; } = new();

    public T Panel<T>() where T : VPanel => Ui.GetPanel<T>()!;

    /// <summary>
    /// A scripted Android side (videos end as <see cref="ScriptedJavaBridge.NextVideo"/> says) with its
    /// receiver, and the level's revive and level-start requests going on to the real screens.
    /// </summary>
    public ScriptedJavaBridge UseSdk()
    {
        var side = new ScriptedJavaBridge(Runtime);
        JavaBridge.Current = side;
        PavexSdk.RebindForTests();
        _side = side;
        PavexAndroidSDK.CreateReceiverObject();
        Services.ReviveOpener = MRevivePanel.Show;
        StageServices.StartPanelOpener = MGameStartPanel.Show;
        return side;
    }

    private ScriptedJavaBridge? _side;

    /// <summary>Steps frames until the panel is fully open (at most 300).</summary>
    public void UntilOpened<T>() where T : VPanel =>
        Assert.True(Runtime.RunUntil(() => Panel<T>().isOpened, 300, UiTestDriver.FrameSeconds),
            typeof(T).Name + " never opened: " + string.Join(" | ", Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).TakeLast(6)));

    /// <summary>Steps frames until the panel is closed (at most 300).</summary>
    public void UntilClosed<T>() where T : VPanel =>
        Assert.True(Runtime.RunUntil(() => Panel<T>().isClosed, 300, UiTestDriver.FrameSeconds), typeof(T).Name + " never closed");

    /// <summary>Steps frames until the level is ready to aim.</summary>
    public void UntilReady() => Assert.True(Runtime.RunUntil(() => Scene.isReady, 3000, UiTestDriver.FrameSeconds), "the level never became ready");

    /// <summary>A returning player with <paramref name="gems"/> gems and today's bonus taken, started up to an open home; <paramref name="setup"/> edits the save before start.</summary>
    public static ScreenFixture AtHome(int gems, Action<MArchiveModule>? setup = null, int width = 720, int height = 1280)
    {
        var f = new ScreenFixture(width: width, height: height, beforeStart: a =>
        {
            a.GameCoin = gems;
            a.DailyBonusGiven = true;
            a.DailyLoginDate = new DateTime(2026, 12, 26, 8, 0, 0, DateTimeKind.Local);
            setup?.Invoke(a);
        });
        f.Flow.ApplyLaunchValues();
        f.Flow.OnSceneEntered();
        f.UntilOpened<MHomePanel>();
        return f;
    }

    /// <summary>Clicks play on the open home and steps frames until the level is ready to aim.</summary>
    public void PlayFromHome()
    {
        Click<MHomePanel>("play_button");
        UntilOpened<MGamePanel>();
        UntilReady();
    }

    /// <summary>Clicks a widget of a panel by its path below the panel's canvas; fails the test when unreachable.</summary>
    public void Click<T>(string path) where T : VPanel
    {
        var full = Panel<T>().prefabName + "_canvas/" + Panel<T>().prefabName + "/" + path;
        Assert.True(Driver.Click(full), "could not click " + full + ": " + string.Join(" | ", Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).TakeLast(3)));
    }

    /// <summary>A widget of a panel by its path.</summary>
    public TC? Widget<T, TC>(string path) where T : VPanel where TC : class =>
        UiQuery.Find<TC>(Panel<T>().prefabName + "_canvas/" + Panel<T>().prefabName + "/" + path);

    public string[] Errors => Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    public void Dispose()
    {
        MScreenContext.Current = null;
        MScreenContext.spriteSource = null;
        MScreenContext.tableSource = null;
        _side?.Dispose();
        JavaBridge.ResetForTests();
        PavexAdCallBack.ResetForTests();
        PavexSdk.ResetForTests();
        VTools.TextSource = null;
        _detach();
        if (!Scene.isDestroyed) Scene.DoDestroy();
        Time.TimeScale = 1f;
        V.ResetForTests();
        VStorage.Reset();
        Log.SetSink(_previousSink);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
