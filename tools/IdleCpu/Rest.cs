using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace IdleCpu;

/// <summary>
/// CPU per frame of the game resting on the level, home and level select beside an empty window that shows a
/// still picture of as many sprites the way the game does (through the game's window backend, which leaves a
/// frame repeating the picture on screen unrasterised), both at 60 frames a second. CPU is read from the
/// process's threads while it rests, so start-up stays out of the figure.
/// </summary>
internal static class Rest
{
    // A screen is sampled once the runtime's background compiler has finished with what the screen runs: for
    // the first ten seconds or so after start it recompiles the hot code and more than doubles the figure.
    private static readonly TimeSpan Warm = TimeSpan.FromSeconds(15), Settle = TimeSpan.FromSeconds(5);

    /// <summary>How long each screen's CPU is read: one round's spread is larger than a small change, a longer read narrows it.</summary>
    public static TimeSpan Sample { get; set; } = TimeSpan.FromSeconds(10);

    // Spots in the 540x960 window: the level's pause button, the pause screen's replay and home buttons, home's level button.
    private static readonly (int X, int Y) Pause = (48, 40), PausedReplay = (180, 578), PausedHome = (360, 578), Stage = (270, 584);

    /// <summary>
    /// A player past the first-launch screens and the guide hand the first level starts show (it moves every
    /// frame): a first launch in <paramref name="data"/>, then level 1 started over from the pause screen.
    /// </summary>
    public static void Prepare(string gameDll, string data)
    {
        // The first launch's own screens cover the pause button: the replay is made on the returning start after it.
        StartGame(gameDll, data, _ => { });
        StartGame(gameDll, data, _ =>
        {
            Click(Pause);
            Thread.Sleep(TimeSpan.FromSeconds(0.8));
            Click(PausedReplay);
            // The restart is saved as it happens; the offer it brings up is left to close with the process.
            Thread.Sleep(TimeSpan.FromSeconds(2));
        });
    }

    // The game started in the data folder; once its level screen has opened and presses are taken, the step runs.
    private static void StartGame(string gameDll, string data, Action<Process> step)
    {
        using var p = StartAtLevel(gameDll, data, msaa: false);
        try
        {
            // Presses just after the start-up's screens have changed are not taken.
            Thread.Sleep(TimeSpan.FromSeconds(2));
            step(p);
        }
        finally
        {
            Child.Kill(p);
        }
    }

    /// <summary>
    /// Rounds of the still window and then each game build in <paramref name="sides"/> (this build first, another checkout's
    /// after it when given), so every side meets the same minutes of the machine.
    /// </summary>
    public static int Compare(IReadOnlyList<(string Name, string GameDll, string Data)> sides, int rounds, int sprites, bool msaa)
    {
        var still = new List<double>();
        var figures = sides.Select(_ => (Level: new List<double>(), Home: new List<double>(), Select: new List<double>())).ToArray();
        for (var r = 0; r < rounds; r++)
        {
            still.Add(StillWindow(sprites, msaa));
            var line = string.Create(CultureInfo.InvariantCulture, $"round {r + 1}: still window {still[^1]:F3} ms");
            for (var i = 0; i < sides.Count; i++)
            {
                var (l, h, s) = Game(sides[i].GameDll, sides[i].Data, msaa);
                figures[i].Level.Add(l);
                figures[i].Home.Add(h);
                figures[i].Select.Add(s);
                line += string.Create(CultureInfo.InvariantCulture, $"; {sides[i].Name}: level {l:F3} ms, home {h:F3} ms, level select {s:F3} ms");
            }
            Console.WriteLine(line);
        }
        var anchor = Volley.Median(still);
        Console.WriteLine($"still window ({sprites} sprites): {anchor:F3} ms CPU per frame (median of {rounds}, {Sample.TotalSeconds:F0} s reads)");
        for (var i = 0; i < sides.Count; i++)
        {
            var (level, home, select) = figures[i];
            var who = sides.Count > 1 ? sides[i].Name + ", " : "";
            Console.WriteLine($"{who}game at rest, level:          {Volley.Median(level):F3} ms, {Volley.Median(level) / anchor:F2}x");
            Console.WriteLine($"{who}game at rest, home:           {Volley.Median(home):F3} ms, {Volley.Median(home) / anchor:F2}x");
            Console.WriteLine($"{who}game at rest, level select:   {Volley.Median(select):F3} ms, {Volley.Median(select) / anchor:F2}x");
        }
        return 0;
    }

