/*
 * Checks that saves made through SaveFileStore and PrefStore reach the disk correctly when
 * StorageWriter writes them in the background. A set is visible to reads at once, EndFrame hands
 * the changes over, and Drain returns once the handed-over writes have been tried. BeforeCommit is
 * the hook through which a test blocks, records or fails a write while its temporary file is
 * already readable. The writer switch, its counters and the save cache are process-wide, so the
 * constructor and Dispose set them around a test, and write counts are compared as differences.
 */
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>Saves written after the frame on the writer's thread, as the game host runs them.</summary>
public sealed class StorageWriterTests : IDisposable
{
    private readonly StorageFixture _fx = new();
    private readonly SaveFileStore _store;
    private readonly PrefStore _prefs;

    public StorageWriterTests()
    {
        StorageWriter.Enabled = true;
        _store = _fx.NewStore();
        _prefs = new PrefStore(_fx.Folder);
    }

    /// <summary>
    /// The hook goes first, so that a write still under way meets no test delegate that blocks or
    /// throws. The writer is turned off before the fixture deletes the folder it writes to.
    /// </summary>
    public void Dispose()
    {
        _store.BeforeCommit = null;
        StorageWriter.Enabled = false;
        _fx.Dispose();
    }

    /// <summary>
    /// A missing file gives an empty array, so Assert.Empty(OnDisk()) also passes when the file was
    /// never created.
    /// </summary>
    private byte[] OnDisk(string name = "save.dat") => File.Exists(_fx.PathOf(name)) ? File.ReadAllBytes(_fx.PathOf(name)) : [];

    /// <summary>
    /// Cuts the number out of the saved text by hand, because a store could answer from its cache.
    /// In "coins":{"type":"int","value":50} the marker ends just before 50, and the next comma or
    /// brace ends the number. The key must be in the file as an int.
    /// </summary>
    private static int ReadOnDisk(string folder, string key, string file = "save.dat")
    {
        var text = File.ReadAllText(Path.Combine(folder, file));
        var marker = "\"" + key + "\":{\"type\":\"int\",\"value\":";
        var at = text.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        return int.Parse(text.AsSpan(at, text.IndexOfAny([',', '}'], at) - at));
    }

    /// <summary>
    /// Fifty rounds touch three files, the two save files and the preferences, so 150 saves have to
    /// shrink to three writes holding the last values, 50 and 100.
    /// </summary>
    [Fact]
    public void The_sets_of_one_frame_become_one_write_per_file_and_reads_see_them_before_the_disk_does()
    {
        var before = StorageWriter.WritesDone;
        for (var i = 1; i <= 50; i++)
        {
            _store.Set("coins", i);
            _store.Set("level", i * 2, "other.dat");
            _prefs.SetInt("mirror", i);
            _prefs.Save();
        }

        // Nothing has been handed over yet, so the new store below can find 50 only in state
        // shared between stores.
        Assert.Empty(OnDisk());
        Assert.True(_store.FileExists("other.dat"));
        Assert.Equal(50, _fx.NewStore().Get("coins", 0));
        Assert.True(StorageWriter.DurableSequence < StorageWriter.LastSequence);

        StorageWriter.EndFrame();
        StorageWriter.Drain();

        Assert.Equal(3, StorageWriter.WritesDone - before);
        Assert.Equal(StorageWriter.LastSequence, StorageWriter.DurableSequence);
        Assert.Equal((50, 100), (ReadOnDisk(_fx.Folder, "coins"), ReadOnDisk(_fx.Folder, "level", "other.dat")));
        Assert.Equal(50, new PrefStore(_fx.Folder).GetInt("mirror"));
        Assert.Empty(Directory.GetFiles(_fx.Folder, "*" + AtomicFile.WritingSuffix));
    }

