/*
 * Checks what the save store keeps and returns for single values, and how it behaves when the file
 * is damaged or a write is cut short. Typed cases run through one shared check that reads once
 * from memory and once from disk after the cache is cleared. For damage, a helper turns a good
 * file's bytes into bad ones; the store must then throw instead of giving defaults, and leave the
 * bytes alone. The cache and the count of disk reads are static, so tests clear the one and
 * compare the other by difference.
 */
using System.Text;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class SaveFileStoreValueTests : IDisposable
{
    private readonly StorageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>A plain record stored as JSON.</summary>
    public sealed class SampleRecord
    {
        public int Level;
        public string Name = "";
        public List<int> Stars = new();
        public float Score { get; set; }
    }

    /// <summary>One typed value to store and read back, with the default that must not come back.</summary>
    public abstract class ValueCase
    {
        public abstract void Check(SaveFileStore writer, Func<SaveFileStore> freshReader);
    }

    /// <summary>
    /// Writes a value and reads it back twice. The fallback must differ from the value, or a read
    /// that found nothing would pass unnoticed.
    /// </summary>
    private sealed class ValueCase<T>(string name, T value, T fallback) : ValueCase
    {
        public override void Check(SaveFileStore writer, Func<SaveFileStore> freshReader)
        {
            Assert.True(writer.Set("k", value));
            // Compares JSON text because arrays, lists, maps and the record would otherwise be
            // compared by reference.
            Assert.Equal(Json.ToJson(value), Json.ToJson(writer.Get("k", fallback)));
            // Without this the fresh reader could be answered from the shared cache and the file
            // would not be tested.
            SaveFileStore.ClearCache();
            var read = freshReader().Get("k", fallback);
            Assert.Equal(Json.ToJson(value), Json.ToJson(read));
            // Kind is checked by itself because DateTime equality ignores it. The detour through
            // object is needed to cast from the type parameter.
            if (value is DateTime expected) Assert.Equal(expected.Kind, ((DateTime)(object)read!).Kind);
        }

        /// <summary>
        /// Gives the test runner a readable name for the case.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// Leans towards values easily mistaken for "not set": zero, false, an empty string, null, an
    /// empty array and the smallest date. Each is paired with a different default, so int zero must
    /// return 0 and not 7.
    /// </summary>
    public static TheoryData<ValueCase> Values => new()
    {
        new ValueCase<int>("int zero", 0, 7),
        new ValueCase<int>("int negative marker", -9999, 7),
        new ValueCase<int>("int max", int.MaxValue, 7),
        new ValueCase<bool>("bool true", true, false),
        new ValueCase<bool>("bool false", false, true),
        new ValueCase<float>("float fraction", 0.1f, 5f),
        new ValueCase<float>("float negative", -999.25f, 5f),
        new ValueCase<string>("string empty", "", "x"),
        new ValueCase<string>("string unicode and escapes", "中文 \"q\" \\ \n\t end", "x"),
        new ValueCase<string?>("string null", null, "x"),
        new ValueCase<DateTime>("date utc", new DateTime(2024, 3, 1, 23, 59, 58, 123, DateTimeKind.Utc), DateTime.MaxValue),
        new ValueCase<DateTime>("date local", new DateTime(2023, 12, 31, 8, 0, 0, DateTimeKind.Local), DateTime.MaxValue),
        new ValueCase<DateTime>("date unspecified", new DateTime(2020, 2, 29, 12, 0, 0), DateTime.MaxValue),
        new ValueCase<DateTime>("date min", DateTime.MinValue, DateTime.MaxValue),
        new ValueCase<int[]>("int array empty", Array.Empty<int>(), new[] { 1 }),
        new ValueCase<int[]>("int array", new[] { 25, 40, 15, 40 }, new[] { 1 }),
        new ValueCase<uint[]>("uint array", new uint[] { 0, 8, uint.MaxValue }, new uint[] { 1 }),
        new ValueCase<List<int>>("int list", new List<int> { 10001, 10005 }, new List<int> { 1 }),
        new ValueCase<Dictionary<string, int[]>>("map of int arrays",
            new Dictionary<string, int[]> { ["1"] = new[] { 0, 0, 0 }, ["5"] = new[] { 3, 1, 2 } },
            new Dictionary<string, int[]>()),
        new ValueCase<SampleRecord>("record",
            new SampleRecord { Level = 12, Name = "关卡", Stars = { 3, 2 }, Score = 1.5f },
            new SampleRecord()),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_round_trips_in_memory_and_on_disk(ValueCase c)
    {
        // Passes the factory itself as the second argument, so the reader is created only after
        // the write and the cache clearing.
        c.Check(_fx.NewStore(), _fx.NewStore);
    }

    [Fact]
    public void Absent_file_and_absent_key_give_the_default_and_report_no_key()
    {
        var store = _fx.NewStore();
        Assert.False(store.FileExists());
        Assert.False(store.KeyExists("coins"));
        Assert.Equal(1, store.Get("unlocked", 1));
        Assert.False(store.FileExists(), "a read must not create the file");

        Assert.True(store.Set("coins", 200));
        Assert.True(store.FileExists());
        Assert.True(File.Exists(store.DefaultPath));
        Assert.True(store.KeyExists("coins"));
        Assert.False(store.KeyExists("unlocked"));
        // The file now exists but this key does not, which is a different path to the default from
        // the absent file above.
        Assert.Equal(1, store.Get("unlocked", 1));
        Assert.Equal(200, store.Get("coins", 0));
    }

    [Fact]
    public void Values_of_a_named_other_file_are_read_apart_from_the_default_file()
    {
        var store = _fx.NewStore();
        store.Set("unlocked", 3);
        store.Set("unlocked", 40, "ABCDEF.tmp");

        Assert.Equal(3, store.Get("unlocked", 1));
        Assert.Equal(40, store.Get("unlocked", 1, "ABCDEF.tmp"));
        // The full path and the bare name must lead to the same file.
        Assert.Equal(40, store.Get("unlocked", 1, store.Folder + "/ABCDEF.tmp"));
        Assert.False(store.KeyExists("coins", "ABCDEF.tmp"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_logs_an_error_gives_the_default_and_keeps_the_value()
    {
        var store = _fx.NewStore();
        store.Set("coins", 50);

        // A type mismatch is no reason to throw: the caller gets its default, and the error names
        // the key.
        Assert.Equal("none", store.Get("coins", "none"));
        Assert.Equal(-1f, store.Get("coins", -1f));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, "\"coins\""));
        // The stored 50 is still there, so the failed reads neither removed nor converted it.
        Assert.Equal(50, store.Get("coins", 0));
    }

    [Fact]
    public void Delete_key_removes_only_that_key_and_persists()
    {
        var store = _fx.NewStore();
        store.Set("a", 1);
        store.Set("b", 2);

        Assert.True(store.DeleteKey("a"));
        // The second call finds nothing to remove and says so with false.
        Assert.False(store.DeleteKey("a"));
        // Forces the next checks to read the file, to show that the removal was written.
        SaveFileStore.ClearCache();
        Assert.False(store.KeyExists("a"));
        Assert.Equal(2, store.Get("b", 0));
    }

    [Fact]
    public void A_change_made_through_another_store_or_on_disk_is_seen_by_the_next_read()
    {
        var a = _fx.NewStore();
        var b = _fx.NewStore();
        a.Set("unlocked", 12);
        // This read makes the second store see 12, so the 20 that follows tests that it does not
        // hold on to an old answer.
        Assert.Equal(12, b.Get("unlocked", 1));
        a.Set("unlocked", 20);
        Assert.Equal(20, b.Get("unlocked", 1));

        // Written behind the store's back with another size: the cached parse must not be trusted.
        var other = new SaveFileStore(_fx.PathOf("elsewhere"));
        // Six digits against the two of 20 make the copied file longer, so its size gives the
        // change away even if the time stamps happen to agree.
        other.Set("unlocked", 123456);
        File.Copy(other.DefaultPath, a.DefaultPath, overwrite: true);
        Assert.Equal(123456, a.Get("unlocked", 1));
    }

    /// <summary>Ways a file gets damaged: each takes the good file's bytes and returns the bad ones.</summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "one byte", "half", "last byte cut", "digit changed", "garbage", "foreign json", "newer version",
        "format not utf-8", "digest not utf-8", "key not utf-8 under a matching digest",
    };

    /// <summary>
    /// Turns good bytes into one kind of damage. The text replacements rely on the caller having
    /// stored 12 and on the exact spelling in the file; a changed digit, 12 to 19, leaves valid
    /// JSON that only the digest can expose.
    /// </summary>
    private static byte[] Damage(string kind, byte[] good)
    {
        var text = Encoding.UTF8.GetString(good);
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "one byte" => good[..1],
            "half" => good[..(good.Length / 2)],
            "last byte cut" => good[..^1],
            "digit changed" => Encoding.UTF8.GetBytes(text.Replace("\"value\":12", "\"value\":19")),
            "garbage" => new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B },
            "foreign json" => Encoding.UTF8.GetBytes("{\"coins\":12}"),
            "newer version" => Encoding.UTF8.GetBytes(text.Replace("\"version\":1", "\"version\":2")),
            // One flipped byte inside a header string: the JSON structure stays sound.
            "format not utf-8" => FlipAfter(good, "\"format\":\""),
            "digest not utf-8" => FlipAfter(good, "\"md5\":\""),
            "key not utf-8 under a matching digest" => WithBody([.. "{\"co"u8, 0xFF, .. "ins\":{\"type\":\"int\",\"value\":80}}"u8]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Works on a copy and overwrites the second byte after the marker: in "kv-save" the v becomes
    /// 0xFF, a byte that does not occur in UTF-8. The marker must be present and plain ASCII, since
    /// its length in characters is used as a length in bytes.
    /// </summary>
    private static byte[] FlipAfter(byte[] good, string marker)
    {
        var bad = (byte[])good.Clone();
        bad[good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(marker)) + marker.Length + 1] = 0xFF;
        return bad;
    }

    /// <summary>
    /// Builds a whole file around the given values with a digest that fits them. The digest covers
    /// the body only, so a bad byte inside a key gets past that check and must be caught by the
    /// decoding.
    /// </summary>
    private static byte[] WithBody(byte[] body)
    {
        var head = Encoding.UTF8.GetBytes("{\"format\":\"kv-save\",\"version\":1,\"md5\":\"" + Md5.OfBytes(body) + "\",\"values\":");
        return [.. head, .. body, (byte)'}'];
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_makes_reads_and_writes_throw_and_stays_byte_for_byte(string kind)
    {
        var store = _fx.NewStore();
        store.Set("unlocked", 12);
        store.Set("coins", 80);
        // Taken after both values are stored, so the backup equals the good file and can serve as
        // the reference for it.
        Assert.True(store.CreateBackup());
        var backupBytes = File.ReadAllBytes(store.DefaultPath + SaveFileStore.BackupSuffix);
        var bad = Damage(kind, File.ReadAllBytes(store.DefaultPath));
        // Guards the test itself: a replacement that matched nothing would return the good bytes,
        // and the test would then be checking an undamaged file.
        Assert.NotEqual(backupBytes, bad);
        File.WriteAllBytes(store.DefaultPath, bad);
        SaveFileStore.ClearCache();

        Assert.Throws<SaveFileUnreadableException>(() => store.KeyExists("coins"));
        Assert.Throws<SaveFileUnreadableException>(() => store.Get("coins", 0));
        // Even a key that was not stored must throw. A default here would look like a new player's
        // state and might then be saved over the real one.
        Assert.Throws<SaveFileUnreadableException>(() => store.Get("Absent", 0));
        // A write would have to build on content that cannot be read, so it is refused before the
        // file is touched.
        Assert.Throws<SaveFileUnreadableException>(() => store.Set("coins", 1));
        Assert.Throws<SaveFileUnreadableException>(() => store.DeleteKey("coins"));
        // Backing up damaged content would destroy the one good copy; the call returns false and
        // the old backup stays, as checked below.
        Assert.False(store.CreateBackup());

        Assert.Equal(bad, File.ReadAllBytes(store.DefaultPath));
        Assert.Equal(backupBytes, File.ReadAllBytes(store.DefaultPath + SaveFileStore.BackupSuffix));
        Assert.True(store.FileExists());
    }

    [Fact]
    public void A_damaged_file_is_read_and_reported_once_until_it_changes()
    {
        var store = _fx.NewStore();
        File.WriteAllBytes(store.DefaultPath, "{\"format\":\"kv-save\",\"ver"u8.ToArray());
        // Counted from here because the counter is static and earlier reads are already in it.
        var reads = SaveFileStore.DiskReads;
        for (var i = 0; i < 50; i++)
        {
            var e = Assert.Throws<SaveFileUnreadableException>(() => store.Get("coins", 0));
            // Only the first of the fifty is new; the other forty-nine are marked as repeats, so a
            // caller can report the damage once.
            Assert.Equal(i > 0, e.IsRepeat);
        }
        // One disk read for fifty calls: the failure itself is remembered until the file changes.
        Assert.Equal(reads + 1, SaveFileStore.DiskReads);
        Assert.Single(_fx.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unreadable"));

        // Another damage is a new report; a good file is read again.
        File.WriteAllBytes(store.DefaultPath, "garbage, longer"u8.ToArray());
        Assert.False(Assert.Throws<SaveFileUnreadableException>(() => store.KeyExists("coins")).IsRepeat);
        var good = _fx.NewStore();
        // The bad file is removed first, because writing over it would be refused. The first store
        // must then drop its remembered failure and read the 7 written by the other.
        File.Delete(store.DefaultPath);
        Assert.True(good.Set("coins", 7));
        Assert.Equal(7, store.Get("coins", 0));
    }

    [Fact]
    public void The_exception_names_the_file_and_why()
    {
        var store = _fx.NewStore();
        // JSON that breaks off after the first header entry, so the reason given must be the
        // parsing and not a missing key.
        File.WriteAllText(store.DefaultPath, "{\"format\":\"kv-save\"");
        var e = Assert.Throws<SaveFileUnreadableException>(() => store.KeyExists("x"));
        Assert.Equal(store.DefaultPath, e.FilePath);
        Assert.Contains("JSON", e.Message);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_keeps_the_last_good_file()
    {
        var store = _fx.NewStore();
        store.Set("coins", 50);
        var good = File.ReadAllBytes(store.DefaultPath);

        string? tempSeen = null;
        // The hook receives the path of the temporary file when that file already exists, and
        // throwing there stands for a crash before it replaces the real one.
        store.BeforeCommit = temp =>
        {
            tempSeen = temp;
            Assert.True(File.Exists(temp));
            throw new IOException("power lost");
        };
        Assert.False(store.Set("coins", 999));
        // A new key as well as a changed one: neither may stay behind in memory after its write
        // has failed.
        Assert.False(store.Set("Other", 1));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, "power lost"));

        Assert.Equal(good, File.ReadAllBytes(store.DefaultPath));
        Assert.False(File.Exists(tempSeen), "the temporary file is cleaned up");
        // Checked first with the cache as it is, then from disk: the 999 must be in neither.
        Assert.Equal(50, store.Get("coins", 0));
        SaveFileStore.ClearCache();
        Assert.Equal(50, _fx.NewStore().Get("coins", 0));
        Assert.False(store.KeyExists("Other"));
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var store = _fx.NewStore();
        store.Set("coins", 50);
        // The store must have left exactly one file, and the temporary name is that file's path
        // plus a suffix.
        var temp = Assert.Single(Directory.GetFiles(_fx.Folder)) + ".writing";
        File.WriteAllBytes(temp, Encoding.UTF8.GetBytes("{\"format\":\"kv-sa"));
        SaveFileStore.ClearCache();

        Assert.Equal(50, store.Get("coins", 0));
        // The write reuses the temporary name, so the leftover must not block it or mix with the
        // new content.
        Assert.True(store.Set("unlocked", 4));
        SaveFileStore.ClearCache();
        Assert.Equal(50, store.Get("coins", 0));
        Assert.Equal(4, store.Get("unlocked", 1));
        // The commit uses up the temporary file, so the crash leaves no trace after one good
        // write.
        Assert.False(File.Exists(temp));
    }
}
