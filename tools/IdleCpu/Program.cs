using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

// CPU per frame of the game resting on a static screen beside an empty window of the same library
// drawing as many sprites, both with the window flags the game uses. Run under a display:
//   dotnet run -c Release --project tools/IdleCpu -- compare [--msaa]
// Each side runs twice (short and long); the difference divided by the extra frames leaves start-up out.
// The game's short run is long enough for the level to have opened and settled.

const int GameShortRun = 360, AnchorShortRun = 240, RestFrames = 840;
const string LevelEntered = "关卡场景已进入";
var mode = args.FirstOrDefault() ?? "compare";
// Both sides ask for multisampling, or neither.
var msaa = args.Contains("--msaa");
if (mode == "volley") return IdleCpu.Volley.Compare(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5, 600);
if (mode == "volley-run") return IdleCpu.Volley.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Contains("--fill"));
if (mode == "anchor") return Anchor(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), msaa);
if (mode is not ("compare" or "startup"))
{
    Console.Error.WriteLine("usage: IdleCpu compare [--msaa] | IdleCpu startup | IdleCpu volley [ROUNDS] | IdleCpu anchor FRAMES SPRITES [--msaa]");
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
    // Process start to a line on standard output: the empty window's first frame, the game's level screen.
    try
    {
        var gameDll = GameDll(root);
        TimeToLine("dotnet", new[] { gameDll, "--data", data, "--frames", "2000" }, "关卡场景已进入"); // warm the disk caches
        var empty = new List<double>();
        var game = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            empty.Add(TimeToLine(Environment.ProcessPath!, SelfArgs("anchor", "1", "60"), "anchor:"));
            game.Add(TimeToLine("dotnet", new[] { gameDll, "--data", data, "--frames", "2000" }, "关卡场景已进入"));
        }
        empty.Sort();
        game.Sort();
        Console.WriteLine($"empty window, first frame: {empty[1]:F0} ms (median of 3)");
        Console.WriteLine($"game, level screen:        {game[1]:F0} ms (median of 3)");
        Console.WriteLine($"ratio:                     {game[1] / empty[1]:F2}");
        return 0;
    }
    finally
    {
        Directory.Delete(data, true);
    }
}
try
{
    // A first start settles the first-launch screens; the measured runs rest on the level it opens.
    RunGame(root, data, GameShortRun, msaa);
    var (gameShort, sprites, drawnShort) = RunGame(root, data, GameShortRun, msaa);
    var (gameLong, _, drawnLong) = RunGame(root, data, GameShortRun + RestFrames, msaa);
    var gamePerFrame = (gameLong - gameShort) / RestFrames;
    var anchorShort = RunAnchor(sprites, AnchorShortRun, msaa);
    var anchorLong = RunAnchor(sprites, AnchorShortRun + RestFrames, msaa);
    var anchorPerFrame = (anchorLong - anchorShort) / RestFrames;
    Console.WriteLine($"game at rest:  {gamePerFrame:F3} ms CPU per frame ({sprites} draw calls; about {drawnLong - drawnShort} of {RestFrames} frames rasterised)");
    Console.WriteLine($"empty window:  {anchorPerFrame:F3} ms CPU per frame ({sprites} sprites)");
    Console.WriteLine($"ratio:         {gamePerFrame / anchorPerFrame:F2}");
    return 0;
}
finally
{
    Directory.Delete(data, true);
}

static string GameDll(string root) =>
    Directory.GetFiles(Path.Combine(root, "src", "Game", "bin"), "TesselDropSaga.dll", SearchOption.AllDirectories)
        .OrderByDescending(File.GetLastWriteTimeUtc).First();

static string[] SelfArgs(params string[] args)
{
    var self = Environment.GetCommandLineArgs()[0];
    return self.EndsWith(".dll", StringComparison.Ordinal) ? new[] { self }.Concat(args).ToArray() : args;
}

static double TimeToLine(string file, string[] args, string marker)
{
    if (file == Environment.ProcessPath && Environment.GetCommandLineArgs()[0].EndsWith(".dll", StringComparison.Ordinal)) file = "dotnet";
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in args) psi.ArgumentList.Add(a);
    var watch = Stopwatch.StartNew();
    using var p = Process.Start(psi)!;
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    double at = -1;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) is not null)
        if (at < 0 && line.Contains(marker, StringComparison.Ordinal))
        {
            at = watch.Elapsed.TotalMilliseconds;
            try { p.Kill(); } catch (InvalidOperationException) { }
        }
    p.WaitForExit();
    if (at < 0) throw new InvalidOperationException($"no line with \"{marker}\" from {file}");
    return at;
}

static (double CpuMs, int DrawCalls, int Rasterised) RunGame(string root, string data, int frames, bool msaa)
{
    var dll = GameDll(root);
    var count = frames.ToString(CultureInfo.InvariantCulture);
    var output = msaa ? Run("dotnet", dll, "--data", data, "--frames", count, "--msaa") : Run("dotnet", dll, "--data", data, "--frames", count);
    if (!output.Contains(LevelEntered, StringComparison.Ordinal))
        throw new InvalidOperationException($"the game had not reached the level after {frames} frames:\n" + output);
    var m = Regex.Match(output, @"ran (\d+) frames, (\d+) ms of CPU, (\d+) draw calls in the last frame, (\d+) frames rasterised");
    if (!m.Success) throw new InvalidOperationException("the game printed no CPU line:\n" + output);
    return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
        int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
}

static double RunAnchor(int sprites, int frames, bool msaa)
{
    var self = Environment.GetCommandLineArgs()[0];
    var anchorArgs = new[] { "anchor", frames.ToString(CultureInfo.InvariantCulture), sprites.ToString(CultureInfo.InvariantCulture) };
    if (msaa) anchorArgs = anchorArgs.Append("--msaa").ToArray();
    var output = self.EndsWith(".dll", StringComparison.Ordinal)
        ? Run("dotnet", new[] { self }.Concat(anchorArgs).ToArray())
        : Run(Environment.ProcessPath!, anchorArgs);
    var m = Regex.Match(output, @"anchor: (\d+) ms of CPU");
    if (!m.Success) throw new InvalidOperationException("the anchor printed no CPU line:\n" + output);
    return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
}

static string Run(string file, params string[] args)
{
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in args) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var stderr = p.StandardError.ReadToEndAsync();
    var stdout = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return stdout + stderr.Result;
}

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
