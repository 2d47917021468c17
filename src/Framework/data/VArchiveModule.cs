using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Storage;

namespace Ostrel;

/// <summary>
/// The framework's archive module: the save file's owner. After the launch it reads every public
/// property once (one every second frame) so the game's caches are warm, runs the save methods
/// (instance methods named "ES_...") at once or spread over frames, and keeps the account the save is
/// bound to. Driven by the entry on the main thread: <see cref="DoUpdate"/> each frame.
/// <para>
/// Store failures never leave the module as exceptions: a read that fails is logged and answers the
/// default without caching it, a write that fails is logged and answers false, and the file is left as
/// it was.
/// </para>
/// </summary>
public partial class VArchiveModule : VModule
{
    /// <summary>Field value of a binding that has not been read from the save file yet.</summary>
    public const string NotLoaded = "Empty……";

    /// <summary>Save-file key of the bound platform name.</summary>
    public static readonly string BindPlatformKey = EPlayerPrefs.Archive_bind_platform.Key();

    /// <summary>Save-file key of the bound account id.</summary>
    public static readonly string BindIdKey = EPlayerPrefs.Archive_bind_id.Key();

    /// <summary>Game time, in seconds, before which a spread save is refused.</summary>
    public const float SpreadSaveMinGameTime = 10f;

    private const string SaveMethodPrefix = "ES_";

    private static readonly Dictionary<Type, PropertyInfo[]> _propertiesByType = new();
    private static readonly Dictionary<Type, MethodInfo[]> _saveMethodsByType = new();

    private readonly SaveFileStore _default_setting;
    private readonly List<MethodInfo> _saveMethodInfoList;
    private readonly List<PropertyInfo> _propertyInfoList;
    private string _bind_platform_name = NotLoaded;
    private string _bind_platform_id = NotLoaded;
    private int _saveMethodIndex = -1;
    private bool _spreadSaveFailed;
    private string _firstLaunchVersion = "";
    private string _firstLaunchDateTime = "";
    private bool _readAll;

    /// <summary>An archive over the process's save-file store. Touches no file.</summary>
    public VArchiveModule() : this(VStorage.Saves)
    {
    }

    /// <summary>An archive over <paramref name="store"/>, whose default file is the save file. Touches no file.</summary>
    public VArchiveModule(SaveFileStore store)
    {
        _default_setting = store;
        _propertyInfoList = new List<PropertyInfo>(PublicProperties(GetType()));
        _saveMethodInfoList = new List<MethodInfo>(SaveMethods(GetType()));
    }

    /// <summary>The save-file store; its default file is the save file.</summary>
    public SaveFileStore default_setting => _default_setting;

    /// <summary>The full path of the save file.</summary>
    public string SavePath => _default_setting.DefaultPath;

    /// <summary>The bound platform name, read from the save file on first use; empty when no account is bound.</summary>
    public string bind_platform_name
    {
        get => LoadBinding(ref _bind_platform_name, BindPlatformKey);
        private set => _bind_platform_name = value;
    }

    /// <summary>The bound account id, read from the save file on first use; empty when no account is bound.</summary>
    public string bind_platform_id
    {
        get => LoadBinding(ref _bind_platform_id, BindIdKey);
        private set => _bind_platform_id = value;
    }

    /// <summary>The application version of this launch; empty until <see cref="InitFirstLaunchInfo"/>.</summary>
    public string firstLaunchVersion => _firstLaunchVersion;

    /// <summary>The local start time of this launch in the culture's general form; empty until <see cref="InitFirstLaunchInfo"/>.</summary>
    public string firstLaunchDateTime => _firstLaunchDateTime;

    /// <summary>Whether the warm-up read has values left to read.</summary>
    public bool IsWarmingUp => _propertyInfoList.Count > 0;

    /// <summary>Whether a spread save is running.</summary>
    public bool IsSpreadSaving => _saveMethodIndex != -1;

    /// <summary>Names of the values the warm-up has still to read, in order.</summary>
    public IReadOnlyList<string> PendingWarmupReads => _propertyInfoList.ConvertAll(p => p.Name);

    /// <summary>Names of the save methods, in the order they run.</summary>
    public IReadOnlyList<string> SaveMethodNames => _saveMethodInfoList.ConvertAll(m => m.Name);

    /// <summary>Lets the warm-up read and the spread save run; called when the launch loader is done.</summary>
    public void ReadAll() => _readAll = true;

