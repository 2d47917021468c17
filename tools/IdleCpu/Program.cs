using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

// Window probes of the game beside empty windows of the same library, with the window flags the game uses. Under a display:
//   dotnet run -c Release --project tools/IdleCpu -- compare [ROUNDS] [--msaa] [--sample SECONDS] [--beside DIR]
//                                                                      the game at rest beside a still window (DIR: another
//                                                                      checkout's build in the same rounds)
//   dotnet run -c Release --project tools/IdleCpu -- startup [ROUNDS] [--beside DIR]   start-up to the first screens (DIR: another checkout's build in the same rounds)
//   dotnet run -c Release --project tools/IdleCpu -- volley [ROUNDS]             volley frames, cleared or filled
//   dotnet run -c Release --project tools/IdleCpu -- alloc                       bytes a frame at rest in the window

const int GameShortRun = 360;
const string LevelEntered = "关卡场景已进入";
// The game's lines once its start-up screens have opened, and at the first drawn frame showing the level screen (still fading in).
const string LevelScreenOpen = "关卡界面已打开", HomeScreenOpen = "首页已打开", LevelScreenShown = "关卡界面已显示";
var mode = args.FirstOrDefault() ?? "compare";
// Both sides ask for multisampling, or neither.
var msaa = args.Contains("--msaa");
if (mode == "volley") return IdleCpu.Volley.Compare(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5, 600);
if (mode == "volley-run") return IdleCpu.Volley.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Contains("--fill"));
if (mode == "still") return IdleCpu.Rest.Still(int.Parse(args[1], CultureInfo.InvariantCulture), msaa);
if (mode == "anchor") return Anchor(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), msaa);
if (mode is not ("compare" or "startup" or "alloc"))
{
    Console.Error.WriteLine("usage: IdleCpu compare [ROUNDS] [--msaa] [--sample SECONDS] [--beside DIR] | IdleCpu startup [ROUNDS] [--beside DIR] | IdleCpu volley [ROUNDS] | IdleCpu alloc [ROUNDS] | IdleCpu anchor FRAMES SPRITES [--msaa]");
    return 2;
}

var root = FindRoot();
if (root is null)
{
    Console.Error.WriteLine("cannot find TesselDropSaga.sln above the current folder");
    return 1;
}
var data = Path.Combine(Path.GetTempPath(), "tds-idlecpu-" + Environment.ProcessId);
Directory.CreateDirectory(data);
if (mode == "startup")
{
    // Process start to a line on standard output: the empty window's first frame; the game's level screen
    // first shown and then open on a returning start (the folder of the warm-up's first launch), and home then
    // the level screen on a first launch (a fresh folder each time). The kinds take turns, so a busier minute
    // weighs on all; with --beside, the build of another checkout takes its turns in the same rounds.
    try
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 5;
        var beside = Option("--beside") is { } dir ? Path.GetFullPath(dir) : null;
        var builds = new List<(string Name, string Dll)> { ("this build", GameDll(root)) };
        if (beside is not null) builds.Add(("beside (" + beside + ")", GameDll(beside)));
        string[] GameArgs(string dll, string folder) => new[] { dll, "--data", folder, "--frames", "4000" };
        var empty = new List<double>();
        var times = builds.Select(_ => new List<double>[] { new(), new(), new(), new(), new() }).ToArray();
        // A first launch each, then a returning start, both run to their end: they warm the disk caches and leave a
        // returning player's folder whose compile record and texture list a returning start made, and what a start
        // leaves beside the game for the next data folder's first launch (written after the level screen is open; a
        // start killed at once would not leave them).
        for (var b = 0; b < builds.Count; b++)
            for (var warm = 0; warm < 2; warm++)
            {
                var output = Run("dotnet", builds[b].Dll, "--data", Path.Combine(data, "returning-" + b), "--frames", "120");
                if (!output.Contains(LevelScreenOpen, StringComparison.Ordinal)) throw new InvalidOperationException("a warm-up start never opened the level screen:\n" + output);
            }
        for (var i = 0; i < rounds; i++)
        {
            empty.Add(TimeToLines(Environment.ProcessPath!, SelfArgs("anchor", "1", "60"), "anchor:")[0]);
            // The builds swap places each round: neither always runs just after the empty window.
            for (var k = 0; k < builds.Count; k++)
            {
                var b = i % 2 == 0 ? k : builds.Count - 1 - k;
                var back = TimeToLines("dotnet", GameArgs(builds[b].Dll, Path.Combine(data, "returning-" + b)), LevelScreenShown, LevelScreenOpen);
                var first = TimeToLines("dotnet", GameArgs(builds[b].Dll, Path.Combine(data, "first-" + b + "-" + i)), HomeScreenOpen, LevelScreenShown, LevelScreenOpen);
                for (var m = 0; m < 2; m++) times[b][m].Add(back[m]);
                for (var m = 0; m < 3; m++) times[b][2 + m].Add(first[m]);
            }
        }
        var anchor = IdleCpu.Volley.Median(empty);
        Console.WriteLine($"{"empty window, first frame:",-40}{anchor:F0} ms (median of {rounds})");
        string[] what = { "returning start, level screen shown:", "returning start, level screen open:", "first launch, home open:", "first launch, level screen shown:", "first launch, level screen open:" };
        for (var b = 0; b < builds.Count; b++)
        {
            if (builds.Count > 1) Console.WriteLine(builds[b].Name + ":");
            for (var m = 0; m < what.Length; m++)
                Console.WriteLine($"{what[m],-40}{IdleCpu.Volley.Median(times[b][m]):F0} ms, {IdleCpu.Volley.Median(times[b][m]) / anchor:F2}x");
        }
        return 0;
    }
    finally
    {
        Directory.Delete(data, true);
    }
}
if (mode == "alloc")
{
    // The level at rest for a settled player: the bytes of the last frames of capped runs, on the frame's thread
    // and in the whole process.
    try
    {
        IdleCpu.Rest.Prepare(GameDll(root), data);
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        for (var i = 0; i < rounds; i++)
        {
            var output = Run("dotnet", GameDll(root), "--data", data, "--frames", "1500");
            var m = Regex.Match(output, @"the last (\d+) frames allocated (\d+) bytes on the frame's thread, (\d+) in the process");
            if (!m.Success) throw new InvalidOperationException("the game printed no allocation figure:\n" + output);
            Console.WriteLine($"level at rest, run {i + 1}: the last {m.Groups[1].Value} of 1500 frames allocated {m.Groups[2].Value} B on the frame's thread, {m.Groups[3].Value} B in the process");
        }
        return 0;
    }
    finally
    {
        Directory.Delete(data, true);
    }
}
try
{
    // The measured runs rest on the level a settled player returns to. A capped run counts the level's draw calls,
    // which the still window draws as sprites.
    var sides = new List<(string Name, string GameDll, string Data)> { ("this build", GameDll(root), data) };
    if (Option("--beside") is { } beside) sides.Add(("beside", GameDll(Path.GetFullPath(beside)), Path.Combine(data, "beside")));
    if (Option("--sample") is { } seconds) IdleCpu.Rest.Sample = TimeSpan.FromSeconds(double.Parse(seconds, CultureInfo.InvariantCulture));
    var sprites = 0;
    foreach (var (name, dll, folder) in sides)
    {
        IdleCpu.Rest.Prepare(dll, folder);
        var (_, calls, drawn) = RunGame(dll, folder, GameShortRun, msaa);
        if (drawn > GameShortRun / 2) throw new InvalidOperationException($"{name}: the level is not at rest: {drawn} of {GameShortRun} frames were drawn");
        if (sprites == 0) sprites = calls;
    }
    return IdleCpu.Rest.Compare(sides, args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 5, sprites, msaa);
}
finally
{
    Directory.Delete(data, true);
}

