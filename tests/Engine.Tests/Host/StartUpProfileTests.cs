using Engine;
using Xunit;

namespace Engine.Tests.Host;

public sealed class StartUpProfileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tds-startup-profile-" + Guid.NewGuid().ToString("N"));

    public StartUpProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_record_is_written_when_the_start_up_ends_and_only_once()
    {
        var dir = Path.Combine(_folder, "cache");
        var record = Path.Combine(dir, StartUpProfile.FileName);

        StartUpProfile.Begin(dir);
        Assert.True(StartUpProfile.Recording);
        Assert.False(File.Exists(record));
        // Something for the record: a method compiled after recording began.
        Assert.Equal(6, new[] { 1, 2, 3 }.Select(static x => x * 1L).Aggregate(static (a, b) => a + b));

        StartUpProfile.End();

        Assert.False(StartUpProfile.Recording);
        Assert.True(StartUpProfile.WaitWritten(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(record));
        var written = File.GetLastWriteTimeUtc(record);
        StartUpProfile.End();
        Assert.True(StartUpProfile.WaitWritten(TimeSpan.FromSeconds(10)));
        Assert.Equal(written, File.GetLastWriteTimeUtc(record));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_nothing_records()
    {
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        var sink = new RecordingLogSink();
        var old = Log.SetSink(sink);
        try
        {
            StartUpProfile.Begin(Path.Combine(blocker, "cache"));
        }
        finally
        {
            Log.SetSink(old);
        }

        Assert.False(StartUpProfile.Recording);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("start-up profile:", StringComparison.Ordinal));
        StartUpProfile.End();
    }
}
