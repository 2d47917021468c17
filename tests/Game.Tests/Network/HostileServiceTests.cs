using Engine;
using Engine.Web;
using NetFaults;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>
/// The clients of the short-answer services (server time, level statistics) against a hostile
/// server: nothing is taken from it, no redirect is followed, and the logs show only a short head
/// of what it sent. Also the services file's own limits.
/// </summary>
public sealed class HostileServiceTests : IDisposable
{
    // Within the short answers' limit, so that garbage, resets and drips are read, not refused by their length.
    private readonly HostileServer _server = new() { BodyBytes = 2048 };
    private readonly RecordingLogSink _logs = new();
    private readonly ILogSink _oldSink;
    private readonly Runtime _runtime;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hostile-service-tests", Guid.NewGuid().ToString("N"));

    public HostileServiceTests()
    {
        _oldSink = Log.SetSink(_logs);
        V.ResetForTests();
        MGetServerTime.ResetStatics();
        _runtime = Runtime.Create(new NullBackend());
        _runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _runtime.Quit();
        _runtime.Frame(1f / 60f);
        MGetServerTime.ResetStatics();
        LumoStageAnalisisy.requestTimeoutSeconds = LumoStageAnalisisy.RequestTimeoutSeconds;
        VServiceSettings.ResetForTests();
        V.ResetForTests();
        Log.SetSink(_oldSink);
        _server.Dispose();
        Directory.Delete(_folder, true);
    }

    public static TheoryData<Hostility> Answers() => new(
        Hostility.Garbage, Hostility.Html, Hostility.Reset, Hostility.Drip, Hostility.RedirectChain,
        Hostility.Redirect307, Hostility.GzipBomb, Hostility.Unbounded);

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_time_and_statistics_clients_take_nothing_from_a_hostile_answer(Hostility answer)
    {
        // Only the drip has to be waited out; the others get room on a busy machine.
        MGetServerTime.RequestTimeoutSeconds = LumoStageAnalisisy.requestTimeoutSeconds = answer == Hostility.Drip ? 1 : 10;
        MGetServerTime.TimeServer = _server.BaseUrl;
        var clock = MGetServerTime.Instance!;
        _runtime.Frame(1f / 60f);       // its first frame asks once already
        _server.Mode = answer;
        clock.GetServerTime(null);
        LumoStageAnalisisy.Instance!.AddHTTPURLToSendMessage(_server.BaseUrl + "/?game_name=x&stcs_type=2");

        RealTime.Until(() => _runtime.Frame(1f / 60f),
            () => !clock.requestInFlight && !LumoStageAnalisisy.Instance!.isSending, 30);

        Assert.False(clock.isStarted);
        Assert.Equal(0, _server.FollowedRedirects);
        HostileCloudTests.AssertShortLogs(_logs);
        // The garbage and the HTML page come whole with a good status: only those reach the statistics' success line.
        var sent = answer is Hostility.Html or Hostility.Garbage;
        Assert.Equal(sent, _logs.Lines.Any(l => l.Message.Contains("发送成功")));
    }

    [Fact]
    public void The_time_server_comes_from_the_services_file_and_a_file_past_its_limit_is_refused_whole()
    {
        var path = Path.Combine(_folder, VServiceSettings.FileName);
        File.WriteAllText(path, "// local stand-ins\nTIME_SERVER = http://127.0.0.1:8123/\nSTATISTICS_HOST=127.0.0.1\n");
        VServiceSettings.Load(path);
        Assert.Equal("http://127.0.0.1:8123/time.php", MGetServerTime.londunurl);
        Assert.Equal("127.0.0.1", VServiceSettings.statisticsHost);

        VServiceSettings.ResetForTests();
        File.WriteAllText(path, "TIME_SERVER=http://127.0.0.1:8123\n//" + new string('x', (int)VServiceSettings.MaxFileBytes) + "\n");
        VServiceSettings.Load(path);
        Assert.Equal("", MGetServerTime.londunurl);
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("service settings: cannot read", StringComparison.Ordinal));
    }
}
