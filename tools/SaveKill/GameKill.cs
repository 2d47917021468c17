using System.Globalization;
using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;
using Tessel.Play;

namespace SaveKill;

/// <summary>What the restarts after killing the real game found.</summary>
public sealed class GameKillResult
{
    public int Kills, FoundLast, Lost, FailedStarts;
    public long Acknowledged, LevelsWon;
    public readonly SortedDictionary<int, int> Codes = new();

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0} kills of the game, {1} acknowledged saves ({2} levels won): {3} restarts found the last acknowledged progress, {4} lost something, {5} failed starts; open-check codes other than 0: {6}",
        Kills, Acknowledged, LevelsWon, FoundLast, Lost, FailedStarts, Codes.Count == 0 ? "none" : string.Join(", ", Codes.Select(c => c.Key + " x" + c.Value)));
}

/// <summary>
/// The real game started headless on a data folder (its host, entry, modules and level scene), playing:
/// gems earned and levels won through the level scene, each followed by the next level. It prints
/// "ack UNLOCKED GEMS end" once the save writer reports that progress durable, and is killed with SIGKILL
/// at a random moment; the next start's open check then runs on the folder and the progress is read back.
/// </summary>
public static class GameKill
{
    /// <summary>Longest wait after the game announced its level before the kill, in milliseconds.</summary>
    public const int MaxDelayMs = 1500;

    public static GameKillResult Run(int kills, string folder, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var result = new GameKillResult();
        var self = Path.Combine(AppContext.BaseDirectory, "SaveKill.dll");
        for (var k = 0; k < kills; k++)
        {
            result.Kills++;
            var last = KillOnce(self, folder, random.Next(MaxDelayMs + 1), result);
            if (last is null)
            {
                result.FailedStarts++;
                progress?.WriteLine($"kill {k}: the game did not reach its level");
                continue;
            }
            var code = Restart(folder, out var found);
            if (code != MErrorDefine.NO_ERROR) result.Codes[code] = result.Codes.GetValueOrDefault(code) + 1;
            if (found.unlocked >= last.Value.unlocked && found.gems >= last.Value.gems) result.FoundLast++;
            else
            {
                result.Lost++;
                progress?.WriteLine($"kill {k}: last acknowledged {last}, found {found}");
            }
            if (progress is not null && (k + 1) % 50 == 0) progress.WriteLine($"{k + 1} kills: {result.Summary()}");
        }
        return result;
    }

    private static (int unlocked, int gems)? KillOnce(string self, string folder, int delayMs, GameKillResult result)
    {
        var (first, lines) = KillRun.StartAndKill(self, "game-child", folder, delayMs);
        if (first is null) return null;
        var last = Parse(first["start ".Length..]);
        result.LevelsWon += lines.Count(l => l == "won");
        foreach (var body in KillRun.Acknowledgements(lines))
        {
            last = Parse(body);
            result.Acknowledged++;
        }
        return last;
    }

    private static (int unlocked, int gems) Parse(string text)
    {
        var parts = text.Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The next start: the open check on fresh stores, then the progress through a fresh archive.</summary>
    public static int Restart(string folder, out (int unlocked, int gems) found)
    {
        var saves = new SaveFileStore(folder);
        var prefs = new PrefStore(folder);
        var code = new MES3OpenCheckStrategy(new TDSCoreDataAccess(), saves, prefs).CheckAndBackupES3Data();
        var archive = new MArchiveModule(saves, prefs);
        found = (archive.UnlockedStageCount, archive.GameCoin);
        return code;
    }

    /// <summary>The game: starts as the executable does, headless, then plays until killed.</summary>
    public static int Child(string folder)
    {
        Log.SetSink(new KillChild.SilentSink());
        var runtime = Tessel.Program.Start(HostOptions.Parse(new[] { "--headless", "--data", folder }));
        var output = Console.Out;
        var waiting = new Queue<(long sequence, int unlocked, int gems)>();

        void Frame()
        {
            if (!runtime.Web.WaitForLocalTransfers(GameHost.HeadlessLoadWait)) throw new TimeoutException("a file read of the game never finished");
            runtime.Frame(GameHost.HeadlessFrameSeconds);
            var durable = StorageWriter.DurableSequence;
            var acked = false;
            while (waiting.Count > 0 && waiting.Peek().sequence <= durable)
            {
                var (_, u, g) = waiting.Dequeue();
                output.WriteLine("ack " + u.ToString(CultureInfo.InvariantCulture) + " " + g.ToString(CultureInfo.InvariantCulture) + " end");
                acked = true;
            }
            if (acked) output.Flush();
        }

        bool Until(Func<bool> condition, int frames = 6000)
        {
            for (var i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Frame();
            }
            return condition();
        }

        GamingScene? Scene() => V.SceneMudule()?.currentScene as GamingScene;

        if (!Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } && V.ArchiveModule() is { IsWarmingUp: false } && Scene() is not null, 30000)) return 1;
        var archive = V.ArchiveModule<MArchiveModule>()!;
        // A first launch goes into level 1 by itself; a returning player is on the home screen and picks the level.
        if (!Until(() => Scene() is { isReady: true, blockMgr: not null }, 120) && !Scene()!.StartGame(BlockMgrType.stageBlockMgr, 10000 + LevelFor(archive))) return 1;
        void Note() => waiting.Enqueue((StorageWriter.LastSequence, archive.UnlockedStageCount, archive.GameCoin));
        output.WriteLine("start " + archive.UnlockedStageCount.ToString(CultureInfo.InvariantCulture) + " " + archive.GameCoin.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        var ui = V.UIModule()!;
        while (true)
        {
            var scene = Scene();
            if (scene is null || !Until(() => scene.isReady && scene.blockMgr is not null)) return 1;
            for (var i = 0; i < 3; i++)
            {
                archive.AddCoin(7);
                Note();
                Frame();
            }
            scene.Deal2FinishedGame();
            Note();
            output.WriteLine("won");
            if (!Until(() => ui.GetPanel<MOverPanel>() is { isOpened: true })) return 1;
            ui.ClosePanel<MOverPanel>(true, null);
            Frame();
            if (!scene.StartGame(BlockMgrType.stageBlockMgr, 10000 + LevelFor(archive))) return 1;
        }
    }

    // The highest unlocked level; past the last one, wins replay earlier levels and only the gems grow.
    private static int LevelFor(MArchiveModule archive)
    {
        var unlocked = archive.UnlockedStageCount;
        return unlocked <= 200 ? unlocked : 1 + unlocked % 150;
    }
}