    /// <summary>
    /// Holds the writer inside its first write, so later frames pile up behind a disk that doesn't
    /// answer.
    /// </summary>
    [Fact]
    public void A_busy_disk_gets_only_the_latest_bytes_and_nothing_counts_as_durable_before_it_is_on_disk()
    {
        using var gate = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        var committed = new List<string>();
        // Runs on the writer's thread: entered tells the test that the write has begun, and gate
        // keeps it there. The text is read after the wait, just before the commit.
        _store.BeforeCommit = temp =>
        {
            entered.Set();
            gate.Wait();
            lock (committed) committed.Add(File.ReadAllText(temp));
        };
        _store.Set("coins", 1);
        StorageWriter.EndFrame();
        var first = StorageWriter.LastSequence;
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
        // The writer now waits inside the first write while ten more frames save.
        for (var frame = 2; frame <= 11; frame++)
        {
            _store.Set("coins", frame);
            StorageWriter.EndFrame();
            // The first write is still held at the gate, so even its own sequence number may not
            // count as durable.
            Assert.True(StorageWriter.DurableSequence < first);
        }
        Assert.Empty(OnDisk());

        gate.Set();
        StorageWriter.Drain();

        // One commit for frame 1 and one for the newest state; the values 2 to 10 are replaced in
        // memory and never get a write of their own.
        Assert.Equal(2, committed.Count);
        Assert.Equal(11, ReadOnDisk(_fx.Folder, "coins"));
        Assert.Equal(StorageWriter.LastSequence, StorageWriter.DurableSequence);
        // Without this the read below could be answered from memory and would prove nothing about
        // the file.
        SaveFileStore.ClearCache();
        Assert.Equal(11, _fx.NewStore().Get("coins", 0));
    }

    [Fact]
    public void A_frame_writes_its_files_in_the_order_they_were_first_saved()
    {
        var order = new List<string>();
        _store.BeforeCommit = temp => { lock (order) order.Add(Path.GetFileName(temp)); };
        // Both stores share one hook, so their commits land in one list in the order they happen.
        _prefs.BeforeCommit = _store.BeforeCommit;
        _store.Set("coins", 1);
        _prefs.SetInt("mirror", 1);
        _prefs.Save();
        // A second set of the same file must not move it behind the preferences: the first save in
        // the frame fixes its place.
        _store.Set("coins", 2);
        StorageWriter.EndFrame();
        StorageWriter.Drain();

        // The save first: a crash between the two leaves the mirror behind the save, never ahead of it.
        Assert.Equal(new[] { "save.dat" + AtomicFile.WritingSuffix, PrefStore.StandardFileName + AtomicFile.WritingSuffix }, order);
    }

    public static TheoryData<string> FileOperations => new() { "rename", "copy", "delete", "restore", "raw read", "backup" };

    /// <summary>
    /// Each case starts with 7 in the file and its backup, and 8 set but not handed over. The
    /// operation itself has to take the pending 8 into account, without an EndFrame before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileOperations))]
    public void Operations_on_whole_files_see_every_set_made_before_them(string operation)
    {
        _store.Set("coins", 7);
        _store.CreateBackup();
        StorageWriter.EndFrame();
        StorageWriter.Drain();
        _store.Set("coins", 8);

        switch (operation)
        {
            case "rename":
                Assert.True(_store.RenameFile("save.dat", "moved.dat"));
                Assert.Equal(8, ReadOnDisk(_fx.Folder, "coins", "moved.dat"));
                break;
            case "copy":
                Assert.True(_store.CopyFile("save.dat", "copy.dat"));
                Assert.Equal(8, ReadOnDisk(_fx.Folder, "coins", "copy.dat"));
                break;
            case "delete":
                Assert.True(_store.DeleteFile());
                // Gives the pending 8 a chance to be written after all, which would bring the
                // deleted file back.
                StorageWriter.EndFrame();
                StorageWriter.Drain();
                Assert.False(File.Exists(_store.DefaultPath));
                Assert.Equal(0, _store.Get("coins", 0));
                break;
            case "restore":
                Assert.True(_store.RestoreBackup());
                // The restored 7 has to win over the newer pending 8, in memory as well as on
                // disk.
                Assert.Equal(7, _store.Get("coins", 0));
                Assert.Equal(7, ReadOnDisk(_fx.Folder, "coins"));
                break;
            case "raw read":
                var raw = _store.LoadRawBytes();
                Assert.Equal(File.ReadAllBytes(_store.DefaultPath), raw);
                Assert.Equal(8, ReadOnDisk(_fx.Folder, "coins"));
                break;
            default:
                Assert.True(_store.CreateBackup());
                StorageWriter.EndFrame();
                StorageWriter.Drain();
                Assert.Equal(OnDisk(), OnDisk("save.dat" + SaveFileStore.BackupSuffix));
                Assert.Equal(8, ReadOnDisk(_fx.Folder, "coins"));
                break;
        }
    }

