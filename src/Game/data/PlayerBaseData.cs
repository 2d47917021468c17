using System.Globalization;
using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// Per-day statistics of the player in the preference store, apart from the save file: which calendar
/// days the game was started on since the first start (its length is the player's day number), the
/// seconds played and the rewarded videos watched each day, every version run, and running ad totals.
/// The day is decided once per process, at the first frame; a clock set back since the last start
/// records nothing for this process. A component singleton kept across scene loads; main thread.
/// </summary>
public sealed class PlayerBaseData : PavexSingleton<PlayerBaseData>
{
    /// <summary>Preference keys.</summary>
    public const string LogindaysKey = "LUMOLogindaysInDisk", PlayTimeKey = "LUMOPlayTimeEveryDay", VideoTimeKey = "LUMOVideoTimeEveryDay",
        VersonKey = "LUMOVersonExperience", LastLoginKey = "LUMOLastLoginDaysTime", VideoSumKey = "LUMOVideoTimeSUM",
        ClickVideoKey = "LUMOClickVideoAdTime", ClickISKey = "LUMOClickISAdTime", ViewEndISKey = "LUMOViewEndISAdTime", ISSumKey = "LUMOISAdTimeSUM";

    /// <summary>Seconds of play recorded in one step.</summary>
    public const float MinuteSeconds = 60f;

    /// <summary>Updates skipped after a resume (its long frame is not play).</summary>
    public const int ResumeSkipUpdates = 3;

    /// <summary>Most days the arrays hold: a clock set decades ahead cannot grow them without bound.</summary>
    public const int MaxRecordedDays = 3660;

    /// <summary>Text form of the last start: ISO 8601 round trip, the same in every culture.</summary>
    public const string DateFormat = "o";

    /// <summary>Raised with the archive's accumulated play time each time a minute of play is recorded.</summary>
    public event Action<float>? onCalAllPlayTime;

    /// <summary>Raised with the minutes played in this process each time they rise.</summary>
    public event Action<float>? onPlayOneMinute;

    private MArchiveModule? archive;
    private float _tempPlayTime;
    private float _thisLogPlayTime;
    private int _help2CalTime;
    // The window keeps running frames while minimised; a paused game is not being played.
    private bool _paused;
    private int[]? _logindays;
    private float[]? _playtimes;
    private int[]? _watchVideoTime;

    /// <summary>Whole minutes played in this process (home opens the daily gift from 1).</summary>
    public float thisLogPlayTime => _thisLogPlayTime;

    /// <summary>Play time counted but not yet recorded.</summary>
    public float pendingPlayTime => _tempPlayTime;

    /// <summary>Sets the minutes played in this run. Tests only.</summary>
    internal void SetPlayedMinutesForTests(float minutes) => _thisLogPlayTime = minutes;

    /// <summary>Whether today's copies exist (false when the clock went back since the last start, or before the first frame).</summary>
    public bool hasTodayCopies => _logindays is not null;

    private static PrefStore Prefs => VStorage.Prefs;

    /// <summary>Creation: one line of what runs.</summary>
    protected override void Awake() =>
        Log.Info("UnityVerison = " + typeof(Runtime).Assembly.GetName().Version + ", GameVerson  = " + Platform.Version + ",InstallerName = " + "desktop" + ", InstallMode = " + "local folder");

