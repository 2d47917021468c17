namespace Engine.Storage;

/// <summary>
/// Key-value save files under one folder (the game gives the user's data folder). Each file holds
/// typed values: int, bool, float, string, DateTime, int[], uint[], List&lt;int&gt;,
/// Dictionary&lt;string,int[]&gt;, and any other type as a JSON record. Called on the main thread, in
/// any frame phase.
/// <para>
/// Files are named relative to the folder (null means the default file); a name that resolves outside
/// the folder is refused with a logged error, and the call answers false or the default.
/// </para>
/// <para>
/// Writes: every <see cref="Set{T}"/> stages the whole file through <see cref="StorageWriter"/>, which
/// writes it through a temporary file, a flush and a rename, so a crash leaves either the old file or
/// the new one: at once by default, or (game host) once per frame on the writer's thread. Until the disk
/// holds a staged file, reads answer its staged values. Renames, deletes, copies, backups restored and raw
/// reads and writes first wait for every staged write, so they see the files as the calls before them
/// left them; a backup made while writes go to the background is staged the same way as the file.
/// The parsed content of each file is cached by path for the whole process and checked against the
/// file's size and time stamp, so repeated reads stay off the disk.
/// </para>
/// <para>
/// Damage: a file that exists but is not a sound save file (truncated, garbage, foreign, checksum
/// mismatch) makes <see cref="Get{T}"/>, <see cref="Set{T}"/>, <see cref="KeyExists"/> and
/// <see cref="DeleteKey"/> throw <see cref="SaveFileUnreadableException"/> and is never rewritten by
/// them: callers that check saves rely on this to detect damage. <see cref="DeleteFile"/> and
/// <see cref="RestoreBackup"/> move such a file aside with a timestamped name instead of destroying it.
/// </para>
/// <para>
/// Type mismatch (a key stored as int read as string) is a logged error and gives the default: the
/// file itself is sound, so the caller gets a safe value and the stored value is kept.
/// </para>
/// </summary>
public sealed partial class SaveFileStore
{
    /// <summary>Suffix of a file's backup copy, appended to its full name.</summary>
    public const string BackupSuffix = ".bac";

    /// <summary>Name of the default file unless the constructor or <see cref="DefaultFileName"/> says otherwise.</summary>
    public const string StandardFileName = "save.dat";

    private const string RecordTag = "record";

    private static readonly Dictionary<Type, string> _tags = new()
    {
        [typeof(int)] = "int",
        [typeof(bool)] = "bool",
        [typeof(float)] = "float",
        [typeof(string)] = "string",
        [typeof(DateTime)] = "datetime",
        [typeof(int[])] = "int[]",
        [typeof(uint[])] = "uint[]",
        [typeof(List<int>)] = "list<int>",
        [typeof(Dictionary<string, int[]>)] = "map<string,int[]>",
    };

    private readonly string _folder;
    // Shared by every store of the process so that two stores over the same file never disagree.
    private static readonly Dictionary<string, CachedFile> _cache = new(StringComparer.Ordinal);
    // Files found unreadable, remembered until their size or time stamp changes: a damaged file is
    // neither read again nor reported again on every access.
    private static readonly Dictionary<string, DamagedFile> _damaged = new(StringComparer.Ordinal);
    private string _defaultFileName = StandardFileName;

    // Files whose latest values are staged or being written: they answer every read until the disk has them.
    private static readonly Dictionary<string, Dictionary<string, SaveEntry>> _pending = new(StringComparer.Ordinal);

    private sealed record CachedFile(long Length, DateTime WriteTimeUtc, Dictionary<string, SaveEntry> Values);

    private sealed record DamagedFile(long Length, DateTime WriteTimeUtc, string Reason);

    /// <summary>A store over <paramref name="folder"/> (created on the first write) with a default file name.</summary>
    public SaveFileStore(string folder, string defaultFileName = StandardFileName)
    {
        _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        DefaultFileName = defaultFileName;
    }

    /// <summary>The full path of the folder every file lives under.</summary>
    public string Folder => _folder;

