using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// The game's save schema: one accessor per saved key of <see cref="MTag"/>, read through a per-key
/// cache and written to the save file at once. Gems and unlocked levels are mirrored in the preference
/// store; the task-progress map is written 180 late updates after its last change. Main thread only:
/// accessors run in any frame phase, <see cref="DoLateUpdate"/> in the late update, <see cref="DoDestroy"/>
/// at teardown.
/// </summary>
public partial class MArchiveModule : VArchiveModule
{
    /// <summary>Entries of the prop inventory (prop keys 10001 to 10008).</summary>
    public const int propsInventoryLenght = 8;

    /// <summary>Days of the login-gift cycle.</summary>
    public const int DAILY_LOGIN_MAX_DAY = 7;

    /// <summary>Key of the first prop; the inventory's position 0.</summary>
    public const int FirstPropKey = 10001;

    /// <summary>Key of the ball skin every player owns.</summary>
    public const int DefaultBallKey = 10001;

    private static readonly Dictionary<MTag, string> _tags = BuildTags();

    private readonly PrefStore _prefs;

    /// <summary>The gem count changed (every set of <see cref="GameCoin"/>); gem texts follow it.</summary>
    public event Action<int>? onUpdateCoinText;

    /// <summary>The ball skin in use changed, raised before the new key is stored; gameplay swaps the skin.</summary>
    public event Action<int>? onChangePrecentBallKey;

    /// <summary>The aiming mode changed; gameplay swaps its aiming.</summary>
    public event Action<int>? onBallMgrCtrlChange;

    /// <summary>The count of videos watched today was set, raised before it is stored.</summary>
    public event Action<int>? onUpdateMADVideoCount;

    /// <summary>The schema over the process's stores. Touches no file.</summary>
    public MArchiveModule() : this(VStorage.Saves, VStorage.Prefs)
    {
    }

    /// <summary>The schema over the given save-file store (its default file is the save file) and preference store. Touches no file.</summary>
    public MArchiveModule(SaveFileStore store, PrefStore prefs) : base(store)
    {
        _prefs = prefs;
    }

    /// <summary>The key text of <paramref name="tag"/>.</summary>
    public static string KeyOf(MTag tag)
    {
        if (!_tags.TryGetValue(tag, out var name))
        {
            name = tag.ToString();
            _tags[tag] = name;
        }
        return name;
    }

    /// <summary>The value under <paramref name="tag"/>'s key, <paramref name="def"/> when absent or unreadable (logged).</summary>
    public T GetData<T>(T def, MTag tag)
    {
        TryLoad(KeyOf(tag), def, out var value);
        return value;
    }

    /// <summary>The value under <paramref name="tag"/>'s key, for use after a presence test; the type's default otherwise.</summary>
    public T GetData<T>(MTag tag) => GetData(default(T)!, tag);

    /// <summary>Stores <paramref name="data"/> under <paramref name="tag"/>'s key at once; false (logged) when it was not written.</summary>
    public bool SaveData<T>(T data, MTag tag) => Store(KeyOf(tag), data);

    /// <summary>Whether the save file holds <paramref name="tag"/>'s key (false when the file cannot be read).</summary>
    public bool HasData(MTag tag) => TryKeyExists(KeyOf(tag), out var exists) && exists;

    /// <summary>Late update: counts the task-progress countdown down and writes the map when it runs out.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        TickTaskSave();
    }

    /// <summary>Teardown: writes a pending task-progress map at once.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) FlushTaskProgressOnDestroy();
        base.DoDestroy();
    }

    private bool TryGetData<T>(MTag tag, T def, out T value) => TryLoad(KeyOf(tag), def, out value);

    private bool TryHasData(MTag tag, out bool exists) => TryKeyExists(KeyOf(tag), out exists);

    private static Dictionary<MTag, string> BuildTags()
    {
        var tags = new Dictionary<MTag, string>();
        foreach (var tag in Enum.GetValues<MTag>()) tags[tag] = tag.ToString();
        return tags;
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    private static void Raise(Action<int>? handler, int value, string name)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<int>)listener)(value);
            }
            catch (Exception e)
            {
                Log.Error($"archive: a listener of {name} failed: {e.Message}");
            }
        }
    }

    // While the file refuses writes the mirror is the only copy the start-up check repairs from: it
    // follows a value down only once the file holds it too.
    private void SetMirrorAfterSave(bool saved, MTag tag, int value, int def)
    {
        if (!saved && value < _prefs.GetInt(KeyOf(tag), def)) return;
        SetMirror(tag, value);
    }

    private void SetMirror(MTag tag, int value)
    {
        _prefs.SetInt(KeyOf(tag), value);
        _prefs.Save();
    }
}
