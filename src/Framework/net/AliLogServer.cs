using System.Runtime.InteropServices;
using Engine;
using Engine.Web;

namespace Ostrel;

/// <summary>
/// The log-service client: entries (query strings) wait in a cache, in memory and in the preferences
/// under <see cref="AliLogListKey"/>, and go out one GET at a time from the update, on frames whose
/// count is a multiple of the interval. The interval doubles after a failure (up to
/// <see cref="MaxIntervalFrames"/>) and returns to its start after a success; a sent entry leaves the
/// stored cache at once. A component of the start-up scene: created switched off, switched on by the
/// entry at launch complete, when it builds its common fields from the archive module. Without an
/// address (the settings are empty) it sends nothing. Main thread.
/// </summary>
public sealed class AliLogServer : Component
{
    /// <summary>Preference key of the stored cache.</summary>
    public const string AliLogListKey = "Send2AliMessageCache";

    /// <summary>Preference key of the desktop's analytics user id.</summary>
    public const string AnalyticsUserIdKey = "AnalyticsUserId";

    /// <summary>Largest interval between two sends, in frames.</summary>
    public const int MaxIntervalFrames = 1 << 16;

    /// <summary>Most entries kept; the oldest go first when more arrive.</summary>
    public const int MaxCacheEntries = 500;

    /// <summary>Seconds one send may take.</summary>
    public const double RequestTimeoutSeconds = 20;

    private const string TrackPath = "/track?APIVersion=0.6.0";

    private static AliLogServer? _instance;
    private static OrderedDictionary<string, string> _userCommonDict = new();
    private static OrderedDictionary<string, string> _eventCommonDict = new();
    private static OrderedDictionary<string, string> _resourceCommonDict = new();

    private string _projectName = "";
    private string _logStore = VServiceSettings.DefaultLogStore;
    private string _serverAddress = "";
    private string _fullServerAddress = "";
    private AliLogCahce _cache = new();
    private int _nextIntervalFrame = VServiceSettings.DefaultLogIntervalFrames;
    private WebRequest? _currentRequest;
    private bool _duplicate;

    static AliLogServer() => V.AddResetHook(() =>
    {
        _instance = null;
        _userCommonDict = new();
        _eventCommonDict = new();
        _resourceCommonDict = new();
    });

    /// <summary>The live client, or null.</summary>
    public static AliLogServer? instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The user, event and resource common fields built at the last switch-on.</summary>
    public static IReadOnlyDictionary<string, string> userCommon => _userCommonDict;
    public static IReadOnlyDictionary<string, string> eventCommon => _eventCommonDict;
    public static IReadOnlyDictionary<string, string> resourceCommon => _resourceCommonDict;

    /// <summary>The address each entry is appended to; empty while the service is off.</summary>
    public string fullServerAddress => _fullServerAddress;

    /// <summary>Frames between two sends now.</summary>
    public int nextIntervalFrame => _nextIntervalFrame;

    /// <summary>The entries waiting, oldest first.</summary>
    public IReadOnlyList<string> cachedEntries => _cache.list;

    /// <summary>Whether a send is in flight.</summary>
    public bool isSending => _currentRequest is not null;