    /// <summary>The file used when a call names none; a name outside the folder is refused and the old one kept.</summary>
    public string DefaultFileName
    {
        get => _defaultFileName;
        set
        {
            if (Resolve(value) is not null) _defaultFileName = value;
        }
    }

    /// <summary>The full path of the default file.</summary>
    public string DefaultPath => Resolve(null)!;

    /// <summary>Forgets every parsed file; the next read of each goes to the disk.</summary>
    internal static void ClearCache()
    {
        StorageWriter.ResetForTests();
        _pending.Clear();
        _cache.Clear();
        _damaged.Clear();
    }

    /// <summary>Whole-file reads from the disk so far in this process; tests count them.</summary>
    internal static long DiskReads { get; private set; }

    /// <summary>Runs after a write is flushed to its temporary file and before the rename; tests fail there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>
    /// Raised on the main thread with the path whenever a write of a store's file failed (the previous
    /// file is kept): the game tells the player that saving does not work.
    /// </summary>
    public static event Action<string>? WriteFailed
    {
        add => StorageWriter.WriteFailed += value;
        remove => StorageWriter.WriteFailed -= value;
    }

    /// <summary>The clock that stamps the names of damaged files moved aside.</summary>
    internal Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the file or key is absent.</summary>
    /// <exception cref="SaveFileUnreadableException">The file exists but is not a sound save file.</exception>
    public T Get<T>(string key, T defaultValue, string? file = null)
    {
        var path = Resolve(file);
        if (path is null) return defaultValue;
        var values = Load(path);
        if (values is null || !values.TryGetValue(key, out var entry)) return defaultValue;

        var tag = TagOf<T>();
        if (entry.Type != tag)
        {
            Log.Error($"save store: \"{key}\" in {path} holds {entry.Type}, read as {tag}; using the default");
            return defaultValue;
        }
        try
        {
            return Json.FromJson<T>(entry.Json)!;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"save store: \"{key}\" in {path} does not decode as {tag}: {e.Message}; using the default");
            return defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and stages the file; false with a logged error when it cannot (or a write made at once failed).</summary>
    /// <exception cref="SaveFileUnreadableException">The file exists but is not a sound save file; it is left as it was.</exception>
    public bool Set<T>(string key, T value, string? file = null)
    {
        var path = Resolve(file);
        if (path is null) return false;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("save store: refused a value with an empty key");
            return false;
        }
        SaveEntry entry;
        try
        {
            entry = new SaveEntry(TagOf<T>(), Json.ToJson(value));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"save store: cannot encode \"{key}\" as JSON: {e.Message}");
            return false;
        }

