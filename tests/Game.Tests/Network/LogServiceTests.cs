/*
 * Drives the log-service client frame by frame against a loopback server and checks what it sends,
 * keeps in its cache and writes to the log. The constructor resets the static state, then sets up
 * storage, the runtime, the service address and the entry; Dispose undoes this, because those
 * statics outlive a test. Tests that need stored entries call Seed before creating the client, and
 * add the archive module before switching it on. The client stays idle until Enabled is set, and
 * sends start only on certain frame counts.
 */
using System.Diagnostics;
using Engine;
using Engine.Storage;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>The log-service client against a server on 127.0.0.1: its stored cache, the interval's doubling and reset, the common fields.</summary>
public sealed class LogServiceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly RecordingLogSink _logs = new();
    private readonly ILogSink _oldSink;
    private readonly Runtime _runtime;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "log-service-tests", Guid.NewGuid().ToString("N"));
    private readonly ScreenEntry _entry = new();

    public LogServiceTests()
    {
        // The recording sink goes in first, so that messages from the setup below are caught as
        // well; the old one is put back in Dispose.
        _oldSink = Log.SetSink(_logs);
        V.ResetForTests();
        VStorage.Reset();
        VStorage.Init(_folder);
        _runtime = Runtime.Create();
        VServiceSettings.logBaseAddress = _server.BaseUrl;
        V.entry = _entry;
    }

    public void Dispose()
    {
        VServiceSettings.ResetForTests();
        V.ResetForTests();
        VStorage.Reset();
        Log.SetSink(_oldSink);
        _server.Dispose();
        // A folder that cannot be deleted, for example because a file is still open, must not fail
        // a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stores the entries in the JSON form and under the key the client uses, as if an earlier
    /// session had left them.
    /// </summary>
    private void Seed(params string[] entries)
    {
        VStorage.Prefs.SetString(AliLogServer.AliLogListKey, Json.ToJson(new AliLogCahce { list = entries.ToList() }));
        VStorage.Prefs.Save();
    }

    /// <summary>
    /// The "{}" default makes a missing key read as an empty cache object instead of failing.
    /// </summary>
    private static AliLogCahce Stored() => Json.FromJson<AliLogCahce>(VStorage.Prefs.GetString(AliLogServer.AliLogListKey, "{}"))!;

    private AliLogServer Client() => new GameObject("start-up").AddComponent<AliLogServer>();

    /// <summary>
    /// Registers the archive in the entry's module registry, where the client looks for it when it
    /// is switched on.
    /// </summary>
    private void WithArchive() => _entry.registry.AddModule(new MArchiveModule(new SaveFileStore(_folder), VStorage.Prefs));

    [Fact]
    public void Failures_double_the_interval_and_a_success_brings_it_back_while_sent_entries_leave_the_stored_cache()
    {
        Seed("&a=1", "&b=2", "&c=3");
        WithArchive();
        var client = Client();
        _runtime.RunFrames(10, 1f / 60f);
        Assert.Empty(_server.Received);               // off until the entry switches it on

        // Three failures take the interval from 4 to 8, 16 and 32 frames. The fourth send succeeds
        // and brings it back to 4 for the fifth.
        _server.FailNext(ServerMode.Error500, 3);
        client.Enabled = true;
        var starts = new List<long>();
        var clock = Stopwatch.StartNew();
        while (starts.Count < 5)
        {
            // Ends the loop with a message if sends stop coming; otherwise it would run for ever.
            Assert.True(clock.Elapsed.TotalSeconds < 20, "sends stalled at " + starts.Count);
            var was = client.isSending;
            _runtime.RunFrames(1, 1f / 60f);
            // A start is a frame in which isSending turned from false to true. The frame counter
            // has already moved on when RunFrames returns, hence the minus one.
            if (!was && client.isSending) starts.Add(Time.FrameCount - 1);
            else if (client.isSending) Thread.Sleep(1);
        }
        // The frame count a send starts on: a multiple of 4, 8, 16 after the failures, 32, then 4 again.
        Assert.Equal([0, 0, 0, 0, 0], starts.Zip(new long[] { 4, 8, 16, 32, 4 }, (frame, n) => frame % n));
        // The fifth send has only just started; its entry leaves the cache once the answer is in.
        while (client.isSending) { _runtime.RunFrames(1, 1f / 60f); Thread.Sleep(1); }
        // The first entry is sent four times, three failures and one success, so repeats are
        // dropped before comparing.
        Assert.Equal(["/logstores/database/track?APIVersion=0.6.0&a=1", "/logstores/database/track?APIVersion=0.6.0&b=2"],
            _server.Received.Select(r => r.PathAndQuery).Distinct());
        Assert.Equal(["&c=3"], Stored().list);
        Assert.Equal(3, _logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("发送数据到阿里错误")));
    }

    [Fact]
    public void Switching_on_builds_the_common_fields_or_without_an_archive_logs_and_builds_none()
    {
        var client = Client();
        client.Enabled = true;
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Error && l.Message == "不正常的启动了阿里日志服务……");
        Assert.Empty(AliLogServer.userCommon);

        WithArchive();
        // The fields are built at the moment of switching on, so the client has to go off and on
        // again to notice the archive.
        client.Enabled = false;
        client.Enabled = true;
        Assert.Equal(["user_id", "game_id", "os_name", "first_version", "current_version", "first_login_time", "facebook_id", "data_type"], AliLogServer.userCommon.Keys);
        Assert.Equal(["user_id", "game_id", "first_version", "current_version", "data_type"], AliLogServer.eventCommon.Keys);
        Assert.Equal(["user_id", "data_type"], AliLogServer.resourceCommon.Keys);
        Assert.Equal("resource", AliLogServer.resourceCommon["data_type"]);
    }

    [Fact]
    public void A_second_client_removes_itself_and_entries_queue_in_the_live_one()
    {
        var first = Client();
        var second = Client();
        // The second client removes itself during a frame, so one has to run before the check.
        _runtime.RunFrames(1, 1f / 60f);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AliLogServer.instance);
        // An entry without fields is dropped: only the next one shows up in the queue.
        AliLogServer.SendData(new Dictionary<string, string>());
        AliLogServer.SendData(new Dictionary<string, string> { ["k y"] = "a&b c" });
        // Keys and values are URL-encoded, a space as "+" and "&" as "%26". The leading "&" lets
        // an entry be appended directly to the query string.
        Assert.Equal(["&k+y=a%26b+c"], first.cachedEntries);
    }

    [Fact]
    public void Without_a_live_client_entries_go_to_the_stored_cache_which_stays_bounded()
    {
        // Twenty entries more than the cache holds. The last number is MaxCacheEntries + 19, and
        // finding it at the end shows that the newest entry is kept when the cache is full.
        for (var i = 0; i < AliLogServer.MaxCacheEntries + 20; i++)
            AliLogServer.SendData(new Dictionary<string, string> { ["n"] = i.ToString() });
        var stored = Stored().list;
        Assert.Equal(AliLogServer.MaxCacheEntries, stored.Count);
        Assert.Equal("&n=" + (AliLogServer.MaxCacheEntries + 19), stored[^1]);
    }

    [Fact]
    public void Merged_fields_keep_the_entrys_order_and_take_the_common_value()
    {
        // "b" is in both: it stays in first place but takes the common value. "a" is only in the
        // common fields and goes to the end.
        var merged = AliLogServer.CopyData(
            new Dictionary<string, string> { ["b"] = "entry", ["x"] = "1" },
            new Dictionary<string, string> { ["a"] = "common", ["b"] = "common" });
        Assert.Equal([("b", "common"), ("x", "1"), ("a", "common")], merged.Select(p => (p.Key, p.Value)));
        Assert.Equal("&b=common&x=1&a=common", AliLogServer.GetParamsString(merged));
        Assert.Equal("", AliLogServer.GetParamsString(new Dictionary<string, string>()));
    }

    public static TheoryData<NetFaults.Hostility, bool> HostileAnswers() => new()
    {
        // answer, the entry counts as sent (a whole answer with a good status, whatever it says)
        { NetFaults.Hostility.Html, true },
        { NetFaults.Hostility.Garbage, false },        // 4 MB announced: past the short answers' limit
        { NetFaults.Hostility.Reset, false },
        { NetFaults.Hostility.RedirectChain, false },
        { NetFaults.Hostility.Redirect307, false },
        { NetFaults.Hostility.GzipBomb, false },
        { NetFaults.Hostility.Unbounded, false },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_hostile_answer_keeps_the_entry_for_later_follows_no_redirect_and_logs_little(NetFaults.Hostility answer, bool sent)
    {
        using var hostile = new NetFaults.HostileServer { Mode = answer, BodyBytes = 4L * 1024 * 1024 };
        VServiceSettings.logBaseAddress = hostile.BaseUrl;
        Seed("&a=1", "&b=2");
        WithArchive();
        var client = Client();
        client.Enabled = true;
        // isSending is also false before the first send, so the wait must first see a request
        // reach the server.
        RealTime.Until(() => _runtime.RunFrames(1, 1f / 60f), () => hostile.Paths.Length > 0 && !client.isSending);

        // A sent entry leaves the front of the queue. After a failure both remain in their old
        // order, ready for another try.
        Assert.Equal(sent ? ["&b=2"] : ["&a=1", "&b=2"], client.cachedEntries);
        Assert.Equal(0, hostile.FollowedRedirects);
        HostileCloudTests.AssertShortLogs(_logs);
    }
}