    /// <summary>Creation: a second client removes itself; the first keeps its object across loads, reads the stored cache and switches itself off.</summary>
    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            _duplicate = true;
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
        _projectName = VServiceSettings.logProject;
        _serverAddress = VServiceSettings.logHost;
        _logStore = VServiceSettings.logStore;
        _fullServerAddress = BuildAddress();
        if (_fullServerAddress.Length == 0) Log.Info("log service: no address is set; nothing is sent");
        _cache = ReadStoredCache();
        _instance = this;
        Enabled = false;
    }

    /// <summary>Switched on: rebuilds the common fields from the archive module.</summary>
    protected override void OnEnable()
    {
        if (_duplicate || !ReferenceEquals(instance, this)) return;
        var archive = V.ArchiveModule();
        if (archive is null)
        {
            Log.Error("不正常的启动了阿里日志服务……");
            return;
        }
        var userId = AnalyticsUserId();
        _userCommonDict = new OrderedDictionary<string, string>
        {
            [nameof(EAliLogKey.user_id)] = userId,
            [nameof(EAliLogKey.game_id)] = _projectName,
            [nameof(EAliLogKey.os_name)] = RuntimeInformation.OSDescription,
            [nameof(EAliLogKey.first_version)] = archive.firstLaunchVersion,
            [nameof(EAliLogKey.current_version)] = Platform.Version,
            [nameof(EAliLogKey.first_login_time)] = archive.firstLaunchDateTime,
            [nameof(EAliLogKey.facebook_id)] = archive.bind_platform_id,
            ["data_type"] = "user",
        };
        _eventCommonDict = new OrderedDictionary<string, string>
        {
            [nameof(EAliLogKey.user_id)] = userId,
            [nameof(EAliLogKey.game_id)] = _projectName,
            [nameof(EAliLogKey.first_version)] = archive.firstLaunchVersion,
            [nameof(EAliLogKey.current_version)] = Platform.Version,
            ["data_type"] = "event",
        };
        _resourceCommonDict = new OrderedDictionary<string, string>
        {
            [nameof(EAliLogKey.user_id)] = userId,
            ["data_type"] = "resource",
        };
    }

    /// <summary>Every frame while switched on: finishes a send, or starts one on a frame that is a multiple of the interval.</summary>
    protected override void Update()
    {
        if (_duplicate || _fullServerAddress.Length == 0) return;
        if (_currentRequest is { } request)
        {
            if (!request.IsDone) return;
            if (request.Result == WebResult.Success)
            {
                _nextIntervalFrame = VServiceSettings.DefaultLogIntervalFrames;
                if (_cache.list.Count > 0) _cache.list.RemoveAt(0);
                SaveCache();
            }
            else
            {
                Log.Error("发送数据到阿里错误,error " + request.Error + ",URL=" + _fullServerAddress);
                _nextIntervalFrame = Math.Min(_nextIntervalFrame * 2, MaxIntervalFrames);
            }
            request.Dispose();
            _currentRequest = null;
            return;
        }
        if (_cache.list.Count == 0 || Time.FrameCount % _nextIntervalFrame != 0) return;
        _currentRequest = Runtime.Current.Web.Get(_fullServerAddress + _cache.list[0], RequestTimeoutSeconds, null, null, WebClientHub.SmallAnswerBytes);
    }

    /// <summary>Quitting: the waiting entries are kept for the next run.</summary>
    protected override void OnApplicationQuit() => SaveCache();

    /// <summary>Destruction: the cache is written back and the instance forgotten.</summary>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        SaveCache();
        _currentRequest?.Dispose();
        _currentRequest = null;
        _instance = null;
    }

    /// <summary>Queues a user entry merged with the user common fields.</summary>
    public static void SendUserData(IEnumerable<KeyValuePair<string, string>>? dataDict) => SendData(CopyData(dataDict, _userCommonDict));

    /// <summary>Queues an event entry merged with the event common fields.</summary>
    public static void SendEventData(IEnumerable<KeyValuePair<string, string>>? dataDict) => SendData(CopyData(dataDict, _eventCommonDict));

    /// <summary>Queues a resource entry merged with the resource common fields.</summary>
    public static void SendResourceData(IEnumerable<KeyValuePair<string, string>>? dataDict) => SendData(CopyData(dataDict, _resourceCommonDict));

    /// <summary>A new dictionary: A's entries, then B's new keys; a key in both takes B's value.</summary>
    public static OrderedDictionary<string, string> CopyData(IEnumerable<KeyValuePair<string, string>>? dictA, IEnumerable<KeyValuePair<string, string>>? dictB)
    {
        var result = new OrderedDictionary<string, string>();
        if (dictA is not null) foreach (var (k, v) in dictA) result[k] = v;
        if (dictB is not null) foreach (var (k, v) in dictB) result[k] = v;
        return result;
    }

    /// <summary>The query part of one entry: "&amp;key=value" per entry in order, form-escaped.</summary>
    public static string GetParamsString(IEnumerable<KeyValuePair<string, string>>? dataDict)
    {
        if (dataDict is null) return "";
        var builder = new System.Text.StringBuilder();
        foreach (var (k, v) in dataDict) builder.Append('&').Append(WebEscape.Form(k)).Append('=').Append(WebEscape.Form(v));
        return builder.ToString();
    }

    /// <summary>Queues one entry: in the live client's cache, or, without one, in the stored cache.</summary>
    public static void SendData(IEnumerable<KeyValuePair<string, string>>? dataDict)
    {
        if (dataDict is null) return;
        var query = GetParamsString(dataDict);
        if (instance is { } live)
        {
            if (query.Length > 0) live.Append(query);
            return;
        }
        var stored = ReadStoredCache();
        if (query.Length > 0) Bound(stored).list.Add(query);
        if (stored.list.Count > 0) WriteStoredCache(stored);
    }

    /// <summary>Writes the waiting entries to the preferences.</summary>
    public void SaveCache() => WriteStoredCache(_cache);

    private void Append(string query)
    {
        Bound(_cache).list.Add(query);
    }

    // Room for one more entry: the oldest go when the cache is full.
    private static AliLogCahce Bound(AliLogCahce cache)
    {
        var excess = cache.list.Count - (MaxCacheEntries - 1);
        if (excess > 0) cache.list.RemoveRange(0, excess);
        return cache;
    }

    private string BuildAddress()
    {
        var store = "/logstores/" + _logStore + TrackPath;
        var custom = VServiceSettings.logBaseAddress.TrimEnd('/');
        if (custom.Length > 0) return custom + store;
        if (_projectName.Length == 0 || _serverAddress.Length == 0) return "";
        return "https://" + _projectName + "." + _serverAddress + store;
    }

    private static AliLogCahce ReadStoredCache()
    {
        var text = VStorage.Prefs.GetString(AliLogListKey, "");
        if (text.Length == 0) return new AliLogCahce();
        if (Json.TryFromJson<AliLogCahce>(text, out var cache, out var error) && cache?.list is not null)
        {
            cache.list.RemoveAll(string.IsNullOrEmpty);
            return Bound(cache);
        }
        Log.Warning("log service: the stored cache is unreadable and starts empty: " + error);
        return new AliLogCahce();
    }

    private static void WriteStoredCache(AliLogCahce cache)
    {
        VStorage.Prefs.SetString(AliLogListKey, Json.ToJson(cache));
        VStorage.Prefs.Save();
    }

    /// <summary>The desktop's analytics user id: made once and kept in the preferences.</summary>
    private static string AnalyticsUserId()
    {
        var id = VStorage.Prefs.GetString(AnalyticsUserIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        VStorage.Prefs.SetString(AnalyticsUserIdKey, id);
        VStorage.Prefs.Save();
        return id;
    }
}
