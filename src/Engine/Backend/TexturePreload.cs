using Engine.Storage;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The image files a start-up made textures of, listed in the cache folder: the next start decodes them on pool
/// threads while the window opens, and the window's texture loads take the decoded pixels instead of decoding on
/// the main thread. Only image files under the given roots are decoded ahead, and only so many; a file that
/// changed since its decode began is decoded again by the load; decodes no load took are freed when the start-up
/// ends. The list is written again only when the start-up loaded other files, in one rename. A copy of the list
/// beside the game, of the game's own files, serves a data folder that has none yet.
/// </summary>
public static class TexturePreload
{
    /// <summary>Name of the list in the cache folder.</summary>
    public const string FileName = "startup.textures";

    /// <summary>Most files decoded ahead.</summary>
    public const int MaxFiles = 64;

    /// <summary>Largest file decoded ahead.</summary>
    public const long MaxFileBytes = 16L << 20;

    private sealed record Ahead(Task<Image?> Decode, (long Length, DateTime Written) Stamp);

    private static readonly object _gate = new();
    private static Dictionary<string, Ahead>? _ahead;
    private static List<string>? _loaded;
    private static List<string> _listed = new();
    private static string? _listPath;
    private static string[] _roots = Array.Empty<string>();
    private static string? _seedRoot;
    private static List<string> _seedListed = new();

    /// <summary>Whether loads are being listed (between <see cref="Begin"/> and <see cref="End"/>).</summary>
    public static bool Listing
    {
        get { lock (_gate) return _loaded is not null; }
    }

    /// <summary>Starts decoding the files the last start-up listed in <paramref name="cacheFolder"/> that lie under one of <paramref name="roots"/>, and starts listing this one's.</summary>
    public static void Begin(string cacheFolder, params string[] roots) => Begin(cacheFolder, roots, null);

    /// <summary>
    /// As <see cref="Begin(string, string[])"/>; a cache folder without a list (a first launch) decodes the list kept
    /// in <paramref name="seedFolder"/> (the game's folder), which <see cref="End"/> keeps to the files under it that
    /// the start-up loaded.
    /// </summary>
    public static void Begin(string cacheFolder, string[] roots, string? seedFolder)
    {
        lock (_gate)
        {
            if (_loaded is not null) return;
            _listPath = Path.Combine(cacheFolder, FileName);
            _roots = roots.Where(static r => r.Length > 0).Select(static r => Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)) + Path.DirectorySeparatorChar).ToArray();
            var own = File.Exists(_listPath);
            _listed = ReadList(_listPath);
            _seedRoot = seedFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(seedFolder)) + Path.DirectorySeparatorChar;
            _seedListed = _seedRoot is null ? new List<string>() : ReadList(Path.Combine(_seedRoot, FileName));
            _loaded = new List<string>();
            _ahead = new Dictionary<string, Ahead>(StringComparer.Ordinal);
            var decode = own || _seedRoot is null ? _listed : _seedListed;
            // The decodes would otherwise print the library's info lines.
            if (decode.Count > 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            foreach (var path in decode)
            {
                var stamp = Stamp(path);
                _ahead[path] = new Ahead(Task.Run(() => Decode(path)), stamp);
            }
        }
    }

    /// <summary>
    /// The pixels of <paramref name="path"/> decoded ahead, waiting for a decode still running; false when there
    /// is none or the file changed since. The caller owns the image. Lists the file while listing.
    /// </summary>
    public static bool TryTake(string path, out Image image)
    {
        image = default;
        var full = Path.GetFullPath(path);
        Ahead? ahead = null;
        lock (_gate)
        {
            if (_loaded is not null && !_loaded.Contains(full)) _loaded.Add(full);
            if (_ahead is not null && _ahead.Remove(full, out var a)) ahead = a;
        }
        if (ahead?.Decode.Result is not { } decoded) return false;
        if (Stamp(full) != ahead.Stamp)
        {
            Raylib.UnloadImage(decoded);
            return false;
        }
        image = decoded;
        return true;
    }

    /// <summary>The start-up is over: decodes nobody took are freed and the list is written when it changed, both on a pool thread.</summary>
    public static void End()
    {
        Dictionary<string, Ahead> left;
        List<string> loaded, listed, seedListed, seeded;
        string listPath;
        string? seedRoot;
        lock (_gate)
        {
            if (_loaded is null) return;
            // Listed as the next start will read it, so an unchanged start-up finds its list unchanged.
            loaded = _loaded.Where(Decodable).Take(MaxFiles).ToList();
            (left, listed, listPath, seedRoot, seedListed) = (_ahead!, _listed, _listPath!, _seedRoot, _seedListed);
            // The copy beside the game names only the game's own files: another data folder's are not there.
            seeded = seedRoot is null ? new List<string>() : loaded.Where(p => p.StartsWith(seedRoot, StringComparison.Ordinal)).ToList();
            _ahead = null;
            _loaded = null;
            _listed = new List<string>();
            _seedRoot = null;
            _seedListed = new List<string>();
        }
        foreach (var a in left.Values)
            a.Decode.ContinueWith(static t => { if (t.Result is { } image) Raylib.UnloadImage(image); }, TaskScheduler.Default);
        var writeOwn = !loaded.SequenceEqual(listed);
        var writeSeed = seedRoot is not null && !seeded.SequenceEqual(seedListed);
        if (!writeOwn && !writeSeed) return;
        Written = Task.Run(() =>
        {
            if (writeOwn) WriteList(listPath, loaded);
            // A game folder the player may not write keeps no copy; that is no fault.
            if (writeSeed) WriteList(Path.Combine(seedRoot!, FileName), seeded, quiet: true);
        });
    }

    /// <summary>The last list write <see cref="End"/> started; tests wait on it.</summary>
    internal static Task Written { get; private set; } = Task.CompletedTask;

    private static Image? Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        return image.Width > 0 && image.Height > 0 ? image : null;
    }

    private static (long, DateTime) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (-1, default);
        }
    }

    // The list comes from the data folder: only image files under the game's own roots, of a bounded size and number, are read.
    private static List<string> ReadList(string listPath)
    {
        var list = new List<string>();
        string[] lines;
        try
        {
            if (!File.Exists(listPath)) return list;
            lines = File.ReadAllLines(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("texture preload: " + listPath + " cannot be read: " + e.Message);
            return list;
        }
        foreach (var line in lines)
        {
            if (list.Count == MaxFiles) break;
            if (!Path.IsPathFullyQualified(line)) continue;
            var full = Path.GetFullPath(line);
            if (Decodable(full) && !list.Contains(full)) list.Add(full);
        }
        return list;
    }

    // An image file under one of the roots, neither empty nor too large.
    private static bool Decodable(string full)
    {
        var ext = Path.GetExtension(full);
        if (!ext.Equals(".png", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)) return false;
        if (!Array.Exists(_roots, r => full.StartsWith(r, StringComparison.Ordinal))) return false;
        var (length, _) = Stamp(full);
        return length > 0 && length <= MaxFileBytes;
    }

    private static void WriteList(string listPath, List<string> loaded, bool quiet = false)
    {
        try
        {
            var text = loaded.Count == 0 ? "" : string.Join(Environment.NewLine, loaded) + Environment.NewLine;
            AtomicFile.Write(listPath, System.Text.Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (quiet) Log.Info("texture preload: no list beside the game: " + e.Message);
            else Log.Warning("texture preload: " + listPath + " cannot be written: " + e.Message);
        }
    }
}
