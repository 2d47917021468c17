/*
 * Runs the level statistics uploader through real HTTP requests to a loopback server and reads
 * back what arrived. The constructor swaps the log sink, resets the shared state, creates a
 * runtime and points the static host and port at the server; Dispose puts them back. Each test
 * hands over records, pumps frames with Until and compares the decoded query strings. Because
 * host, port and uploader are static, a setting left behind would reach later tests.
 */
using Engine;
using Engine.Web;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>The level statistics uploader against a server on 127.0.0.1: keys in order, escaped values, one request at a time.</summary>
public sealed class StatisticsTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly RecordingLogSink _logs = new();
    private readonly ILogSink _oldSink;
    private readonly Runtime _runtime;

    public StatisticsTests()
    {
        // The former sink is kept so that Dispose can restore it; the tests read success and
        // failure from the recorded lines.
        _oldSink = Log.SetSink(_logs);
        V.ResetForTests();
        _runtime = Runtime.Create();
        _runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;   // a machine whose only link is the loopback still counts as online here
        VServiceSettings.statisticsHost = "127.0.0.1";
        LumoStageAnalisisy.port = _server.Port;
    }

    public void Dispose()
    {
        // The lower-case port is the one in use, and the constant-like Port is the value it
        // returns to.
        LumoStageAnalisisy.port = LumoStageAnalisisy.Port;
        VServiceSettings.ResetForTests();
        V.ResetForTests();
        Log.SetSink(_oldSink);
        _server.Dispose();
    }

    private static LumoStageAnalisisy Uploader => LumoStageAnalisisy.Instance!;

    /// <summary>
    /// Each poll runs one frame of a sixtieth of a second, since the uploader needs frames to
    /// advance while the server answers in real time.
    /// </summary>
    private void Until(Func<bool> condition) => RealTime.Until(() => _runtime.RunFrames(1, 1f / 60f), condition);

    private static List<(string key, string value)> Query(ReceivedRequest request)
    {
        // Splitting comes before unescaping, so an escaped & or = inside a value cannot cut it:
        // "str_param8=lv%203%26x%3D1%23" gives "str_param8" and "lv 3&x=1#". The limit of 2 keeps
        // any further = in the value. Each part must contain an =, or p[1] is out of range.
        var query = request.PathAndQuery[(request.PathAndQuery.IndexOf('?') + 1)..];
        return query.Split('&').Select(p => p.Split('=', 2)).Select(p => (p[0], Uri.UnescapeDataString(p[1]))).ToList();
    }

    /// <summary>
    /// The default level version holds a space, &amp;, = and #, each of which would damage the
    /// query if it went unescaped.
    /// </summary>
    private static StageAnalisisyData Record(int score, string? levelVersion = "lv 3&x=1#", string? version = "1.2.0", string? props = "0~1~0") =>
        new(7, score, 1, 10007, levelVersion, version, props, 4, 1, 1, 0);

    [Fact]
    public void A_level_record_carries_the_keys_in_order_with_every_value_escaped()
    {
        Uploader.AddHTTPURLToSendMessage(Record(149));
        // The server counts a request before the uploader has dealt with the answer, so both
        // conditions are needed before the success line can be expected in the log.
        Until(() => _server.Received.Count == 1 && !Uploader.isSending);

        var request = _server.Received[0];
        Assert.StartsWith("/?game_name=Tessel%20Drop%20Saga&stcs_type=2&", request.PathAndQuery);
        // Compared as a list, so order matters as well as content. "i_param2" is not passed in as
        // such: it arrives as 2 with score 149 here, and as 8 with score 420 in the gameplay test.
        Assert.Equal(new (string, string)[]
        {
            ("game_name", "Tessel Drop Saga"), ("stcs_type", "2"), ("i_param1", "7"), ("i_param2", "2"), ("i_param3", "149"),
            ("i_param4", "1"), ("i_param9", "10007"), ("str_param8", "lv 3&x=1#"), ("str_param7", "1.2.0"),
            ("str_param10", "0~1~0"), ("i_param11", "4"), ("i_param12", "1"), ("i_param17", "1"), ("i_param18", "0"),
        }, Query(request));
        Assert.Contains(_logs.Lines, l => l.Message == "<color=green>发送成功！</color>");
    }

    [Fact]
    public void Missing_texts_go_as_empty_values_and_a_debug_text_as_type_ten()
    {
        Uploader.AddHTTPURLToSendMessage(Record(10, null, null, ""));
        // The debug text shares the queue with the records, so it arrives second, and it carries
        // just three keys.
        Uploader.SendDebugMsg("Error:10002andVerson:1.0");
        Until(() => _server.Received.Count == 2 && !Uploader.isSending);
        var level = Query(_server.Received[0]).ToDictionary(p => p.key, p => p.value);
        Assert.Equal("", level["str_param8"]);
        Assert.Equal("", level["str_param7"]);
        Assert.Equal("", level["str_param10"]);
        Assert.Equal([("game_name", "Tessel Drop Saga"), ("stcs_type", "10"), ("str_param7", "Error:10002andVerson:1.0")], Query(_server.Received[1]));
    }

    [Fact]
    public void Records_go_one_at_a_time_in_order_and_a_failure_is_logged_and_not_sent_again()
    {
        _server.FailNext(ServerMode.Error500, 1);
        for (var i = 1; i <= 3; i++) Uploader.AddHTTPURLToSendMessage(Record(i * 100));
        // The first record left the queue at once to be sent, so two of the three still wait.
        Assert.Equal(2, Uploader.queuedCount);
        Until(() => _server.Received.Count == 3 && !Uploader.isSending);
        // Index 4 of the query is "i_param3", the score, which tells the records apart. The failed
        // 100 appears once, so it was not repeated.
        Assert.Equal(["100", "200", "300"], _server.Received.Select(r => Query(r)[4].value));
        Assert.Equal(1, _server.MostOpenAtOnce);
        Assert.Single(_logs.Lines, l => l.Level == LogLevel.Error && l.Message == "发送失败！");
    }

    [Fact]
    public void Offline_drops_the_url_being_sent_and_the_queue_waits_for_the_next_record()
    {
        _runtime.Web.ReachabilityOverride = Reachability.None;
        Uploader.AddHTTPURLToSendMessage(Record(100));
        Uploader.AddHTTPURLToSendMessage(Record(200));
        _runtime.RunFrames(5, 1f / 60f);
        _runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;
        _runtime.RunFrames(5, 1f / 60f);
        // Being online again does not restart the queue by itself: 100 was dropped, 200 still
        // waits, and nothing is being sent.
        Assert.False(Uploader.isSending);
        Assert.Equal(1, Uploader.queuedCount);
        Assert.Empty(_server.Received);

        // The new record sets the sending going again, and the waiting 200 goes out ahead of it.
        Uploader.AddHTTPURLToSendMessage(Record(300));
        Until(() => _server.Received.Count == 2 && !Uploader.isSending);
        Assert.Equal(["200", "300"], _server.Received.Select(r => Query(r)[4].value));
    }

    [Fact]
    public void The_level_end_record_of_gameplay_reaches_the_server_field_by_field()
    {
        new MGamingServices(() => null).QueueStageStatistics(new Tessel.Play.StageStatistics(3, 420, 2, 10003, "7", "2.0", "1~0", 5, 0, 0, 1));
        Until(() => _server.Received.Count == 1 && !Uploader.isSending);
        var sent = Query(_server.Received[0]).ToDictionary(p => p.key, p => p.value);
        // Level 3, score 420 and the next two arguments land in parameters 1, 3, 4 and 9; the line
        // after covers the remaining seven in argument order.
        Assert.Equal(("3", "8", "420", "2", "10003"), (sent["i_param1"], sent["i_param2"], sent["i_param3"], sent["i_param4"], sent["i_param9"]));
        Assert.Equal(("7", "2.0", "1~0", "5", "0", "0", "1"), (sent["str_param8"], sent["str_param7"], sent["str_param10"], sent["i_param11"], sent["i_param12"], sent["i_param17"], sent["i_param18"]));
    }

    [Fact]
    public void Without_a_host_nothing_is_queued()
    {
        // Clears the host the constructor set, after the uploader was created, so the uploader has
        // to consult the setting when a message is handed over.
        VServiceSettings.statisticsHost = "";
        Uploader.AddHTTPURLToSendMessage(Record(100));
        Uploader.SendDebugMsg("x");
        _runtime.RunFrames(5, 1f / 60f);
        Assert.False(Uploader.isSending);
        Assert.Empty(_server.Received);
    }
}
