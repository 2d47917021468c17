using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The tokens of the attribution milestones already sent, kept in the preference store as JSON
/// under <see cref="AdjustRecord.SendedIDKey"/>. Only the video, video-click and interstitial-click
/// arrays are ever filled.
/// </summary>
public sealed class AdjustSendedIDToJson
{
    public string[]? ContinuousLogin;
    public string[]? MinsInContinuous;
    public string[]? MinsInSeveralDays;
    public string[]? WatchVideoTimes;
    public string[]? ClickVideoTimes;
    public string[]? WatchVideoInContinuous;
    public string[]? ViewEndISAdTimes;
    public string[]? ClickISAdTime;
}

/// <summary>
/// The attribution milestones: each token of the rewarded-video, video-click and interstitial-click
/// thresholds of the Adjustids table goes out once per device, and the play-time milestones go out
/// in key order as the saved play time grows. <see cref="Init"/> loads the sent tokens and builds the
/// thresholds; until the table has loaded it retries every 10 s of game time and
/// <see cref="ADJTMgr"/> is null. A component singleton kept across scene loads; main thread.
/// </summary>
public sealed class AdjustRecord : PavexSingleton<AdjustRecord>
{
    /// <summary>Preference key of the sent tokens.</summary>
    public const string SendedIDKey = "LUMOAdjustSendedIDToJson";

    /// <summary>Seconds of game time between two attempts to load the table.</summary>
    public const float RetrySeconds = 10f;

    /// <summary>Adjustids key of play-time milestone 0 (milestone n is this plus n).</summary>
    public const int PlayTimeRowBase = 20000;

    /// <summary>Play-time milestones in all.</summary>
    public const int PlayTimeMilestones = 12;

    private AdjustSendedIDToJson _adjustSendedID = new();
    private bool _isInited;
    private ADJTypeManager? _ADJTypeManager;
    private PlayerBaseData? _subscribedTo;

    /// <summary>Where the table comes from; the sheet pool unless a test sets another.</summary>
    public static Func<AdjustidsSheetData?> tableSource { get; set; } = DefaultTable;

    /// <summary>The threshold manager; null until the table has loaded.</summary>
    public ADJTypeManager? ADJTMgr => _ADJTypeManager;

    /// <summary>Whether the record is loaded and the table built.</summary>
    public bool isInited => _isInited;

    /// <summary>Attempts of <see cref="Init"/> so far.</summary>
    public int initAttempts { get; private set; }

    /// <summary>Times the play-time check was subscribed (once per process, however often Init retries).</summary>
    public int playTimeSubscriptions { get; private set; }

    /// <summary>The sent tokens as loaded and grown.</summary>
    public AdjustSendedIDToJson sendedID => _adjustSendedID;

    /// <summary>A rewarded video finished after its grant: counted for the milestones once the table has loaded, else not at all.</summary>
    public static void CountFinishedVideo() => Instance?.ADJTMgr?.FinishedVideoAdOfAdd2Adjust();

    /// <summary>Keeps the object across scene loads.</summary>
    protected override void Start() => EngineObject.DontDestroyOnLoad(GameObject);

    /// <summary>
    /// Loads the sent tokens (an unreadable record is replaced by an empty one), follows the play
    /// time, then builds the thresholds; a table that is missing or lacks a kind is retried after
    /// 10 s of game time, without limit. A second call once initialised only warns.
    /// </summary>
    public void Init()
    {
        if (_isInited)
        {
            Log.Warning("不要重复初始化");
            return;
        }
        initAttempts++;
        LoadSendedID();
        SubscribePlayTime();
        _isInited = true;
        try
        {
            var table = tableSource() ?? throw new InvalidOperationException("the Adjustids table is not loaded");
            _ADJTypeManager = ADJTypeManager.Build(table, this);
            Log.Info(string.Format("<color=green>{0}</color>", "数据表加载成功，初始化成功."));
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            Log.Warning("数据表没加载成功，初始化失败.");
            _isInited = false;
            if (V.CallBackModule() is { } callbacks) callbacks.AddCallBack(RetrySeconds, _ => Init());
            else Log.Error("attribution: no callback module to retry the table with");
        }
    }

    /// <summary>The rewarded-video milestones for the total of finished videos.</summary>
    public bool CheckAndSendRecordOfWatchVideoTimes(IReadOnlyList<int> counts, IReadOnlyList<string> ids) =>
        Check(counts, ids, PlayerBaseData.Instance?.GetVideoTimeSUM() ?? 0, ref _adjustSendedID.WatchVideoTimes);

