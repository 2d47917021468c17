using Engine;
using Engine.Web;
using Ostrel;

namespace Tessel;

/// <summary>
/// The level statistics uploader: each finished level (and each debug text) becomes one plain-http
/// GET to the statistics server, sent strictly in order with one request open at a time. The
/// update polls the request; an answer is only logged, nothing is retried, and going offline drops
/// the URL being sent (the queue waits for the next add). Every query value is percent-escaped, so a
/// version text can never add keys of its own. Without a statistics host set nothing is queued.
/// A component singleton kept across scene loads; main thread.
/// </summary>
public sealed class LumoStageAnalisisy : PavexSingleton<LumoStageAnalisisy>
{
    /// <summary>The statistics server's port.</summary>
    public const int Port = 9993;

    /// <summary>The product name the server files records under.</summary>
    public const string GameName = "Tessel Drop Saga";

    /// <summary>Seconds one request may take.</summary>
    public const double RequestTimeoutSeconds = 20;

    /// <summary>The port the URLs name; a test server may take another.</summary>
    internal static int port = Port;

    /// <summary>Seconds a request may take here; a test server's drip need not be waited out in full.</summary>
    internal static double requestTimeoutSeconds = RequestTimeoutSeconds;

    private readonly Queue<string> _httlURLQueie = new();
    private bool _isSendingMsg;
    private string httpUrl = "";
    private WebRequest? getData;
    private bool _offLogged;

    /// <summary>URLs waiting, the one being sent not included.</summary>
    public int queuedCount => _httlURLQueie.Count;

    /// <summary>Whether a URL has been taken and is not finished.</summary>
    public bool isSending => _isSendingMsg;

    /// <summary>Queues the level URL of a finished level.</summary>
    public void AddHTTPURLToSendMessage(StageAnalisisyData data)
    {
        var url = URL2SendHTTP(data);
        if (url.Length > 0) AddHTTPURLToSendMessage(url);
    }

    /// <summary>Queues a ready URL and takes it when nothing is being sent.</summary>
    public void AddHTTPURLToSendMessage(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        _httlURLQueie.Enqueue(url);
        BeginSendNextHttp();
    }

    /// <summary>Queues a debug text (stcs_type 10).</summary>
    public void SendDebugMsg(string msg)
    {
        var root = Root();
        if (root.Length == 0)
        {
            Log.Info("statistics service off (no server address is set); debug message not sent: " + msg);
            return;
        }
        AddHTTPURLToSendMessage(root + "game_name=" + Escape(GameName) + "&stcs_type=10&str_param7=" + Escape(msg));
    }

    /// <summary>The level URL of a record, its keys in the server's order; empty while no host is set.</summary>
    public string URL2SendHTTP(StageAnalisisyData data)
    {
        var root = Root();
        if (root.Length == 0) return "";
        return root
            + "game_name=" + Escape(GameName)
            + "&stcs_type=2"
            + "&i_param1=" + data.sortIndex
            + "&i_param2=" + Math.Floor(data.score / 50.0)
            + "&i_param3=" + data.score
            + "&i_param4=" + data.winOrfail
            + "&i_param9=" + data.key
            + "&str_param8=" + Escape(data.strLevelVer)
            + "&str_param7=" + Escape(data.strVersion)
            + "&str_param10=" + Escape(data.propStr)
            + "&i_param11=" + data.retrycount
            + "&i_param12=" + data.reviveState
            + "&i_param17=" + data.AddBallVideo
            + "&i_param18=" + data.AlmostWin;
    }

    /// <summary>Takes the oldest URL when nothing is being sent; it starts at the next update.</summary>
    public void BeginSendNextHttp()
    {
        if (_isSendingMsg || _httlURLQueie.Count == 0) return;
        httpUrl = _httlURLQueie.Dequeue();
        _isSendingMsg = true;
    }

    /// <summary>The per-frame step: start the taken URL, or finish the request in flight.</summary>
    public void SendHTTPMessageByUpdate()
    {
        if (!_isSendingMsg) return;
        if (Runtime.Current.Web.Reachability == Reachability.None)
        {
            httpUrl = "";
            _isSendingMsg = false;
            getData?.Dispose();
            getData = null;
            return;
        }
        if (httpUrl.Length > 0)
        {
            getData = Runtime.Current.Web.Get(httpUrl, requestTimeoutSeconds, null, null, WebClientHub.SmallAnswerBytes);
            httpUrl = "";
        }
        if (getData is null || !getData.IsDone) return;
        if (getData.Result != WebResult.Success)
        {
            Log.Info(getData.Error ?? "");
            Log.Error("发送失败！");
        }
        else
        {
            Log.Info(getData.TextForLog());
            Log.Info("<color=green>发送成功！</color>");
        }
        getData.Dispose();
        getData = null;
        httpUrl = "";
        _isSendingMsg = false;
        BeginSendNextHttp();
    }

    /// <summary>Every frame: the send step.</summary>
    protected override void Update() => SendHTTPMessageByUpdate();

    /// <summary>Destruction: a request in flight is dropped.</summary>
    protected override void OnDestroy()
    {
        getData?.Dispose();
        getData = null;
        base.OnDestroy();
    }

    private string Root()
    {
        var host = VServiceSettings.statisticsHost;
        if (string.IsNullOrWhiteSpace(host))
        {
            if (!_offLogged) Log.Info("statistics: no server is set; level records stay on this machine");
            _offLogged = true;
            return "";
        }
        return "http://" + host.Trim() + ":" + port + "/?";
    }

    private static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);
}
