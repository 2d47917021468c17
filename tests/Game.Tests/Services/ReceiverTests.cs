/*
 * Feeds the receiver the text messages of the Android side and checks which callbacks run, in what
 * order and with what values. An ad message goes through GetSDKMessage, which splits it into
 * method, type and platform, runs a pending video action if one applies, and then calls the
 * matching slot. Slots and pending actions are static state in PavexAdCallBack, which the fixture
 * resets around each test. Direct calls to the receiver run the callbacks before returning,
 * whereas messages sent through the scripted side wait for a frame.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The receiver's messages: parsing, dispatch to the slots, the pending video actions, offer-wall rewards.</summary>
public sealed class ReceiverTests : SdkFixture
{
    /// <summary>
    /// Callbacks append here in the order they run, so tests can check order as well as content.
    /// xUnit builds a new instance for each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _fired = new();

    /// <summary>
    /// Subscribes to all nine interstitial and video slots, so a message that reaches a wrong or a
    /// second slot leaves a line too. Call it once per test: a second call would add the handlers
    /// again and double each line.
    /// </summary>
    private void WatchEverySlot()
    {
        PavexAdCallBack.OnLoadSucceedInterstitialADCallBack += a => _fired.Add("LoadSucceedInterstitial " + Describe(a));
        PavexAdCallBack.OnShowInterstitialADCallBack += a => _fired.Add("ShowInterstitial " + Describe(a));
        PavexAdCallBack.OnClickInterstitialADCallBack += a => _fired.Add("ClickInterstitial " + Describe(a));
        PavexAdCallBack.OnCloseInterstitialADCallBack += a => _fired.Add("CloseInterstitial " + Describe(a));
        PavexAdCallBack.OnLoadSucceedVideoADCallBack += a => _fired.Add("LoadSucceedVideo " + Describe(a));
        PavexAdCallBack.OnShowVideoADCallBack += a => _fired.Add("ShowVideo " + Describe(a));
        PavexAdCallBack.OnClickVideoADCallBack += a => _fired.Add("ClickVideo " + Describe(a));
        PavexAdCallBack.OnRewardVideoADCallBack += a => _fired.Add("RewardVideo " + Describe(a));
        PavexAdCallBack.OnCloseVideoADCallBack += a => _fired.Add("CloseVideo " + Describe(a));
    }

    /// <summary>
    /// The separators keep an empty platform visible: "onAdShow,video," becomes "onAdShow|video|".
    /// </summary>
    private static string Describe(QZADArgs a) => a.methodName + "|" + a.adType + "|" + a.adPlatform;

    // Each ad event and the one slot it reaches with exactly its three texts; null: no slot.
    public static TheoryData<string, string?> Dispatches => new()
    {
        { "onAdLoadSucceeded,interstitial,P", "LoadSucceedInterstitial onAdLoadSucceeded|interstitial|P" },
        { "onAdShow,interstitial,P", "ShowInterstitial onAdShow|interstitial|P" },
        { "onAdClicked,interstitial,P", "ClickInterstitial onAdClicked|interstitial|P" },
        { "onAdClosed,interstitial,P", "CloseInterstitial onAdClosed|interstitial|P" },
        { "onAdLoadSucceeded,video,P", "LoadSucceedVideo onAdLoadSucceeded|video|P" },
        { "onAdShow,video,P", "ShowVideo onAdShow|video|P" },
        { "onAdClicked,video,P", "ClickVideo onAdClicked|video|P" },
        { "onRewarded,video,P", "RewardVideo onRewarded|video|P" },
        { "onAdClosed,video,P", "CloseVideo onAdClosed|video|P" },
        // Extra parts are dropped; an empty platform is still a platform.
        { "onAdShow,interstitial,P,extra,more", "ShowInterstitial onAdShow|interstitial|P" },
        { "onAdShow,video,", "ShowVideo onAdShow|video|" },
        // No slot: a reward of an interstitial, wrong case, an unknown type or method.
        { "onRewarded,interstitial,P", null },
        { "onadshow,interstitial,P", null },
        { "onAdShow,Video,P", null },
        { "onAdShow,banner,P", null },
        { "onAdOpened,video,P", null },
        { "video,onAdShow,P", null },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void An_ad_event_reaches_only_its_own_slot_with_its_three_texts(string message, string? expected)
    {
        WatchEverySlot();
        Receiver.GetSDKMessage(message);
        // Comparing the whole list also fails on an additional slot, not just on a missing one.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, _fired);
        // The message is logged even when no slot takes it.
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("广告回调", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("onAdShow,interstitial")]
    [InlineData("onAdShow")]
    [InlineData("")]
    [InlineData(null)]
    public void A_message_of_fewer_than_three_parts_is_logged_and_ignored(string? message)
    {
        WatchEverySlot();
        // Both actions are armed so that a short message mistaken for a video event would show up
        // as A or B.
        PavexAdCallBack.SetVideoCallBack(() => _fired.Add("A"), () => _fired.Add("B"));
        Receiver.GetSDKMessage(message);
        Assert.Empty(_fired);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("method,type,platform", StringComparison.Ordinal));
    }

    // Messages in order, and how often the success action A and the failure action B ran.
    public static TheoryData<string[], int, int> VideoOutcomes => new()
    {
        { new[] { "onRewarded", "onAdClosed" }, 1, 0 },
        { new[] { "onAdShow", "onRewarded", "onAdClosed" }, 1, 0 },
        { new[] { "onAdClosed" }, 0, 1 },
        { new[] { "onAdClosed", "onAdClosed" }, 0, 1 },
        // The success action stays armed: a repeated reward runs it again.
        { new[] { "onRewarded", "onRewarded" }, 2, 0 },
        { new[] { "onAdClosed", "onRewarded" }, 1, 1 },
        { new[] { "onAdShow", "onAdClicked" }, 0, 0 },
    };

    /// <summary>
    /// The two actions are spent differently. A close runs B once and disarms it, so two closes
    /// give (0, 1). A reward runs A, leaves it armed and disarms B, so a reward followed by a close
    /// gives (1, 0). In the reverse order B has already run when the reward arrives, which gives
    /// (1, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void The_pending_video_actions_run_as_the_messages_say(string[] methods, int successRuns, int failureRuns)
    {
        int a = 0, b = 0;
        PavexAdCallBack.SetVideoCallBack(() => a++, () => b++);
        foreach (var method in methods) Receiver.GetSDKMessage(method + ",video,P");
        Assert.Equal((successRuns, failureRuns), (a, b));
    }

    [Fact]
    public void The_pending_action_runs_before_the_slot_callbacks()
    {
        // Slots and pending actions write to the same list, so its order proves that the action
        // comes first.
        WatchEverySlot();
        PavexAdCallBack.SetVideoCallBack(() => _fired.Add("A"), () => _fired.Add("B"));
        Receiver.GetSDKMessage("onAdClosed,video,P");
        PavexAdCallBack.SetVideoCallBack(() => _fired.Add("A"), () => _fired.Add("B"));
        Receiver.GetSDKMessage("onRewarded,video,P");
        Assert.Equal(new[] { "B", "CloseVideo onAdClosed|video|P", "A", "RewardVideo onRewarded|video|P" }, _fired);
    }

    [Fact]
    public void A_new_arming_replaces_both_actions_and_a_null_leaves_its_entry_empty()
    {
        int first = 0, second = 0;
        PavexAdCallBack.SetVideoCallBack(() => first++, () => first++);
        PavexAdCallBack.SetVideoCallBack(() => second++, null);
        // The close has to come before the reward. A reward disarms the failure entry itself,
        // which would hide a failure action left over from the first arming.
        Receiver.GetSDKMessage("onAdClosed,video,P");
        Receiver.GetSDKMessage("onRewarded,video,P");
        Assert.Equal((0, 1), (first, second));
        Assert.False(PavexAdCallBack.IsArmed(PavexAdCallBack.VIDEO_FAIL));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_and_slots_still_run()
    {
        var ran = new List<string>();
        // The success action and the first slot handler both throw. A plain multicast call would
        // stop at the first exception, so the second handler only runs if each handler is guarded
        // on its own.
        PavexAdCallBack.SetVideoCallBack(() => throw new InvalidOperationException("grant failed"), () => ran.Add("B"));
        PavexAdCallBack.OnRewardVideoADCallBack += _ => throw new InvalidOperationException("analytics failed");
        PavexAdCallBack.OnRewardVideoADCallBack += _ => ran.Add("second handler");
        Receiver.GetSDKMessage("onRewarded,video,P");
        Receiver.GetSDKMessage("onAdClosed,video,P");
        // B is absent although a close followed: the reward disarms the failure action even when
        // the success action throws.
        Assert.Equal(new[] { "second handler" }, ran);
        // One error comes from the success action and one from the throwing slot handler.
        Assert.Equal(2, Lines(LogLevel.Error).Length);
    }

    [Fact]
    public void A_removed_handler_is_not_called_and_an_emptied_slot_is_skipped()
    {
        var calls = 0;
        void Handler(QZADArgs _) => calls++;
        // Both conversions of the local function give equal delegates, so the removal finds the
        // handler added just before.
        PavexAdCallBack.OnShowVideoADCallBack += Handler;
        PavexAdCallBack.OnShowVideoADCallBack -= Handler;
        PavexAdCallBack.OnClickVideoADCallBack += Handler;
        // Assigning null drops all handlers of the slot at once, and the dispatch has to cope with
        // the empty slot.
        PavexAdCallBack.OnClickVideoADCallBack = null;
        Receiver.GetSDKMessage("onAdShow,video,P");
        Receiver.GetSDKMessage("onAdClicked,video,P");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_offer_wall_reward_reaches_the_handler_with_its_name_and_count()
    {
        var got = new List<(string, int)>();
        PavexAdCallBack.OnGetTaskRewardsCallBack += (name, count) => got.Add((name, count));
        // The payload is a name and a whole number, separated by one comma.
        Receiver.GetTaskRewardsCallBack("diamonds,30");
        Assert.Equal(new[] { ("diamonds", 30) }, got);
        Assert.Contains("Reward Name = diamonds", Lines(LogLevel.Info));
        Assert.Contains("Reward Count = 30", Lines(LogLevel.Info));
    }

    /// <summary>
    /// The log level tells two kinds of refusal apart. A wrong number of parts or a count that is
    /// not an int gives a warning; 99999999999 belongs here because it overflows int. A count that
    /// parses but is out of range, such as 0, -500 or 100001, gives an error. Raising
    /// MaxTaskRewardCount to 100001 or more would break the last row.
    /// </summary>
    [Theory]
    [InlineData("diamonds,30,5", LogLevel.Warning)]
    [InlineData("diamonds", LogLevel.Warning)]
    [InlineData("", LogLevel.Warning)]
    [InlineData(null, LogLevel.Warning)]
    [InlineData("diamonds,x", LogLevel.Warning)]
    [InlineData("diamonds,2.5", LogLevel.Warning)]
    [InlineData("diamonds,99999999999", LogLevel.Warning)]
    [InlineData("diamonds,0", LogLevel.Error)]
    [InlineData("diamonds,-500", LogLevel.Error)]
    [InlineData("diamonds,100001", LogLevel.Error)]
    public void A_malformed_or_unreasonable_offer_wall_reward_grants_nothing(string? message, LogLevel logged)
    {
        var calls = 0;
        PavexAdCallBack.OnGetTaskRewardsCallBack += (_, _) => calls++;
        Receiver.GetTaskRewardsCallBack(message);
        Assert.Equal(0, calls);
        Assert.Single(Lines(logged));
    }

    /// <summary>
    /// The upper limit is inclusive: a count equal to MaxTaskRewardCount is still granted.
    /// </summary>
    [Fact]
    public void The_largest_reasonable_offer_wall_reward_is_granted()
    {
        var got = 0;
        PavexAdCallBack.OnGetTaskRewardsCallBack += (_, count) => got = count;
        Receiver.GetTaskRewardsCallBack("diamonds," + PavexAndroidSDK.MaxTaskRewardCount);
        Assert.Equal(PavexAndroidSDK.MaxTaskRewardCount, got);
    }

    /// <summary>
    /// The word is matched with its exact case, so "onexit" does not end the app.
    /// </summary>
    [Theory]
    [InlineData("onExit", 1)]
    [InlineData("onNo", 0)]
    [InlineData("onexit", 0)]
    [InlineData("", 0)]
    public void The_exit_answer_ends_the_app_through_the_agent_only_for_onExit(string word, int exits)
    {
        var side = UseScripted();
        Receiver.GetExitListenerCallBack(word);
        // Frames run before the count is read, so a delayed exit would also be noticed in the rows
        // that expect none.
        Step(2);
        Assert.Equal(exits, side.Exits);
        Assert.Contains("退出回调 ： " + word, Lines(LogLevel.Info));
    }

    [Fact]
    public void The_consent_answer_is_only_logged()
    {
        // Watching the slots shows that the answer is not passed on as an ad event.
        WatchEverySlot();
        Receiver.GetGDRPListenerCallBack("accepted");
        Assert.Empty(_fired);
        Assert.Contains("欧盟监听回调 ： accepted", Lines(LogLevel.Info));
    }

    [Fact]
    public void Messages_from_the_Android_side_arrive_on_a_later_frame_in_order()
    {
        var side = UseScripted();
        WatchEverySlot();
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onAdShow,video,P");
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onAdClosed,video,P");
        // Sending only queues the message; nothing may run inside the sender's call. The next
        // frame then delivers both messages in the order sent.
        Assert.Empty(_fired);
        Step();
        Assert.Equal(new[] { "ShowVideo onAdShow|video|P", "CloseVideo onAdClosed|video|P" }, _fired);
    }

    [Fact]
    public void Only_the_receivers_own_message_names_are_sent()
    {
        var side = UseScripted();
        // Destroy is not one of the receiver's messages, so the side drops it and logs one error
        // that names it.
        side.Send("Destroy", "now");
        Step();
        Assert.Equal(0, side.PendingCount);
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("Destroy", StringComparison.Ordinal));
    }

    [Fact]
    public void The_receiver_keeps_its_object_across_scene_loads()
    {
        // The empty scene replaces the one the receiver was created in, so finding the object
        // afterwards shows that it outlived the load.
        Runtime.Scenes.Register("Other", _ => { });
        Step();
        Runtime.Scenes.LoadImmediate("Other");
        Assert.NotNull(GameObject.Find(PavexAndroidSDK.ObjectName));
    }
}