    /// <summary>Records this launch's version and local start time once; neither is saved. Called at launch completion.</summary>
    public void InitFirstLaunchInfo()
    {
        if (!string.IsNullOrEmpty(_firstLaunchVersion)) return;
        _firstLaunchVersion = Platform.Version;
        _firstLaunchDateTime = Time.Now.ToString("G", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Runs the save methods: all at once when <paramref name="disposable"/>, else one every second frame
    /// from the next update. Refused while the warm-up still reads, and (spread save) in the first
    /// <see cref="SpreadSaveMinGameTime"/> seconds of game time. True when every method succeeded (or the
    /// spread save started); false when refused or when any method failed.
    /// </summary>
    public bool SaveAll(bool disposable)
    {
        if (IsWarmingUp || _switching) return false;
        if (!disposable)
        {
            if (Time.GameTime <= SpreadSaveMinGameTime) return false;
            _saveMethodIndex = 0;
            _spreadSaveFailed = false;
            return true;
        }
        var ok = true;
        foreach (var method in _saveMethodInfoList) ok &= RunSaveMethod(method);
        _saveMethodIndex = -1;
        ReportSaved(ok);
        return ok;
    }

    /// <summary>Frame update: one warm-up read, or one step of a spread save, on every even frame after <see cref="ReadAll"/>; then the upload and download queues.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        StepWarmupAndSave();
        ServeUploads();
        ServeDownloads();
    }

    private void StepWarmupAndSave()
    {
        if (!_readAll || Time.FrameCount % 2 != 0) return;
        if (_propertyInfoList.Count > 0)
        {
            var property = _propertyInfoList[0];
            _propertyInfoList.RemoveAt(0);
            try
            {
                property.GetValue(this);
            }
            catch (Exception e)
            {
                Log.Error("读取存档失败,name = " + property.Name + ",error " + (e.InnerException ?? e).Message);
            }
            return;
        }
        if (_saveMethodIndex == -1) return;
        if (_saveMethodIndex < _saveMethodInfoList.Count)
        {
            _spreadSaveFailed |= !RunSaveMethod(_saveMethodInfoList[_saveMethodIndex]);
            _saveMethodIndex++;
            return;
        }
        ReportSaved(!_spreadSaveFailed);
        _saveMethodIndex = -1;
    }

    /// <summary>Save method: writes the bound platform name when it was loaded and is not empty.</summary>
    protected bool ES_bind_platform_name() => WriteBinding(_bind_platform_name, BindPlatformKey);

    /// <summary>Save method: writes the bound account id when it was loaded and is not empty.</summary>
    protected bool ES_bind_platform_id() => WriteBinding(_bind_platform_id, BindIdKey);

    /// <summary>Sets both binding fields without writing them; the save methods write them.</summary>
    protected void SetBinding(string platform, string id)
    {
        bind_platform_name = platform;
        bind_platform_id = id;
    }

    private string LoadBinding(ref string field, string key)
    {
        if (field != NotLoaded) return field;
        if (!TryLoad(key, "", out var value)) return "";
        field = value ?? "";
        return field;
    }

    private bool WriteBinding(string value, string key)
    {
        if (value == NotLoaded || value.Length == 0) return true;
        return Store(key, value);
    }

    private bool RunSaveMethod(MethodInfo method)
    {
        try
        {
            var result = method.Invoke(this, null);
            if (result is false)
            {
                Log.Error("存档发生错误, " + method.Name + ",error the save store refused the value");
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error("存档发生错误, " + method.Name + ",error " + (e.InnerException ?? e).Message);
            return false;
        }
    }

    private static void ReportSaved(bool ok)
    {
        if (!ok) Log.Error("archive: the save finished with errors; the values above were not written");
        else if (V.logEnable) Log.Info("存档写盘成功……");
    }

    private static PropertyInfo[] PublicProperties(Type type)
    {
        if (_propertiesByType.TryGetValue(type, out var cached)) return cached;
        var found = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            .OrderBy(p => Depth(p.DeclaringType!))
            .ThenBy(p => p.MetadataToken)
            .ToArray();
        _propertiesByType[type] = found;
        return found;
    }

    private static MethodInfo[] SaveMethods(Type type)
    {
        if (_saveMethodsByType.TryGetValue(type, out var cached)) return cached;
        var found = new List<MethodInfo>();
        var seen = new HashSet<MethodInfo>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            var declared = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name.StartsWith(SaveMethodPrefix, StringComparison.Ordinal) && m.GetParameters().Length == 0)
                .OrderBy(m => m.MetadataToken);
            foreach (var m in declared)
            {
                // An override runs once, in the place of the method it overrides.
                var root = m.GetBaseDefinition();
                if (!seen.Add(root)) continue;
                found.Add(m);
            }
        }
        var result = found.ToArray();
        _saveMethodsByType[type] = result;
        return result;
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }
}