    private static double StillWindow(int sprites, bool msaa)
    {
        var args = new List<string> { "still", sprites.ToString(CultureInfo.InvariantCulture) };
        if (msaa) args.Add("--msaa");
        using var p = Child.Start(args.ToArray());
        Child.WaitForLine(p, "still: shown");
        Thread.Sleep(Warm);
        var cpu = CpuPerFrame(p);
        Child.Kill(p);
        return cpu;
    }

    private static (double Level, double Home, double Select) Game(string gameDll, string data, bool msaa)
    {
        using var p = StartAtLevel(gameDll, data, msaa);
        try
        {
            Thread.Sleep(Warm);
            var level = CpuPerFrame(p);
            Click(Pause);
            Thread.Sleep(TimeSpan.FromSeconds(0.8));
            Click(PausedHome);
            Thread.Sleep(Settle);
            var home = CpuPerFrame(p);
            Click(Stage);
            Thread.Sleep(Settle);
            var select = CpuPerFrame(p);
            return (level, home, select);
        }
        finally
        {
            Child.Kill(p);
        }
    }

    // The game started in the data folder, returned once its level screen has opened; killed if it never does.
    private static Process StartAtLevel(string gameDll, string data, bool msaa)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { gameDll, "--data", data }) psi.ArgumentList.Add(a);
        if (msaa) psi.ArgumentList.Add("--msaa");
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        try
        {
            Child.WaitForLine(p, "关卡界面已打开");
            return p;
        }
        catch
        {
            Child.Kill(p);
            p.Dispose();
            throw;
        }
    }

    private static void Click((int X, int Y) at)
    {
        var window = Run("xdotool", "search", "--name", "Tessel Drop Saga").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException("no game window to click");
        Run("xdotool", "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    // User and system time of the whole process (threads that ended included) over the sample, in clock ticks of 10 ms.
    private static double CpuPerFrame(Process p)
    {
        var from = CpuMilliseconds(p.Id);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(Sample);
        var to = CpuMilliseconds(p.Id);
        return (to - from) / (watch.Elapsed.TotalSeconds * 60);
    }

    private static double CpuMilliseconds(int pid)
    {
        // The command name may hold spaces: the fields are counted after its closing parenthesis.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
    }

    /// <summary>The still window: as many sprites as the game's level draws, the same picture every frame, until killed.</summary>
    public static int Still(int sprites, bool msaa)
    {
        var backend = new RaylibBackend(540, 960, "still window", 60, msaa);
        if (!backend.IsOpen) return 1;
        var png = Path.Combine(Path.GetTempPath(), "tds-still-" + Environment.ProcessId + ".png");
        var image = Raylib.GenImageChecked(64, 64, 8, 8, Raylib_cs.Color.White, Raylib_cs.Color.Gray);
        Raylib.ExportImage(image, png);
        Raylib.UnloadImage(image);
        var texture = backend.LoadTexture(png)!;
        File.Delete(png);
        var source = new Rect(0, 0, 64, 64);
        var background = Engine.Color.FromBytes(49, 46, 56);
        for (var frame = 0; !backend.CloseRequested; frame++)
        {
            backend.BeginFrame(background);
            for (var i = 0; i < sprites; i++)
                backend.DrawTexture(texture, source, new Rect(20 + i * 37 % 480, 20 + i * 53 % 900, 48, 48), Vector2.Zero, 0f, Engine.Color.White);
            backend.EndFrame();
            if (frame == 0) Console.WriteLine("still: shown");
        }
        backend.Close();
        return 0;
    }
}
