namespace Engine.Storage;

/// <summary>
/// Preferences: ints, floats and strings by key, in one JSON file of a folder (the game gives the
/// user's data folder). Called on the main thread in any frame phase.
/// <para>
/// The file is read once, at construction. Sets change memory only and mark the store dirty;
/// <see cref="Save"/> writes the file (temporary file, flush, rename, through <see cref="StorageWriter"/>:
/// at once, or after the frame when writes go to the background) when something changed. The
/// framework calls it at focus loss, pause and quit; callers that need a value on disk at once call it
/// themselves.
/// </para>
/// <para>
/// A key holds one kind: setting another kind replaces it, and reading it as another kind gives the
/// default (with a warning). An unreadable file is moved aside with a timestamped name and logged,
/// and the store starts empty.
/// </para>
/// </summary>
public sealed class PrefStore
{
    /// <summary>File name used when the constructor is given none.</summary>
    public const string StandardFileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Pref(Kind Kind, int Int, float Float, string? Text);

    /// <summary>The file's layout: one map per kind.</summary>
    internal sealed class PrefFile
    {
        public Dictionary<string, int>? Ints;
        public Dictionary<string, float>? Floats;
        public Dictionary<string, string>? Strings;
    }

    private readonly Dictionary<string, Pref> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;
    private bool _damagedInPlace;
    private long _generation;

    /// <summary>Opens the store of <paramref name="folder"/>, reading its file when there is one.</summary>
    public PrefStore(string folder, string fileName = StandardFileName)
        : this(folder, fileName, DateTime.UtcNow)
    {
    }

    /// <summary>As the public constructor, with the time that names a damaged file moved aside.</summary>
    internal PrefStore(string folder, string fileName, DateTime utcNow)
    {
        _path = Path.GetFullPath(Path.Combine(folder, fileName));
        // Another store of this process may still have the file's last content on its way to the disk.
        if (StorageWriter.HasPending) StorageWriter.Drain();
        Load(utcNow);
    }

    /// <summary>The full path of the preference file.</summary>
    public string FilePath => _path;

    /// <summary>Whether a set or delete has not been written yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Runs after a write is flushed to its temporary file and before the rename; tests fail there.</summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>The int under <paramref name="key"/>, or the default when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var p) ? p.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or the default when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var p) ? p.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or the default when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var p) ? p.Text ?? defaultValue : defaultValue;

    /// <summary>Stores an int in memory; <see cref="Save"/> writes it.</summary>
    public void SetInt(string key, int value) => Put(key, new Pref(Kind.Int, value, 0f, null));

    /// <summary>Stores a float in memory; <see cref="Save"/> writes it.</summary>
    public void SetFloat(string key, float value) => Put(key, new Pref(Kind.Float, 0, value, null));

    /// <summary>Stores a string in memory (<see cref="Save"/> writes it); null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Put(key, new Pref(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Whether <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/> of any kind; <see cref="Save"/> writes the removal.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key; <see cref="Save"/> writes the empty store.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the file when something changed since the last save; false with a logged error when a write
    /// made at once fails (the store stays dirty). A write after the frame that fails is logged and leaves
    /// the store dirty, so the next save carries it.
    /// </summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (_damagedInPlace)
        {
            if (AtomicFile.MoveAside(_path, DateTime.UtcNow) is null)
            {
                Log.Error($"prefs: not saving over the unreadable {_path}");
                return false;
            }
            _damagedInPlace = false;
        }
        var file = new PrefFile { Ints = new(), Floats = new(), Strings = new() };
        foreach (var (key, pref) in _values)
        {
            switch (pref.Kind)
            {
                case Kind.Int: file.Ints[key] = pref.Int; break;
                case Kind.Float: file.Floats[key] = pref.Float; break;
                default: file.Strings[key] = pref.Text ?? ""; break;
            }
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(Json.ToJson(file));
        var written = ++_generation;
        _dirty = false;
        if (StorageWriter.Stage(_path, () => bytes, error => Written(written, error), BeforeCommit)) return true;
        _dirty = true;
        return false;
    }

    private void Written(long generation, string? error)
    {
        if (error is null) return;
        Log.Error($"prefs: cannot write {_path}, the previous file is kept: {error}");
        // A later save writes everything again; one already staged carries it.
        if (generation == _generation) _dirty = true;
    }

    private bool TryGet(string key, Kind kind, out Pref pref)
    {
        if (!_values.TryGetValue(key, out pref)) return false;
        if (pref.Kind == kind) return true;
        Log.Warning($"prefs: \"{key}\" holds a {pref.Kind}, read as {kind}; using the default");
        return false;
    }

    private void Put(string key, Pref pref)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("prefs: refused a value with an empty key");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == pref) return;
        _values[key] = pref;
        _dirty = true;
    }

    private void Load(DateTime utcNow)
    {
        if (!File.Exists(_path)) return;
        PrefFile? file = null;
        string error;
        try
        {
            var text = FileCap.ReadAllText(_path);
            if (!Json.TryFromJson(text, out file, out error)) file = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (file is null)
        {
            var aside = AtomicFile.MoveAside(_path, utcNow);
            _damagedInPlace = aside is null;
            Log.Error($"prefs: {_path} is unreadable ({error}); {(aside is null ? "left in place" : "moved aside to " + aside)}; starting empty");
            return;
        }
        foreach (var (key, value) in file.Ints ?? new()) _values[key] = new Pref(Kind.Int, value, 0f, null);
        foreach (var (key, value) in file.Floats ?? new()) _values[key] = new Pref(Kind.Float, 0, value, null);
        foreach (var (key, value) in file.Strings ?? new()) _values[key] = new Pref(Kind.String, 0, 0f, value ?? "");
    }
}
