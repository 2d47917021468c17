using System.Diagnostics;

namespace SaveKill;

/// <summary>
/// A child of a kill run: a program of this folder started with its arguments, its output read line
/// by line as it comes, and ended with SIGKILL. A line cut by the kill lacks its closing word, so only
/// lines that end with <see cref="EndWord"/> count as said (<see cref="Said"/>).
/// </summary>
public sealed class ChildProcess : IDisposable
{
    /// <summary>The word every complete line of a child ends with.</summary>
    public const string EndWord = " end";

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private Task? _reader;

    private ChildProcess(Process process) => _process = process;

    /// <summary>Starts the program <paramref name="dll"/> (next to this one) with <paramref name="args"/>.</summary>
    public static ChildProcess Start(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return new ChildProcess(Process.Start(start) ?? throw new InvalidOperationException(dll + " did not start"));
    }

    /// <summary>The next line, read at once (before <see cref="KillAfter"/> or <see cref="WaitForEnd"/>); null once the child ended.</summary>
    public string? ReadLine() => _process.StandardOutput.ReadLine();

    /// <summary>Sleeps <paramref name="delayMs"/>, kills the child with SIGKILL and answers every line it wrote meanwhile.</summary>
    public IReadOnlyList<string> KillAfter(int delayMs)
    {
        ReadInBackground();
        Thread.Sleep(delayMs);
        Kill();
        return _lines;
    }

    /// <summary>Lets the child run to its end (killed when it takes longer than <paramref name="timeout"/>); every line it wrote, and whether it ended by itself.</summary>
    public IReadOnlyList<string> WaitForEnd(TimeSpan timeout, out bool ended)
    {
        ReadInBackground();
        ended = _process.WaitForExit(timeout);
        if (!ended) Kill();
        else _reader!.Wait();
        return _lines;
    }

    /// <summary>Whether <paramref name="line"/> is a complete line that starts with <paramref name="head"/>; <paramref name="body"/> is what stands between the two.</summary>
    public static bool Said(string line, string head, out string body)
    {
        body = "";
        if (!line.StartsWith(head, StringComparison.Ordinal) || !line.EndsWith(EndWord, StringComparison.Ordinal)
            || line.Length < head.Length + EndWord.Length) return false;
        body = line[head.Length..^EndWord.Length];
        return true;
    }

    public void Dispose() => _process.Dispose();

    private void ReadInBackground() => _reader ??= Task.Run(() =>
    {
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) is not null) _lines.Add(line);
    });

    private void Kill()
    {
        try { _process.Kill(); }
        catch (InvalidOperationException) { }   // it ended by itself
        _process.WaitForExit();
        _reader?.Wait();
    }
}
