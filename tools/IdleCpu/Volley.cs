using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Tessel.Harness;
using Tessel.Play;

namespace IdleCpu;

/// <summary>
/// CPU per frame of 300-ball volleys through the real level scene in a 540x960 window, in pairs: the level as
/// it is drawn, and the same with an empty camera first, so the level's background is filled over the cleared
/// window as a full-window rectangle instead of being the clear.
/// </summary>
internal static class Volley
{
    private const int Balls = 300, LevelNumber = 60, WarmFrames = 120;

    /// <summary>Runs <paramref name="rounds"/> interleaved pairs of child processes and prints their medians.</summary>
    public static int Compare(int rounds, int frames)
    {
        var cleared = new List<double>();
        var filled = new List<double>();
        var ratios = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            // The side that goes first alternates, so a machine getting busier mid-run weighs on both.
            double c, f;
            if (r % 2 == 0)
            {
                c = RunChild(false, frames);
                f = RunChild(true, frames);
            }
            else
            {
                f = RunChild(true, frames);
                c = RunChild(false, frames);
            }
            cleared.Add(c);
            filled.Add(f);
            ratios.Add(c / f);
            Console.WriteLine($"round {r + 1}: cleared with the background {c:F2} ms, filled over the clear {f:F2} ms, {c / f:F2}");
        }
        Console.WriteLine($"volley frame, cleared with the background: {Median(cleared):F2} ms CPU (median of {rounds})");
        Console.WriteLine($"volley frame, filled over the clear:       {Median(filled):F2} ms CPU (median of {rounds})");
        Console.WriteLine($"ratio (median of the rounds' ratios):      {Median(ratios):F2}");
        return 0;
    }

    private static double RunChild(bool fillFirst, int frames)
    {
        var args = new List<string> { "volley-run", frames.ToString(CultureInfo.InvariantCulture) };
        if (fillFirst) args.Add("--fill");
        var output = Child.Run(args.ToArray());
        var m = Regex.Match(output, @"volley: ([\d.]+) ms of CPU per frame");
        if (!m.Success) throw new InvalidOperationException("the volley run printed no CPU line:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>One side of a pair: volleys for <paramref name="frames"/> frames after a warm-up, paced at 60 a second.</summary>
    public static int Run(int frames, bool fillFirst)
    {
        var backend = new RaylibBackend(540, 960, "volley");
        if (!backend.IsOpen) return 1;
        using var game = new HeadlessGame(3, backend: backend);
        if (fillFirst)
        {
            var empty = new GameObject("empty camera").AddComponent<Camera>();
            empty.Depth = -1;
            empty.CullingMask = 0;
        }
        var ends = game.Services.SaveChecks;
        StartLevel(game);
        var angle = 63f;
        long flying = 0;
        TimeSpan cpuFrom = default;
        long drawnFrom = 0;
        for (var f = 0; f < WarmFrames + frames; f++)
        {
            if (f == WarmFrames)
            {
                cpuFrom = Environment.CpuUsage.TotalTime;
                drawnFrom = backend.FramesDrawn;
            }
            if (game.Scene.isReady)
            {
                angle = angle >= 150f ? 30f : angle + 7f;
                game.Balls.ShootBall(angle, game.Balls.aimStrategy);
            }
            game.Runtime.Frame(HeadlessGame.Dt);
            if (f >= WarmFrames) flying += game.Balls.allShootingBallList.Count;
            if (game.Services.SaveChecks != ends)
            {
                ends = game.Services.SaveChecks;
                StartLevel(game);
            }
        }
        var cpu = (Environment.CpuUsage.TotalTime - cpuFrom).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"volley: {cpu / frames:F3} ms of CPU per frame, {backend.FramesDrawn - drawnFrom} of {frames} frames drawn, {flying / (double)frames:F0} balls in flight on average"));
        backend.Close();
        return 0;
    }

    private static void StartLevel(HeadlessGame game)
    {
        game.StartLevel(LevelNumber);
        game.Balls.RestartGame(Balls);
        game.Balls.prepareNextLine();
        for (var i = 0; i < 600 && !game.Scene.isReady; i++) game.Runtime.Frame(HeadlessGame.Dt);
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

/// <summary>This tool started again as a child process.</summary>
internal static class Child
{
    /// <summary>Runs the child to its end: what it printed.</summary>
    public static string Run(params string[] args)
    {
        using var p = Start(args);
        return Output(p);
    }

    /// <summary>Runs <paramref name="file"/> to its end: what it printed.</summary>
    public static string RunFile(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return Output(p);
    }

    // Both streams are read at once, so neither fills its pipe and blocks the process.
    private static string Output(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return stdout + stderr.Result;
    }

    public static Process Start(params string[] args)
    {
        var self = Environment.GetCommandLineArgs()[0];
        var psi = self.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(Environment.ProcessPath!);
        if (self.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(self);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return Process.Start(psi)!;
    }

    /// <summary>Reads the child's output up to a line holding <paramref name="marker"/>, at most a minute.</summary>
    public static void WaitForLine(Process p, string marker)
    {
        var read = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.Contains(marker, StringComparison.Ordinal)) return true;
            return false;
        });
        if (!read.Wait(TimeSpan.FromMinutes(1)) || !read.Result) throw new InvalidOperationException($"no line with \"{marker}\" from the child");
        // Keep draining, so a child writing more never blocks on a full pipe.
        _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    }

    public static void Kill(Process p)
    {
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }
}
