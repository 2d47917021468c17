using System.Diagnostics;
using System.Globalization;
using LevelCheck;
using Tessel.Harness;

// Proves every shipped level winnable on the game's own physics and measures the simple bot on it, under
// the game's conditions: 1/60 s frames, volleys aimed through the pointer within the aim's clamp, each level
// built for the player segment a player reaching it is in, lines for several dice seeds where the dice matter.
// The framework keeps its modules in statics, so each worker is a child process holding one game.
//   LevelCheck [--levels 1-200] [--workers N] [--seeds 32] [--dice 4] [--step 4] [--beam 2] [--bot-only] [--physics rigid|ball] [--package assets] [--out report.txt]

var options = Options.Parse(args);
if (options.worker)
{
    foreach (int level in options.levels)
    {
        var check = LevelChecker.Check(seed => new Autoplay(seed, options.package, options.solver) { ThroughPointer = true, AsReachingPlayer = true },
            level, options.seeds, options.step, options.botOnly ? 0 : options.beam, options.dice);
        Console.WriteLine(check.ToLine());
    }
    return 0;
}

var sw = Stopwatch.StartNew();
var results = Workers.Run(options);
var report = Report.Build(results, options);
Console.WriteLine(report.text);
if (options.output is { } path) File.WriteAllText(path, report.text);
Console.WriteLine($"{results.Count} levels checked in {sw.Elapsed.TotalSeconds:0} s with {options.workers} workers");
return report.failures.Count == 0 ? 0 : 1;

namespace LevelCheck
{
    /// <summary>The command line.</summary>
    internal sealed record Options(int[] levels, int workers, int seeds, float step, int beam, string? output, bool worker, bool botOnly, string package, int dice, Engine.Physics.PhysicsSolverKind solver)
    {
        public static Options Parse(string[] args)
        {
            int[] levels = Enumerable.Range(1, 200).ToArray();
            int workers = Math.Max(1, Environment.ProcessorCount - 1), seeds = 32, beam = 2, dice = 4;
            float step = 4f;
            string? output = null;
            bool worker = false, botOnly = false;
            string? package = null;
            var solver = Engine.Physics.PhysicsSolverKind.RigidBody;
            for (int i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--levels": levels = ParseLevels(Value()); break;
                    case "--workers": workers = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--seeds": seeds = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--dice": dice = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--step": step = float.Parse(Value(), CultureInfo.InvariantCulture); break;
                    case "--beam": beam = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                    case "--out": output = Value(); break;
                    case "--worker": worker = true; break;
                    case "--bot-only": botOnly = true; break;
                    case "--package": package = Path.GetFullPath(Value()); break;
                    case "--physics":
                        solver = Value() switch
                        {
                            "rigid" => Engine.Physics.PhysicsSolverKind.RigidBody,
                            "ball" => Engine.Physics.PhysicsSolverKind.BallSweep,
                            var other => throw new ArgumentException("--physics takes rigid or ball, not " + other),
                        };
                        break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            return new(levels, workers, seeds, step, beam, output, worker, botOnly, package ?? RepositoryAssets() ?? HeadlessGame.FindPackage(), dice, solver);
        }

        /// <summary>The assets folder of the repository around the current directory, so freshly generated levels are checked without a build.</summary>
        private static string? RepositoryAssets()
        {
            for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return Path.Combine(dir.FullName, "assets");
            return null;
        }

        /// <summary>"1-10,15,20-22" as level numbers.</summary>
        public static int[] ParseLevels(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(part =>
        {
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
            return Enumerable.Range(from, Math.Max(0, to - from + 1));
        }).Distinct().Order().ToArray();

        /// <summary>The worker's command line for <paramref name="chunk"/>.</summary>
        public string WorkerArgs(IEnumerable<int> chunk) => string.Join(' ', "--worker", "--levels", string.Join(',', chunk),
            "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--dice", dice.ToString(CultureInfo.InvariantCulture), "--step", step.ToString(CultureInfo.InvariantCulture),
            "--beam", beam.ToString(CultureInfo.InvariantCulture), "--package", "\"" + package + "\"", "--physics", solver == Engine.Physics.PhysicsSolverKind.BallSweep ? "ball" : "rigid", botOnly ? "--bot-only" : "");
    }

    /// <summary>Child processes, each checking a stripe of the levels.</summary>
    internal static class Workers
    {
        public static List<LevelResult> Run(Options options)
        {
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
            var dll = typeof(Workers).Assembly.Location;
            bool viaHost = Path.GetFileNameWithoutExtension(self) is "dotnet";
            int n = Math.Min(options.workers, options.levels.Length);
            var results = new List<LevelResult>();
            var processes = new List<Process>();
            for (int w = 0; w < n; w++)
            {
                var chunk = options.levels.Where((_, i) => i % n == w);
                var start = new ProcessStartInfo(self, (viaHost ? "\"" + dll + "\" " : "") + options.WorkerArgs(chunk))
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                var p = Process.Start(start) ?? throw new InvalidOperationException("a worker did not start");
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is not { Length: > 0 } line) return;
                    if (LevelResult.TryParse(line, out var r))
                        lock (results)
                        {
                            results.Add(r);
                            Console.Error.WriteLine($"[{results.Count}/{options.levels.Length}] {r.Describe()}");
                        }
                };
                p.BeginOutputReadLine();
                processes.Add(p);
            }
            foreach (var p in processes)
            {
                p.WaitForExit();
                if (p.ExitCode != 0) Console.Error.WriteLine($"worker {p.Id} exited with {p.ExitCode}");
                p.Dispose();
            }
            return results.OrderBy(r => r.level).ToList();
        }
    }
}
