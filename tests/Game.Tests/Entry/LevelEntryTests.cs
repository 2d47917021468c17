/*
 * Launches the whole game without a window and checks the state of the first level's scene and how
 * it answers the mouse. The constructor installs the wiring, StartToLevelOne runs the launcher
 * until the scene is ready, and the tests then read static module and ad state or drive input.
 * Pointer writes the backend's next input and steps real frames, so a press or release lasts as
 * many frames as it is given. TipOverLevel has to come before aiming, because the first launch
 * puts a bonus tip over the board that takes the pointer.
 */
using System.Numerics;
using Engine;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>
/// The executable's wiring from the launcher to a played turn, headless: the real level scene entered
/// through the scene loader, level 1 laid out by the first screen, then a mouse aim and release
/// scripted through the backend's input over real frames.
/// </summary>
public sealed class LevelEntryTests : StartupFixture
{
    /// <summary>
    /// Simulated seconds per frame, so a limit of 600 frames is 10 seconds of game time.
    /// </summary>
    private const float Dt = 1f / 60f;

    public LevelEntryTests()
    {
        // xUnit builds a new instance for each test, so the wiring is in place before the test
        // calls the launcher.
        MGameWiring.Install();
    }

    /// <summary>
    /// The cast gives access to NextInput, through which the mouse is scripted; it throws if the
    /// runtime has another backend.
    /// </summary>
    private NullBackend Backend => (NullBackend)Runtime.Backend;