// The release build when there is one: a test run's debug build is often the newer, and its frames cost far more.
static string GameDll(string root)
{
    var bin = Path.Combine(root, "src", "Game", "bin");
    var release = Path.Combine(bin, "Release");
    var from = Directory.Exists(release) ? release : bin;
    return Directory.GetFiles(from, "TesselDropSaga.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).First();
}

static string[] SelfArgs(params string[] args)
{
    var self = Environment.GetCommandLineArgs()[0];
    return self.EndsWith(".dll", StringComparison.Ordinal) ? new[] { self }.Concat(args).ToArray() : args;
}

// Milliseconds from process start to the first line holding each marker, in order; the process is killed after the last.
static double[] TimeToLines(string file, string[] args, params string[] markers)
{
    if (file == Environment.ProcessPath && Environment.GetCommandLineArgs()[0].EndsWith(".dll", StringComparison.Ordinal)) file = "dotnet";
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in args) psi.ArgumentList.Add(a);
    var watch = Stopwatch.StartNew();
    using var p = Process.Start(psi)!;
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    var at = new double[markers.Length];
    var next = 0;
    var seen = new List<string>();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) is not null)
    {
        if (next == markers.Length) continue;
        if (seen.Count < 200) seen.Add(line);
        if (!line.Contains(markers[next], StringComparison.Ordinal)) continue;
        at[next++] = watch.Elapsed.TotalMilliseconds;
        if (next == markers.Length)
            try { p.Kill(); } catch (InvalidOperationException) { }
    }
    p.WaitForExit();
    if (next < markers.Length) throw new InvalidOperationException($"no line with \"{markers[next]}\" from {file}:\n" + string.Join("\n", seen));
    return at;
}

// The value after a named option, or null.
string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static (double CpuMs, int DrawCalls, int Rasterised) RunGame(string dll, string data, int frames, bool msaa)
{
    var count = frames.ToString(CultureInfo.InvariantCulture);
    var output = msaa ? Run("dotnet", dll, "--data", data, "--frames", count, "--msaa") : Run("dotnet", dll, "--data", data, "--frames", count);
    if (!output.Contains(LevelEntered, StringComparison.Ordinal))
        throw new InvalidOperationException($"the game had not reached the level after {frames} frames:\n" + output);
    var m = Regex.Match(output, @"ran (\d+) frames, (\d+) ms of CPU, (\d+) draw calls in the last frame, (\d+) frames rasterised");
    if (!m.Success) throw new InvalidOperationException("the game printed no CPU line:\n" + output);
    return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
        int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
}

static string Run(string file, params string[] args) => IdleCpu.Child.RunFile(file, args);

static int Anchor(int frames, int sprites, bool msaa)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
    Raylib.InitWindow(540, 960, "empty window");
    Raylib.SetTargetFPS(60);
    var image = Raylib.GenImageChecked(64, 64, 8, 8, Color.White, Color.Gray);
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    var start = Environment.CpuUsage.TotalTime;
    for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        for (var i = 0; i < sprites; i++)
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(20 + i * 37 % 480, 20 + i * 53 % 900, 48, 48), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }
    Console.WriteLine($"anchor: {(Environment.CpuUsage.TotalTime - start).TotalMilliseconds:F0} ms of CPU");
    Raylib.UnloadTexture(texture);
    Raylib.CloseWindow();
    return 0;
}

static string? FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "TesselDropSaga.sln"))) return d.FullName;
    return null;
}
