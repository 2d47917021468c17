namespace Engine;

/// <summary>Severity of a log line; lines below <see cref="Log.MinLevel"/> are dropped.</summary>
public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>Where log lines go. The default writes to standard output; tests install a recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The one logger of the process: info, warning and error, with a minimum level.</summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink _sink = new ConsoleLogSink();

    /// <summary>Lines below this level are dropped before they reach the sink.</summary>
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Replaces the sink; returns the previous one so a test can put it back.</summary>
    public static ILogSink SetSink(ILogSink sink)
    {
        lock (_gate)
        {
            var old = _sink;
            _sink = sink;
            return old;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        ILogSink sink;
        lock (_gate) sink = _sink;
        sink.Write(level, message);
    }
}

/// <summary>Writes each line to standard output with its level; errors also to standard error.</summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private static readonly object _gate = new();

    /// <summary>The text without rich-text tags (colour, size, bold, italic), which a terminal shows as they are.</summary>
    public static string StripRichText(string message) =>
        message.IndexOf('<') < 0 ? message : RichTextTag().Replace(message, "");

    [System.Text.RegularExpressions.GeneratedRegex("</?(?:color|size|b|i)(?:=[^<>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex RichTextTag();

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        message = StripRichText(message);
        lock (_gate)
        {
            Console.Out.WriteLine(tag + message);
            if (level == LogLevel.Error) Console.Error.WriteLine(tag + message);
        }
    }
}

/// <summary>Keeps every line in memory; for tests that assert on what was logged.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _lines.Add((level, message));
    }

    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
