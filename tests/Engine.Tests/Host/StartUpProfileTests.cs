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
        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.RecordingName)));
        var written = File.GetLastWriteTimeUtc(record);
        StartUpProfile.End();
        Assert.True(StartUpProfile.WaitWritten(TimeSpan.FromSeconds(10)));
        Assert.Equal(written, File.GetLastWriteTimeUtc(record));
    }

    // A start killed while the runtime wrote its recording leaves that file half written beside the last whole record.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_a_killed_start_left_is_never_played_back(bool wholeRecord)
    {
        var dir = Path.Combine(_folder, "cache");
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, StartUpProfile.FileName);
        var recording = Path.Combine(dir, StartUpProfile.RecordingName);
        if (wholeRecord) File.WriteAllBytes(record, new byte[] { 1, 2, 3, 4 });
        File.WriteAllBytes(recording, new byte[] { 9 });

        StartUpProfile.PrepareRecording(dir);

        if (wholeRecord) Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(recording));
        else Assert.False(File.Exists(recording));
        if (wholeRecord) Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(record));
    }

    [Fact]
    public void The_written_recording_replaces_the_record()
    {
        var dir = Path.Combine(_folder, "cache");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.RecordingName), new byte[] { 2, 2 });

        StartUpProfile.PutInPlace(dir);

        Assert.Equal(new byte[] { 2, 2 }, File.ReadAllBytes(Path.Combine(dir, StartUpProfile.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.RecordingName)));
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
