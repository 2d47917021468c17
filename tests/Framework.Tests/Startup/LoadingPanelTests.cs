/*
 * Checks how VFirstLoadingPanel turns the progress of the current game state into a moving bar and
 * a launch count. The constructor wires a small entry by hand: template first, then the modules,
 * then a Driver component that passes engine frames on to the module registry. Each test sets the
 * scripted state's value, enters that state on the shared machine, opens the panel and steps
 * frames. The expected frame counts rest on the bar gaining 0.01 per frame, so a full fill takes
 * 100 frames.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>The first loading panel following a game machine: the bar's pace, the kept target, the launch count.</summary>
public sealed class LoadingPanelTests : StartupFixture
{
    private sealed class FollowingPanel : VFirstLoadingPanel
    {
        public VGameMachine? followed;
        public FollowingPanel() : base(VDefine.FIRST_LOADING_PANEL) { }
        protected override VGameMachine? followedMachine => followed;
    }

    private sealed class ScriptedState : VGameState
    {
        public float value;
        public ScriptedState(VStateMachine m) : base(m) { }
        public override float progress => value;
    }

    /// <summary>
    /// Derives from VState and not VGameState, so while it is current the panel finds no game state
    /// and has no progress to read.
    /// </summary>
    private sealed class PlainState : VState
    {
        public PlainState(VStateMachine m) : base(m) { }
    }

    private sealed class Entry : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public VConfig config { get; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    /// <summary>
    /// Turns engine frames into registry updates, so Step drives the UI module as well. The entry
    /// is assigned after AddComponent returns, hence the null checks.
    /// </summary>
    private sealed class Driver : Component
    {
        public Entry? entry;
        protected override void Update() => entry?.registry.DoUpdate();
        protected override void LateUpdate() => entry?.registry.DoLateUpdate();
    }

    private readonly VGameMachine _machine = new();
    private readonly ScriptedState _state;
    private readonly VUIModule _ui;

    public LoadingPanelTests()
    {
        // The template goes into the pool under the panel's short path, the key derived from the
        // same name that FollowingPanel passes to its base.
        VUITemplatePool.Register(VUIModule.ShortPathOf(VDefine.FIRST_LOADING_PANEL, EUIAsset.Panel), BuildTemplate);
        var entryGo = new GameObject("entry");
        VUIModule.CreateTemplateCanvas(entryGo);
        var entry = new Entry();
        entry.registry.AddModule(new VCallBackModule());
        _ui = new VUIModule(entryGo);
        entry.registry.AddModule(_ui);
        entry.registry.InitializeModules();
        V.entry = entry;
        entryGo.AddComponent<Driver>().entry = entry;
        _state = new ScriptedState(_machine);
        _machine.RegistState(_state);
        _machine.RegistState(new PlainState(_machine));
    }

    private static GameObject BuildTemplate()
    {
        var root = GameObject.Create<RectTransform>(VDefine.FIRST_LOADING_PANEL);
        root.AddComponent<VBaseLoadingPanelView>();
        var bar = GameObject.Create<RectTransform>("progress_bar", root.Transform);
        var fill = (RectTransform)GameObject.Create<RectTransform>(VBaseLoadingPanelView.FillName, bar.Transform).Transform;
        bar.AddComponent<Slider>().FillRect = fill;
        GameObject.Create<RectTransform>("progress_text", root.Transform).AddComponent<Text>();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Registers this very instance as the logic behind VFirstLoadingPanel, so the tests can read
    /// its rates directly. Opening may use up to 20 frames, so a test that counts frames must let
    /// the bar settle first.
    /// </summary>
    private FollowingPanel Open()
    {
        var panel = new FollowingPanel { followed = _machine };
        _ui.AddLogic(panel, true);
        Assert.True(_ui.OpenPanel<VFirstLoadingPanel>(true, null, null));
        StepUntil(() => panel.isOpened, 20);
        return panel;
    }

    [Fact]
    public void A_jump_from_02_to_1_takes_80_frames_and_the_bar_never_passes_its_target()
    {
        _state.value = 0.2f;
        _machine.Enter<ScriptedState>(null);
        var panel = Open();
        StepUntil(() => panel.showRate >= 0.2f - 1e-5f, 40);
        // One more frame after reaching 0.2 shows that the bar rests at its target instead of
        // running on.
        Step();
        Assert.Equal(0.2f, panel.showRate, 4);
        _state.value = 1f;
        var frames = 0;
        // The cap of 200 ends the loop if the bar stalls, and the count below then fails.
        // Expected: (1 - 0.2) / 0.01 = 80.
        while (panel.showRate < 1f && frames < 200)
        {
            Step();
            frames++;
            Assert.True(panel.showRate <= panel.targetRate + 1e-6f);
        }
        Assert.Equal(80, frames);
        Assert.Equal("100%", panel.GetView<VBaseLoadingPanelView>()!.progress_text!.Content);
        Assert.Equal(1f, panel.GetView<VBaseLoadingPanelView>()!.progress_bar!.Value);
    }

    [Fact]
    public void A_state_that_is_no_game_state_keeps_the_target()
    {
        _state.value = 0.5f;
        _machine.Enter<ScriptedState>(null);
        var panel = Open();
        // A few frames under the scripted state let the panel take 0.5 as its target before the
        // machine moves on. The 80 frames after the switch exceed the 50 needed to fill to 0.5.
        Step(3);
        _machine.Enter<PlainState>(null);
        Step(80);
        Assert.Null(panel.currentGameState);
        Assert.Equal(0.5f, panel.targetRate, 4);
        Assert.Equal(0.5f, panel.showRate, 4);
    }

    [Fact]
    public void Closing_before_the_bar_caught_up_counts_the_launch_once_as_a_later_launch()
    {
        // A stored count of 1 makes this process a later launch, which selects the other log text
        // and should end at 2.
        Prefs.SetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key(), 1);
        _state.value = 0.6f;
        _machine.Enter<ScriptedState>(null);
        var panel = Open();
        // 70 frames cover the 60 needed to reach 0.6. The single frame after the target jumps to 1
        // brings the bar to about 0.61, so the panel closes while it is still behind.
        Step(70);
        _state.value = 1f;
        Step();
        Assert.True(panel.showRate < 0.7f);
        _ui.ClosePanel<VFirstLoadingPanel>(true, null);
        Step(2);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains(" 非首次启动耗时 "));
        Assert.Equal(2, Prefs.GetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key()));

        // Opened again and filled: this process's launch is counted already.
        _ui.OpenPanel<VFirstLoadingPanel>(true, null, null);
        Step(120);
        Assert.Equal(1f, panel.showRate);
        Assert.Equal(2, Prefs.GetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key()));
    }

    [Fact]
    public void The_first_launch_of_a_version_is_logged_with_its_time_when_the_bar_fills()
    {
        V.logEnable = true;
        _state.value = 1f;
        _machine.Enter<ScriptedState>(null);
        var panel = Open();
        Step(110);
        Assert.True(VFirstLoadingPanel.recordLaunchTime);
        // Matching from the version onwards tells the two messages apart, because the later-launch
        // text has an extra character between the version and this wording.
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith(Platform.Version + " 首次启动耗时 ", StringComparison.Ordinal) && l.EndsWith(" 秒", StringComparison.Ordinal));
        Assert.Equal(1, Prefs.GetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key()));
        Assert.Equal(1, panel.currentVersionCompleteLaunchTimes);
    }
}
