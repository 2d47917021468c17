/*
 * Runs the whole start-up headless, from the launcher through the loading state to the level
 * scene, and checks module order, progress, scenes, the loading panel and whether the save file
 * may be written. Tests set up static switches or files first, start the launcher, then step
 * frames until a condition on the live entry holds. The entry, its modules and the scene list are
 * reached through globals and the fixture's runtime, so conditions must cope with nulls in the
 * first frames. The save tests then take away focus or quit to provoke a write.
 */
using Engine;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>The game from its launcher to the level scene, headless, frame by frame.</summary>
public sealed class GameStartupTests : StartupFixture
{
    /// <summary>
    /// The order in which the registry lists the modules. It differs from the initialization order
    /// in two places: the archive stands fifth here but is initialized first, and the UI stands
    /// thirteenth but is initialized sixth.
    /// </summary>
    private static readonly string[] DriveOrder =
    {
        "VLoadModule", "VCallBackModule", "VPoolModule", "VAudioModule", "MArchiveModule", "MSceneLoaderModule", "MSceneModule",
        "MDataAssetModule", "MTaskModule", "MCorvaneModule", "MFBModule", "MTimeModule", "MUIModule", "MPromotionModule", "MConditionModule",
        "GiftbagControlModule", "MPlayerLevelModule",
    };

    /// <summary>
    /// The archive comes before the modules that follow it in start-up, and the UI directly after
    /// audio; the other modules keep the relative order of the list above.
    /// </summary>
    private static readonly string[] InitOrder =
    {
        "MArchiveModule", "VLoadModule", "VCallBackModule", "VPoolModule", "VAudioModule", "MUIModule", "MSceneLoaderModule", "MSceneModule",
        "MDataAssetModule", "MTaskModule", "MCorvaneModule", "MFBModule", "MTimeModule", "MPromotionModule", "MConditionModule", "GiftbagControlModule",
        "MPlayerLevelModule",
    };

    /// <summary>
    /// Starts the launcher and steps until the level scene is entered or the state machine reports
    /// a failure. Stopping on failure as well lets the assertion show the failure text instead of
    /// waiting in vain. The optional lists collect samples on the way: state and progress at each
    /// check that finds a current state, and a scene name only when it differs from the last one
    /// noted.
    /// </summary>
    private MEntry StartToLevel(List<(string state, float progress)>? seen = null, List<string>? scenes = null)
    {
        MLauncher.Start(Runtime);
        StepUntil(() =>
        {
            var entry = VEntry.instance as MEntry;
            if (seen is not null && entry?.gameMachine?.currentGameState is { } s) seen.Add((s.GetType().Name, s.progress));
            if (scenes is not null && (scenes.Count == 0 || scenes[^1] != Runtime.Scenes.Active.Name)) scenes.Add(Runtime.Scenes.Active.Name);
            return entry is { gamingSceneEntered: true } || entry?.gameMachine?.lastFailure is not null;
        });
        var live = (MEntry)VEntry.instance!;
        Assert.True(live.gamingSceneEntered, live.gameMachine?.lastFailure);
        return live;
    }