    /// <summary>The video-click milestones for the total of rewarded-video clicks.</summary>
    public bool CheckAndSendRecordOfClickVideoTimes(IReadOnlyList<int> counts, IReadOnlyList<string> ids) =>
        Check(counts, ids, PlayerBaseData.Instance?.GetClickVideoAdTime() ?? 0, ref _adjustSendedID.ClickVideoTimes);

    /// <summary>The interstitial-click milestones for the total of interstitial clicks.</summary>
    public bool CheckAndSendRecordOfClickISAdTimes(IReadOnlyList<int> counts, IReadOnlyList<string> ids) =>
        Check(counts, ids, PlayerBaseData.Instance?.GetClickISAdTime() ?? 0, ref _adjustSendedID.ClickISAdTime);

    /// <summary>Sends <paramref name="eventStr"/> unless <paramref name="strs"/> holds it already, and then appends it. True when sent.</summary>
    public bool EasyFun(string eventStr, ref string[]? strs)
    {
        if (strs is not null && Array.IndexOf(strs, eventStr) >= 0) return false;
        Log.Info("发送ADJUST事件 = " + eventStr);
        MAttribution.TrackEvent(eventStr);
        strs = strs is null ? new[] { eventStr } : [.. strs, eventStr];
        return true;
    }

    /// <summary>Writes the sent tokens to the preference store and saves it.</summary>
    public void SaveAdjustSendedIDToJson()
    {
        if (!VStorage.IsInitialized) return;
        VStorage.Prefs.SetString(SendedIDKey, Json.ToJson(_adjustSendedID));
        VStorage.Prefs.Save();
    }

    /// <summary>
    /// A play-time report of <paramref name="time"/> saved seconds: the next play-time milestone
    /// goes out when its minutes are reached; at most one per report, none after the twelfth.
    /// </summary>
    public void OnUpdateAllPlayTime(float time)
    {
        if (!_isInited || V.ArchiveModule<MArchiveModule>() is not { } archive) return;
        var n = archive.MPlaytimeTimes;
        if (n > PlayTimeMilestones || n == 0) return;
        if (tableSource()?.GetRowData(PlayTimeRowBase + n) is not { } row || row.data.Count == 0) return;
        if (row.data[0] * 60f > time) return;
        Log.Info("发送完成游戏时长统计：" + row.ids);
        MAttribution.TrackEvent(row.ids);
        archive.MPlaytimeTimes = n + 1;
    }

    private bool Check(IReadOnlyList<int> counts, IReadOnlyList<string> ids, int counter, ref string[]? sent)
    {
        if (!_isInited)
        {
            Log.Warning("没有初始化成功，无法发送数据。");
            return false;
        }
        if (counts.Count != ids.Count)
        {
            Log.Warning("counts.Length != ids.Length");
            return false;
        }
        // The thresholds are ascending, so the reached ones are a prefix.
        for (var i = 0; i < counts.Count && counts[i] <= counter; i++) EasyFun(ids[i], ref sent);
        SaveAdjustSendedIDToJson();
        return true;
    }

    private void LoadSendedID()
    {
        if (!VStorage.IsInitialized) return;
        var prefs = VStorage.Prefs;
        var error = "";
        if (prefs.HasKey(SendedIDKey) && Json.TryFromJson<AdjustSendedIDToJson>(prefs.GetString(SendedIDKey), out var record, out error) && record is not null)
        {
            _adjustSendedID = record;
            return;
        }
        if (prefs.HasKey(SendedIDKey)) Log.Warning("attribution: the sent-token record does not read (" + error + "); starting from an empty one");
        _adjustSendedID = new AdjustSendedIDToJson();
        SaveAdjustSendedIDToJson();
    }

    // Once per process: a retried Init must not add the check again, or one report would send several milestones.
    private void SubscribePlayTime()
    {
        var stats = PlayerBaseData.Instance;
        if (stats is null || ReferenceEquals(stats, _subscribedTo)) return;
        stats.onCalAllPlayTime += OnUpdateAllPlayTime;
        _subscribedTo = stats;
        playTimeSubscriptions++;
    }

    private static AdjustidsSheetData? DefaultTable() => V.Pool<VSheetDataPool>()?.GetSheet<AdjustidsSheetData>();

    /// <summary>The pool as the table source. Tests only.</summary>
    internal static void ResetForTests() => tableSource = DefaultTable;
}