        var current = Load(path);
        if (current is not null && current.TryGetValue(key, out var old) && old == entry) return true;
        var next = current is null
            ? new Dictionary<string, SaveEntry>(StringComparer.Ordinal)
            : new Dictionary<string, SaveEntry>(current, StringComparer.Ordinal);
        next[key] = entry;
        return Commit(path, next);
    }

    /// <summary>Whether the file holds <paramref name="key"/>; false when the file is absent. Parses the whole file.</summary>
    /// <exception cref="SaveFileUnreadableException">The file exists but is not a sound save file.</exception>
    public bool KeyExists(string key, string? file = null)
    {
        var path = Resolve(file);
        if (path is null) return false;
        return Load(path)?.ContainsKey(key) ?? false;
    }

    /// <summary>Removes <paramref name="key"/> and rewrites the file; false when it was absent or the write failed.</summary>
    /// <exception cref="SaveFileUnreadableException">The file exists but is not a sound save file; it is left as it was.</exception>
    public bool DeleteKey(string key, string? file = null)
    {
        var path = Resolve(file);
        if (path is null) return false;
        var current = Load(path);
        if (current is null || !current.ContainsKey(key)) return false;
        var next = new Dictionary<string, SaveEntry>(current, StringComparer.Ordinal);
        next.Remove(key);
        return Commit(path, next);
    }

    private static string TagOf<T>() => _tags.TryGetValue(typeof(T), out var tag) ? tag : RecordTag;

    /// <summary>The full path of a file name inside the folder, or null with a logged error.</summary>
    private string? Resolve(string? file)
    {
        var name = file ?? _defaultFileName;
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("save store: refused an empty file name");
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(_folder, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"save store: refused file name \"{name}\": {e.Message}");
            return null;
        }
        if (!full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"save store: refused file name \"{name}\": it leads outside {_folder}");
            return null;
        }
        return full;
    }

    /// <summary>
    /// The parsed file, from the cache while the file is unchanged; null when it does not exist. A file
    /// found unreadable is logged once and answered from memory until it changes.
    /// </summary>
    private Dictionary<string, SaveEntry>? Load(string path)
    {
        if (_pending.TryGetValue(path, out var pending)) return pending;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) return Unreadable(path, -1, Directory.GetLastWriteTimeUtc(path), "a folder stands where the file belongs");
            Forget(path);
            return null;
        }
        if (_cache.TryGetValue(path, out var cached)
            && cached.Length == info.Length && cached.WriteTimeUtc == info.LastWriteTimeUtc)
            return cached.Values;
        if (_damaged.TryGetValue(path, out var damaged)
            && damaged.Length == info.Length && damaged.WriteTimeUtc == info.LastWriteTimeUtc)
            throw new SaveFileUnreadableException(path, damaged.Reason, isRepeat: true);

        Forget(path);
        // Pipes, sockets and devices report no length too: an empty file is never opened, so none of them can block the read.
        if (info.Length == 0) return Unreadable(path, 0, info.LastWriteTimeUtc, "the file is empty");
        byte[] bytes;
        try
        {
            DiskReads++;
            bytes = FileCap.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileUnreadableException(path, e.Message, e);
        }
        if (!SaveFileFormat.TryDecode(bytes, out var values, out var error)) return Unreadable(path, info.Length, info.LastWriteTimeUtc, error);
        _cache[path] = new CachedFile(info.Length, info.LastWriteTimeUtc, values);
        return values;
    }


    // Remembers the damage so that the same file is neither read nor reported again; always throws.
    private static Dictionary<string, SaveEntry> Unreadable(string path, long length, DateTime writeTimeUtc, string reason)
    {
        if (_damaged.TryGetValue(path, out var known) && known.Length == length && known.WriteTimeUtc == writeTimeUtc)
            throw new SaveFileUnreadableException(path, known.Reason, isRepeat: true);
        _damaged[path] = new DamagedFile(length, writeTimeUtc, reason);
        Log.Error($"save store: {path} is unreadable ({reason}); it is left as it is until it is repaired or replaced");
        throw new SaveFileUnreadableException(path, reason);
    }

    /// <summary>Whether anything stands at the path: a file, a link, or a folder where a file belongs.</summary>
    private static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Forget(string path)
    {
        _cache.Remove(path);
        _damaged.Remove(path);
    }

    /// <summary>
    /// Stages the whole file (written atomically, at once or after the frame, see <see cref="StorageWriter"/>);
    /// its values answer reads until the disk holds them. False with a logged error when a write made at once failed.
    /// </summary>
    private bool Commit(string path, Dictionary<string, SaveEntry> values)
    {
        Forget(path);
        _pending[path] = values;
        return StorageWriter.Stage(path, () => SaveFileFormat.Encode(values), error => Written(path, values, error), BeforeCommit);
    }

    private static void Written(string path, Dictionary<string, SaveEntry> values, string? error)
    {
        if (error is not null) Log.Error($"save store: cannot write {path}, the previous file is kept: {error}");
        if (!_pending.TryGetValue(path, out var latest) || !ReferenceEquals(latest, values)) return;
        if (error is null)
        {
            _pending.Remove(path);
            var info = new FileInfo(path);
            if (info.Exists) _cache[path] = new CachedFile(info.Length, info.LastWriteTimeUtc, values);
        }
        // Written at once, the caller hears the failure and the disk answers again; written later, nobody
        // hears it, so the values stay in memory and go out with the next write of the file.
        else if (!StorageWriter.Enabled) _pending.Remove(path);
    }
}
