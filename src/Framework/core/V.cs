using System.Reflection;

namespace Ostrel;

/// <summary>
/// Static accessors of the framework's modules and configuration. Cached accessors keep the module
/// they found and ask the live entry again only when the cache is empty or its module destroyed,
/// so after a restart they find the new entry's modules by themselves. Other folders add their
/// accessors to this class in their own files through <see cref="Cached{T}"/>.
/// </summary>
public static partial class V
{
    private static readonly List<Action> _resetHooks = new();
    private static VCallBackModule? _callBackModule;

    /// <summary>The framework's log switch: information messages are written only while it is on. Off until the entry's initialisation copies SHOW_LOG into it.</summary>
    public static bool logEnable;

    /// <summary>The live entry, or null between a teardown and the next creation.</summary>
    public static IVEntry? entry { get; set; }

    /// <summary>The callback module (cached); null before the entry has registered it.</summary>
    public static VCallBackModule? CallBackModule() => Cached(ref _callBackModule);

    /// <summary>The live entry's module of type T or a subtype, looked up on every call.</summary>
    public static T? Module<T>() where T : class => entry?.GetModule<T>();

    /// <summary>The live entry's configuration; null with no live entry.</summary>
    public static VConfig? GameConfig() => entry?.config;

    /// <summary>The live entry's configuration as a T; null when it is no T.</summary>
    public static T? GameConfig<T>() where T : VConfig => entry?.config as T;

    /// <summary>
    /// The cached-accessor procedure: the cached module while it is alive, else the live entry's
    /// module of T (stored, even when null).
    /// </summary>
    internal static T? Cached<T>(ref T? cache) where T : VModule
    {
        if (cache is { isDestroyed: false }) return cache;
        cache = Module<T>();
        return cache;
    }

    /// <summary>
    /// The generic form of a cached accessor: shares the cache of <typeparamref name="TBase"/> and
    /// answers it as a T, or null when it is no T.
    /// </summary>
    internal static T? Cached<TBase, T>(ref TBase? cache) where TBase : VModule where T : class
    {
        if (cache is not { isDestroyed: false }) cache = Module<T>() as TBase;
        return cache as T;
    }

    /// <summary>Registers a reset of class-wide state kept outside this class (singletons, lookups).</summary>
    internal static void AddResetHook(Action reset)
    {
        lock (_resetHooks) _resetHooks.Add(reset);
    }

    /// <summary>
    /// Puts every class-wide state of the framework back to process start: the log switch, the
    /// live entry, every module cache of this class and the registered resets. Tests only.
    /// </summary>
    internal static void ResetForTests()
    {
        logEnable = false;
        entry = null;
        foreach (var field in typeof(V).GetFields(BindingFlags.Static | BindingFlags.NonPublic))
            if (typeof(VModule).IsAssignableFrom(field.FieldType)) field.SetValue(null, null);
        Action[] hooks;
        lock (_resetHooks) hooks = _resetHooks.ToArray();
        foreach (var reset in hooks) reset();
        VTools.TextSource = null;
    }
}
