using Engine;

namespace Ostrel;

/// <summary>
/// The application's root component, kept across scene loads: owns the configuration, the module
/// registry and the game machine. Creation settles the one instance; the first frame marks the
/// application version and begins the start-up chain (configuration reads, initialisation, cache
/// passes, launch sequence, launch complete). Every engine call goes to the game machine, then to
/// each module in drive order. Saves on focus loss, pause and quit once the launch is complete.
/// </summary>
public partial class VEntry : Component, IVEntry
{
    /// <summary>Value of the per-version marker preference, whose key is the application version.</summary>
    public const string VersionMarkerValue = "标记这个版本是否运行过";

    private static VEntry? _instance;

    private VGameMachine? _gameMachine;
    private VConfig? _config;
    private VArchiveModule? _archiveModule;
    private bool _ostrel_start_up;
    private bool _firstFrameDone;
    private bool _duplicate;
    private bool _launchComplete;
    private readonly VModuleRegistry _registry = new();

    /// <summary>The live entry, or null between a teardown and the next creation.</summary>
    public static VEntry? instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>Share of the loading bar the package cache pass fills.</summary>
    public virtual float packAssetProgressTotal => 0.3f;

    /// <summary>Share of the loading bar the download-server cache pass fills.</summary>
    public virtual float cdnAssetProgressTotal => 0.3f;

    /// <summary>Share of the loading bar the launch sequence fills.</summary>
    public virtual float launchLoaderProgressTotal => 0.4f;

    /// <summary>The configuration, made on first access by <see cref="CreateConfig"/>.</summary>
    public VConfig config => _config ??= CreateConfig() ?? new VConfig();

    /// <summary>The game machine; null before <see cref="Initialize"/>.</summary>
    public VGameMachine? gameMachine => _gameMachine;

    /// <summary>The module registry (drive and initialisation orders).</summary>
    public VModuleRegistry registry => _registry;

    /// <summary>Whether the start-up chain has begun.</summary>
    public bool ostrelStartUp => _ostrel_start_up;

    /// <summary>Whether <see cref="LaunchComplete"/> has been called.</summary>
    public bool launchCompleted => _launchComplete;

    /// <summary>The archive module remembered at launch complete; null before.</summary>
    public VArchiveModule? archiveModule => _archiveModule;

    /// <summary>
    /// Whether the save file may be written over: false when the save-file check at start found it
    /// damaged, so the loading panels and the focus, pause and quit saves never write defaults over it.
    /// </summary>
    public virtual bool mayWriteSave => true;

    /// <summary>Registers a module (replacing one of a base type); see <see cref="VModuleRegistry.AddModule"/>.</summary>
    public bool AddModule(VModule? targetModule) => _registry.AddModule(targetModule);

    /// <summary>The first registered module whose type is T or derives from it; null when none.</summary>
    public T? GetModule<T>() where T : class => _registry.GetModule<T>();

    /// <summary>Registers the framework's modules: archive, load, callback, pool, audio, UI, scene loading, scene.</summary>
    public virtual void AddAllModules()
    {
        AddModule(new VArchiveModule());
        AddModule(new VLoadModule());
        AddModule(new VCallBackModule());
        AddModule(new VPoolModule());
        AddModule(new VAudioModule(VStorage.Prefs));
        AddFrameworkUIModule();
        AddModule(new VSceneLoadModule());
        AddModule(new VSceneModule());
    }

    /// <summary>Every module is registered and initialised (their pools made); the start-up's loading follows.</summary>
    protected virtual void OnModulesInitialized() { }

    /// <summary>The configuration over the process's preference store.</summary>
    public virtual VConfig CreateConfig() => new(new VPreferenceStore(VStorage.Prefs));

    /// <summary>The game machine; the game's entry returns its own.</summary>
    public virtual VGameMachine CreateGameMachine() => new();

    /// <summary>Called once the launch sequence completed; the game continues the start-up here.</summary>
    public virtual void LaunchComplete() { }

