/*
 * Checks what the save store does with whole files: backup and restore, rename, copy, delete, raw
 * bytes, and names that lead out of the folder. Results are verified on disk as well as through
 * the store, because stores share a cache that must follow each file operation. Damaged content is
 * expected to be moved aside under a time-stamped name, so several tests fix the store's clock. A
 * second class checks the platform's data folder when it cannot be created.
 */
using System.Text;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class SaveFileStoreFileTests : IDisposable
{
    private readonly StorageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The backup sits beside the default file under the same name plus a suffix, which is why it
    /// can also be opened by name.
    /// </summary>
    private string Backup(SaveFileStore store) => store.DefaultPath + SaveFileStore.BackupSuffix;

    [Fact]
    public void Backup_then_restore_brings_the_old_values_back_and_keeps_the_backup()
    {
        var store = _fx.NewStore();
        Assert.False(store.RestoreBackup(), "no backup yet");
        Assert.False(store.CreateBackup(), "no file yet");

        store.Set("unlocked", 15);
        store.Set("coins", 300);
        Assert.True(store.CreateBackup());
        store.Set("unlocked", 1);
        store.Set("coins", 0);
        // Reading here puts the new values in the cache, so the restore has to replace them there
        // and not only on disk.
        Assert.Equal(1, store.Get("unlocked", 1));

        Assert.True(store.RestoreBackup());
        Assert.Equal(15, store.Get("unlocked", 1));
        Assert.Equal(300, store.Get("coins", 0));
        Assert.True(File.Exists(Backup(store)));
        // The restore copies instead of moving: the backup stays and both files hold the same
        // bytes.
        Assert.Equal(File.ReadAllBytes(Backup(store)), File.ReadAllBytes(store.DefaultPath));

        // The backup is itself a save file that can be read by name.
        Assert.Equal(15, store.Get("unlocked", 1, store.DefaultFileName + SaveFileStore.BackupSuffix));
    }

    [Fact]
    public void Restore_over_a_damaged_file_moves_the_damaged_file_aside()
    {
        var store = _fx.NewStore();
        // Fixes the time used in the name of the damaged file, which is checked below.
        store.UtcNow = () => new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        store.Set("unlocked", 9);
        store.CreateBackup();
        var garbage = Encoding.UTF8.GetBytes("not a save");
        File.WriteAllBytes(store.DefaultPath, garbage);

        // The restore must not need the current file to be readable, and it has to keep its bytes
        // under another name before replacing it.
        Assert.True(store.RestoreBackup());
        Assert.Equal(9, store.Get("unlocked", 1));
        Assert.Equal(garbage, File.ReadAllBytes(store.DefaultPath + ".damaged-20250102T030405Z"));
    }

    [Fact]
    public void A_damaged_backup_is_not_restored_and_the_file_is_left_alone()
    {
        var store = _fx.NewStore();
        store.Set("unlocked", 9);
        // A backup cut off in the middle of its header cannot be parsed.
        File.WriteAllText(Backup(store), "{\"format\":\"kv-save\",\"ver");
        var before = File.ReadAllBytes(store.DefaultPath);

        // The backup has to be checked before the current file is touched; otherwise a bad backup
        // would replace a good save.
        Assert.False(store.RestoreBackup());
        Assert.Equal(before, File.ReadAllBytes(store.DefaultPath));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, "backup"));
    }

    [Fact]
    public void An_interrupted_backup_keeps_the_previous_backup()
    {
        var store = _fx.NewStore();
        store.Set("unlocked", 5);
        store.CreateBackup();
        var oldBackup = File.ReadAllBytes(Backup(store));
        store.Set("unlocked", 6);

        // Fails the write after the new backup has been prepared but before it takes its place, so
        // the old backup with the 5 must survive.
        store.BeforeCommit = _ => throw new IOException("disk full");
        Assert.False(store.CreateBackup());
        Assert.Equal(oldBackup, File.ReadAllBytes(Backup(store)));
    }

    [Fact]
    public void Rename_moves_the_values_and_refuses_to_overwrite()
    {
        var store = _fx.NewStore();
        store.Set("coins", 70, "DIGEST.tmp");
        store.Set("coins", 5);
        // Reading first puts the file in the cache under its old name, which the check for a stale
        // entry below relies on.
        Assert.Equal(70, store.Get("coins", 0, "DIGEST.tmp"));

        // Refusal must leave both files as they were: the default still gives 5, and the source is
        // still there to be renamed afterwards.
        Assert.False(store.RenameFile("DIGEST.tmp", store.DefaultFileName), "the target exists");
        Assert.Equal(5, store.Get("coins", 0));

        // Frees the target name so that the same rename can now succeed.
        Assert.True(store.DeleteFile());
        Assert.True(store.RenameFile("DIGEST.tmp", store.DefaultFileName));
        Assert.Equal(70, store.Get("coins", 0));
        Assert.False(store.FileExists("DIGEST.tmp"));
        Assert.False(store.KeyExists("coins", "DIGEST.tmp"), "no stale cache under the old name");
        Assert.False(store.RenameFile("DIGEST.tmp", "x.dat"), "the source is gone");
    }

    [Fact]
    public void Copy_writes_the_same_bytes_over_an_existing_target()
    {
        var store = _fx.NewStore();
        store.Set("a", 1);
        store.Set("a", 2, "copy.dat");
        // Fills the cache with the target's old value of 2; after the copy the store must answer
        // 1.
        Assert.Equal(2, store.Get("a", 0, "copy.dat"));

        Assert.True(store.CopyFile(store.DefaultFileName, "copy.dat"));
        Assert.Equal(1, store.Get("a", 0, "copy.dat"));
        Assert.Equal(File.ReadAllBytes(store.DefaultPath), File.ReadAllBytes(_fx.PathOf("copy.dat")));
        // A copy whose source does not exist fails without emptying or removing the target.
        Assert.False(store.CopyFile("missing.dat", "copy.dat"));
        Assert.Equal(1, store.Get("a", 0, "copy.dat"));
    }

    [Fact]
    public void Delete_removes_a_sound_file_but_moves_a_damaged_one_aside()
    {
        var store = _fx.NewStore();
        store.Set("a", 1);
        Assert.True(store.DeleteFile());
        Assert.False(store.FileExists());
        // The default comes back, so the deleted file's value is not still served from the cache.
        Assert.Equal(0, store.Get("a", 0));
        Assert.False(store.DeleteFile(), "nothing left to delete");

        store.UtcNow = () => new DateTime(2025, 6, 7, 8, 9, 10, DateTimeKind.Utc);
        File.WriteAllText(store.DefaultPath, "garbage");
        // Deleting a damaged file succeeds in the sense that its path is free, but the content is
        // kept for recovery.
        Assert.True(store.DeleteFile());
        Assert.False(store.FileExists());
        Assert.False(store.KeyExists("a"), "the next start sees no file");
        Assert.Equal("garbage", File.ReadAllText(store.DefaultPath + ".damaged-20250607T080910Z"));

        // The clock stands still, so the second damaged file would get the same name; a "-1" is
        // added instead of overwriting the first.
        File.WriteAllText(store.DefaultPath, "garbage again");
        Assert.True(store.DeleteFile());
        Assert.Equal("garbage again", File.ReadAllText(store.DefaultPath + ".damaged-20250607T080910Z-1"));
    }

    [Fact]
    public void Raw_bytes_go_out_and_in_unchanged_and_a_raw_write_is_read_as_a_save()
    {
        var store = _fx.NewStore();
        // Null tells an absent file apart from an empty one.
        Assert.Null(store.LoadRawBytes());
        store.Set("unlocked", 3);
        store.Set("player_name", "玩家");
        var bytes = store.LoadRawBytes();
        Assert.Equal(File.ReadAllBytes(store.DefaultPath), bytes);

        // The bytes are written under another name and then read as a save, so the format does not
        // depend on the file's name.
        Assert.True(store.SaveRawBytes(bytes!, "0123ABCD.tmp"));
        Assert.Equal("玩家", store.Get("player_name", "", "0123ABCD.tmp"));

        // A raw write over a file already parsed must replace what the store remembers of it.
        var other = new SaveFileStore(_fx.PathOf("other"));
        other.Set("unlocked", 44);
        // This read is needed: it makes the store remember the old content, which the raw write
        // must then replace.
        Assert.Equal(3, store.Get("unlocked", 1));
        Assert.True(store.SaveRawBytes(other.LoadRawBytes()!));
        Assert.Equal(44, store.Get("unlocked", 1));
        Assert.False(store.KeyExists("player_name"));

        // Bytes that are no save at all pass through unchanged, so raw writing does not check the
        // format.
        var odd = new byte[] { 1, 2, 3, 0, 255 };
        Assert.True(store.SaveRawBytes(odd, "blob.bin"));
        Assert.Equal(odd, store.LoadRawBytes("blob.bin"));
    }

    /// <summary>
    /// The path may hold something other than a regular file. The store must report that as
    /// unreadable instead of treating it as absent, since a later write would otherwise put a new
    /// save over it.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("pipe")]
    [InlineData("dangling link")]
    public void Anything_at_the_path_that_is_not_a_readable_file_reads_as_unreadable_and_is_moved_aside_whole(string what)
    {
        var store = _fx.NewStore();
        var path = store.DefaultPath;
        switch (what)
        {
            // A file inside shows later whether the folder was moved with its content.
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "kept"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // A reader that opened the pipe would wait for a writer forever.
            case "pipe": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            // The link's target does not exist, so a check that follows the link would wrongly
            // find nothing at the path.
            default: File.CreateSymbolicLink(path, _fx.PathOf("nowhere")); break;
        }

        // Present but unreadable: this has to be true even for the dangling link, or the reads
        // would fall back to defaults.
        Assert.True(store.FileExists());
        var first = Assert.Throws<SaveFileUnreadableException>(() => store.Get("coins", 0));
        // The first report of a damage is marked as new; later ones may be repeats.
        Assert.False(first.IsRepeat);
        Assert.Throws<SaveFileUnreadableException>(() => store.Set("coins", 5));
        Assert.False(store.CreateBackup());

        Assert.True(store.DeleteFile());
        Assert.False(store.FileExists());
        // Lists entries of all kinds, because a search for files alone would miss the moved
        // folder. Single also rules out a second leftover.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_fx.Folder, "save.dat.damaged-*"));
        if (what == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        // With the path free, the same store can write again, and a new store reads the result.
        Assert.True(store.Set("coins", 5));
        Assert.Equal(5, _fx.NewStore().Get("coins", 0));
    }

    [Fact]
    public void A_folder_that_refuses_new_files_is_reported_and_its_failed_writes_are_raised()
    {
        // A plain file stands where the parent folder would have to be, so the data folder cannot
        // be created. This fails whatever rights the user has.
        var blocked = _fx.PathOf("blocked");
        File.WriteAllText(blocked, "");
        var store = new SaveFileStore(Path.Combine(blocked, "data"));
        var failed = new List<string>();
        // The event is static and outlives the store, so the handler is taken off in the finally
        // block even when a check fails.
        SaveFileStore.WriteFailed += failed.Add;
        try
        {
            Assert.False(store.CanWriteFolder());
            Assert.False(store.Set("coins", 5));
        }
        finally
        {
            SaveFileStore.WriteFailed -= failed.Add;
        }
        // One entry only: the failed Set raised the event, while the folder probe reported its
        // failure through its return value.
        Assert.Equal(new[] { store.DefaultPath }, failed);
        Assert.True(_fx.NewStore().CanWriteFolder());
        // The probe has to tidy up after itself when it succeeds, too.
        Assert.Empty(Directory.GetFiles(_fx.Folder, ".write-probe*"));
    }

    /// <summary>
    /// Covers climbing out directly and by way of a subfolder, an absolute path, and blank names.
    /// Every operation that takes a name must refuse by its ordinary failure value, without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("../escape.dat")]
    [InlineData("../../escape.dat")]
    [InlineData("sub/../../escape.dat")]
    [InlineData("/tmp/escape.dat")]
    [InlineData("")]
    [InlineData("   ")]
    public void A_file_name_leading_outside_the_folder_is_refused_with_a_logged_error(string name)
    {
        var store = _fx.NewStore();
        store.Set("a", 1);
        // Taken after the first valid write, so that a stray file or a change made by a refused
        // call would show.
        var before = _fx.AllFiles();

        Assert.False(store.Set("a", 2, name));
        Assert.Equal(7, store.Get("a", 7, name));
        Assert.False(store.KeyExists("a", name));
        Assert.False(store.FileExists(name));
        Assert.False(store.SaveRawBytes(new byte[] { 1 }, name));
        Assert.Null(store.LoadRawBytes(name));
        Assert.False(store.CopyFile(store.DefaultFileName, name));
        Assert.False(store.RenameFile(store.DefaultFileName, name));
        Assert.False(store.CreateBackup(name));
        Assert.False(store.DeleteFile(name));

        Assert.Equal(before, _fx.AllFiles());
        Assert.False(File.Exists("/tmp/escape.dat"));
        // Ten calls were refused above and each logs one error. A further operation added to the
        // list raises this number.
        Assert.Equal(10, _fx.Logs.Count(LogLevel.Error));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, "refused"));

        // Assigned after the count is checked. A bad default name is not kept: the standard name
        // applies, so later calls without a name still have a valid file.
        store.DefaultFileName = name;
        Assert.Equal(SaveFileStore.StandardFileName, store.DefaultFileName);
    }

    [Fact]
    public void Names_inside_the_folder_are_accepted_in_any_spelling()
    {
        var store = _fx.NewStore();
        Assert.True(store.Set("a", 1, "sub/deeper/x.dat"));
        // Both spellings resolve to the same file inside the folder; dots in a name are fine as
        // long as the result does not leave it.
        Assert.Equal(1, store.Get("a", 0, "sub/../sub/deeper/x.dat"));
        // An absolute path is accepted too when it points into the folder.
        Assert.Equal(1, store.Get("a", 0, Path.Combine(_fx.Folder, "sub", "deeper", "x.dat")));

        // Changing the default name affects the following calls without a name, and DefaultPath
        // follows it.
        store.DefaultFileName = "main.sav";
        store.Set("b", 2);
        Assert.Equal(_fx.PathOf("main.sav"), store.DefaultPath);
        Assert.True(File.Exists(_fx.PathOf("main.sav")));
    }
}

/// <summary>
/// The data folder is a static setting shared by the whole process, so the class remembers the
/// value it found and puts it back when a test ends.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly StorageFixture _fx = new();
    private readonly string _previous = Platform.DataFolder;

    public void Dispose()
    {
        Platform.DataFolder = _previous;
        _fx.Dispose();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_logged_once_and_still_answered()
    {
        var blocked = _fx.PathOf("blocked");
        File.WriteAllText(blocked, "");
        // The parent is a plain file, so creating the folder must fail.
        Platform.DataFolder = Path.Combine(blocked, "data");

        Assert.Equal(Path.Combine(blocked, "data"), Platform.DataFolder);
        Assert.Equal(Path.Combine(blocked, "data", "cache"), Platform.CacheFolder);
        Assert.Equal(Path.Combine(blocked, "data"), Platform.DataFolder);
        // Three reads of two distinct folders give two errors: asking for the data folder again
        // still returns the path but adds no message.
        Assert.Equal(2, _fx.Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("cannot be made", StringComparison.Ordinal)));
    }
}
