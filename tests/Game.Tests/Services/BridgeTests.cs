/*
 * Checks which Java calls the PavexSdk component makes, on which frame and with which arguments,
 * using a scripted bridge in place of Android. Show, hide and toast requests are posted to the
 * activity's UI thread, so those tests call Step before looking at the agent's calls. Queries and
 * analytics calls take effect at once and need no Step. UseScripted comes before PavexSdk.Instance
 * in each test, since the component keeps the bridge it was created with. Later tests take away
 * the activity, the platform or the agent class and check the default answers.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The bridge component against a scripted Android side: the Java calls it makes, when, and with what.</summary>
public sealed class BridgeTests : SdkFixture
{
    /// <summary>
    /// Reduces the recorded calls of one agent method to their argument text, in call order, so an
    /// assertion also fixes how many calls there were.
    /// </summary>
    private static string[] Agent(ScriptedJavaBridge side, string method) =>
        side.AgentCalls(method).Select(c => JavaCall.FormatArgs(c.Args)).ToArray();

    [Theory]
    [InlineData(1, "true, 1, \"main\"")]
    [InlineData(2, "true, 2, \"main\"")]
    [InlineData(3, "\"main\"")]
    [InlineData(0, "\"main\"")]
    public void An_interstitial_kind_picks_the_agents_call(int type, string args)
    {
        // Kinds 1 and 2 are passed on as a number after true; 3 and the unlisted 0 fall back to
        // the call that takes just the placement.
        var side = UseScripted();
        PavexSdk.Instance!.ShowInterstitial(type);
        Step();
        Assert.Equal(new[] { args }, Agent(side, "showInterstitial"));
    }

    [Fact]
    public void A_posted_call_reaches_the_agent_on_the_next_frame_through_the_activitys_ui_thread()
    {
        var side = UseScripted();
        var sdk = PavexSdk.Instance!;
        sdk.ShowVideo();
        // The post itself is recorded immediately, but the agent must not be called until the next
        // frame runs it.
        Assert.Empty(side.AgentCalls("showVideo"));
        Assert.Contains(side.Calls, c => c.Kind == EJavaCallKind.Call && c.Method == "runOnUiThread" && c.ClassName == JavaSide.ActivityClass);
        Step();
        Assert.Equal(new[] { "\"main\"" }, Agent(side, "showVideo"));
    }

    [Theory]
    [InlineData("", "error")]
    [InlineData(null, "error")]
    [InlineData("No video", "No video")]
    public void A_toast_shows_its_text_or_error_when_empty(string? text, string shown)
    {
        var side = UseScripted();
        // Null and the empty string both become "error", so a toast never appears blank.
        PavexSdk.Instance!.ShowAndroidToast(text);
        Assert.Empty(side.Toasts);
        Step();
        Assert.Equal(new[] { shown }, side.Toasts);
        Assert.Contains(side.Calls, c => c.Kind == EJavaCallKind.GetStatic && c.Method == "LENGTH_SHORT");
        Assert.Contains(side.Calls, c => c.Kind == EJavaCallKind.New && c.ClassName == PavexSdk.JavaStringClass);
    }

    [Fact]
    public void Frames_with_nothing_due_allocate_nothing_in_the_pump_and_posted_work_still_runs()
    {
        var side = UseScripted();
        // A few frames first let start-up work finish, so its allocations stay out of the
        // measurement.
        Step(3);
        // The engine's frame itself allocates nothing at rest; what the pump took, it took here.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Step(200);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Under 200 bytes over 200 frames is less than one byte a frame. Even one small object per
        // frame would take thousands, so the limit tolerates a stray allocation but no repeated
        // one.
        Assert.True(bytes < 200, $"200 frames with nothing due allocated {bytes} bytes");

        // Taken as a baseline because work may already be pending; the new request has to raise
        // it.
        var waiting = side.PendingCount;
        PavexSdk.Instance!.ShowVideo();
        Assert.True(side.PendingCount > waiting);
        Step();
        Assert.Equal(new[] { "\"main\"" }, Agent(side, "showVideo"));
    }

    [Fact]
    public void Two_requests_before_the_ui_thread_runs_both_use_the_later_values()
    {
        var side = UseScripted();
        var sdk = PavexSdk.Instance!;
        // Posted work reads its values when it runs, not when it is requested. The second request
        // overwrites the first, and both calls then use 300, 80, 5, 6. Capturing the values at
        // request time would change this result.
        sdk.ShowNative(100, 50, 1, 2, "home");
        sdk.ShowNative(300, 80, 5, 6, "other");
        sdk.ShowAndroidToast("first");
        sdk.ShowAndroidToast("second");
        Step();
        Assert.Equal(new[] { "Activity, 300, 80, 5, 6, \"main\"", "Activity, 300, 80, 5, 6, \"main\"" }, Agent(side, "showNative"));
        Assert.Equal(new[] { "second", "second" }, side.Toasts);
    }

    [Fact]
    public void The_banner_native_and_exit_calls_name_the_activity_and_the_exit_listener()
    {
        var side = UseScripted();
        var sdk = PavexSdk.Instance!;
        sdk.ShowBanner();
        sdk.ShowBannerTop();
        sdk.HideBanner();
        sdk.HideNative();
        sdk.ChooseKidADs();
        sdk.SetHomeShowInterstitial(true);
        sdk.ShowExit();
        // One frame is enough to deliver the whole batch of posted calls.
        Step();
        // The two banner requests share one agent method; the top variant differs by its extra
        // argument.
        Assert.Equal(new[] { "Activity", "Activity, 48" }, Agent(side, "showBanner"));
        Assert.Equal(new[] { "Activity" }, Agent(side, "hideBanner"));
        Assert.Equal(new[] { "Activity" }, Agent(side, "hideNative"));
        Assert.Equal(new[] { "Activity" }, Agent(side, "onLoadAds"));
        Assert.Equal(new[] { "true" }, Agent(side, "setHomeShowInterstitial"));
        Assert.Equal(new[] { "Activity, MSDKExitListener" }, Agent(side, "showExit"));
    }

    [Fact]
    public void The_direct_queries_answer_what_the_agent_says_at_once()
    {
        var side = UseScripted();
        // Answers differ from the ones given without an activity, so a default cannot pass for a
        // real reply.
        side.OnlineParams["in_app_opts"] = "{rate_pop=3}";
        side.Geo = "BR";
        side.HasOffer = true;
        side.CheckCtrl = false;
        var sdk = PavexSdk.Instance!;
        // No Step comes before these checks: the answers have to be returned within the call
        // itself.
        Assert.True(sdk.HasVideo());
        Assert.Equal("{rate_pop=3}", sdk.GetOnlineParam("in_app_opts"));
        // An unknown key gives an empty string, not null.
        Assert.Equal("", sdk.GetOnlineParam("missing"));
        Assert.Equal("BR", sdk.GetGeo());
        Assert.True(sdk.HasTaskList());
        Assert.False(sdk.GetCheckCtrl());
        sdk.ShowTaskOffer("gamestart");
        Assert.Equal(new[] { "\"main\"" }, Agent(side, "hasVideo"));
        Assert.Equal(new[] { "0, true, null" }, Agent(side, "hasOffer"));
        Assert.Equal(new[] { "0, \"gamestart\"" }, Agent(side, "showOffer"));
        Assert.Contains("<color=red>getCheckCtrl = False</color>", Lines(LogLevel.Info));
        Assert.Contains("调用JAVA端API--ShowTaskOffer--enterType=gamestart", Lines(LogLevel.Info));
        // Changing the outcome changes the next answer, so HasVideo asks the agent again and keeps
        // no earlier result.
        side.NextVideo = EVideoOutcome.NoFill;
        Assert.False(sdk.HasVideo());
    }

    [Fact]
    public void The_analytics_calls_reach_their_classes_with_their_arguments()
    {
        var side = UseScripted();
        var sdk = PavexSdk.Instance!;
        sdk.startLevel("7");
        sdk.finishLevel("7");
        sdk.failLevel("8");
        sdk.UMSetPlayerLevel(6);
        sdk.UMUse("hammer", 2, 1.5);
        sdk.onEvent("shop_open");
        sdk.onEvent("buy", "skin_3");
        // Level and use calls go to UMGameAgent without an activity, while onEvent goes to
        // MobclickAgent with the activity as first argument. That difference decides which of them
        // still work when the activity is missing.
        Assert.Equal(new[]
        {
            "UMGameAgent.startLevel(\"7\")", "UMGameAgent.finishLevel(\"7\")", "UMGameAgent.failLevel(\"8\")",
            "UMGameAgent.setPlayerLevel(6)", "UMGameAgent.use(\"hammer\", 2, 1.5)",
            "MobclickAgent.onEvent(Activity, \"shop_open\")", "MobclickAgent.onEvent(Activity, \"buy\", \"skin_3\")",
        }, side.Analytics.Records.Select(r => r.ToString()));
        Assert.Contains("<color=yellow>startLevel7</color>", Lines(LogLevel.Info));
        Assert.Contains("<color=yellow>failLevel8 </color>", Lines(LogLevel.Info));
        Assert.Contains("<color=yellow>setplayerlevel = 6 </color>", Lines(LogLevel.Info));
        Assert.Contains("<color=yellow>onEvent : buy  |  skin_3</color>", Lines(LogLevel.Info));
    }

    [Fact]
    public void Without_the_activity_queries_answer_nothing_no_agent_call_is_made_and_level_analytics_still_go_out()
    {
        var side = UseScripted();
        // Set before Instance is read, so that the component starts without an activity.
        side.HasActivity = false;
        var sdk = PavexSdk.Instance!;
        Assert.False(sdk.HasVideo());
        Assert.Equal("", sdk.GetOnlineParam("in_app_opts"));
        Assert.Null(sdk.GetGeo());
        Assert.False(sdk.HasTaskList());
        // The one query here that answers true by default; the others give false, an empty string
        // or null.
        Assert.True(sdk.GetCheckCtrl());
        sdk.ShowVideo();
        sdk.ShowExit();
        sdk.ShowAndroidToast("hello");
        sdk.ShowTaskOffer("gamestart");
        sdk.onEvent("e");
        sdk.startLevel("3");
        sdk.UMSetPlayerLevel(6);
        Step(2);
        // Rules out both direct agent calls and posted work, so nothing can be waiting for a later
        // frame.
        Assert.DoesNotContain(side.Calls, c => (c.Kind == EJavaCallKind.CallStatic && c.ClassName == PavexSdk.SdkAgentClass) || c.Method == "runOnUiThread");
        Assert.Empty(side.Toasts);
        // The two level calls need no activity and still go out. onEvent does need it, so it is
        // logged but not recorded.
        Assert.Equal(new[] { "startLevel", "setPlayerLevel" }, side.Analytics.Records.Select(r => r.Method));
        Assert.Contains("<color=yellow>onEvent : e</color>", Lines(LogLevel.Info));
    }

    [Fact]
    public void Off_Android_the_bridge_takes_no_handle_and_makes_no_call_at_all()
    {
        var side = UseScripted();
        // Stricter than a missing activity: here even the level and use calls are dropped, and no
        // Java call of any kind is recorded.
        side.SetAndroid(false);
        var sdk = PavexSdk.Instance!;
        Assert.False(sdk.HasActivity);
        Assert.False(sdk.HasVideo());
        Assert.True(sdk.GetCheckCtrl());
        sdk.ShowVideo();
        sdk.startLevel("3");
        sdk.UMUse("hammer", 1, 1);
        Step(2);
        Assert.Empty(side.Calls);
        Assert.Empty(side.Analytics.Records);
    }

    [Fact]
    public void A_missing_agent_class_makes_its_calls_no_ops_with_default_answers()
    {
        var side = UseScripted();
        // The activity is still there, so posted work runs, but calls on the missing class come to
        // nothing.
        side.MissingClasses.Add(PavexSdk.SdkAgentClass);
        side.OnlineParams["g"] = "{a=1}";
        var sdk = PavexSdk.Instance!;
        Assert.False(sdk.HasVideo());
        Assert.Equal("", sdk.GetOnlineParam("g"));
        Assert.Null(sdk.GetGeo());
        // False here, although the same query answers true without an activity: the call is
        // attempted and falls back to the default value of its type.
        Assert.False(sdk.GetCheckCtrl());
        sdk.ShowVideo();
        sdk.startLevel("1");
        Step();
        Assert.DoesNotContain(side.Calls, c => c.Kind == EJavaCallKind.CallStatic && c.ClassName == PavexSdk.SdkAgentClass);
        // startLevel uses another class, so the missing agent does not affect it.
        Assert.Single(side.Analytics.Records);
    }

    [Fact]
    public void The_platform_initialisation_is_posted_once()
    {
        var side = UseScripted();
        // Both requests come before the frame runs, so the second has to be dropped when it is
        // made or when it is posted, leaving one onCreate.
        PavexSdk.Instance!.InitSDKPlanformAD();
        PavexSdk.Instance!.InitSDKPlanformAD();
        Step();
        Assert.Equal(new[] { "Activity, 2" }, Agent(side, "onCreate"));
    }

    [Fact]
    public void The_bridge_keeps_the_side_it_was_created_with()
    {
        var side = UseScripted();
        var sdk = PavexSdk.Instance!;
        // Replacing the global bridge must not affect a component that already exists; the query
        // still reaches the scripted side.
        JavaBridge.Current = new NoneJavaBridge();
        Assert.Same(side, sdk.Bridge);
        Assert.True(sdk.HasVideo());
    }

    [Fact]
    public void Every_java_call_is_logged_at_info_level()
    {
        UseScripted();
        PavexSdk.Instance!.GetOnlineParam("in_app_opts");
        Assert.Contains("java (scripted): SDKAgent.getOnlineParam(\"in_app_opts\")", Lines(LogLevel.Info));
    }

    [Fact]
    public void The_exit_listener_ends_the_app_on_yes_and_only_logs_no()
    {
        var side = UseScripted();
        var listener = new ExitListener();
        // Both answers are followed by a frame before the exit count is read, so an exit that was
        // merely posted would be seen too.
        listener.onNo();
        Step();
        Assert.Equal(0, side.Exits);
        Assert.Contains("ExitListener no", Lines(LogLevel.Info));
        listener.onExit();
        Step();
        Assert.Equal(1, side.Exits);
    }
}