    /// <summary>Creation: the first entry becomes the instance and is kept across loads; a second one removes itself.</summary>
    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            _duplicate = true;
            if (live.GameObject == GameObject)
            {
                Log.Warning("只允许挂载一个 " + GetType().Name);
                Destroy(this);
            }
            else
            {
                Log.Warning("只允许存在一个 " + GetType().Name);
                Destroy(GameObject);
            }
            return;
        }
        _instance = this;
        V.entry = this;
        DontDestroyOnLoad(GameObject);
        VStorage.Init();
    }

    /// <summary>First frame: the frame-rate target, the version marker, then the chain once the start-up screen has shown.</summary>
    protected override void Start()
    {
        if (_duplicate) return;
        OnFirstFrame();
    }

    /// <summary>The first-frame steps; the game's entry runs its own first, then this.</summary>
    protected virtual void OnFirstFrame()
    {
        // Desktop: no vertical sync is assumed, so the target rate holds the pace.
        Time.TargetFrameRate = TargetFrameRate;
        MarkApplicationVersion();
        _firstFrameDone = true;
        TryBeginChain();
    }

    /// <summary>Frames per second the entry asks of the engine.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>The start-up's loading is over (its scene is entered, or it failed): frames go back to the target rate.</summary>
    public static void EndStartUpPace() => Time.TargetFrameRate = TargetFrameRate;

    /// <summary>Every frame: the chain's start check, then the game machine, then every module.</summary>
    protected override void Update()
    {
        if (_duplicate) return;
        if (!_ostrel_start_up) TryBeginChain();
        if (_gameMachine is null) return;
        if (_gameMachine.lastFailure is not null && Time.TargetFrameRate != TargetFrameRate)
        {
            EndStartUpPace();
            StartUpProfile.End();
        }
        Guard(_gameMachine, static m => m.DoUpdate(), "DoUpdate");
        _registry.DoUpdate();
    }

    /// <summary>Each physics step: the game machine, then every module.</summary>
    protected override void FixedUpdate()
    {
        if (_duplicate || _gameMachine is null) return;
        Guard(_gameMachine, static m => m.DoFixedUpdate(), "DoFixedUpdate");
        _registry.DoFixedUpdate();
    }

    /// <summary>After the frame's updates: the game machine, then every module.</summary>
    protected override void LateUpdate()
    {
        if (_duplicate || _gameMachine is null) return;
        Guard(_gameMachine, static m => m.DoLateUpdate(), "DoLateUpdate");
        _registry.DoLateUpdate();
    }

    /// <summary>The GUI tick, only with SHOW_GUI: the game machine, then every module.</summary>
    protected override void OnGUI()
    {
        if (_duplicate || _gameMachine is null || !config.show_gui) return;
        Guard(_gameMachine, static m => m.DoOnGUI(), "DoOnGUI");
        _registry.DoOnGUI();
    }

    /// <summary>Focus lost: saves everything and queues a cloud upload (after launch complete only).</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveAndUpload();
    }

    /// <summary>Paused: the same as focus lost. The game's entry adds its resume steps.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) SaveAndUpload();
    }

    /// <summary>Quitting: saves everything (after launch complete only).</summary>
    protected override void OnApplicationQuit()
    {
        if (_archiveModule is null || _archiveModule.isDestroyed || !mayWriteSave) return;
        _archiveModule.SaveAll(true);
    }

    /// <summary>Destruction: clears the instance, releases what nobody uses.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        if (ReferenceEquals(V.entry, this)) V.entry = null;
        ReleaseUnusedAssets();
    }

    /// <summary>
    /// Tears the modules and the game machine down: the game's modules in registration order, then
    /// the framework's core modules (callback, scene, scene loading, UI, audio, pool, load).
    /// </summary>
    public void VDestroy()
    {
        if (_gameMachine is null) return;
        foreach (var type in _registry.typesList.ToArray())
        {
            if (IsCoreModuleType(type)) continue;
            var module = _registry.GetModule(type);
            if (module is { isDestroyed: false }) GuardDestroy(module);
        }
        DestroyCore(V.CallBackModule());
        DestroyCore(V.SceneMudule());
        DestroyCore(V.SceneLoaderModule());
        DestroyFrameworkUIModule();
        DestroyCore(V.AudioModule());
        DestroyCore(V.PoolModule());
        DestroyCore(V.LoadModule());
        _registry.Clear();
        var machine = _gameMachine;
        _gameMachine = null;
        if (!machine.isDestroyed) GuardDestroy(machine);
    }

    /// <summary>
    /// Releases what nobody holds any more: bundles are collected by the load module after the transit
    /// scene, so what is left here is a memory collection.
    /// </summary>
    public static void ReleaseUnusedAssets() => System.GC.Collect();

    private static readonly Type[] CoreModuleTypes =
    {
        typeof(VLoadModule), typeof(VCallBackModule), typeof(VPoolModule), typeof(VAudioModule),
        typeof(VSceneLoadModule), typeof(VSceneModule),
    };

    private static bool IsCoreModuleType(Type type)
    {
        foreach (var core in CoreModuleTypes)
            if (core.IsAssignableFrom(type)) return true;
        return IsFrameworkUIModuleType(type);
    }

    private void SaveAndUpload()
    {
        if (_archiveModule is null || _archiveModule.isDestroyed || !mayWriteSave) return;
        _archiveModule.SaveAll(true);
        _archiveModule.UploadArchive2Cloud(null);
    }

    private static void DestroyCore(VModule? module)
    {
        if (module is { isDestroyed: false }) GuardDestroy(module);
    }

    private static void GuardDestroy(VLogic logic)
    {
        try { logic.DoDestroy(); }
        catch (Exception e) { Log.Error(logic.GetType().FullName + ".DoDestroy: " + e); }
    }

    // Static lambdas are made once; a method group here would cost a delegate every frame.
    private void Guard(VGameMachine machine, Action<VGameMachine> tick, string name)
    {
        try { tick(machine); }
        catch (Exception e) { Log.Error(GetType().Name + " game machine " + name + ": " + e); }
    }

    /// <summary>Puts the class-wide instance back to none. Tests only.</summary>
    internal static void ResetForTests() => _instance = null;

    static VEntry() => V.AddResetHook(ResetForTests);
}
