using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>
/// Plays a line in the whole game as a player meets it: a new player's first launch in a fresh data folder,
/// the level unlocked through the game's own save code, then a returning start from the launcher, headless
/// at 1/60 s frames, with every step a press through the backend's pointer on what the screen shows (home's
/// level button, the level's cell in level select, the level's start pop-up) and every volley a drag on the
/// board, held still at the aim's point, then released. The framework keeps its modules in statics, so the
/// game runs in this process between resets of them; nothing else may run a game meanwhile.
/// </summary>
public static class StartUpReplay
{
    /// <summary>What the replay came to: whether the level was won, its stars, the frames played, and why not.</summary>
    public sealed record Result(bool won, int stars, int volleys, long frames, string note);

    /// <summary>Frames the start-up or one screen may take before the replay gives up.</summary>
    public const int MaxWaitFrames = 3000;

    /// <summary>Frames of the drag from its press to the aim's point.</summary>
    public const int DragFrames = 10;

    /// <summary>
    /// Replays <paramref name="line"/> on level <paramref name="level"/> over the package in <paramref name="package"/>
    /// in a fresh data folder of its own (deleted afterwards); <paramref name="dice"/>, when given, is the dice state
    /// before the first volley, as the line was found with. <paramref name="atStart"/> sees the level scene once it
    /// is ready for the first volley.
    /// </summary>
    public static Result Play(string package, int level, IReadOnlyList<float> line, ulong? dice, Action<GamingScene>? atStart = null)
    {
        var folder = Directory.CreateTempSubdirectory("tds-start-replay-").FullName;
        var logs = new RecordingLogSink();
        var previousSink = Log.SetSink(logs);
        var previousPackage = Platform.PackageFolder;
        var previousData = Platform.DataFolder;
        try
        {
            Platform.PackageFolder = package;
            var driver = new Driver(Launch(folder), logs);
            if (driver.ToFirstLevel() is { } firstLaunch) return new(false, 0, 0, driver.Frames, "first launch: " + firstLaunch);
            driver.Quit();
            Unlock(folder, level);
            driver = new Driver(Launch(folder), logs, driver.Frames);
            // Dice whose state can be set: the line's own are set before its first volley.
            if (dice is not null) MGameWiring.levelDice = () => new ReplayableRandom(1);
            return driver.PlayLevel(level, line, dice, atStart);
        }
        catch (Exception e)
        {
            return new(false, 0, 0, 0, "replay failed: " + e.Message);
        }
        finally
        {
            if (Runtime.HasCurrent && !Runtime.Current.HasQuit) Driver.Stop(Runtime.Current);
            ResetStatics();
            // What the executable's start set for the whole process goes back as well.
            JavaBridge.ResetForTests();
            MSdkSettings.ResetForTests();
            StorageWriter.Enabled = false;
            Platform.PackageFolder = previousPackage;
            Platform.DataFolder = previousData;
            Log.SetSink(previousSink);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    // As a new process starts: no module, store or factory of an earlier game.
    private static void ResetStatics()
    {
        V.ResetForTests();
        MEntry.ResetStatics();
        VStorage.Reset();
    }

    private static Runtime Launch(string folder)
    {
        ResetStatics();
        return Program.Start(HostOptions.Parse(["--headless", "--data", folder]));
    }

    /// <summary>A player who has won every level before <paramref name="level"/>: that many levels unlocked and no level left half played.</summary>
    private static void Unlock(string folder, int level)
    {
        ResetStatics();
        var archive = new MArchiveModule(new SaveFileStore(folder), new PrefStore(folder));
        archive.UnlockedStageCount = level;
        archive.ClearStageMessageFromJsonUtility();
        StorageWriter.Drain();
    }

    /// <summary>The running game, driven through the headless backend's pointer.</summary>
    private sealed class Driver
    {
        private readonly Runtime _runtime;
        private readonly NullBackend _backend;
        private readonly RecordingLogSink _logs;

        public Driver(Runtime runtime, RecordingLogSink logs, long frames = 0)
        {
            _runtime = runtime;
            _logs = logs;
            _backend = (NullBackend)runtime.Backend;
            Frames = frames;
        }

        public long Frames { get; private set; }

        private static MEntry? Entry => VEntry.instance as MEntry;
        private static GamingScene? Scene => MGameWiring.CurrentScene();
        private static VUIModule? Ui => V.UIModule();

        private void Frame()
        {
            GameHost.HeadlessFrame(_runtime);
            Frames++;
        }

        private bool Until(Func<bool> condition, int frames = MaxWaitFrames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                if (_runtime.HasQuit) return false;
                Frame();
            }
            return condition();
        }

        public static void Stop(Runtime runtime)
        {
            runtime.Quit();
            runtime.Frame(GameHost.HeadlessFrameSeconds);
            StorageWriter.Drain();
        }

        public void Quit() => Stop(_runtime);

        private string Failure(string what)
        {
            var error = _logs.Lines.LastOrDefault(l => l.Level == LogLevel.Error).Message;
            var top = Ui?.GetTopPanel(null, true);
            return $"{what} (top screen {top?.GetType().Name ?? "none"}{(error is null ? "" : "; last error: " + error)})";
        }

        private bool Entered() => Until(() => Entry is { gamingSceneEntered: true } || Entry?.gameMachine?.lastFailure is not null, MaxWaitFrames * 4)
            && Entry is { gamingSceneEntered: true };

        /// <summary>A new player's launch: the start-up into level 1 with its screen open; null when it got there.</summary>
        public string? ToFirstLevel()
        {
            if (!Entered()) return Failure("the level scene was never entered");
            if (!Until(() => Ui?.GetPanel<MGamePanel>() is { isOpened: true } && Scene is { isReady: true })) return Failure("level 1 never opened");
            return null;
        }

        /// <summary>A returning start: home, level select, the level's cell, its start pop-up, then the line's volleys.</summary>
        public Result PlayLevel(int level, IReadOnlyList<float> line, ulong? dice, Action<GamingScene>? atStart)
        {
            if (!Entered()) return Fail(0, "the level scene was never entered");
            if (!OnTop<MHomePanel>(out var home)) return Fail(0, "home never came up");
            if (!Press(home, "stage_button")) return Fail(0, "home's level button could not be pressed");
            if (!OnTop<MChallengePanel>(out var select)) return Fail(0, "level select never came up");
            if (!PressCell(select, level)) return Fail(0, $"level {level}'s cell could not be pressed");
            if (level > 1)
            {
                if (!OnTop<MGameStartPanel>(out var start)) return Fail(0, "the level's start pop-up never came up");
                if (!Press(start, "play_button")) return Fail(0, "the start pop-up's play button could not be pressed");
            }
            var archive = V.ArchiveModule<MArchiveModule>()!;
            for (int i = 0; i < line.Count; i++)
            {
                if (!ReadyToAim(out var scene)) return Won(archive, level) ? Win(archive, level, i) : Fail(i, $"not ready to aim before volley {i + 1}");
                if (scene.blockMgr?.stageLevel != level) return Fail(i, $"level {scene.blockMgr?.stageLevel} is in play, not {level}");
                if (i == 0)
                {
                    atStart?.Invoke(scene);
                    if (dice is { } state) ((ReplayableRandom)scene.random).State = state;
                }
                if (!Drag(scene, line[i])) return Fail(i, $"volley {i + 1} at {line[i].ToString(CultureInfo.InvariantCulture)} degrees did not leave");
                if (!Until(() => scene.isReady || Ended(archive, level), Autoplay.MaxFramesPerTurn)) return Fail(i + 1, $"volley {i + 1} never ended");
                if (Won(archive, level)) return Win(archive, level, i + 1);
                if (Ended(archive, level)) return Fail(i + 1, $"lost at volley {i + 1} of {line.Count}");
            }
            return Fail(line.Count, $"{line.Count} volleys did not win");
        }

        private Result Fail(int volleys, string why) => new(false, 0, volleys, Frames, Failure(why));

        private Result Win(MArchiveModule archive, int level, int volleys) => new(true, archive.GetStageStarsByIndexFormJson(level), volleys, Frames, "");

        // A level first won records its stars; a fresh player has none for it.
        private static bool Won(MArchiveModule archive, int level) => archive.GetStageStarsByIndexFormJson(level) > 0;

        private static bool Ended(MArchiveModule archive, int level) =>
            Won(archive, level) || Ui?.GetPanel<MOverPanel>() is { isOpened: true } || Ui?.GetPanel<MRevivePanel>() is { isOpened: true };

        /// <summary>Frames until a screen of type <typeparamref name="T"/> is open on top and takes presses.</summary>
        private bool OnTop<T>(out T panel) where T : VPanel
        {
            T? found = null;
            bool up = Until(() => (found = Ui?.GetPanel<T>()) is { isOpened: true } && ReferenceEquals(Ui!.GetTopPanel(null, true), found)
                && EventSystem.Current is { PressesHeld: false });
            panel = found!;
            return up;
        }

        /// <summary>The level screen on top, nothing over the board, the scene ready to aim.</summary>
        private bool ReadyToAim(out GamingScene scene)
        {
            GamingScene? s = null;
            bool ready = Until(() => (s = Scene) is { isReady: true } && Ui?.GetPanel<MGamePanel>() is { isOpened: true } game
                && ReferenceEquals(Ui.GetTopPanel(null, true), game) && EventSystem.Current is { PressesHeld: false });
            scene = s!;
            return ready;
        }

        private bool Press(VPanel panel, string button) =>
            panel.gameobject?.Transform.FindDeep(button)?.GameObject is { ActiveInHierarchy: true } go && Click(go);

        // The cell showing the level's number; level select scrolls to the last unlocked level as it opens.
        private bool PressCell(MChallengePanel panel, int level)
        {
            var number = MScreenContext.Number(level);
            foreach (var view in panel.gameobject?.GetComponentsInChildren<MChallCompView>() ?? new())
                if (view.GameObject.ActiveInHierarchy && view.num_text is { } text && text.GameObject.ActiveInHierarchy && text.Content == number && view.play_button is { } play)
                    return Click(play.GameObject);
            return false;
        }

        /// <summary>Hover, press and release on the centre of <paramref name="target"/>, when a press there lands on it.</summary>
        private bool Click(GameObject target)
        {
            foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
            if (target.Transform is not RectTransform rt) return false;
            var at = rt.ScreenRect.Center;
            bool hit = false;
            for (var t = EventSystem.Current.Raycast(at)?.Transform; t is not null && !hit; t = t.Parent) hit = ReferenceEquals(t.GameObject, target);
            if (!hit) return false;
            Pointer(at, false, 1);
            Pointer(at, true, 1);
            Pointer(at, false, 1);
            return true;
        }

        private void Pointer(Vector2 at, bool held, int frames)
        {
            _backend.NextInput.MousePosition = at;
            _backend.NextInput.Left = held;
            for (int i = 0; i < frames; i++) Frame();
        }

        /// <summary>
        /// A drag on the board from the middle of the touch band to the point of <paramref name="angle"/>, held
        /// there while the aim settles, then released; true once the volley has begun.
        /// </summary>
        private bool Drag(GamingScene scene, float angle)
        {
            var balls = scene.ballMgr!;
            if (Autoplay.AimPoint(balls, angle) is not { } target) return false;
            var from = new Vector2(Platform.ScreenWidth * 0.5f, (balls.TopRateLimit() + balls.DownRateLimit()) * 0.5f);
            // The backend's pointer has its origin at the top-left, the aim's points at the bottom-left.
            Vector2 Window(Vector2 p) => new(p.X, Platform.ScreenHeight - p.Y);
            int turn = balls.turnToken;
            Pointer(Window(from), false, 1);
            Pointer(Window(from), true, 1);
            for (int i = 1; i <= DragFrames; i++) Pointer(Window(Vector2.Lerp(from, target, i / (float)DragFrames)), true, 1);
            Pointer(Window(target), true, Autoplay.HoldFrames);
            Pointer(Window(target), false, 1);
            return Until(() => !scene.isReady || balls.turnToken != turn, Autoplay.HoldFrames);
        }
    }
}
