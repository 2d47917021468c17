using System.Diagnostics;
using System.Globalization;
using LevelCheck;
using Tessel.Harness;

// Proves every shipped level winnable on the game's own physics and measures the simple bot on it, under
// the game's conditions: 1/60 s frames, volleys aimed through the pointer within the aim's clamp, each level
// built for the player segment a player reaching it is in, lines for several dice seeds where the dice matter.
// The framework keeps its modules in statics, so each worker is a child process holding one game.
// Every proving line is then played again in the whole game, from its launcher through the screens a player
// passes, in a process of its own (--no-start-replay skips that; --replay-report plays the lines of an earlier
// report instead of checking).
//   LevelCheck [--levels 1-200] [--workers N] [--seeds 32] [--dice 4] [--step 4] [--beam 2] [--bot-only] [--physics rigid|ball] [--package assets] [--out report.txt]
//              [--no-start-replay] [--replay-report report.txt]

var options = Options.Parse(args);
if (options.replay is { } replayLine)
{
    // One proving line in the whole game, in a process of its own: the start-up's statics are a fresh game's.
    var watch = Stopwatch.StartNew();
    var result = StartUpReplay.Play(options.package, options.levels[0], replayLine, LineSearch.StartDice);
    Console.WriteLine(StartReplays.ToLine(options.levels[0], result, watch.Elapsed.TotalSeconds));
    return 0;
}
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
var results = options.replayReport is { } reportFile ? Report.Read(reportFile).Where(r => options.levels.Contains(r.level)).ToList() : Workers.Run(options);
if (options.startReplay && !options.botOnly)
{
    var checkSeconds = sw.Elapsed.TotalSeconds;
    results = StartReplays.Run(options, results);
    Console.Error.WriteLine($"{results.Count(r => r.startReplay is not null)} lines played again from the launcher in {sw.Elapsed.TotalSeconds - checkSeconds:0} s with {options.workers} workers");
}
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
        /// <summary>Play the proving lines again from the launcher.</summary>
        public bool startReplay { get; init; } = true;

        /// <summary>The lines of this earlier report are played again instead of checking the levels.</summary>
        public string? replayReport { get; init; }

        /// <summary>A child's one line to play from the launcher, on its one level.</summary>
        public float[]? replay { get; init; }

        public static Options Parse(string[] args)
        {
            int[] levels = Enumerable.Range(1, 200).ToArray();
            int workers = Math.Max(1, Environment.ProcessorCount - 1), seeds = 32, beam = 2, dice = 4;
            float step = 4f;
            string? output = null;
            bool worker = false, botOnly = false;
            string? package = null;
            var solver = Engine.Physics.PhysicsSolverKind.RigidBody;
            bool startReplay = true;
            string? replayReport = null;
            float[]? replay = null;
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
                    case "--no-start-replay": startReplay = false; break;
                    case "--replay-report": replayReport = Path.GetFullPath(Value()); break;
                    case "--replay": replay = StartReplays.ParseLine(Value()); break;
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
            if (replay is not null && levels.Length != 1) throw new ArgumentException("--replay plays one level: give it --levels N");
            return new(levels, workers, seeds, step, beam, output, worker, botOnly, package ?? RepositoryAssets() ?? HeadlessGame.FindPackage(), dice, solver)
            {
                startReplay = startReplay, replayReport = replayReport, replay = replay,
            };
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
            int n = Math.Min(options.workers, options.levels.Length);
            var results = new List<LevelResult>();
            var processes = new List<Process>();
            for (int w = 0; w < n; w++)
            {
                var chunk = options.levels.Where((_, i) => i % n == w);
                var p = Child(options.WorkerArgs(chunk));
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

        /// <summary>This program again with <paramref name="arguments"/>, its standard output redirected.</summary>
        public static Process Child(string arguments)
        {
            var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
            bool viaHost = Path.GetFileNameWithoutExtension(self) is "dotnet";
            var start = new ProcessStartInfo(self, (viaHost ? "\"" + typeof(Workers).Assembly.Location + "\" " : "") + arguments)
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            return Process.Start(start) ?? throw new InvalidOperationException("a child process did not start");
        }
    }

    /// <summary>Each proving line played again from the launcher, one child process per line, as many at once as there are workers.</summary>
    internal static class StartReplays
    {
        public static List<LevelResult> Run(Options options, List<LevelResult> results)
        {
            var due = new Queue<LevelResult>(results.Where(r => r.proven && !r.withProps && r.line.Length > 0));
            int total = due.Count;
            var played = new Dictionary<int, StartUpReplay.Result>();
            var running = new List<(LevelResult level, Process process, List<string> lines)>();
            while (due.Count > 0 || running.Count > 0)
            {
                while (running.Count < options.workers && due.TryDequeue(out var next))
                {
                    var p = Workers.Child(string.Join(' ', "--replay", string.Join(',', next.line.Select(a => a.ToString("R", CultureInfo.InvariantCulture))),
                        "--levels", next.level.ToString(CultureInfo.InvariantCulture), "--package", "\"" + options.package + "\""));
                    var lines = new List<string>();
                    p.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } l) lock (lines) lines.Add(l); };
                    p.BeginOutputReadLine();
                    running.Add((next, p, lines));
                }
                var done = running.FirstOrDefault(r => r.process.WaitForExit(50));
                if (done.process is null) continue;
                running.Remove(done);
                done.process.WaitForExit();
                StartUpReplay.Result result;
                double seconds = 0;
                lock (done.lines)
                    result = done.lines.Select(l => TryParse(l, out var r, out seconds) ? r : null).LastOrDefault(r => r is not null)
                        ?? new StartUpReplay.Result(false, 0, 0, 0, $"the replay's process exited with {done.process.ExitCode} and no result");
                done.process.Dispose();
                played[done.level.level] = result;
                Console.Error.WriteLine($"[start-up {played.Count}/{total}] level {done.level.level}: {(result.won ? $"won in {result.volleys} volleys, {result.stars} stars" : "NOT WON: " + result.note)}, {result.frames} frames, {seconds:0.0} s");
            }
            return results.Select(r => played.TryGetValue(r.level, out var p) ? r with { startReplay = p } : r).ToList();
        }

        public static float[] ParseLine(string text) =>
            text.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();

        public static string ToLine(int level, StartUpReplay.Result r, double seconds) => string.Join('\t', "replay", level, r.won ? 1 : 0, r.stars, r.volleys, r.frames,
            seconds.ToString("0.00", CultureInfo.InvariantCulture), r.note.Replace('\t', ' ').Replace('\n', ' '));

        private static bool TryParse(string line, out StartUpReplay.Result result, out double seconds)
        {
            result = null!;
            seconds = 0;
            var f = line.Split('\t');
            if (f.Length != 8 || f[0] != "replay") return false;
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            seconds = double.Parse(f[6], CultureInfo.InvariantCulture);
            result = new StartUpReplay.Result(I(2) == 1, I(3), I(4), long.Parse(f[5], CultureInfo.InvariantCulture), f[7]);
            return true;
        }
    }
}
