/*
 * Checks that textures loaded in one start are decoded ahead in the next. Begin reads the list
 * left in the cache folder and starts decoding, TryTake hands over a decoded image and notes the
 * file as loaded, and End has the new list written on a pool thread. Tests must therefore wait for
 * Written before they read a list. The state is static, so Dispose ends whatever start a test left
 * open before it deletes the folder.
 */
using Engine;
using Raylib_cs;
using Xunit;

namespace Engine.Tests.Host;

public sealed class TexturePreloadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tds-texture-preload-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only the path is set here; the folder is not created, so a test that plants a list has to
    /// make it first.
    /// </summary>
    private readonly string _cache;
    private readonly string _assets;

    public TexturePreloadTests()
    {
        _cache = Path.Combine(_root, "data", "cache");
        _assets = Path.Combine(_root, "game", "assets");
        Directory.CreateDirectory(_assets);
    }

    public void Dispose()
    {
        // Some tests finish without an End of their own, and others have already called it, so a
        // repeated call must do no harm.
        TexturePreload.End();
        // The end writes the list on a pool thread: the folder goes only after it.
        Assert.True(TexturePreload.Written.Wait(TimeSpan.FromSeconds(10)), "the list write never ended");
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Writes a real image of the given size and returns its full path, the form in which the list
    /// names files. The name may hold a subfolder, which is created on the way.
    /// </summary>
    private string Png(string name, int width, int height, string? folder = null)
    {
        var path = Path.Combine(folder ?? _assets, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Red);
        Assert.True(Raylib.ExportImage(image, path));
        // The pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
        return path;
    }

    private string ListPath => Path.Combine(_cache, TexturePreload.FileName);

    // One start-up that loads these files, as a window's texture loads would, with nothing taken from a list.
    private async Task StartUpLoading(params string[] files)
    {
        TexturePreload.Begin(_cache, Path.Combine(_root, "game"));
        // Asking is what puts a file on the next list, even when the answer is false, as it is on
        // a first start. An image that is handed over belongs to the caller, who unloads it.
        foreach (var f in files)
            if (TexturePreload.TryTake(f, out var image)) Raylib.UnloadImage(image);
        TexturePreload.End();
        await TexturePreload.Written.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task The_next_start_takes_what_the_last_one_loaded_decoded_and_leaves_an_unchanged_list_alone()
    {
        var atlas = Png("atlas.png", 8, 4);
        var balls = Png("sub/balls.png", 2, 2);
        await StartUpLoading(atlas, balls);
        // The list keeps the order in which the files were asked for.
        Assert.Equal(new[] { atlas, balls }, File.ReadAllLines(ListPath));
        var written = File.GetLastWriteTimeUtc(ListPath);

        TexturePreload.Begin(_cache, Path.Combine(_root, "game"));
        Assert.True(TexturePreload.TryTake(atlas, out var image));
        // The size tells this image from the 2 by 2 one, so a mix-up would show.
        Assert.Equal((8, 4), (image.Width, image.Height));
        Raylib.UnloadImage(image);
        // Taken once: a second load of the same file decodes it itself.
        Assert.False(TexturePreload.TryTake(atlas, out _));
        Assert.True(TexturePreload.TryTake(balls, out image));
        Raylib.UnloadImage(image);
        TexturePreload.End();
        await TexturePreload.Written.WaitAsync(TimeSpan.FromSeconds(10));
        // This start asked for atlas twice and balls once, yet the list comes out the same and is
        // not written again.
        Assert.Equal(written, File.GetLastWriteTimeUtc(ListPath));
    }

    [Fact]
    public async Task A_file_changed_after_its_decode_began_is_left_to_the_load()
    {
        var atlas = Png("atlas.png", 8, 4);
        await StartUpLoading(atlas);

        TexturePreload.Begin(_cache, Path.Combine(_root, "game"));
        Png("atlas.png", 16, 16);
        // Moves the stamp well ahead, so the change shows even if both writes fall within one tick
        // of the file system's clock.
        File.SetLastWriteTimeUtc(atlas, DateTime.UtcNow.AddMinutes(1));

        // The 8 by 4 picture may already be decoded, but the file now holds 16 by 16, so it must
        // not be handed out.
        Assert.False(TexturePreload.TryTake(atlas, out _));
    }

    public static TheoryData<string> ListedElsewhere => new()
    {
        "outside the roots",
        "not an image",
        "relative",
        "empty",
    };

    // The list lives in the data folder: a line naming any other file must not get it read.
    [Theory]
    [MemberData(nameof(ListedElsewhere))]
    public void Only_image_files_under_the_roots_are_decoded_ahead(string line)
    {
        // The first case lies in the temporary root, beside the game's folder and not under it.
        // The relative path leads to a real image inside the roots and is refused for its form.
        // The empty file has the right extension but nothing to decode.
        var path = line switch
        {
            "outside the roots" => Png("elsewhere.png", 2, 2, _root),
            "not an image" => WriteText(Path.Combine(_assets, "config.ini")),
            "relative" => Path.GetRelativePath(Directory.GetCurrentDirectory(), Png("atlas.png", 2, 2)),
            _ => WriteText(Path.Combine(_assets, "empty.png"), ""),
        };
        Directory.CreateDirectory(_cache);
        File.WriteAllLines(ListPath, new[] { path });

        TexturePreload.Begin(_cache, Path.Combine(_root, "game"));

        Assert.False(TexturePreload.TryTake(path, out _));
    }

    private static string WriteText(string path, string text = "UPDATE_MODE=off")
    {
        File.WriteAllText(path, text);
        return path;
    }

    // A first launch has no list in its data folder: the copy beside the game, of the game's own files, stands in.
    [Fact]
    public async Task A_data_folder_without_a_list_decodes_the_copy_beside_the_game_which_keeps_only_the_games_files()
    {
        var game = Path.Combine(_root, "game");
        var atlas = Png("atlas.png", 8, 4);
        var downloaded = Png("cached.png", 2, 2, Path.Combine(_root, "data", "android"));
        // Two roots may be decoded from here, the game's folder and the data folder; the last
        // argument is where the copy of the list is kept.
        TexturePreload.Begin(_cache, new[] { game, Path.Combine(_root, "data") }, game);
        foreach (var f in new[] { atlas, downloaded })
            if (TexturePreload.TryTake(f, out var loaded)) Raylib.UnloadImage(loaded);
        TexturePreload.End();
        await TexturePreload.Written.WaitAsync(TimeSpan.FromSeconds(10));
        var seed = Path.Combine(game, TexturePreload.FileName);
        // The downloaded image lies under the data folder, which another installation would not
        // share, so the copy leaves it out.
        Assert.Equal(new[] { atlas }, File.ReadAllLines(seed));

        // Another data folder, on its first launch.
        var fresh = Path.Combine(_root, "fresh", "cache");
        TexturePreload.Begin(fresh, new[] { game, Path.Combine(_root, "fresh") }, game);
        // The fresh folder has no list, so an image ready here can only come from the copy beside
        // the game.
        Assert.True(TexturePreload.TryTake(atlas, out var image));
        Assert.Equal((8, 4), (image.Width, image.Height));
        Raylib.UnloadImage(image);
        TexturePreload.End();
        await TexturePreload.Written.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(new[] { atlas }, File.ReadAllLines(Path.Combine(fresh, TexturePreload.FileName)));

        // A data folder with a list of its own decodes that, not the copy.
        File.WriteAllLines(Path.Combine(fresh, TexturePreload.FileName), Array.Empty<string>());
        // An empty list still counts as the folder's own, so the copy is not used and atlas is not
        // decoded ahead.
        TexturePreload.Begin(fresh, new[] { game, Path.Combine(_root, "fresh") }, game);
        Assert.False(TexturePreload.TryTake(atlas, out _));
    }

    [Fact]
    public async Task A_list_that_changed_is_written_again_with_what_this_start_loaded()
    {
        var atlas = Png("atlas.png", 2, 2);
        var other = Png("other.png", 2, 2);
        await StartUpLoading(atlas);

        // This start has atlas on its list but does not ask for it, so atlas drops out and only
        // other is kept.
        await StartUpLoading(other);

        Assert.Equal(new[] { other }, File.ReadAllLines(ListPath));
        // The list is written through a working file, and none may remain once the write has
        // ended.
        Assert.Empty(Directory.GetFiles(_cache, "*" + Engine.Storage.AtomicFile.WritingSuffix));
    }
}
