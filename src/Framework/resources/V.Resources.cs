using Engine;

namespace Ostrel;

public static partial class V
{
    private static VLoadModule? _loadModule;
    private static VPoolModule? _poolModule;
    private static VAudioModule? _audioModule;

    /// <summary>The load module (cached); null before the entry has registered it.</summary>
    public static VLoadModule? LoadModule() => Cached(ref _loadModule);

    /// <summary>The pool module (cached); null before the entry has registered it.</summary>
    public static VPoolModule? PoolModule() => Cached(ref _poolModule);

    /// <summary>The audio module (cached); null before the entry has registered it.</summary>
    public static VAudioModule? AudioModule() => Cached(ref _audioModule);

    /// <summary>The pool of type T from the pool module; null when there is none.</summary>
    public static T? Pool<T>() where T : VNoneInstancePool => PoolModule()?.GetPool<T>();

    /// <summary>The pool of type <paramref name="t"/> through the pool module; null when none.</summary>
    public static VNoneInstancePool? Pool(Type? t) => PoolModule()?.GetPool(t);

    /// <summary>
    /// The loaded table of type T (named <paramref name="xlsxName"/> when given). When none is
    /// loaded it logs "无法获取数据表 " + the type and gives a fresh empty table that reports itself missing.
    /// </summary>
    public static T SheetData<T>(string? xlsxName = null) where T : class, IVSheetData, new()
    {
        var sheet = Pool<VSheetDataPool>()?.GetSheet<T>(xlsxName);
        if (sheet is not null) return sheet;
        Log.Error("无法获取数据表 " + typeof(T).Name);
        return VSheetLoader.Missing<T>(xlsxName ?? typeof(T).Name);
    }
}
