using Engine;

namespace Ostrel;

/// <summary>
/// The shared pool of sheet tables. A table bundle arrives as text and is read into the table type
/// registered for its name; tables are then found by type (an exact type first, else the first
/// registered table deriving from it). The framework's own tables are registered from the start;
/// the game registers its own before the launch loader runs. Loaded once, read from any frame.
/// </summary>
public sealed class VSheetDataPool : VNoneInstancePool
{
    private static readonly Dictionary<string, (string tableName, Func<IVSheetData> create)> _path2Factory = new(StringComparer.Ordinal);

    private readonly List<Type> _sheetTypeList = new();
    private readonly Dictionary<Type, IVSheetData> _type2Sheet = new();
    private readonly Dictionary<string, IVSheetData> _path2Sheet = new(StringComparer.Ordinal);

    // Registrations are plain name-to-type facts, so they outlive entry restarts and test resets.
    static VSheetDataPool() => RegisterFrameworkTables();

    /// <summary>The "SheetData" pool.</summary>
    public VSheetDataPool(Transform? parent = null) : base("SheetData", parent) { }

    /// <summary>Registers <typeparamref name="TSheet"/> as the type of table <paramref name="tableName"/> (its asset name).</summary>
    public static void RegisterSheetType<TSheet>(string tableName) where TSheet : IVSheetData, new()
    {
        var path = VSheetLoader.ShortPath(tableName);
        if (_path2Factory.TryGetValue(path, out var known) && known.create().GetType() != typeof(TSheet))
            Log.Warning("VSheetDataPool: table " + tableName + " now reads as " + typeof(TSheet).Name);
        _path2Factory[path] = (tableName, static () => new TSheet());
    }

    /// <summary>Registers the table of asset name <paramref name="tableName"/> as made by <paramref name="create"/> (for a list of table types known only at run time).</summary>
    public static void RegisterSheetType(string tableName, Func<IVSheetData> create)
    {
        if (string.IsNullOrEmpty(tableName) || create is null)
        {
            Log.Error("VSheetDataPool: table registration without a name or a factory refused");
            return;
        }
        _path2Factory[VSheetLoader.ShortPath(tableName)] = (tableName, create);
    }

    /// <summary>Whether a table type is registered for the short path.</summary>
    public static bool IsSheetPath(string shortPath) => _path2Factory.ContainsKey(shortPath);

    /// <summary>The loaded tables, in order of arrival.</summary>
    public IEnumerable<IVSheetData> loadedSheets => _sheetTypeList.Select(t => _type2Sheet[t]);

    /// <summary>
    /// The loaded table of type T or of the first registered subtype; with a name, only a table of that
    /// name. Null (an error for a named miss) when none is loaded.
    /// </summary>
    public T? GetSheet<T>(string? sheetName = null) where T : class, IVSheetData
    {
        var named = !string.IsNullOrEmpty(sheetName);
        if (_type2Sheet.TryGetValue(typeof(T), out var exact) && (!named || exact.name == sheetName)) return (T)exact;
        foreach (var type in _sheetTypeList)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            var sheet = _type2Sheet[type];
            if (!named || sheet.name == sheetName) return (T)sheet;
        }
        if (named) Log.Error("无法获取 " + typeof(T).Name + " 类型的数据表 " + sheetName);
        return null;
    }

    /// <inheritdoc />
    public override void OnAssetLoadBack(VBundle bundle)
    {
        base.OnAssetLoadBack(bundle);
        var path = bundle.configPath;
        if (bundle.GetAsset() is not VTextAsset text || _path2Sheet.ContainsKey(path)) return;
        if (!_path2Factory.TryGetValue(path, out var factory))
        {
            Log.Error("VSheetDataPool: no table type registered for " + path);
            return;
        }
        var sheet = factory.create();
        if (!sheet.Load(factory.tableName, text.text)) Log.Error("VSheetDataPool: table " + factory.tableName + " has no usable header");
        var type = sheet.GetType();
        if (_type2Sheet.ContainsKey(type))
        {
            Log.Error("VSheetDataPool: a second table of type " + type.Name + " (" + path + ") is ignored");
            return;
        }
        _type2Sheet[type] = sheet;
        _sheetTypeList.Add(type);
        _path2Sheet[path] = sheet;
        if (sheet is TextSheetData texts) VTools.TextSource = new VTextTableSource(texts);
        onSheetLoaded?.Invoke(sheet);
    }

    /// <summary>Raised on the main thread as each table is read in, before any later frame can ask for it.</summary>
    public event Action<IVSheetData>? onSheetLoaded;

    /// <inheritdoc />
    /// <summary>
    /// The tables are loaded once at start-up and stay for the whole run, though they are asked
    /// for without a use: only a forced collection (the pool's own destruction) unloads them.
    /// </summary>
    public override void GC(bool forceAll)
    {
        if (forceAll) base.GC(true);
    }

    public override void UnLoadAsset(string shortPath)
    {
        if (shortPath is not null && _path2Sheet.Remove(shortPath, out var sheet))
        {
            _type2Sheet.Remove(sheet.GetType());
            _sheetTypeList.Remove(sheet.GetType());
            if (VTools.TextSource is VTextTableSource source && ReferenceEquals(source.table, sheet)) VTools.TextSource = null;
        }
        base.UnLoadAsset(shortPath!);
    }

    private static void RegisterFrameworkTables()
    {
        RegisterSheetType<AudioSheetData>(AudioSheetData.TableName);
        RegisterSheetType<EffectSheetData>(EffectSheetData.TableName);
        RegisterSheetType<TextSheetData>(TextSheetData.TableName);
    }

    /// <summary>The Text table as the language lookup reads it.</summary>
    private sealed class VTextTableSource : IVTextSource
    {
        public VTextTableSource(TextSheetData table) => this.table = table;

        public TextSheetData table { get; }

        public Type rowType => typeof(TextRowData);

        public object? FindRow(int key) => table.GetRowData(key, true);
    }
}
