using System.Globalization;
using Engine;
using Engine.Web;
using Ostrel;

namespace Tessel;

/// <summary>
/// The server clock: asks the time server's "/time.php" for Unix seconds and keeps a running clock
/// from the answer, advanced by the device's elapsed time every 50th frame. Refreshed at its start,
/// on the tenth update after a resume (both only when the network is reachable) and at every opening
/// of home and the results. One request at a time: a new one replaces one still waiting. Without a
/// time server (the default) it runs on the local clock and says so once. A component singleton; main thread.
/// </summary>
public sealed class MGetServerTime : PavexSingleton<MGetServerTime>
{
    /// <summary>Path of the time service on the time server.</summary>
    public const string TimePath = "/time.php";

    /// <summary>Default of <see cref="RequestTimeoutSeconds"/>.</summary>
    public const double DefaultRequestTimeoutSeconds = 10;

    /// <summary>The running clock is recomputed on frames that are a multiple of this.</summary>
    public const int ClockFramePeriod = 50;

    /// <summary>Updates after a resume before the refresh.</summary>
    public const int ResumeDelayUpdates = 10;

    /// <summary>Where the resume counter parks once its refresh ran.</summary>
    public const int ParkedDelay = -99;

    /// <summary>
    /// The time server's base address ("http://host:port"); unless set here, the services.ini
    /// setting. Empty: no requests, the local clock.
    /// </summary>
    public static string TimeServer
    {
        get => _timeServer ?? VServiceSettings.timeServer;
        set => _timeServer = value;
    }

    private static string? _timeServer;

    /// <summary>Seconds a request may take before it counts as failed, a setting.</summary>
    public static double RequestTimeoutSeconds { get; set; } = DefaultRequestTimeoutSeconds;

    /// <summary>Raised with every time received.</summary>
    public static event Action<DateTime>? onUpdateServerTimeCallBack;

    private static bool _localClockLogged;

    private bool _isBeginCoculateDateTime;
    private DateTime _baseServerDateTime = DateTime.MinValue;
    private DateTime _baseLocalDateTime = DateTime.MinValue;
    private DateTime _preServerDateTime = DateTime.MinValue;
    private int _delayOnPauseOperate = -1;
    private Action<DateTime>? callBack;
    private WebRequest? _request;

    /// <summary>Puts the settings and the class-wide event back to process start. Tests only.</summary>
    internal static void ResetStatics()
    {
        _timeServer = null;
        RequestTimeoutSeconds = DefaultRequestTimeoutSeconds;
        _localClockLogged = false;
        onUpdateServerTimeCallBack = null;
    }

    /// <summary>The address of the time service; empty without a time server.</summary>
    public static string londunurl => string.IsNullOrWhiteSpace(TimeServer) ? "" : TimeServer.Trim().TrimEnd('/') + TimePath;

    /// <summary>Whether a server time has been received in this process.</summary>
    public bool isStarted => _isBeginCoculateDateTime;

    /// <summary>Whether a request is waiting for its answer.</summary>
    public bool requestInFlight => _request is { IsDone: false, IsDisposed: false };

    /// <summary>The running clock as last recomputed; the minimum value before the first answer.</summary>
    public DateTime preServerDateTime => _preServerDateTime;

    /// <summary>
    /// Starts a request for the time; <paramref name="cb"/> (may be null) replaces any caller still
    /// waiting and gets the next answer. Nothing without a time server. No reachability test.
    /// </summary>
    public void GetServerTime(Action<DateTime>? cb)
    {
        var url = londunurl;
        if (url.Length == 0)
        {
            if (!_localClockLogged) Log.Info("no time server set: the game runs on the local clock");
            _localClockLogged = true;
            return;
        }
        callBack = cb;
        _request?.Dispose();
        _request = Runtime.Current.Web.Get(url, RequestTimeoutSeconds, OnAnswer, null, WebClientHub.SmallAnswerBytes);
    }

    /// <summary>A request with no caller, only when the network is reachable.</summary>
    public void RefreshServerTime()
    {
        if (Runtime.Current.Web.Reachability == Reachability.None) return;
        GetServerTime(null);
    }

    /// <summary>The running clock once started; otherwise starts a request (when reachable) and answers the local time.</summary>
    public DateTime GetServerTime()
    {
        if (_isBeginCoculateDateTime) return _preServerDateTime;
        RefreshServerTime();
        return Time.Now;
    }

    /// <summary>Takes a received time: the base of the running clock from now on.</summary>
    public void ServerDateTimeCallBack(DateTime time)
    {
        _preServerDateTime = time;
        _baseServerDateTime = time;
        _baseLocalDateTime = Time.Now;
        _isBeginCoculateDateTime = true;
        onUpdateServerTimeCallBack?.Invoke(time);
    }

    /// <summary>
    /// Reads a body of whole Unix seconds (white space around is allowed) as the local wall-clock time;
    /// false for anything else, a value beyond the calendar included.
    /// </summary>
    public static bool TryParseServerTime(string? body, out DateTime local, out string? error)
    {
        local = default;
        error = null;
        var text = body?.Trim() ?? "";
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            error = "not whole seconds: \"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"";
            return false;
        }
        try
        {
            var ticks = checked(seconds * TimeSpan.TicksPerSecond);
            local = DateTime.UnixEpoch.AddTicks(ticks).ToLocalTime();
            return true;
        }
        catch (Exception e) when (e is OverflowException or ArgumentOutOfRangeException)
        {
            error = "out of range: " + text;
            return false;
        }
    }

    /// <summary>First frame: kept across scene loads, then a refresh.</summary>
    protected override void Start()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        RefreshServerTime();
    }

    /// <summary>Counts down the refresh after a resume.</summary>
    protected override void Update()
    {
        if (_delayOnPauseOperate <= 0) return;
        _delayOnPauseOperate--;
        if (_delayOnPauseOperate > 0) return;
        RefreshServerTime();
        _delayOnPauseOperate = ParkedDelay;
    }

    /// <summary>Every 50th frame, once started: the running clock follows the device's elapsed time.</summary>
    protected override void LateUpdate()
    {
        if (!_isBeginCoculateDateTime || Time.FrameCount % ClockFramePeriod != 0) return;
        _preServerDateTime = _baseServerDateTime + (Time.Now - _baseLocalDateTime);
    }

    /// <summary>A resume schedules the refresh on the tenth update after it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) _delayOnPauseOperate = ResumeDelayUpdates;
    }

    /// <summary>Forgets a waiting request.</summary>
    protected override void OnDestroy()
    {
        _request?.Dispose();
        _request = null;
        base.OnDestroy();
    }

    private void OnAnswer(WebRequest request)
    {
        if (!ReferenceEquals(request, _request)) return;
        _request = null;
        using (request)
        {
            if (request.Error is not null && !request.IsHttpError)
            {
                Log.Info("time server: " + request.Error);
                return;
            }
            var body = request.Text;
            if (request.StatusCode != 200 || string.IsNullOrEmpty(body)) return;
            Log.Info("time server answered " + request.TextForLog());
            if (!TryParseServerTime(body, out var time, out var error))
            {
                var waiting = callBack;
                callBack = null;
                waiting?.Invoke(_isBeginCoculateDateTime ? _preServerDateTime : Time.Now);
                Log.Error("time server: " + error);
                return;
            }
            Log.Info("server time " + time.ToString("o", CultureInfo.InvariantCulture));
            var cb = callBack;
            callBack = null;
            cb?.Invoke(time);
            ServerDateTimeCallBack(time);
        }
    }
}
