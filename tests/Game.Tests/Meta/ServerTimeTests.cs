/*
 * Runs the server clock against an HTTP listener on the loopback address, so that good answers,
 * bad answers and timeouts travel through real requests. The scripted server answers on pool
 * threads while the tests drive the frames by hand, so a test queues an answer, calls
 * GetServerTime and then pumps frames until a condition holds. The answer has to be queued before
 * its request arrives, because an empty queue yields a 404. Device time is a field that the tests
 * move themselves. The log sink and the clock's settings are static, so construction and disposal
 * both reset them around each test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Web;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>A time server on 127.0.0.1: each request takes the next scripted answer (status and body, or no answer at all).</summary>
internal sealed class ScriptedTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<(int status, string? body)> _answers = new();
    /// <summary>
    /// Ends the endless waits of requests scripted with a null body; without it their tasks would
    /// stay pending after the test.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();

    public ScriptedTimeServer()
    {
        // Port 0 makes the system pick a free port. The probe has to let go of it before the
        // listener can bind, since a listener prefix needs a concrete number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = "http://127.0.0.1:" + port;
        // A listener prefix must end in a slash, while url is kept without one.
        _listener.Prefixes.Add(url + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string url { get; }
    /// <summary>
    /// Filled before an answer is chosen, so a request that hangs is counted as well; tests use the
    /// count to know that a request has arrived.
    /// </summary>
    public ConcurrentQueue<string> paths { get; } = new();

    /// <summary>The next request is answered with <paramref name="status"/> and <paramref name="body"/>; a null body never answers.</summary>
    public void Next(int status, string? body) => _answers.Enqueue((status, body));

    /// <summary>
    /// Accepts requests one after another but answers each in its own task, so a request that hangs
    /// does not hold up the one that replaces it.
    /// </summary>
    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping or closing the listener makes this wait throw, which is how the loop ends.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            paths.Enqueue(context.Request.Url!.AbsolutePath);
            // The answer is taken here and not inside the task, so scripts go out strictly in
            // order of arrival. A request with nothing scripted gets a 404 and an empty body.
            var (status, body) = _answers.TryDequeue(out var a) ? a : (404, "");
            _ = Task.Run(async () =>
            {
                try
                {
                    // The wait ends only by cancellation, which throws into the catch below, so a
                    // null body never reaches the encoder.
                    if (body is null) await Task.Delay(Timeout.Infinite, _stop.Token);
                    var bytes = System.Text.Encoding.UTF8.GetBytes(body!);
                    context.Response.StatusCode = status;
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // Stopped or the client went away.
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
    }
}

/// <summary>The server clock against a real local server: good answers, garbage, a 500, a request that never answers, no server at all.</summary>
public sealed class ServerTimeTests : IDisposable
{
    private readonly ILogSink _oldSink;
    private readonly RecordingLogSink _logs = new();
    private readonly ScriptedTimeServer _server = new();
    private readonly Runtime _runtime;
    private DateTime _now = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Local);

    public ServerTimeTests()
    {
        _oldSink = Log.SetSink(_logs);
        V.ResetForTests();
        MGetServerTime.ResetStatics();
        _runtime = Runtime.Create(new NullBackend());
        // Read through the lambda on each call, so assigning _now moves the device clock at once.
        _runtime.Time.Now = () => _now;
        _runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;
        MGetServerTime.TimeServer = _server.url;
    }

    public void Dispose()
    {
        // The runtime winds down first, while the statics, the log sink and the server it may
        // still use are in place.
        _runtime.Quit();
        _runtime.Frame(1f / 60f);
        MGetServerTime.ResetStatics();
        V.ResetForTests();
        Log.SetSink(_oldSink);
        _server.Dispose();
    }

    // The clock past its first frame; its start-up refresh is kept off the scripted server.
    private MGetServerTime Clock()
    {
        // The override is remembered instead of set back to LocalNetwork, because a test may have
        // gone offline on purpose before calling this.
        var reach = _runtime.Web.ReachabilityOverride;
        _runtime.Web.ReachabilityOverride = Reachability.None;
        var clock = MGetServerTime.Instance!;
        _runtime.Frame(1f / 60f);
        _runtime.Web.ReachabilityOverride = reach;
        return clock;
    }

    // Real frames with a short real pause, bounded: the server answers on its own threads.
    private void Until(Func<bool> done, string what)
    {
        // The sleeps alone add up to at least 10 seconds (2000 times 5 ms) before the test fails,
        // while engine time moves about 33 seconds.
        for (var i = 0; i < 2000; i++)
        {
            _runtime.Frame(1f / 60f);
            if (done()) return;
            Thread.Sleep(5);
        }
        Assert.Fail(what);
    }

    /// <summary>
    /// Expected times go through the machine's own time zone, so the tests hold in any zone.
    /// </summary>
    private static DateTime Local(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>
    /// Surrounding white space is accepted and zero is valid; fractions, signs and an empty body
    /// are not. The twenty nines overflow a long, while 922337203685 fits one but lies beyond the
    /// year 9999, where DateTime ends.
    /// </summary>
    public static readonly TheoryData<string, bool, long> Bodies = new()
    {
        { "1700000000", true, 1700000000 },
        { " 123\n", true, 123 },
        { "0", true, 0 },
        { "12.5", false, 0 },
        { "", false, 0 },
        { "-5", false, 0 },
        { "99999999999999999999", false, 0 },
        { "922337203685", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_of_whole_unix_seconds_reads_as_the_local_time(string body, bool ok, long seconds)
    {
        Assert.Equal(ok, MGetServerTime.TryParseServerTime(body, out var time, out var error));
        if (ok) Assert.Equal(Local(seconds), time);
        else Assert.NotNull(error);
    }

    [Fact]
    public void A_good_answer_starts_the_clock_which_follows_the_device_every_fiftieth_frame()
    {
        _server.Next(200, "1700000000\n");
        var clock = Clock();
        DateTime? got = null;
        clock.GetServerTime(t => got = t);
        Until(() => got is not null, "no answer");
        Assert.Equal(Local(1700000000), got);
        Assert.True(clock.isStarted);
        Assert.All(_server.paths, p => Assert.Equal(MGetServerTime.TimePath, p));

        // Stops just after a frame on which the clock was due, for example at frame 51 with a
        // period of 50. The clock then holds the 100 seconds, and the 30 added next stay unseen
        // because frame 52 is not due.
        _now = _now.AddSeconds(100);
        while (Time.FrameCount % MGetServerTime.ClockFramePeriod != 1) _runtime.Frame(1f / 60f);
        Assert.Equal(Local(1700000000) + TimeSpan.FromSeconds(100), clock.preServerDateTime);
        _now = _now.AddSeconds(30);
        _runtime.Frame(1f / 60f);
        Assert.Equal(Local(1700000000) + TimeSpan.FromSeconds(100), clock.preServerDateTime);
    }

    [Fact]
    public void Garbage_hands_the_waiting_caller_the_running_clock_and_changes_nothing()
    {
        var clock = Clock();
        DateTime? got = null;
        _server.Next(200, "soon");
        clock.GetServerTime(t => got = t);
        Until(() => got is not null, "no answer");
        Assert.Equal(_now, got);
        Assert.False(clock.isStarted);
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("time server: not whole seconds", StringComparison.Ordinal));

        _server.Next(200, "1700000000");
        clock.GetServerTime(null);
        Until(() => clock.isStarted, "the good answer was never taken");
        got = null;
        _server.Next(200, "12.5");
        clock.GetServerTime(t => got = t);
        Until(() => got is not null, "no answer");
        // _now has not moved since the good answer, so the running clock still reads exactly that
        // second.
        Assert.Equal(Local(1700000000), got);
        Assert.Equal(Local(1700000000), clock.preServerDateTime);
    }

    [Fact]
    public void A_500_keeps_the_caller_waiting_and_a_request_that_never_answers_is_replaced_by_the_next()
    {
        var clock = Clock();
        var answers = new List<string>();
        // The body would parse, so only the status can be the reason for refusing it.
        _server.Next(500, "1700000000");
        clock.GetServerTime(t => answers.Add("first"));
        Until(() => !clock.requestInFlight, "the 500 never came");
        Assert.Empty(answers);
        Assert.False(clock.isStarted);

        _server.Next(200, null); // never answers
        clock.GetServerTime(t => answers.Add("second"));
        // The 500 was the first path, so a count of 2 means the hanging request is in. Without
        // this wait the third request could reach the server first and take the null answer.
        Until(() => _server.paths.Count == 2, "the hanging request never reached the server");
        _server.Next(200, "1700000100");
        clock.GetServerTime(t => answers.Add("third"));
        Until(() => clock.isStarted, "the replacing request was never answered");
        // A new request replaces the waiting callback as well as the request, so neither earlier
        // caller hears of the answer.
        Assert.Equal(new[] { "third" }, answers);
        Assert.Equal(Local(1700000100), clock.preServerDateTime);
    }

    [Fact]
    public void A_request_that_never_answers_times_out_and_leaves_the_clock_as_it_was()
    {
        // Far below the real time Until allows, so the timeout comes well before the test gives
        // up.
        MGetServerTime.RequestTimeoutSeconds = 0.3;
        var clock = Clock();
        var answered = false;
        _server.Next(200, null);
        clock.GetServerTime(_ => answered = true);
        Until(() => !clock.requestInFlight, "the request never timed out");
        Assert.False(answered);
        Assert.False(clock.isStarted);
        Assert.Contains(_logs.Lines, l => l.Message.StartsWith("time server: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_time_server_or_a_network_nothing_is_asked_and_the_local_clock_serves()
    {
        _runtime.Web.ReachabilityOverride = Reachability.None;
        var clock = Clock();
        Assert.False(clock.requestInFlight);
        Assert.Equal(_now, clock.GetServerTime());

        MGetServerTime.TimeServer = "";
        _runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;
        // Asked twice, so that the single log line below proves the notice is not repeated per
        // request.
        clock.GetServerTime(null);
        clock.GetServerTime(null);
        Assert.False(clock.requestInFlight);
        Assert.Single(_logs.Lines, l => l.Message == "no time server set: the game runs on the local clock");
        Assert.Empty(_server.paths);
    }

    [Fact]
    public void A_resume_refreshes_on_its_tenth_update_and_only_once()
    {
        var clock = Clock();
        _server.Next(200, "1700000000");
        var backend = (NullBackend)_runtime.Backend;
        // Minimizing and restoring each get their own frame, because both changes must be seen for
        // a resume to be noticed.
        backend.IsMinimized = true;
        _runtime.Frame(1f / 60f);
        backend.IsMinimized = false;
        _runtime.Frame(1f / 60f); // the resume is seen before this frame's update
        var updates = 1;
        // Counting starts at 1 for the restoring frame, so nine more frames make the tenth update.
        // The limit of 20 turns a missing refresh into a failed assertion instead of an endless
        // loop.
        while (!clock.requestInFlight && updates < 20)
        {
            _runtime.Frame(1f / 60f);
            updates++;
        }
        Assert.Equal(MGetServerTime.ResumeDelayUpdates, updates);
        Until(() => clock.isStarted, "the refresh was never answered");
        _runtime.RunFrames(30, 1f / 60f);
        Assert.False(clock.requestInFlight);
    }
}
