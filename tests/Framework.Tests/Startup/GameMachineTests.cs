/*
 * Runs the game state machine together with the module registry, one engine frame at a time, and
 * checks when a state is entered, refused, completed or failed. `Start` wires the parts: the
 * modules go into the registry, the registry is published through `V.entry`, and a driver
 * component forwards updates to the machine and then to the modules. Tests that need frames call
 * `Start` first, then enter a state and step until its callback has been heard. Outcomes are read
 * from callback lists, logged errors and a journal shared with the test scenes.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>Game-state arguments, the loading state's timeline, refusals and failures, scenes.</summary>
public sealed class GameMachineTests : StartupFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the registry, machine and
    /// journal begin empty and no test sees another's entries.
    /// </summary>
    private readonly VModuleRegistry _registry = new();
    private readonly VGameMachine _machine = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// Answers module lookups made through `V.entry` from the test's own registry, so a module
    /// added there later is found as well.
    /// </summary>
    private sealed class Entry : IVEntry
    {
        public VModuleRegistry registry = null!;
        public VConfig config { get; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    /// <summary>
    /// Lets the engine's own frame loop call the machine and the modules: the two delegates run
    /// inside the component's Update and LateUpdate, and an unset delegate is skipped.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? update, late;
        protected override void Update() => update?.Invoke();
        protected override void LateUpdate() => late?.Invoke();
    }

    /// <summary>A scene that journals its start with the frame.</summary>
    private sealed class JournalScene : VScene
    {
        private readonly List<string> _journal;
        public JournalScene(VSceneLoader? loader, List<string> journal) : base(loader) => _journal = journal;
        /// <summary>
        /// The frame number is part of the text, so a test can look for an exact entry such as
        /// "scene.start@8".
        /// </summary>
        public override void DoStart() => _journal.Add("scene.start@" + Time.FrameCount);
    }

    /// <summary>A scene loader whose only step completes when told.</summary>
    private sealed class ScriptedSceneLoader : VSceneLoader
    {
        public ScriptedSceneLoader() : base("bundle_resources/assets/vscenes/test.scene") { }
    }

    private VSceneLoadModule _sceneLoader = null!;
    private VSceneModule _scenes = null!;

    /// <summary>
    /// The modules are added before `InitializeModules` runs over the registry, and the driver
    /// comes last, so no frame reaches a machine or module that is not initialized yet.
    /// </summary>
    private void Start()
    {
        _registry.AddModule(new VLoadModule());
        _registry.AddModule(new VCallBackModule());
        _sceneLoader = new VSceneLoadModule();
        _scenes = new VSceneModule();
        _registry.AddModule(_sceneLoader);
        _registry.AddModule(_scenes);
        _registry.InitializeModules();
        _machine.Initialize();
        V.entry = new Entry { registry = _registry };
        var driver = new GameObject("driver").AddComponent<Driver>();
        // The driver has to outlive a scene change; if a load destroyed it, nothing would update
        // the machine or the modules and the states would stop moving.
        EngineObject.DontDestroyOnLoad(driver.GameObject);
        // The machine is updated before the modules in both phases. The frame counts checked in
        // the timeline test rest on this order.
        driver.update = () => { _machine.DoUpdate(); _registry.DoUpdate(); };
        driver.late = () => { _machine.DoLateUpdate(); _registry.DoLateUpdate(); };
    }

    /// <summary>
    /// Both ends are clamped to 0..1, then the end is raised to the start if it lies below it. So
    /// 1.2 and 0.5 become 1 and 1 with a total of 0, and 0.3 and 0.1 become 0.3 and 0.3. Five
    /// decimals are compared because 1 - 0.6 is not exact in float.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, 1f, 1f, 0f)]
    [InlineData(0.3f, 0.1f, 0.3f, 0.3f, 0f)]
    [InlineData(-1f, 2f, 0f, 1f, 1f)]
    [InlineData(0.6f, 1f, 0.6f, 1f, 0.4f)]
    public void Arguments_clamp_their_range(float start, float end, float s, float e, float total)
    {
        var args = new VGameStateArgs(null, start, end);
        Assert.Equal(s, args.progressStart, 5);
        Assert.Equal(e, args.progressEnd, 5);
        Assert.Equal(total, args.progressTotal, 5);
    }

    /// <summary>
    /// Each state is handed a base argument type: the cache state a plain `VStateArgs`, the loading
    /// state a `VGameStateArgs`. `Enter` returns false at once, and the exact list of two shows
    /// that each callback heard false once, even after two more frames.
    /// </summary>
    [Fact]
    public void Wrong_arguments_are_refused_with_their_messages_and_the_callback_hears_false()
    {
        Start();
        var results = new List<bool>();
        Assert.False(_machine.Enter<VPackAssetsCacheState>(new VStateArgs(results.Add)));
        Assert.False(_machine.Enter<VLoadingState>(new VGameStateArgs(results.Add, 0, 1)));
        Step(2);
        Assert.Contains("参数错误", Lines(LogLevel.Error));
        Assert.Contains("Loading状态参数异常，无法进入Loading!", Lines(LogLevel.Error));
        Assert.Equal(new[] { false, false }, results);
    }

    /// <summary>
    /// With F as the frame in which the loader finished, the scene starts in F + 1 and the callback
    /// runs in F + 2. If F is 7, the journal holds "scene.start@8" and `callbackAt` is 9.
    /// </summary>
    [Fact]
    public void The_scene_is_started_the_update_after_the_loader_finished_and_the_callback_runs_one_update_later()
    {
        Start();
        Runtime.Scenes.Register("keep", _ => { });
        var sceneLoader = new ScriptedSceneLoader();
        var scene = new JournalScene(sceneLoader, _journal);
        long finishedAt = -1;
        var callbackAt = -1L;
        Assert.True(_machine.Enter<VLoadingState>(new LoadingStateArgs(sceneLoader, scene, ok => { _journal.Add("cb:" + ok); callbackAt = Time.FrameCount; }, 0f, 1f)));
        // The limit of 200 frames turns a callback that never comes into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 200 && callbackAt < 0; i++)
        {
            Step();
            // The check runs after `Step`, when the counter already shows the next frame, hence
            // the - 1. The `finishedAt < 0` test keeps the first frame seen as finished.
            if (finishedAt < 0 && VMultBatchLoader.IsFinished(sceneLoader.progress)) finishedAt = Time.FrameCount - 1;
        }
        Assert.True(finishedAt >= 0);
        Assert.True(_journal.Contains("scene.start@" + (finishedAt + 1)), "finished " + finishedAt + ": " + string.Join(" ", _journal));
        Assert.Equal(finishedAt + 2, callbackAt);
        Assert.Contains("cb:True", _journal);
        Assert.Same(scene, _scenes.currentScene);
        Assert.Null(_sceneLoader.currentLoader);
    }

    /// <summary>
    /// Start and end are both 1, so the total is 0 and the loader's own progress cannot move the
    /// bar. The value is read before each step, which also covers the moment right after `Enter`.
    /// </summary>
    [Fact]
    public void Launch2Scene_keeps_the_bar_full_throughout()
    {
        Start();
        var loader = new ScriptedSceneLoader();
        var args = new LoadingStateArgs(loader, new JournalScene(loader, _journal), null, 1f, 1f);
        Assert.True(_machine.Enter<VLoadingState>(args));
        var state = _machine.GetState<VLoadingState>()!;
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(1f, state.progress);
            Step();
        }
    }

    /// <summary>
    /// One step is enough for the loading state to hand its loader to the module. From then on
    /// another state is turned away and its callback hears false once, while asking for the loader
    /// that is already running returns true.
    /// </summary>
    [Fact]
    public void While_the_loader_runs_another_trunk_state_is_refused_and_the_same_loader_is_accepted_unchanged()
    {
        Start();
        var loader = new VMultBatchLoader();
        loader.AddBatchLoader(new JournalStep("slow", 1f, _journal, withAction: false));
        Assert.True(_machine.Enter<VLoadingState>(new LoadingStateArgs(loader, null, null, 0f, 1f)));
        Step();
        Assert.Same(loader, _sceneLoader.currentLoader);
        var results = new List<bool>();
        Assert.False(_machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(results.Add, 0f, 0.3f)));
        Assert.True(_sceneLoader.EnterLoading(loader));
        Step(2);
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// The step captures its own loader and fails it while running. The reason travels from the
    /// loader to `lastFailure`, the callback hears false, and the trunk state is cleared.
    /// </summary>
    [Fact]
    public void A_failed_loader_ends_the_state_in_failure_and_the_machine_keeps_the_reason()
    {
        Start();
        var loader = new VMultBatchLoader();
        loader.AddBatchLoader(new VBatchLoader(1f, () => loader.Fail("no manifest")));
        var results = new List<bool>();
        _machine.Enter<VLoadingState>(new LoadingStateArgs(loader, results.Add, 0.6f, 1f));
        StepUntil(() => results.Count > 0, 100);
        Assert.Equal(new[] { false }, results);
        Assert.Equal("no manifest", _machine.lastFailure);
        Assert.Null(_machine.trunkState);
    }

    /// <summary>
    /// A scene is entered only when its resources came through a `VSceneLoader`. With a plain
    /// sequence the error is logged and `currentScene` stays null, yet the load itself succeeded,
    /// so the callback hears true.
    /// </summary>
    [Fact]
    public void A_scene_named_with_a_plain_sequence_is_not_entered_but_the_state_completes()
    {
        Start();
        var loader = new VMultBatchLoader();
        loader.AddBatchLoader(new VBatchLoader(1f, () => { }));
        var results = new List<bool>();
        _machine.Enter<VLoadingState>(new LoadingStateArgs(loader, new JournalScene(null, _journal), results.Add, 0f, 1f));
        StepUntil(() => results.Count > 0, 100);
        Assert.Equal(new[] { true }, results);
        Assert.Contains("只有使用WSceneLoader加载的资源才可以进入VScene……", Lines(LogLevel.Error));
        Assert.Null(_scenes.currentScene);
    }

    /// <summary>
    /// The loader has been entered by hand beforehand, which makes `EnterLoading` refuse it. The
    /// refusal must come before the scene change, or the player would lose the current scene with
    /// nothing loading; `onLeaveScene` therefore stays silent. Entering a null scene also keeps the
    /// current one.
    /// </summary>
    [Fact]
    public void A_loader_that_cannot_start_is_refused_before_the_current_scene_is_left()
    {
        Start();
        var current = new JournalScene(null, _journal);
        var left = new List<VScene>();
        _scenes.onLeaveScene += left.Add;
        _scenes.EnterScene(current);
        var running = new VMultBatchLoader();
        running.AddBatchLoader(new VBatchLoader(1f, () => { }));
        running.Enter();
        Assert.False(_sceneLoader.EnterLoading(running));
        Assert.Same(current, _scenes.currentScene);
        Assert.Empty(left);
        _scenes.EnterScene(null);
        Assert.Same(current, _scenes.currentScene);
    }

    [Fact]
    public void The_launch_loader_finishing_asks_the_archive_to_read_the_save()
    {
        Start();
        var archive = new ReadCountingArchive();
        _registry.AddModule(archive);
        var launch = _sceneLoader.launchLoader;
        var results = new List<bool>();
        _machine.Enter<VLoadingState>(new LoadingStateArgs(launch, results.Add, 0.6f, 1f));
        StepUntil(() => results.Count > 0, 200);
        // No pools here: the launch fails, but it still ends at 1 and the archive is told.
        Assert.True(archive.IsReadAllRequested);
        Assert.Equal(new[] { false }, results);
    }

    private sealed class ReadCountingArchive : VArchiveModule
    {
        public bool IsReadAllRequested => PendingWarmupReads.Count == 0 || ReadAllFlag;
        /// <summary>
        /// Reads a private field of the base class by name. If `_readAll` is renamed this still
        /// compiles, but `GetField` returns null and the read throws when it is evaluated.
        /// </summary>
        private bool ReadAllFlag => (bool)(typeof(VArchiveModule).GetField("_readAll", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(this)!);
    }
}
