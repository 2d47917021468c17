/*
 * Checks the size limit on files that are read whole, first through the save store and the
 * preference store and then on the reader itself. The save store throws and leaves the file in
 * place, while the preference store moves it aside and goes on empty.
 */
using Engine;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>Files read whole at start are refused above the cap with a clear error, and nothing on disk is lost.</summary>
public sealed class FileCapTests : IDisposable
{
    private readonly StorageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    // A sparse file: its size is set, nothing is written.
    private void Oversize(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(FileCap.MaxBytes + 1);
    }

    [Fact]
    public void An_oversized_save_file_is_refused_unread_and_stays_as_it_is()
    {
        var store = _fx.NewStore();
        Oversize(store.DefaultPath);
        // The cache is shared by all stores, so it is emptied to make the next read face the file.
        SaveFileStore.ClearCache();
        var e = Assert.Throws<SaveFileUnreadableException>(() => store.Get("coins", 0));
        Assert.Contains("more than", e.Message);
        Assert.Equal(FileCap.MaxBytes + 1, new FileInfo(store.DefaultPath).Length);
    }

    [Fact]
    public void An_oversized_preference_file_is_moved_aside_with_an_error_and_the_store_starts_empty()
    {
        var path = _fx.PathOf(PrefStore.StandardFileName);
        Oversize(path);
        var prefs = new PrefStore(_fx.Folder);
        Assert.Equal(7, prefs.GetInt("x", 7));
        Assert.Contains(_fx.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("more than", StringComparison.Ordinal));
        // Looks for the size instead of a name, so it holds wherever in the folder the file was
        // put.
        Assert.Contains(Directory.GetFiles(_fx.Folder), f => new FileInfo(f).Length == FileCap.MaxBytes + 1);
    }

    /// <summary>
    /// The boundary is inclusive: with a cap of 1000, a file of 1000 bytes is returned whole and
    /// one of 1001 throws.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_cap_allows_a_file_of_its_size_and_refuses_one_byte_more(int extra, bool read)
    {
        var path = _fx.PathOf("f.bin");
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write)) stream.SetLength(1000 + extra);
        if (read) Assert.Equal(1000, FileCap.ReadAllBytes(path, 1000).Length);
        else Assert.Throws<FileTooLargeException>(() => FileCap.ReadAllBytes(path, 1000));
    }
}
