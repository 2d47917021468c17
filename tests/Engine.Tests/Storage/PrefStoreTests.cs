/*
 * Checks the preference store through its values in memory and its file on disk. Setters change
 * memory and mark the store dirty; Save writes, and a test then opens a second instance on the
 * same folder to see what really reached the file. Failures are provoked through the hook before
 * the commit or by planting a bad file, and read back from the log and the folder.
 */
using System.Text;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// A fixed opening time makes the name of a moved-aside file predictable.
    /// </summary>
    private static readonly DateTime _opened = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly StorageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Builds a new instance over the same folder, so values set on another instance show up only
    /// if they were saved.
    /// </summary>
    private PrefStore Open() => new(_fx.Folder, PrefStore.StandardFileName, _opened);

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_new_instance()
    {
        var prefs = Open();
        prefs.SetInt("coins_mirror", 80);
        prefs.SetInt("Negative", -9999);
        prefs.SetFloat("music_volume", 0.35f);
        // Quotes and non-ASCII text would be broken by a writer that did not escape or encode them
        // properly.
        prefs.SetString("update_url", "http://127.0.0.1/更新?a=1&b=\"2\"");
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);

        var again = Open();
        Assert.Equal(80, again.GetInt("coins_mirror"));
        Assert.Equal(-9999, again.GetInt("Negative", 1));
        // Compared without a tolerance: the float must come back from its text form exactly.
        Assert.Equal(0.35f, again.GetFloat("music_volume"));
        Assert.Equal("http://127.0.0.1/更新?a=1&b=\"2\"", again.GetString("update_url"));
        Assert.True(again.HasKey("music_volume"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults_and_nothing_reaches_disk_before_save()
    {
        var prefs = Open();
        Assert.Equal(1, prefs.GetInt("unlocked_mirror", 1));
        Assert.Equal(0.5f, prefs.GetFloat("effect_volume", 0.5f));
        Assert.Equal("d", prefs.GetString("x", "d"));
        Assert.False(prefs.HasKey("x"));

        prefs.SetInt("unlocked_mirror", 5);
        Assert.Equal(5, prefs.GetInt("unlocked_mirror", 1));
        // The value is readable in memory, yet neither the file nor a second instance knows of it
        // until Save.
        Assert.False(File.Exists(prefs.FilePath));
        Assert.False(Open().HasKey("unlocked_mirror"));
    }

    /// <summary>
    /// The last setter decides the kind: after the string is set, the int 5 is gone, not hidden
    /// beside it. Reopening shows that the file does not bring the old kind back either.
    /// </summary>
    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_their_defaults()
    {
        var prefs = Open();
        prefs.SetInt("k", 5);
        Assert.Equal("d", prefs.GetString("k", "d"));
        Assert.Equal(-1f, prefs.GetFloat("k", -1f));

        prefs.SetString("k", "text");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("text", prefs.GetString("k"));
        prefs.Save();

        var again = Open();
        Assert.Equal(-1, again.GetInt("k", -1));
        Assert.Equal("text", again.GetString("k"));
    }

    [Fact]
    public void Delete_key_and_delete_all_persist_after_save()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 2f);
        prefs.SetString("c", "3");
        prefs.Save();

        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        prefs.Save();
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));

        // Both remaining keys came from disk, so this also checks that clearing loaded values
        // counts as a change to be saved.
        again.DeleteAll();
        Assert.True(again.Save());
        Assert.False(Open().HasKey("b"));
        Assert.False(Open().HasKey("c"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var prefs = Open();
        // Save on an unchanged store succeeds without creating a file; true means nothing is left
        // unsaved, not that something was written.
        Assert.True(prefs.Save());
        Assert.False(File.Exists(prefs.FilePath), "nothing to write yet");

        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 1);
        Assert.False(prefs.IsDirty, "the same value again is no change");
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);

        // Plants a value behind the store's back as a probe. The store is not dirty, so Save must
        // leave the file alone; 99 surviving proves that no write took place.
        File.WriteAllText(prefs.FilePath, "{\"Ints\":{\"a\":99}}");
        Assert.True(prefs.Save());
        Assert.Equal(99, Open().GetInt("a"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_stays_dirty()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 2);

        // Throws at the last moment before the new file takes the old one's place, as a full disk
        // might.
        prefs.BeforeCommit = _ => throw new IOException("disk full");
        Assert.False(prefs.Save());
        // Staying dirty is what lets a later Save try again; here the second attempt writes the 2
        // without the value being set anew.
        Assert.True(prefs.IsDirty);
        Assert.Equal(1, Open().GetInt("a"));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, "disk full"));

        prefs.BeforeCommit = null;
        Assert.True(prefs.Save());
        Assert.Equal(2, Open().GetInt("a"));
    }

    /// <summary>
    /// Covers an empty file, plain garbage, cut-off JSON, a value of the wrong shape, and two texts
    /// that are valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("{\"Ints\":{\"a\":1")]
    [InlineData("{\"Ints\":{\"a\":[1]}}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        var path = _fx.PathOf(PrefStore.StandardFileName);
        File.WriteAllText(path, content);

        var prefs = Open();
        Assert.False(prefs.HasKey("a"));
        Assert.False(File.Exists(path));
        // The suffix is the opening time in UTC, written without separators.
        var aside = path + ".damaged-20250102T030405Z";
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        Assert.True(_fx.Logs.Contains(LogLevel.Error, aside));

        prefs.SetInt("a", 7);
        Assert.True(prefs.Save());
        Assert.Equal(7, Open().GetInt("a"));
        // Checked once more after a save: the new file must go to the normal path and leave the
        // kept bytes untouched.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
    }
}
