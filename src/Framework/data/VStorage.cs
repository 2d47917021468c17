using Engine;
using Engine.Storage;

namespace Ostrel;

/// <summary>
/// The process's save-file store and preference store, shared by the archive module, the save checks
/// and every framework part that keeps preferences. Opened once over the user's data folder; a second
/// <see cref="Init"/> changes nothing, so the entry may call it from more than one start-up hook.
/// </summary>
public static class VStorage
{
    private static SaveFileStore? _saves;
    private static PrefStore? _prefs;

    /// <summary>Whether the stores are open.</summary>
    public static bool IsInitialized => _saves is not null && _prefs is not null;

    /// <summary>The save-file store; opened over <see cref="Platform.DataFolder"/> on first use when nobody opened it.</summary>
    public static SaveFileStore Saves
    {
        get
        {
            if (_saves is null) Init();
            return _saves!;
        }
    }

    /// <summary>The preference store; opened over <see cref="Platform.DataFolder"/> on first use when nobody opened it.</summary>
    public static PrefStore Prefs
    {
        get
        {
            if (_prefs is null) Init();
            return _prefs!;
        }
    }

    /// <summary>Opens both stores over <paramref name="folder"/> (the data folder when null); does nothing when they are open.</summary>
    public static void Init(string? folder = null)
    {
        if (IsInitialized) return;
        var root = folder ?? Platform.DataFolder;
        _saves ??= new SaveFileStore(root);
        _prefs ??= new PrefStore(root);
        Log.Info($"storage: saves in {_saves.DefaultPath}, preferences in {_prefs.FilePath}");
    }

    /// <summary>Uses the given stores from now on (hosts and tests that pick their own folder).</summary>
    public static void Use(SaveFileStore saves, PrefStore prefs)
    {
        _saves = saves;
        _prefs = prefs;
    }

    /// <summary>Forgets both stores; the next access opens them again. For tests.</summary>
    public static void Reset()
    {
        _saves = null;
        _prefs = null;
    }
}
