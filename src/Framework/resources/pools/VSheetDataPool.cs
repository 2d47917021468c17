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
        var sheet = TakeAhead(path, text.text) ?? Read(factory, text.text);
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

    private static IVSheetData Read((string tableName, Func<IVSheetData> create) factory, string text)
    {
        var sheet = factory.create();
        if (!sheet.Load(factory.tableName, text)) Log.Error("VSheetDataPool: table " + factory.tableName + " has no usable header");
        return sheet;
    }

    private readonly Dictionary<string, Task<(string text, IVSheetData sheet)?>> _ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads every registered table from the package under <paramref name="packageRoot"/> on pool threads, ahead
    /// of its bundle: the bundle's arrival then takes the table read from the same text instead of reading it on
    /// the main thread. A bundle whose text differs (a downloaded set) is read as before.
    /// </summary>
    public void ParseAhead(string packageRoot)
    {
        foreach (var (path, factory) in _path2Factory)
        {
            if (_path2Sheet.ContainsKey(path) || _ahead.ContainsKey(path)) continue;
            var file = Path.Combine(packageRoot, "bundle_resources", VSheetLoader.BundleName(factory.tableName));
            _ahead[path] = Task.Run<(string, IVSheetData)?>(() =>
            {
                try
                {
                    if (!File.Exists(file)) return null;
                    var text = new VBundleFile(path, file).text;
                    return (text, Read(factory, text));
                }
                catch (Exception e)
                {
                    // The bundle's own load reads it and reports what it finds.
                    Log.Warning("VSheetDataPool: table " + factory.tableName + " could not be read ahead: " + e.Message);
                    return null;
                }
            });
        }
    }

    /// <summary>The table <see cref="ParseAhead"/> is reading for <paramref name="tableName"/> (null when it found none), or null when it reads none.</summary>
    public Task<IVSheetData?>? ReadingAhead(string tableName) =>
        _ahead.TryGetValue(VSheetLoader.ShortPath(tableName), out var ahead)
            ? ahead.ContinueWith(static t => t.Result?.sheet, TaskScheduler.Default)
            : null;

    // The table read ahead from exactly this text, if any; what was read ahead for the path is dropped either way.
    private IVSheetData? TakeAhead(string path, string text)
    {
        if (!_ahead.Remove(path, out var ahead)) return null;
        return ahead.Result is { } read && string.Equals(read.text, text, StringComparison.Ordinal) ? read.sheet : null;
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