/// <summary>One kind's thresholds in ascending order with their tokens.</summary>
public sealed class ADJOneArrayData
{
    private readonly int[] _nums;
    private readonly string[] _idsArray;

    /// <summary>The rows of one kind, sorted by their first data entry.</summary>
    public ADJOneArrayData(IEnumerable<AdjustidsRowData> rows)
    {
        var sorted = rows.OrderBy(r => r.data[0]).ToArray();
        _nums = Array.ConvertAll(sorted, r => r.data[0]);
        _idsArray = Array.ConvertAll(sorted, r => r.ids);
    }

    public IReadOnlyList<int> Nums => _nums;
    public IReadOnlyList<string> IdsArray => _idsArray;
}

/// <summary>
/// The thresholds of the Adjustids table by counter kind, and the counting of the three events
/// whose milestones it checks: each raises its total in the daily statistics, then checks.
/// </summary>
public sealed class ADJTypeManager
{
    /// <summary>Counter kinds: videos finished, interstitials seen, videos clicked, interstitials clicked.</summary>
    public const int WatchVideoType = 7, ViewEndIsAdType = 11, ClickVideoType = 12, ClickIsAdType = 13;

    private readonly Dictionary<int, List<AdjustidsRowData>> _dict2Adjust = new();
    private readonly AdjustRecord _record;

    private ADJTypeManager(AdjustRecord record) => _record = record;

    public ADJOneArrayData WatchVideoTime { get; private set; } = null!;
    public ADJOneArrayData ViewEndIsAdTimes { get; private set; } = null!;
    public ADJOneArrayData ClickVideoAdTimes { get; private set; } = null!;
    public ADJOneArrayData ClickIsAdTimes { get; private set; } = null!;

    /// <summary>Rows of one kind, in table order; empty for a kind the table lacks.</summary>
    public IReadOnlyList<AdjustidsRowData> RowsOf(int type) => _dict2Adjust.TryGetValue(type, out var rows) ? rows : Array.Empty<AdjustidsRowData>();

    /// <summary>The manager of <paramref name="table"/>; throws <see cref="InvalidOperationException"/> when a kind has no row or a row no threshold.</summary>
    public static ADJTypeManager Build(AdjustidsSheetData table, AdjustRecord record)
    {
        var manager = new ADJTypeManager(record);
        foreach (var row in table.rows)
        {
            if (!manager._dict2Adjust.TryGetValue(row.type, out var list)) manager._dict2Adjust[row.type] = list = new List<AdjustidsRowData>();
            list.Add(row);
        }
        manager.WatchVideoTime = manager.Thresholds(WatchVideoType);
        manager.ViewEndIsAdTimes = manager.Thresholds(ViewEndIsAdType);
        manager.ClickVideoAdTimes = manager.Thresholds(ClickVideoType);
        manager.ClickIsAdTimes = manager.Thresholds(ClickIsAdType);
        return manager;
    }

    /// <summary>One rewarded video finished (after its grant).</summary>
    public void FinishedVideoAdOfAdd2Adjust()
    {
        PlayerBaseData.Instance?.AddWatchVideoAdCount(1);
        _record.CheckAndSendRecordOfWatchVideoTimes(WatchVideoTime.Nums, WatchVideoTime.IdsArray);
    }

    /// <summary>One rewarded-video click.</summary>
    public void ClickVideoAdOfAdd2AdJust()
    {
        PlayerBaseData.Instance?.AddClickVideoCount(1);
        _record.CheckAndSendRecordOfClickVideoTimes(ClickVideoAdTimes.Nums, ClickVideoAdTimes.IdsArray);
    }

    /// <summary>One interstitial click.</summary>
    public void AddRecordPlayerClickInstializeAD()
    {
        PlayerBaseData.Instance?.AddClickIntertitialADCount(1);
        _record.CheckAndSendRecordOfClickISAdTimes(ClickIsAdTimes.Nums, ClickIsAdTimes.IdsArray);
    }

    private ADJOneArrayData Thresholds(int type)
    {
        if (!_dict2Adjust.TryGetValue(type, out var rows) || rows.Count == 0)
            throw new InvalidOperationException("Adjustids has no row of type " + type);
        foreach (var row in rows)
            if (row.data.Count == 0) throw new InvalidOperationException("Adjustids row " + row.key + " has no threshold");
        return new ADJOneArrayData(rows);
    }
}