    /// <summary>First frame: kept across scene loads, the version, then the day.</summary>
    protected override void Start()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        RecordVersion();
        RecordDay();
    }

    /// <summary>Counts unscaled play time; every full minute is recorded.</summary>
    protected override void Update()
    {
        if (archive is null)
        {
            archive = V.ArchiveModule<MArchiveModule>();
            return;
        }
        if (_paused) return;
        if (_help2CalTime > 0)
        {
            _help2CalTime--;
            return;
        }
        _tempPlayTime += Time.UnscaledDeltaTime;
        if (_tempPlayTime < MinuteSeconds) return;
        _thisLogPlayTime += 1;
        onPlayOneMinute?.Invoke(_thisLogPlayTime);
        var recorded = _tempPlayTime;
        // The pending time starts again at every minute step, recorded or not: with the clock set back
        // it would otherwise stay above a minute and count a minute at every frame.
        _tempPlayTime = 0f;
        if (_playtimes is null) return;
        archive.DayPlayTime += recorded;
        _playtimes[^1] += recorded;
        StoreFloats(PlayTimeKey, _playtimes);
        onCalAllPlayTime?.Invoke(archive.DayPlayTime);
    }

    /// <summary>
    /// Nothing is counted while paused, and the three updates after the resume are skipped: the pause
    /// arrives before its frame's updates, which must not use up the skip.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        if (paused)
        {
            _help2CalTime = ResumeSkipUpdates;
            Log.Info("暂停游戏");
        }
        else Log.Info("恢复游戏");
    }

    /// <summary>The pending play time goes to today's entry only.</summary>
    protected override void OnDestroy()
    {
        if (_playtimes is not null && _tempPlayTime > 0f)
        {
            _playtimes[^1] += _tempPlayTime;
            StoreFloats(PlayTimeKey, _playtimes);
            Prefs.Save();
        }
        _tempPlayTime = 0f;
        base.OnDestroy();
    }

    /// <summary>Login flags per day (read from the store at each call); its length is the day number. Default [0].</summary>
    public int[] GetLoginDaysInDisk() => ReadInts(LogindaysKey) ?? new[] { 0 };

    /// <summary>Seconds played per day. Default [0].</summary>
    public float[] GetPlayTimeEveryDay() => ReadFloats(PlayTimeKey) ?? new[] { 0f };

    /// <summary>Rewarded videos watched per day. Default [0].</summary>
    public int[] GetVideoTimeEveryDay() => ReadInts(VideoTimeKey) ?? new[] { 0 };

    /// <summary>Every version run, in the order of its first start.</summary>
    public string[] VersonExperience => Prefs.HasKey(VersonKey) ? Prefs.GetString(VersonKey).Split('\n') : Array.Empty<string>();

    public int GetVideoTimeSUM() => Prefs.GetInt(VideoSumKey);
    public int GetClickVideoAdTime() => Prefs.GetInt(ClickVideoKey);
    public int GetClickISAdTime() => Prefs.GetInt(ClickISKey);
    public int GetViewEndISAdTime() => Prefs.GetInt(ViewEndISKey);
    public int GetISAdTimeSUM() => Prefs.GetInt(ISSumKey);

    /// <summary>A rewarded video watched to the end: today's entry and the total grow; today's new entry, or 0 (nothing recorded) without today's copies.</summary>
    public int AddWatchVideoAdCount(int count)
    {
        if (_watchVideoTime is null) return 0;
        _watchVideoTime[^1] += count;
        StoreInts(VideoTimeKey, _watchVideoTime);
        AddInt(VideoSumKey, count);
        return _watchVideoTime[^1];
    }

    /// <summary>A rewarded-video click; the new total.</summary>
    public int AddClickVideoCount(int count) => AddInt(ClickVideoKey, count);

    /// <summary>An interstitial click; the new total.</summary>
    public int AddClickIntertitialADCount(int count) => AddInt(ClickISKey, count);

    /// <summary>An interstitial watched to the end; the new total.</summary>
    public int AddViewEndIntertitialADCount(int count) => AddInt(ViewEndISKey, count);

    private void RecordVersion()
    {
        var version = Platform.Version;
        var known = VersonExperience;
        if (Array.LastIndexOf(known, version) >= 0) return;
        Prefs.SetString(VersonKey, known.Length == 0 ? version : string.Join('\n', known) + "\n" + version);
    }

    private void RecordDay()
    {
        var now = Time.Now;
        var last = ReadLastStart(now);
        Prefs.SetString(LastLoginKey, now.ToString(DateFormat, CultureInfo.InvariantCulture));
        var days = (now.Date - last.Date).Days;
        if (days >= 1)
        {
            Log.Info("timeSpan : days = " + days.ToString(CultureInfo.InvariantCulture));
            Log.Info(string.Format(CultureInfo.InvariantCulture, "timeSpan.days = {0} , 离上一次登录相差 {0} 天。", days));
            var old = GetLoginDaysInDisk();
            var length = (int)Math.Min((long)old.Length + days, MaxRecordedDays);
            if (length <= old.Length) length = old.Length;
            var logins = new int[length];
            Array.Copy(old, logins, Math.Min(old.Length, length - 1));
            logins[^1] = 1;
            _logindays = logins;
            _playtimes = Padded(GetPlayTimeEveryDay(), length);
            _watchVideoTime = Padded(GetVideoTimeEveryDay(), length);
            StoreInts(LogindaysKey, _logindays);
            StoreFloats(PlayTimeKey, _playtimes);
            StoreInts(VideoTimeKey, _watchVideoTime);
        }
        else if (days == 0)
        {
            if (Prefs.HasKey(LogindaysKey))
            {
                _logindays = GetLoginDaysInDisk();
                _playtimes = Padded(GetPlayTimeEveryDay(), _logindays.Length);
                _watchVideoTime = Padded(GetVideoTimeEveryDay(), _logindays.Length);
                Log.Info("同一天登录");
            }
            else
            {
                _logindays = new[] { 1 };
                _playtimes = new[] { 0f };
                _watchVideoTime = new[] { 0 };
                StoreInts(LogindaysKey, _logindays);
                StoreFloats(PlayTimeKey, _playtimes);
                StoreInts(VideoTimeKey, _watchVideoTime);
                Log.Info(" First Login Game.");
            }
        }
        else Log.Warning("data error");
        Prefs.Save();
    }

    // Absent: now (a first start); unreadable: yesterday, so this start adds exactly one day.
    private static DateTime ReadLastStart(DateTime now)
    {
        if (!Prefs.HasKey(LastLoginKey)) return now;
        var text = Prefs.GetString(LastLoginKey);
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out last))
            return last.Kind == DateTimeKind.Utc ? last.ToLocalTime() : last;
        Log.Warning("LUMOLastLoginDaysTime unreadable: \"" + text + "\"");
        return now.AddDays(-1);
    }

    private static T[] Padded<T>(T[] values, int length)
    {
        if (values.Length == length) return values;
        var padded = new T[length];
        Array.Copy(values, padded, Math.Min(values.Length, length));
        return padded;
    }

    private static int AddInt(string key, int count)
    {
        var value = Prefs.GetInt(key) + count;
        Prefs.SetInt(key, value);
        return value;
    }

    private static int[]? ReadInts(string key) => ReadArray(key, static s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);

    private static float[]? ReadFloats(string key) => ReadArray(key, static s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f);

    private static T[]? ReadArray<T>(string key, Func<string, T> parse)
    {
        if (!Prefs.HasKey(key)) return null;
        var text = Prefs.GetString(key);
        if (text.Length == 0) return null;
        return Array.ConvertAll(text.Split('|'), s => parse(s));
    }

    private static void StoreInts(string key, int[] values)
    {
        if (values.Length > 0) Prefs.SetString(key, string.Join('|', Array.ConvertAll(values, v => v.ToString(CultureInfo.InvariantCulture))));
    }

    private static void StoreFloats(string key, float[] values)
    {
        if (values.Length > 0) Prefs.SetString(key, string.Join('|', Array.ConvertAll(values, v => v.ToString("R", CultureInfo.InvariantCulture))));
    }
}
