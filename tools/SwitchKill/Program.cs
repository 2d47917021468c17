using Engine;
using SwitchKill;

// Kill run over account switches: the real game, headless, plays and switches between two stand-in
// accounts against a cloud archive on 127.0.0.1 and is killed with SIGKILL at random moments; after
// every kill the next start runs on a copy of the data folder and each account's last acknowledged
// progress must be in its save or in the cloud, with no save mixing the two.
//   run N [FOLDER] [SEED]    N kills, figures on stdout (exit code 1 on any fault)
//   child FOLDER SEED        the player (started by run)
//   verify FOLDER SEED       the next start: stops once the level scene is entered

if (args.Length >= 3 && args[0] is "child" or "verify" && int.TryParse(args[2], out var childSeed))
    return SwitchChild.Run(args[1], args[0] == "verify", childSeed);
if (args.Length >= 2 && args[0] == "run" && int.TryParse(args[1], out var kills) && kills > 0)
{
    var folder = args.Length >= 3 ? args[2] : Path.Combine(Path.GetTempPath(), "switch-kill-" + Guid.NewGuid().ToString("N"));
    var seed = args.Length >= 4 && int.TryParse(args[3], out var s) ? s : Environment.TickCount;
    Log.MinLevel = LogLevel.Warning;
    Console.WriteLine($"folder {folder}, seed {seed}");
    var result = SwitchRun.Run(kills, folder, seed, Console.Out);
    Console.WriteLine(result.Summary());
    return result.Faults == 0 ? 0 : 1;
}
Console.Error.WriteLine("usage: SwitchKill run N [FOLDER] [SEED] | SwitchKill child|verify FOLDER SEED");
return 2;
