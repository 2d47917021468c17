/*
 * Follows the start-up record through its life on disk, in a temporary folder made for each case.
 * Begin starts a recording in a cache folder, End closes it, and WaitWritten waits until the
 * record is in place. PrepareRecording decides what a start plays back by filling or clearing the
 * recording file, and PutInPlace turns a finished recording into the record. A further copy beside
 * the game serves data folders that have no record yet, and RefreshSeed keeps that copy up to
 * date.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Host;

public sealed class StartUpProfileTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps cases from meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tds-startup-profile-" + Guid.NewGuid().ToString("N"));

    public StartUpProfileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_record_is_written_when_the_start_up_ends_and_only_once()
    {
        // The folder does not exist yet, so the start-up has to make it.
        var dir = Path.Combine(_folder, "cache");
        var record = Path.Combine(dir, StartUpProfile.FileName);

        StartUpProfile.Begin(dir);
        Assert.True(StartUpProfile.Recording);
        Assert.False(File.Exists(record));
        // Something for the record: a method compiled after recording began.
        Assert.Equal(6, new[] { 1, 2, 3 }.Select(static x => x * 1L).Aggregate(static (a, b) => a + b));

        StartUpProfile.End();

        Assert.False(StartUpProfile.Recording);
        // Recording is already false at this point while the file may still be on its way, so the
        // checks on disk wait for the write.
        Assert.True(StartUpProfile.WaitWritten(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(record));
        // The recording has become the record, so nothing may remain under its working name.
        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.RecordingName)));
        var written = File.GetLastWriteTimeUtc(record);
        // The second End has nothing to close; an unchanged write time shows that it left the
        // record alone.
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
        // The leftover holds a byte that the record does not, so playing it back would show in the
        // content.
        File.WriteAllBytes(recording, new byte[] { 9 });

        // With a whole record its bytes replace the leftover; without one the leftover is deleted,
        // and the start has nothing to play back.
        StartUpProfile.PrepareRecording(dir);

        if (wholeRecord) Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(recording));
        else Assert.False(File.Exists(recording));
        // The record is copied and not moved, so it survives if this start is killed as well.
        if (wholeRecord) Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(record));
    }

    [Fact]
    public void The_written_recording_replaces_the_record()
    {
        var dir = Path.Combine(_folder, "cache");
        Directory.CreateDirectory(dir);
        // The old record differs in content and length, so the check below shows a full
        // replacement.
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 1 });
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.RecordingName), new byte[] { 2, 2 });

        StartUpProfile.PutInPlace(dir);

        Assert.Equal(new byte[] { 2, 2 }, File.ReadAllBytes(Path.Combine(dir, StartUpProfile.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.RecordingName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_nothing_records()
    {
        // A plain file stands where the parent folder should be, which makes creating "cache"
        // beneath it fail.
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
            // The sink is shared by the whole process, so it is put back even when Begin throws.
            Log.SetSink(old);
        }

        Assert.False(StartUpProfile.Recording);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("start-up profile:", StringComparison.Ordinal));
        // Ending a start-up that did not begin recording must pass without an exception.
        StartUpProfile.End();
    }

    // The game's folder as a fixture: one assembly built at a known time, and a copy of a record beside it.
    private string SeedFolder(byte[]? seed, DateTime? seedTime = null)
    {
        var game = Path.Combine(_folder, "game");
        Directory.CreateDirectory(game);
        var built = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllBytes(Path.Combine(game, "Game.dll"), new byte[] { 0x4d, 0x5a });
        // Write times are set after the content, because writing the file would stamp it with the
        // current time.
        File.SetLastWriteTimeUtc(Path.Combine(game, "Game.dll"), built);
        if (seed is not null)
        {
            File.WriteAllBytes(Path.Combine(game, StartUpProfile.FileName), seed);
            File.SetLastWriteTimeUtc(Path.Combine(game, StartUpProfile.FileName), seedTime ?? built.AddMinutes(1));
        }
        return game;
    }

    [Fact]
    public void A_data_folder_without_a_record_plays_back_the_copy_beside_the_game_and_its_own_record_wins_once_there()
    {
        var dir = Path.Combine(_folder, "cache");
        var game = SeedFolder(new byte[] { 5, 6, 7 });
        var recording = Path.Combine(dir, StartUpProfile.RecordingName);

        StartUpProfile.PrepareRecording(dir, game);
        Assert.Equal(new byte[] { 5, 6, 7 }, File.ReadAllBytes(recording));
        // The copy is only played back; it must not turn up as this folder's own record.
        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.FileName)));

        // The recording still holds 5, 6, 7 from the first call, so the second one must overwrite
        // it with the folder's own record.
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 1 });
        StartUpProfile.PrepareRecording(dir, game);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(recording));
    }

    public static TheoryData<string> UnusableSeeds => new() { "missing", "empty", "too large", "older than the game", "a link" };

    [Theory]
    [MemberData(nameof(UnusableSeeds))]
    public void A_copy_beside_the_game_that_cannot_be_trusted_is_not_played_back(string kind)
    {
        var dir = Path.Combine(_folder, "cache");
        // Must stay equal to the time SeedFolder gives the assembly, or one minute earlier would
        // no longer mean older than the game.
        var built = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // "too large" is one byte over the limit, the smallest size that must be refused. The link
        // case starts without a copy, because a link can only be made where no file has that name.
        var game = kind switch
        {
            "missing" => SeedFolder(null),
            "empty" => SeedFolder(Array.Empty<byte>()),
            "too large" => SeedFolder(new byte[StartUpProfile.MaxSeedBytes + 1]),
            "older than the game" => SeedFolder(new byte[] { 5 }, built.AddMinutes(-1)),
            _ => SeedFolder(null),
        };
        if (kind == "a link")
        {
            var elsewhere = Path.Combine(_folder, "elsewhere");
            File.WriteAllBytes(elsewhere, new byte[] { 5 });
            File.CreateSymbolicLink(Path.Combine(game, StartUpProfile.FileName), elsewhere);
        }
        // What a killed start left must not survive either.
        Directory.CreateDirectory(dir);
        // With no record and a refused copy there is nothing to put in its place, so this file has
        // to be gone afterwards.
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.RecordingName), new byte[] { 9 });

        StartUpProfile.PrepareRecording(dir, game);

        Assert.False(File.Exists(Path.Combine(dir, StartUpProfile.RecordingName)));
    }

    [Fact]
    public void The_copy_beside_the_game_is_refreshed_only_when_missing_or_older_than_the_game()
    {
        var dir = Path.Combine(_folder, "cache");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 3, 3 });
        var built = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The copy is dated a minute before the assembly, so the first refresh must replace it.
        var game = SeedFolder(new byte[] { 5 }, built.AddMinutes(-1));
        var seed = Path.Combine(game, StartUpProfile.FileName);

        StartUpProfile.RefreshSeed(dir, game);
        Assert.Equal(new byte[] { 3, 3 }, File.ReadAllBytes(seed));

        // The record changes, but the copy is no longer older than the game, so the second refresh
        // leaves 3, 3 in place.
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 4 });
        StartUpProfile.RefreshSeed(dir, game);
        Assert.Equal(new byte[] { 3, 3 }, File.ReadAllBytes(seed));

        File.Delete(seed);
        StartUpProfile.RefreshSeed(dir, game);
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(seed));
        // The pattern would also match a working file named after the copy, so a single hit shows
        // that none was left behind.
        Assert.Single(Directory.GetFiles(game, StartUpProfile.FileName + "*"));
    }

    [Fact]
    public void A_game_folder_that_cannot_be_written_only_goes_without_the_copy()
    {
        var dir = Path.Combine(_folder, "cache");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, StartUpProfile.FileName), new byte[] { 3 });
        // A plain file passed as the game's folder makes any write beneath it fail.
        var notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        var sink = new RecordingLogSink();
        var old = Log.SetSink(sink);
        try
        {
            StartUpProfile.RefreshSeed(dir, notAFolder);
        }
        finally
        {
            Log.SetSink(old);
        }

        Assert.Contains(sink.Lines, l => l.Message.StartsWith("start-up profile: no copy beside the game", StringComparison.Ordinal));
        // Failing to make the copy must not cost the data folder its own record.
        Assert.Equal(new byte[] { 3 }, File.ReadAllBytes(Path.Combine(dir, StartUpProfile.FileName)));
    }
}
