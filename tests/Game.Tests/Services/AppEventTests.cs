/*
 * Checks the text and timing of the events sent to the social and game analytics recorders. A
 * video test first marks a placement through MFBEvent, then plays a scripted video whose click,
 * reward and close reports reach the MFBEvent callbacks wired in the constructor; the first report
 * uses up the mark. The login day comes from the preferences, so the stores must be in place
 * before an event is logged. The last two tests cover design, resource and progression events,
 * which need no video.
 */
using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>
/// The social app events and the design events as the recording stand-ins receive them. The ad
/// reports come from the scripted Android side through the real receiver into the bridge's slots,
/// wired as the entry wires them.
/// </summary>
public sealed class AppEventTests : SdkFixture
{
    private readonly ScriptedJavaBridge _side;
    private bool _socialReady = true;

    public AppEventTests()
    {
        _side = UseScripted();
        // A fresh folder per test keeps saved days and preferences from leaking between tests.
        var folder = Path.Combine(Path.GetTempPath(), "app-event-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        VStorage.Use(new SaveFileStore(folder), new PrefStore(folder));
        // Four days on which the game was started.
        VStorage.Prefs.SetString(PlayerBaseData.LogindaysKey, "1|0|1|1|1");
        // The lambda reads the field on each call, so a test can switch readiness midway without
        // wiring again.
        MSocialAppEvents.isInitialized = () => _socialReady;
        PavexAdCallBack.OnClickVideoADCallBack += MFBEvent.VideoClickCallBack;
        PavexAdCallBack.OnRewardVideoADCallBack += MFBEvent.VideoRewardCallBack;
        PavexAdCallBack.OnCloseVideoADCallBack += MFBEvent.VideoCloseCallBack;
    }

    private string[] AppEvents() => MSocialAppEvents.Recorder.Records.Select(r => r.ToString()).ToArray();

    private void WatchVideo(EVideoOutcome outcome)
    {
        // The outcome has to be set before the video is shown, and the frames stepped afterwards
        // let the posted call and its reports run.
        _side.NextVideo = outcome;
        PavexSDKUtil.PavexShowVideo();
        Step(6);
    }

    [Theory]
    [InlineData(257, "250")]
    [InlineData(5, "00")]
    [InlineData(0, "00")]
    [InlineData(1000, "1000")]
    public void The_login_event_carries_the_level_the_day_and_the_coins_in_tens(int coins, string coinText)
    {
        // The coin text is the count divided by ten, rounded down, followed by a 0: 257 gives 25
        // and then "250", while 5 gives 0 and then "00".
        MFBEvent.LogLoginEvent("12", coins);
        Assert.Equal(new[] { "FB.LogAppEvent(\"LoginImpressionEvent\", null, \"ImpressionLevel=12, ImpressionDate=5thDay, ImpressionCoin=" + coinText + "\")" }, AppEvents());
    }

    [Fact]
    public void The_day_is_taken_once_per_run()
    {
        MFBEvent.LogLoginEvent("1", 0);
        // One more day is stored between the two events, yet both must say 5thDay, because the
        // label is kept after its first use.
        VStorage.Prefs.SetString(PlayerBaseData.LogindaysKey, "1|0|1|1|1|1");
        MFBEvent.LogLoginEvent("1", 0);
        Assert.All(AppEvents(), e => Assert.Contains("ImpressionDate=5thDay", e));
    }

    [Fact]
    public void A_marked_video_sends_one_impression_at_its_first_report()
    {
        MFBEvent.LogVideoRevive();
        WatchVideo(EVideoOutcome.Watched);
        // A watched video is recorded as rewarded and a skipped one as close; the close report
        // that follows a reward must not add a second event.
        Assert.Equal(new[] { "FB.LogAppEvent(\"VideoImpressionEvent\", 1, \"ImpressionPosition=Revive, Clicking=rewarded, ImpressionDate=5thDay\")" }, AppEvents());
        Assert.Single(Lines(LogLevel.Info), l => l == "Video发送FB事件成功");
        // Without a new mark the next video sends nothing.
        WatchVideo(EVideoOutcome.Skipped);
        Assert.Single(AppEvents());
        MFBEvent.LogVideoBoxAgain();
        WatchVideo(EVideoOutcome.Skipped);
        Assert.Equal("FB.LogAppEvent(\"VideoImpressionEvent\", 1, \"ImpressionPosition=PrizeAgain, Clicking=close, ImpressionDate=5thDay\")", AppEvents()[1]);
    }

    [Fact]
    public void A_mark_made_while_the_social_sdk_is_not_initialised_is_lost()
    {
        // Both calls are made while not ready. Turning readiness back on must not bring the mark
        // back, so the later video sends nothing, and the login event is not queued either.
        _socialReady = false;
        MFBEvent.LogVideoLogin();
        MFBEvent.LogLoginEvent("3", 40);
        _socialReady = true;
        WatchVideo(EVideoOutcome.Watched);
        Assert.Empty(AppEvents());
    }

    [Fact]
    public void Design_events_reach_the_game_analytics_stand_in_with_their_names()
    {
        var folder = Path.Combine(Path.GetTempPath(), "app-event-tests", Guid.NewGuid().ToString("N"));
        var archive = new MArchiveModule(new SaveFileStore(folder), new PrefStore(folder));
        var entry = new Game.Tests.Screens.ScreenEntry();
        entry.registry.AddModule(archive);
        V.entry = entry;
        MGAEvent.DesignRevive("at1");
        // A null attribution must pass without an event: the expected list holds one entry for the
        // revive and two for the real attribution.
        MEntry.attributionChangedDelegate(null);
        MEntry.attributionChangedDelegate(new AdjustAttribution("Organic Net", "Winter Camp"));
        Assert.Equal(new[] { "Revive:at1", "attribution:Organic Net", "attribution:Winter Camp" }, MGameAnalytics.DesignEvents());
        // The archive holds the network and campaign in lower case, while the design events keep
        // the received spelling.
        Assert.Equal(("organic net", "winter camp"), (archive.adjustNetwork, archive.adjustCampaign));
    }

    [Fact]
    public void The_game_services_send_design_resource_and_progression_events_with_their_parameters()
    {
        var services = new MGamingServices(() => null);
        services.GaDesignEvent("Start:Quick");
        services.GaResourceSource("diamond", 200, "first", "first");
        services.GaResourceSink("diamond", 30, "prop", "10002");
        // The progression parts are joined with a colon, giving "level:12", and the score is
        // recorded as text.
        services.GaProgression(Tessel.Play.StageProgressionStatus.Complete, new[] { "level", "12" }, 340);
        Assert.Equal(new[]
        {
            "GameAnalytics.NewDesignEvent(\"Start:Quick\")",
            "GameAnalytics.NewResourceEvent(\"source\", \"diamond\", 200, \"first\", \"first\")",
            "GameAnalytics.NewResourceEvent(\"sink\", \"diamond\", 30, \"prop\", \"10002\")",
            "GameAnalytics.NewProgressionEvent(\"Complete\", \"level:12\", \"340\")",
        }, MGameAnalytics.Recorder.Records.Select(r => r.ToString()));
        Assert.Contains(Lines(LogLevel.Info), l => l == "game analytics recorded: GameAnalytics.NewDesignEvent(\"Start:Quick\")");
    }
}