    [Fact]
    public void A_write_that_fails_later_is_reported_once_on_the_main_thread_and_the_values_go_out_with_the_next_write()
    {
        var failed = new List<(string path, int thread)>();
        // Notes the thread, since the write fails on the writer's thread but the event must arrive
        // on the one that called EndFrame and Drain.
        void OnFailed(string path) => failed.Add((path, Environment.CurrentManagedThreadId));
        SaveFileStore.WriteFailed += OnFailed;
        try
        {
            var fail = true;
            // The flag is read on the writer's thread and changed on the test's, hence the
            // Volatile calls.
            _store.BeforeCommit = _ => { if (Volatile.Read(ref fail)) throw new IOException("disk full"); };
            _store.Set("coins", 5);
            StorageWriter.EndFrame();
            StorageWriter.Drain();

            Assert.Equal(new[] { (_store.DefaultPath, Environment.CurrentManagedThreadId) }, failed);
            Assert.True(_fx.Logs.Contains(LogLevel.Error, "disk full"));
            Assert.Empty(OnDisk());
            Assert.Equal(5, _store.Get("coins", 0));
            Assert.True(StorageWriter.DurableSequence < StorageWriter.LastSequence);

            Volatile.Write(ref fail, false);
            // Only level is set here, yet the write must also carry the 5 that failed to go out
            // before.
            _store.Set("level", 3);
            StorageWriter.EndFrame();
            StorageWriter.Drain();
            Assert.Single(failed);
            Assert.Equal((5, 3), (ReadOnDisk(_fx.Folder, "coins"), ReadOnDisk(_fx.Folder, "level")));
            Assert.Equal(StorageWriter.LastSequence, StorageWriter.DurableSequence);
        }
        finally
        {
            SaveFileStore.WriteFailed -= OnFailed;
        }
    }

    /// <summary>
    /// Leaves 4 on disk and a failed 9 in memory before the file goes away.
    /// </summary>
    [Theory]
    [InlineData("delete")]
    [InlineData("rename")]
    public void Values_whose_write_failed_go_with_their_file_when_it_is_deleted_or_renamed(string operation)
    {
        _store.Set("coins", 4);
        StorageWriter.EndFrame();
        StorageWriter.Drain();
        _store.BeforeCommit = _ => throw new IOException("disk full");
        _store.Set("coins", 9);
        StorageWriter.EndFrame();
        StorageWriter.Drain();
        Assert.Equal(9, _store.Get("coins", 0));
        _store.BeforeCommit = null;

        if (operation == "delete") Assert.True(_store.DeleteFile());
        else Assert.True(_store.RenameFile("save.dat", "moved.dat"));

        Assert.False(_store.FileExists());
        Assert.Equal(0, _store.Get("coins", 0));
        // The renamed file keeps the 4 it had on disk, and the unwritten 9 is dropped. After a
        // delete there is no moved.dat, so the default 0 comes back.
        Assert.Equal(operation == "delete" ? 0 : 4, _store.Get("coins", 0, "moved.dat"));
        // Dropped values have nothing left to wait for, so the durable number must catch up with
        // the last one.
        Assert.Equal(StorageWriter.LastSequence, StorageWriter.DurableSequence);
    }

    [Fact]
    public void The_engine_hands_a_frame_over_at_its_end_and_quitting_writes_everything_out()
    {
        var runtime = Runtime.Create();
        using var gate = new ManualResetEventSlim(false);
        _store.BeforeCommit = _ => gate.Wait();
        _store.Set("coins", 1);
        // Returns although the hook blocks the write, so ending a frame doesn't wait for the disk.
        runtime.Frame(1f / 60f);
        _store.Set("coins", 2);
        runtime.Quit();
        // The gate must open before the next frame: that frame carries out the quit and waits for
        // the writer, and would otherwise never return.
        gate.Set();
        runtime.Frame(1f / 60f);

        Assert.True(runtime.HasQuit);
        Assert.Equal(2, ReadOnDisk(_fx.Folder, "coins"));
        Assert.False(StorageWriter.HasPending);
    }
}