    [Fact]
    public void The_launcher_starts_the_entry_which_loads_everything_and_enters_the_level_scene_through_the_transit_scene()
    {
        var seen = new List<(string state, float progress)>();
        var scenes = new List<string>();
        MGameAnalytics.Recorder.Clear();
        MGameAnalytics.ResetForTests();
        var entry = StartToLevel(seen, scenes);
        // The game analytics start with the entry, before anything reports to them.
        Assert.Equal(nameof(MGameAnalytics.Initialize), MGameAnalytics.Recorder.Records.First().Method);

        Assert.Equal(DriveOrder, entry.registry.typesList.Select(t => t.Name));
        Assert.Equal(InitOrder, entry.registry.initializeOrder.Select(m => m.GetType().Name));

        // Updates are off in the package: the loading state runs alone from 0.6 to 1, then the level change stays at 1.
        Assert.DoesNotContain(seen, s => s.state.Contains("CacheState"));
        // The first sample is already at 0.6, because the state that would cover the lower part of
        // the bar does not run.
        Assert.Equal(0.6f, seen.First().progress, 3);
        // Keeps the samples before progress first comes within 0.0001 of 1; the rest are checked
        // separately for staying at 1.
        var launch = seen.TakeWhile(s => s.progress < 1f - 1e-4f).Select(s => s.progress).ToList();
        // Compares each sample with its successor: progress may stand still or rise, with 0.00001
        // allowed for float rounding.
        Assert.True(launch.Zip(launch.Skip(1)).All(p => p.Second >= p.First - 1e-5f));
        // Intermediate stops within the span from 0.6 to 1: 0.64, 0.76 and 0.92 lie at 10, 40 and
        // 80 percent of it, since 0.6 + 0.4 × 0.1 = 0.64. The tolerance of 0.005 allows for
        // rounding but not for a skipped stop.
        Assert.Contains(launch, p => Math.Abs(p - 0.64f) < 0.005f);
        Assert.Contains(launch, p => Math.Abs(p - 0.76f) < 0.005f);
        Assert.Contains(launch, p => Math.Abs(p - 0.92f) < 0.005f);
        Assert.All(seen.SkipWhile(s => s.progress < 1f - 1e-4f), s => Assert.Equal(1f, s.progress, 4));

        Assert.Contains(VDefine.TransitScene, scenes);
        var scene = Assert.IsType<LevelScene>(V.SceneMudule()!.currentScene);
        Assert.Equal(MEntry.GamingSceneKey, scene.row.key);
        Assert.True(scene.startedAt > 0);
        Assert.True(VLaunchLoader.warmupAllShaders);

        // The first loading panel reaches 100 %, counts the launch, and closes once the level scene is in.
        var panel = V.UIModule()!.GetPanel<VFirstLoadingPanel>();
        Assert.IsType<MFirstLoadingPanel>(panel);
        // The panel outlives the scene change, so closing needs further frames before the launch
        // count is read.
        StepUntil(() => panel!.isClosed, 600);
        Assert.True(VFirstLoadingPanel.recordLaunchTime);
        Assert.Equal(1, VStorage.Prefs.GetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key()));
        Assert.False(VLaunchManager.instance!._start_ui!.ActiveSelf);
    }

    [Fact]
    public void The_loading_screen_wears_the_games_art_early_and_keeps_its_OK_out_of_sight_until_the_bar_is_full()
    {
        // Starts the launcher directly, since the panel has to be watched from its first frame and
        // not just once the level is in.
        MLauncher.Start(Runtime);
        MFirstLoadingPanel? panel = null;
        // Negative until the panel is first seen dressed, then the bar value at that moment; later
        // frames leave it alone.
        var dressedAt = -1f;
        var okSeenEarly = false;
        StepUntil(() =>
        {
            panel ??= V.UIModule()?.GetPanel<VFirstLoadingPanel>() as MFirstLoadingPanel;
            if (panel?.GetView<MFirstLoadingView>()?.okRect is { } ok && panel.isOpened)
            {
                // Layout is brought up to date so that the overlap test uses this frame's
                // positions.
                foreach (var canvas in Engine.UI.EventSystem.Current.Canvases) canvas.UpdateLayout();
                var window = ((Engine.UI.RectTransform)ok.Transform.Parent!).ScreenRect;
                if (!panel.isLoadingEnd && ok.ScreenRect.Overlaps(window)) okSeenEarly = true;
                if (dressedAt < 0 && panel.isDressed) dressedAt = panel.showRate;
            }
            // Ends when the panel has closed after being dressed, or as soon as loading has ended.
            // If it was never dressed, the value stays at −1 and the range check below fails.
            return panel is { isClosed: true } && dressedAt >= 0 || panel is { isLoadingEnd: true };
        });
        Assert.False(okSeenEarly, "the OK strip showed before the bar was full");
        // Dressed in the first part of the bar, not as the screen goes away.
        Assert.InRange(dressedAt, 0f, 0.3f);
        var art = panel!.GetView<MFirstLoadingView>()!;
        Assert.NotNull(art.image!.Find("block0")!.GameObject.GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.True(art.image.Find("ball")!.GameObject.ActiveSelf);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("未加载或不存在图集", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_file_its_check_left_unreadable_is_never_written_over_by_the_start_up_saves()
    {
        // After an account switch the downloaded file is unreadable and there is no backup to fall back on.
        var damaged = "{\"format\":\"kv-save\",\"version\":1,\"md5\""u8.ToArray();
        // The truncated JSON must be on disk before the launcher starts, because the check runs
        // during start-up.
        File.WriteAllBytes(Path.Combine(DataFolder, "save.dat"), damaged);
        MEntry.IsRestart = true;
        var entry = StartToLevel();
        Assert.False(MEntry.IsRestart);
        // The level is entered despite the bad file; the entry only withholds the right to write
        // and shows the error panel.
        Assert.False(entry.mayWriteSave);
        Assert.Equal(MErrorDefine.ERROR_NET_FORMAT_NO, V.UIModule()!.GetPanel<MDataErrorPanel>()!.errorCode!.error);
        // Waits for the archive's warm-up to end, so that a missing write below cannot be put down
        // to it.
        StepUntil(() => !V.ArchiveModule()!.IsWarmingUp);
        ((NullBackend)Runtime.Backend).IsFocused = false;
        // The step lets the game notice the lost focus; quitting afterwards gives a second
        // occasion to save.
        Step();
        Runtime.Quit();
        Step();
        Assert.False(Logged("存档写盘成功"));
        // Comparing the bytes catches a write even if it logged nothing.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(DataFolder, "save.dat")));
    }

    /// <summary>
    /// The run begins with a sound check and the right to write, then a second check throws. The
    /// entry turns the exception into its own error code and withdraws that right.
    /// </summary>
    [Fact]
    public void A_start_up_check_that_fails_with_an_error_stops_every_later_save_of_the_run()
    {
        var entry = StartToLevel();
        Assert.True(entry.mayWriteSave);
        Assert.Equal(MEntry.CheckFailedCode, entry.RunStartCheck(new FailingCheck()));
        Assert.False(entry.mayWriteSave);
    }

    /// <summary>
    /// A check whose only changed step throws an IOException, as a disk failure would.
    /// </summary>
    private sealed class FailingCheck() : IMES3DataCheck(new Tessel.Play.TDSCoreDataAccess(), VStorage.Saves, VStorage.Prefs)
    {
        public override int CheckAndBackupES3Data() => throw new IOException("disk gone");
    }

    /// <summary>
    /// The counterpart of the damaged-file test: the same loss of focus does write when the check
    /// passed, which shows that the focus change really triggers a save.
    /// </summary>
    [Fact]
    public void With_a_sound_save_file_focus_loss_saves()
    {
        var entry = StartToLevel();
        Assert.True(entry.mayWriteSave);
        StepUntil(() => !V.ArchiveModule()!.IsWarmingUp);
        ((NullBackend)Runtime.Backend).IsFocused = false;
        Step();
        Assert.True(Logged("存档写盘成功"));
    }

    [Fact]
    public void Without_a_level_scene_the_start_up_ends_with_a_clear_failure_on_the_loading_screen()
    {
        // The factory is static and must be emptied before the launcher starts. The shared start
        // helper cannot be used here because it asserts that the level was entered.
        MEntry.levelSceneFactory = null;
        MLauncher.Start(Runtime);
        StepUntil(() => VEntry.instance?.gameMachine?.lastFailure is not null);
        var panel = V.UIModule()!.GetPanel<VFirstLoadingPanel>()!;
        // Gives the panel two frames to take over the failure from the state machine before its
        // text is read.
        Step(2);
        Assert.NotNull(panel.shownFailure);
        var view = panel.GetView<VBaseLoadingPanelView>()!;
        Assert.StartsWith("Start-up failed", view.progress_text!.Content);
        // The bar stays where the progress stopped, its fill drawn to that value.
        var bar = view.progress_bar!;
        Assert.Equal(panel.barValue, bar.Value, 3);
        // The fill's right anchor is a fraction of its parent's width, so it equals the bar value
        // only while the fill hangs directly under the bar, which the next assertion checks.
        Assert.Equal(bar.Value, bar.FillRect!.AnchorMax.X, 3);
        Assert.Same(bar.Transform, bar.FillRect.Parent);
    }
}
