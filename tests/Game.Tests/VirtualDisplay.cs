using System.Diagnostics;

namespace Game.Tests;

/// <summary>Runs a program under a virtual X display: through xvfb-run, or an Xvfb started on a free display.</summary>
internal static class VirtualDisplay
{
    /// <summary>Screen of the virtual display: larger than the default window, 24-bit colour.</summary>
    public const string Screen = "720x1280x24";

    /// <summary>Longest wait for a started Xvfb to open its socket.</summary>
    private static readonly TimeSpan XvfbStartLimit = TimeSpan.FromSeconds(10);

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal = SigTerm);

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/>; returns exit code (null on time-out, process killed) and output.</summary>
    public static (int? ExitCode, string Output) Run(string file, IReadOnlyList<string> args, TimeSpan limit)
    {
        if (FindTool("xvfb-run") is { } xvfbRun)
        {
            var all = new List<string> { "-a", "-s", "-screen 0 " + Screen, file };
            all.AddRange(args);
            return RunProcess(xvfbRun, all, limit, null);
        }
        using var xvfb = StartXvfb(out var display);
        try
        {
            return RunProcess(file, args, limit, display);
        }
        finally
        {
            // A terminated Xvfb removes its lock and socket; a killed one leaves them behind.
            if (!xvfb.HasExited) Terminate(xvfb.Id);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
    }

    private static Process StartXvfb(out string display)
    {
        var n = 99;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        display = ":" + n;
        var psi = new ProcessStartInfo(FindTool("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { display, "-screen", "0", Screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var watch = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && watch.Elapsed < XvfbStartLimit) p.WaitForExit(50);
        return p;
    }

    private static (int?, string) RunProcess(string file, IReadOnlyList<string> args, TimeSpan limit, string? display)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        return RunCaptured(psi, limit);
    }

    /// <summary>Runs <paramref name="psi"/> to its end with its output and errors captured; killed (exit null) after <paramref name="limit"/>.</summary>
    public static (int? Exit, string Output) RunCaptured(ProcessStartInfo psi, TimeSpan limit)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
            lock (output) return (null, output.ToString());
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }
}
