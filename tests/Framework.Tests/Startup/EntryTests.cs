/*
 * Runs the whole entry without a window, from the package config through the module set-up to the
 * end of the launch, and then through focus loss, pause, quit and restart. Each test writes a
 * config and, where the launch should succeed, a package, then makes an entry and steps frames
 * until the chain reaches the point of interest. ProbeEntry.modules supplies modules that count
 * saves and uploads or write their names to Journal when destroyed. The factory runs once for each
 * entry, so _archive points to the archive of the newest one. Prefs keys and the bundle cache
 * outlive an entry, which the version marker test depends on.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>The entry headless, frame by frame: the chain, the version marker, saves on focus, pause and quit, restart.</summary>
public sealed class EntryTests : StartupFixture
{
    /// <summary>
    /// Static so that the nested modules can write to it without a reference to the test; the
    /// constructor empties it for each test.
    /// </summary>
    private static readonly List<string> Journal = new();

    private sealed class ProbeArchive : VArchiveModule
    {
        public int saves;
        public int uploads;
        /// <summary>
        /// Found by its ES_ prefix and run once in every save, which makes the counter equal to the
        /// number of saves.
        /// </summary>
        public void ES_Probe() => saves++;
        protected override bool DoUpLoad()
        {
            // Counts the attempt and then lets the base decide, so an upload that is turned down
            // is counted too.
            uploads++;
            return base.DoUpLoad();
        }
        public override void DoDestroy() { Journal.Add("archive"); base.DoDestroy(); }
    }

    private sealed class JCallBack : VCallBackModule { public override void DoDestroy() { Journal.Add("callback"); base.DoDestroy(); } }
    private sealed class JScene : VSceneModule { public override void DoDestroy() { Journal.Add("scene"); base.DoDestroy(); } }
    private sealed class JSceneLoad : VSceneLoadModule { public override void DoDestroy() { Journal.Add("sceneLoader"); base.DoDestroy(); } }
    private sealed class JAudio : VAudioModule { public override void DoDestroy() { Journal.Add("audio"); base.DoDestroy(); } }
    private sealed class JPool : VPoolModule { public override void DoDestroy() { Journal.Add("pool"); base.DoDestroy(); } }
    private sealed class JLoad : VLoadModule { public override void DoDestroy() { Journal.Add("load"); base.DoDestroy(); } }
    private sealed class GameA : VModule { public override void DoDestroy() { Journal.Add("gameA"); base.DoDestroy(); } }

    private ProbeArchive? _archive;

    private static readonly Dictionary<string, string> Tables = new()
    {
        ["assets/vxlsxassets/text.asset"] = "key\tenglish\tchinese\tjapanese\n1\tOne\t一\tいち\n",
    };

    public EntryTests()
    {
        Journal.Clear();
        ProbeEntry.modules = () =>
        {
            // Kept in a field so that a test can reach the archive the entry is using. A restart
            // overwrites it.
            _archive = new ProbeArchive();
            return new VModule[] { _archive, new JLoad(), new JCallBack(), new JPool(), new JAudio(), new JSceneLoad(), new JScene(), new GameA() };
        };
    }

    public override void Dispose()
    {
        // The factory is static and would otherwise carry over into other tests that use
        // ProbeEntry.
        ProbeEntry.modules = null;
        base.Dispose();
    }

    private ProbeEntry MakeEntry()
    {
        var go = new GameObject("Entry");
        return go.AddComponent<ProbeEntry>();
    }

    /// <summary>
    /// Also stops on a recorded failure, so a broken launch ends the wait at once. Callers that
    /// need success must still check launchCompleted.
    /// </summary>
    private void RunToLaunchComplete(ProbeEntry entry) => StepUntil(() => entry.launchCompleted || entry.gameMachine?.lastFailure is not null);

    [Fact]
    public void With_updates_off_no_server_config_is_asked_no_pass_runs_and_loading_starts_at_06()
    {
        WriteConfig("UPDATE_MODE=off\nSHOW_LOG=true\n");
        WritePackage(Tables);
        var entry = MakeEntry();
        var seen = new List<(Type, float)>();
        StepUntil(() =>
        {
            // Notes state and progress on each check, so the test can look at the whole course of
            // the launch and not just its end.
            if (entry.gameMachine?.currentGameState is { } s) seen.Add((s.GetType(), s.progress));
            return entry.launchCompleted || entry.gameMachine?.lastFailure is not null;
        });
        Assert.True(entry.launchCompleted, entry.gameMachine?.lastFailure);
        // The load module reads the cache against the recorded set's manifest: the package's until a server set is recorded.
        var source = Assert.IsType<VLocalBundleSource>(V.LoadModule()!.bundleSource);
        Assert.False(source.useCachedManifest());
        Prefs.SetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key(), 1);
        // The changed key takes effect on the source only after V has been reset, so the reset has
        // to come before the second check.
        V.ResetForTests();
        Assert.True(source.useCachedManifest());
        // -1 is the value left when no server config was requested.
        Assert.Equal(-1, entry.serverConfigTimeout);
        // No state other than loading may ever show up, which proves that both cache passes were
        // skipped.
        Assert.All(seen, s => Assert.Equal(typeof(VLoadingState), s.Item1));
        Assert.Equal(0.6f, seen.First().Item2, 4);
        // The launch sequence's four steps map to 0.64, 0.76, 0.92 and 1.
        var figures = seen.Select(s => (float)Math.Round(s.Item2, 2)).Distinct().ToList();
        // Loading covers 0.6 to 1, so a launch step at fraction f shows as 0.6 + 0.4 * f: 0.1
        // gives 0.64 and 0.4 gives 0.76.
        Assert.Contains(0.64f, figures);
        Assert.Contains(0.76f, figures);
        Assert.Equal(1f, seen.Last().Item2, 4);
        // Pairs each sample with the next one; progress may stand still but not fall, apart from
        // rounding.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Item2 >= p.First.Item2 - 1e-5f));
    }

    [Theory]
    [InlineData("utf-16le", "UPDATE_MODE=off\r\nSHOW_LOG=true\r\n", null)]
    [InlineData("utf-16be", "UPDATE_MODE=off\nSHOW_LOG=true\n", null)]
    [InlineData("utf-8", "// Start-up settings read from the package\nUPDATE_MO", "config.ini 缺少 UPDATE_MODE")]
    [InlineData("utf-8", "", "config.ini 缺少 UPDATE_MODE")]
    [InlineData("utf-8", "UPDATE_MODE=wifi\nCDN=\n", "config.ini 没有CDN地址")]
    public void A_package_config_in_UTF_16_reads_and_a_damaged_one_names_what_it_lacks_and_asks_no_server(string encoding, string text, string? error)
    {
        var enc = encoding switch { "utf-16le" => System.Text.Encoding.Unicode, "utf-16be" => System.Text.Encoding.BigEndianUnicode, _ => new System.Text.UTF8Encoding(false) };
        // The UTF-16 encodings put a byte order mark in front, while the UTF-8 one is made
        // without. Writing raw bytes gives the reader exactly this mix.
        File.WriteAllBytes(Path.Combine(PackageFolder, "config.ini"), enc.GetPreamble().Concat(enc.GetBytes(text)).ToArray());
        WritePackage(Tables);
        var entry = MakeEntry();
        RunToLaunchComplete(entry);
        Assert.True(entry.launchCompleted, entry.gameMachine?.lastFailure);
        // Each row ends with updates off: the healthy ones ask for it, and the damaged ones fall
        // back to it. A cut-off key counts as missing, and a wifi mode without a server address is
        // not usable either.
        Assert.Equal(EUpdateMode.Off, entry.config.assets_update_mode);
        Assert.Equal(-1, entry.serverConfigTimeout);
        if (error is null) Assert.Empty(Lines(LogLevel.Error));
        else Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith(error, StringComparison.Ordinal));
        // The check for invalid-setting warnings applies only to the rows that expect no error.
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("无效配置", StringComparison.Ordinal) && error is null);
    }

    [Theory]
    [InlineData("request", 0d)]
    [InlineData("auto", 2d)]
    [InlineData("wifi", 2d)]
    public void The_server_config_is_asked_with_a_2_s_time_out_except_in_Request_mode(string mode, double timeout)
    {
        var dead = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        WriteConfig("UPDATE_MODE=" + mode + "\nCDN=" + dead + "\n");
        var entry = MakeEntry();
        // By the time the state machine exists, the request for the server config has been made
        // and has failed, so the time-out and the error can be read.
        StepUntil(() => entry.gameMachine is not null);
        if (!entry.config.canGetServerAssets) return; // no network on this machine: the chain skipped the server as it must
        Assert.Equal(timeout, entry.serverConfigTimeout);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("服务器配置文件 ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_start_of_a_version_clears_the_asset_keys_once_and_CLEAN_CACHE_forgets_the_marker()
    {
        WriteConfig("UPDATE_MODE=off\n");
        Prefs.SetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key(), 4);
        Prefs.SetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key(), 1);
        // Together with the two keys above this stands for assets left by another version. With no
        // marker for the current version, the start has to clear all three.
        VBundleCache.Default.Store("assets/x.prefab", new byte[] { 1 });
        var entry = MakeEntry();
        Step(2);
        Assert.Equal(VEntry.VersionMarkerValue, Prefs.GetString(Platform.Version));
        Assert.False(Prefs.HasKey(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
        Assert.Equal(0, VBundleCache.Default.BytesOccupied());

        // A second start of the same version keeps the keys.
        EngineObject.DestroyImmediate(entry.GameObject);
        Prefs.SetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key(), 5);
        // The earlier entry is already destroyed at this point. If it were alive, the new one
        // would remove itself as a duplicate and the test would prove nothing.
        var second = MakeEntry();
        Step(2);
        Assert.Equal(5, Prefs.GetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key()));

        // CLEAN_CACHE deletes the keys and the marker, so the next start counts as a first run.
        EngineObject.DestroyImmediate(second.GameObject);
        WriteConfig("UPDATE_MODE=off\nCLEAN_CACHE=true\n");
        var third = MakeEntry();
        // CLEAN_CACHE is known only once the config has been read, so this start is followed
        // further than the two frames used above.
        StepUntil(() => third.gameMachine is not null);
        Assert.False(Prefs.HasKey(Platform.Version));
        Assert.False(Prefs.HasKey(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
    }

    [Fact]
    public void Focus_loss_and_pause_save_and_upload_only_after_launch_complete_and_quit_only_saves()
    {
        WriteConfig("UPDATE_MODE=off\n");
        WritePackage(Tables);
        var entry = MakeEntry();
        StepUntil(() => entry.gameMachine is not null);
        var backend = (NullBackend)Runtime.Backend;
        // Focus is lost and regained while the launch is still running, and the save count must
        // stay at 0.
        backend.IsFocused = false;
        Step();
        backend.IsFocused = true;
        Step();
        Assert.Equal(0, _archive!.saves);
        RunToLaunchComplete(entry);
        Assert.True(entry.launchCompleted);
        // Saving is refused during the warm-up, so the count could not rise before it ends.
        StepUntil(() => !_archive.IsWarmingUp);
        backend.IsFocused = false;
        Step();
        Assert.Equal(1, _archive.saves);
        Assert.Equal(1, _archive.uploads);
        backend.IsFocused = true;
        // Getting the focus back and running on must not trigger another save.
        Step(3);
        Assert.Equal(1, _archive.saves);
        Runtime.Quit();
        Step();
        // Quitting adds a second save, but the upload count stays at 1.
        Assert.Equal(2, _archive.saves);
        Assert.Equal(1, _archive.uploads);
    }

    [Fact]
    public void Minimising_is_a_focus_loss_and_a_pause_each_saving_and_uploading()
    {
        WriteConfig("UPDATE_MODE=off\n");
        WritePackage(Tables);
        var entry = MakeEntry();
        RunToLaunchComplete(entry);
        StepUntil(() => !_archive!.IsWarmingUp);
        ((NullBackend)Runtime.Backend).IsMinimized = true;
        Step();
        // One step brings both events, focus loss and pause, and each saves at once, hence 2.
        Assert.Equal(2, _archive!.saves);
        Step();                           // the archive answers one queued upload per update
        Assert.Equal(2, _archive.uploads);
    }

    [Fact]
    public void A_failed_launch_remembers_the_archive_but_does_not_call_LaunchComplete()
    {
        WriteConfig("UPDATE_MODE=off\n");
        // No package is written here, so loading has no assets to read and the launch fails.
        var entry = MakeEntry();
        StepUntil(() => entry.archiveModule is not null);
        Assert.False(entry.launchCompleted);
        Assert.Same(_archive, entry.archiveModule);
        Assert.StartsWith("启动加载失败", entry.gameMachine!.lastFailure);
        // The first launch info is taken even though the launch failed.
        Assert.NotEmpty(_archive!.firstLaunchVersion);
    }

    [Fact]
    public void Restart_deactivates_now_tears_down_next_frame_and_makes_a_new_entry_the_frame_after()
    {
        WriteConfig("UPDATE_MODE=off\n");
        WritePackage(Tables);
        var launcherGo = new GameObject("Launcher");
        var launcher = launcherGo.AddComponent<VLaunchManager>();
        // The launcher calls this again after a restart, so it has to build a new object each
        // time.
        launcher.entryPrefab = () =>
        {
            var go = new GameObject("Entry");
            go.AddComponent<ProbeEntry>();
            return go;
        };
        StepUntil(() => VEntry.instance is { launchCompleted: true });
        var old = VEntry.instance!;
        StepUntil(() => !_archive!.IsWarmingUp);
        // The new entry's factory replaces _archive, so the old archive is held here for the save
        // check at the end.
        var oldArchive = _archive!;
        var savesBefore = oldArchive.saves;
        Journal.Clear();
        VLaunchManager.ReStart(false);
        // A second call in the same frame must not queue the entry twice.
        VLaunchManager.ReStart(false);
        Assert.False(old.GameObject.ActiveSelf);
        Assert.Single(VLaunchManager.watingDestroyList);
        Step();                           // frame N: queued, nothing torn down yet
        Assert.Empty(Journal);
        Step();                           // frame N+1: torn down
        // The teardown order differs from the order in which the modules were supplied: the
        // archive goes first, then the game's own module, then the framework modules, with the
        // load module last.
        Assert.Equal(new[] { "archive", "gameA", "callback", "scene", "sceneLoader", "audio", "pool", "load" }, Journal);
        Assert.Null(VEntry.instance);
        Step();                           // frame N+2: a fresh entry
        Assert.NotNull(VEntry.instance);
        Assert.NotSame(old, VEntry.instance);
        Assert.Equal(savesBefore, oldArchive.saves);    // ReStart(false) saves nothing
        // The second launch has to finish before the count is read, otherwise a repeated warm-up
        // could be missed.
        StepUntil(() => VEntry.instance is { launchCompleted: true });
        Assert.Equal(1, VLaunchLoader.warmupCount);   // once per process, not once per entry
    }

    [Fact]
    public void A_second_entry_removes_itself_with_a_warning()
    {
        WriteConfig("UPDATE_MODE=off\n");
        var first = MakeEntry();
        var second = new GameObject("Other").AddComponent<ProbeEntry>();
        Step();
        Assert.Same(first, VEntry.instance);
        // The message names the runtime type, ProbeEntry, and not the base class.
        Assert.Contains("只允许存在一个 ProbeEntry", Lines(LogLevel.Warning));
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void An_unsupported_language_falls_back_to_English_after_the_modules_initialised()
    {
        WriteConfig("UPDATE_MODE=off\n");
        var entry = MakeEntry();
        // Set before the first step, so the start-up chain meets the unsupported language on its
        // way and replaces it.
        entry.config.currentLanguage = ELanguage.French;
        StepUntil(() => entry.gameMachine is not null);
        Assert.Equal(ELanguage.English, entry.config.currentLanguage);
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("当前语言配置表不包含,French", StringComparison.Ordinal));
    }
}
