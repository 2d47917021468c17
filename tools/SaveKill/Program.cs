using Engine;
using SaveKill;

// Crash-safety run of the save: a child process writes saves through the game's archive and is killed
// with SIGKILL at random moments; after every kill the next start's open check runs on the folder and
// what it finds is compared with the last value the child acknowledged.
//   run N [FOLDER] [SEED]   N kills, figures on stdout (exit code 1 when anything was lost)
//   child FOLDER            the writer (started by run)
//   game N [FOLDER] [SEED]  N kills of the real game, headless, playing; figures on stdout
//   game-child FOLDER       the game (started by game)

if (args.Length >= 2 && args[0] == "child") return KillChild.Run(args[1]);
if (args.Length >= 2 && args[0] == "game-child") return GameKill.Child(args[1]);
if (args.Length >= 2 && args[0] == "game" && int.TryParse(args[1], out var gameKills) && gameKills > 0)
{
    var folder = args.Length >= 3 ? args[2] : Path.Combine(Path.GetTempPath(), "game-kill-" + Guid.NewGuid().ToString("N"));
    var seed = args.Length >= 4 && int.TryParse(args[3], out var s) ? s : Environment.TickCount;
    Log.MinLevel = LogLevel.Warning;
    var result = GameKill.Run(gameKills, folder, seed, Console.Out);
    Console.WriteLine(result.Summary());
    return result.Lost == 0 && result.FailedStarts == 0 ? 0 : 1;
}
if (args.Length >= 2 && args[0] == "run" && int.TryParse(args[1], out var kills) && kills > 0)
{
    var folder = args.Length >= 3 ? args[2] : Path.Combine(Path.GetTempPath(), "save-kill-" + Guid.NewGuid().ToString("N"));
    var seed = args.Length >= 4 && int.TryParse(args[3], out var s) ? s : Environment.TickCount;
    Log.MinLevel = LogLevel.Warning;
    var result = KillRun.Run(kills, folder, seed, Console.Out);
    Console.WriteLine(result.Summary());
    return result.Lost == 0 ? 0 : 1;
}
Console.Error.WriteLine("usage: SaveKill run N [FOLDER] [SEED] | SaveKill game N [FOLDER] [SEED] | SaveKill child FOLDER | SaveKill game-child FOLDER");
return 2;
