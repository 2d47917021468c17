using Engine;

namespace Framework.Tests.resources.sheet;

/// <summary>Installs a recording log sink for one test and puts the previous sink back when disposed.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ILogSink _previous;

    public RecordingLogSink lines { get; } = new();

    public LogCapture() => _previous = Log.SetSink(lines);

    public void Dispose() => Log.SetSink(_previous);
}