    private GamingScene StartToLevelOne()
    {
        MLauncher.Start(Runtime);
        // Stops on a recorded failure as well as on success, so the assertion below reports the
        // failure text instead of the wait running out.
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true } || (VEntry.instance?.gameMachine?.lastFailure is not null));
        var entry = (MEntry)VEntry.instance!;
        Assert.True(entry.gamingSceneEntered, entry.gameMachine?.lastFailure);
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        // Entered is not yet ready: the scene gets up to 3000 frames, 50 simulated seconds, to
        // become playable.
        StepUntil(() => scene.isReady, 3000);
        return scene;
    }

    /// <summary>
    /// The input is set once and left as it is while the frames run; with zero frames it is only
    /// set, for a later call to step.
    /// </summary>
    private void Pointer(Vector2 at, bool held, int frames)
    {
        Backend.NextInput.MousePosition = at;
        Backend.NextInput.Left = held;
        Runtime.RunFrames(frames, Dt);
    }

    /// <summary>
    /// The rate is read as 0 at two points, once the game machine exists and once the level scene
    /// is entered; the switch to VEntry.TargetFrameRate is tied to the log line for the shown level
    /// screen.
    /// </summary>
    [Fact]
    public void The_start_up_runs_unpaced_until_the_level_screen_is_shown_then_holds_sixty_frames_a_second()
    {
        MLauncher.Start(Runtime);
        StepUntil(() => VEntry.instance?.gameMachine is not null);
        Assert.Equal(0, Time.TargetFrameRate);
        // The frames that bring the level screen in run unpaced too.
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true });
        Assert.Equal(0, Time.TargetFrameRate);
        StepUntil(() => Logged(MGameFlow.LevelScreenShown));
        Assert.Equal(VEntry.TargetFrameRate, Time.TargetFrameRate);
    }

    [Fact]
    public void Without_a_first_screen_the_pace_returns_when_the_level_scene_is_entered()
    {
        // Cleared after the constructor's Install and before Start, so the launch finds no factory
        // and the pace has to return on scene entry alone.
        MEntry.gameFlowFactory = null;
        MLauncher.Start(Runtime);
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true });
        Assert.Equal(VEntry.TargetFrameRate, Time.TargetFrameRate);
    }

    [Fact]
    public void Start_up_enters_the_real_level_scene_with_level_one_laid_out_on_the_shared_layer_matrix()
    {
        var scene = StartToLevelOne();
        var entry = (MEntry)VEntry.instance!;

        Assert.NotNull(entry.GetModule<MDataAssetModule>());
        Assert.NotEmpty(entry.GetModule<MDataAssetModule>()!.levelInfoDataList);
        // The same object, not an equal copy, so the collision answers below hold for the world
        // the scene runs on.
        Assert.Same(MEntry.physicsLayers, scene.world.Layers);
        Assert.True(MEntry.physicsLayers.Collides(PlayLayers.LayerBall, PlayLayers.LayerBlock));
        Assert.True(MEntry.physicsLayers.Collides(PlayLayers.LayerBlock, PlayLayers.LayerFailCheck));
        Assert.False(MEntry.physicsLayers.Collides(PlayLayers.LayerBall, PlayLayers.LayerDownWall));
        Assert.False(MEntry.physicsLayers.Collides(PlayLayers.LayerBall, PlayLayers.LayerBall));

        var blocks = scene.blockMgr!;
        // Level 1 has the row key 10001; the same key finds the expected ball count in the level
        // sheet below.
        Assert.Equal(10001, blocks.stageKey);
        Assert.Equal(1, blocks.stageLevel);
        Assert.NotEmpty(blocks.allBlocksEntityList);
        Assert.Equal(scene.sheets.LevelInfo!.GetRowData(10001)!.ballCount, scene.ballMgr!.ballsCount);
        Assert.Same(scene, MScreenContext.Current!.scene);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("关卡场景"));
    }

    [Fact]
    public void Entering_the_level_scene_fills_the_ad_slots_with_handlers_that_reach_the_game()
    {
        StartToLevelOne();
        var archive = V.ArchiveModule<MArchiveModule>()!;
        Assert.Null(PavexAdCallBack.OnLoadSucceedInterstitialADCallBack);
        Assert.Null(PavexAdCallBack.OnLoadSucceedVideoADCallBack);
        // The entry's own handler first, then the app event's, where it has one.
        Assert.Equal(new[] { nameof(MEntry.OnClickInitializeAdCallBack), nameof(MFBEvent.InterClickCallBack) },
            PavexAdCallBack.OnClickInterstitialADCallBack!.GetInvocationList().Select(d => d.Method.Name));
        Assert.Equal(new[] { nameof(MEntry.OnCloseInitializeAdCallBack), nameof(MFBEvent.InterCloseCallBack) },
            PavexAdCallBack.OnCloseInterstitialADCallBack!.GetInvocationList().Select(d => d.Method.Name));
        Assert.Equal(new[] { nameof(MEntry.OnClickVideoAdCallBack), nameof(MFBEvent.VideoClickCallBack) },
            PavexAdCallBack.OnClickVideoADCallBack!.GetInvocationList().Select(d => d.Method.Name));
        Assert.NotNull(PavexAdCallBack.OnRewardVideoADCallBack);
        Assert.NotNull(PavexAdCallBack.OnCloseVideoADCallBack);

        // Rewards are told apart by kind: 40 "diamonds" raise GameCoin by 40, then 40 "coins"
        // leave it where it was.
        var gems = archive.GameCoin;
        PavexAdCallBack.RaiseTaskRewards("diamonds", 40);
        Assert.Equal(gems + 40, archive.GameCoin);
        PavexAdCallBack.RaiseTaskRewards("coins", 40);
        Assert.Equal(gems + 40, archive.GameCoin);

        var args = new QZADArgs("onAdShow", "video", "desk");
        V.logEnable = true;
        // A recognisable token makes the shown-video event findable in the recorder; the finally
        // block resets the static settings even when the assertion fails.
        MSdkSettings.VideoShownToken = "vid7a1";
        try
        {
            PavexAdCallBack.Raise(PavexAdCallBack.OnShowVideoADCallBack, args, "show");
            Assert.Contains(MAttribution.Recorder.Of("trackEvent"), r => r.Args.Contains("vid7a1"));
        }
        finally { MSdkSettings.ResetForTests(); }

        var counted = archive.WatchInitializeAdTimes;
        PavexAdCallBack.Raise(PavexAdCallBack.OnClickInterstitialADCallBack, args, "click");
        // Moves the game's clock 20 seconds on between click and close instead of waiting; the
        // close then counts one watched ad.
        Runtime.Time.Now = () => DateTime.Now.AddSeconds(20);
        PavexAdCallBack.Raise(PavexAdCallBack.OnCloseInterstitialADCallBack, args, "close");
        Assert.Equal(counted + 1, archive.WatchInitializeAdTimes);
    }

    [Fact]
    public void A_mouse_aim_and_release_launches_the_volley_which_damages_blocks_and_ends_the_turn()
    {
        var scene = StartToLevelOne();
        var balls = scene.ballMgr!;
        var blocks = scene.blockMgr!;
        int turnsEnded = 0;
        // Subscribed before the shot, so the end of the turn cannot be missed.
        scene.GetBallMgrEventProxy!.onRecycledAllBall += () => turnsEnded++;
        var downBefore = blocks.parentDownCounter;
        // The first launch's daily bonus comes up over the board; its button puts it away.
        var ok = TipOverLevel();
        // Hover, press for 2 frames, release; the 30 frames after it, half a second, let the tip
        // close before the board is used.
        Pointer(ok, false, 2);
        Pointer(ok, true, 2);
        Pointer(ok, false, 30);
        Assert.False(MScreenContext.ui!.GetPanel<MGiftTipsPanel>()!.isOpened);

        // Straight up from the launch point, into the band where the board is.
        var camera = scene.gamingCamera!.camera;
        // Used only in the failure message; the aim comes from the screen size, for example (450,
        // 900) on a 1000 by 2000 screen.
        var launch = camera.WorldToScreen(new Vector3(0f, -2f, 0f));
        var aim = new Vector2(Platform.ScreenWidth * 0.45f, Platform.ScreenHeight * 0.45f);
        Pointer(aim, false, 2);
        Pointer(aim, true, 10);
        Assert.True(scene.isTouching);
        Pointer(aim, false, 1);
        Runtime.RunFrames(2, Dt);
        Assert.True(balls.isShooting || balls.allShootingBallList.Count > 0, "the release did not launch: " + launch);

        // Up to 3600 frames, one simulated minute, for the balls to be recycled.
        Assert.True(Runtime.RunUntil(() => turnsEnded > 0, 60 * 60, Dt), "the volley never came home");
        Assert.True(blocks.presentScore > 0, "no block was hit");
        // The && binds first: the board has settled when the scene is ready again, or when the
        // blocks are destroyed and the current manager is not ready. The step down is checked
        // below for a board that survived.
        Assert.True(Runtime.RunUntil(() => scene.isReady || !scene.blockMgr!.isReady && blocks.isDestroyed, 60 * 20, Dt), "the board never settled");
        if (!blocks.isDestroyed)
        {
            Assert.True(scene.isReady);
            Assert.Equal(downBefore + 1, blocks.parentDownCounter);
        }
        var errors = Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Distinct().ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>The first launch's daily-bonus tip over the level, once it takes the pointer: its OK button's centre.</summary>
    private Vector2 TipOverLevel()
    {
        var ui = MScreenContext.ui!;
        Assert.True(Runtime.RunUntil(() => ui.GetPanel<MGiftTipsPanel>() is { state: EPanelState.Opened }, 600, Dt), "no daily-bonus tip");
        var ok = Engine.UI.Testing.UiQuery.Find("share_button")!.Transform as Engine.UI.RectTransform;
        return ok!.ScreenRect.Center;
    }

    /// <summary>
    /// Zero held frames means a tap inside one frame; the last row presses on the button, drags off
    /// it and releases over the board.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(10, true)]
    public void A_press_that_a_screen_over_the_level_takes_never_launches_a_volley(int heldFrames, bool releaseOverBoard)
    {
        var scene = StartToLevelOne();
        var balls = scene.ballMgr!;
        var ok = TipOverLevel();
        var tip = MScreenContext.ui!.GetPanel<MGiftTipsPanel>()!;
        // Turns the button's Y into a height above the bottom edge, the way the two rates are
        // compared. Outside this band the press would not show that the tip shields the board.
        var fromBottom = Platform.ScreenHeight - ok.Y;
        Assert.True(fromBottom > scene.TopRate * Platform.ScreenHeight && fromBottom < scene.DownRate * Platform.ScreenHeight, "the tip's button should lie over the board");

        Pointer(ok, false, 2);
        if (heldFrames == 0)
        {
            // Down and up within one frame's read.
            Backend.NextInput.LeftTapped = true;
            Runtime.Frame(Dt);
            // Cleared at once, so the frames run below do not carry the tap again.
            Backend.NextInput.LeftTapped = false;
        }
        else Pointer(ok, true, heldFrames);
        Assert.False(scene.isTouching);
        var releaseAt = releaseOverBoard ? new Vector2(ok.X + 120f, Platform.ScreenHeight * 0.3f) : ok;
        if (heldFrames > 0)
        {
            // Dragged off the button, the press is held for 3 frames at the new place; otherwise
            // zero frames run and the position stays the same.
            Pointer(releaseAt, true, releaseOverBoard ? 3 : 0);
            Pointer(releaseAt, false, 1);
        }
        // Gives a wrongly started volley time to show before the checks that nothing was launched.
        Runtime.RunFrames(10, Dt);

        Assert.False(scene.isTouching);
        Assert.False(balls.isShooting);
        Assert.Empty(balls.allShootingBallList);
        // Released over the button it was pressed on, the press was the tip's click.
        Assert.True(!releaseOverBoard == tip.state is EPanelState.Closed or EPanelState.Closing, tip.state.ToString());
    }
}
