/*
 * Checks PavexSDKUtil from the text of the online parameters to the calls that reach the Android
 * side. Tests with a side call UseScripted, put a group such as "{ad_banner=1}" into OnlineParams
 * and call a gate, which reads the group, parses its keys and answers at once. Step then runs the
 * frame in which queued calls arrive, so the recorded calls are read after it. The tables hold one
 * rule or edge case per row. Other tests cover links and mail, the default side that does nothing,
 * and the way a video outcome picks one of the two armed actions.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The facade: the online-parameter parser, the gates, the links, and its answers through each Android side.</summary>
public sealed class FacadeTests : SdkFixture
{
    // Text, key, value; "found" says whether the key was found (no "Can't Get" line).
    public static TheoryData<string, string, string, bool> ParserCases => new()
    {
        { "{ a = 1 }{b=2}", "a", "1", true },
        { "{ a = 1 }{b=2}", "b", "2", true },
        { "{ a = 1 }{b=2}", "c", "", false },
        { "{a=1}{a=2}", "a", "1", true },
        { "{a=1=2}", "a", "1=2", true },
        { "{a=1", "a", "", false },
        { "x=5{a=1}", "x", "", false },
        { "{a b=1}", "ab", "1", true },
        { "{a=}", "a", "", true },
        { "{a=1\r}", "a", "1\r", true },
        { "{a=1\r}", "a\r", "", false },
        { "{\ta\n=\n1 2}", "a", "12", true },
        { "{A=1}", "a", "", false },
        // "{" clears nothing: a block opened twice keeps what it had.
        { "{a{=1}", "a", "1", true },
        { "{banner_start=3}{ad_banner=2}", "ad_banner", "2", true },
    };

    /// <summary>
    /// Blanks, tabs and line feeds are dropped from keys and values, so "{a b=1}" answers to "ab",
    /// but a carriage return stays. The first "=" splits a block, which makes "1=2" a whole value,
    /// and a block without its closing brace does not count. Case matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParserCases))]
    public void The_parser_finds_the_first_block_of_a_key(string text, string key, string value, bool found)
    {
        Assert.Equal(value, PavexSDKUtil.ParseUMengOnlineConfig(text, key));
        // An empty value and a missing key both answer "", so the log line is what tells "{a=}"
        // from a key that is not there.
        Assert.Equal(found, !Lines(LogLevel.Info).Contains("Can't Get " + key + " OnlineSTR"));
    }

    [Theory]
    [InlineData(null, "a")]
    [InlineData("", "a")]
    [InlineData("{a=1}", null)]
    [InlineData("{a=1}", "")]
    public void The_parser_answers_empty_with_two_lines_for_a_missing_text_or_key(string? text, string? key)
    {
        Assert.Equal("", PavexSDKUtil.ParseUMengOnlineConfig(text, key));
        // The comparison covers the whole Info log, so there may be no third line. A null key
        // joins as empty text, which gives the same second line as an empty key.
        Assert.Equal(new[] { "CorvaneOnlineConfigSTR is unable !", "Can't Get " + key + " OnlineSTR" }, Lines(LogLevel.Info));
    }

    // Group text, level starts, rated flag, banner type; result and the banner call expected (null: none).
    public static TheoryData<string, int, bool, int, bool, string?> BannerCases => new()
    {
        { "{banner_start=0}{ad_banner=1}", 9, false, 0, false, null },
        { "{banner_start=0}{ad_banner=1}", 9, true, 0, true, "showBanner(Activity)" },
        { "{banner_start=0}{ad_banner=1}", 9, true, 1, true, "showBanner(Activity, 48)" },
        { "{banner_start=5}{ad_banner=1}", 4, true, 0, false, null },
        { "{banner_start=5}{ad_banner=1}", 5, false, 0, true, "showBanner(Activity)" },
        { "{ad_banner=0}", 9, true, 0, false, "hideBanner(Activity)" },
        { "{ad_banner=2}", 9, false, 0, false, null },
        { "{ad_banner=2}", 9, true, 0, true, "showBanner(Activity)" },
        { "{ad_banner=3}", 0, false, 0, true, "showBanner(Activity)" },
        { "{banner_start=2}", 9, true, 0, false, null },
        { "", 9, true, 0, false, null },
        // Numbers that are not whole numbers show nothing.
        { "{banner_start=x}{ad_banner=1}", 9, true, 0, false, null },
        { "{ad_banner=1.5}", 9, true, 0, false, null },
    };

    /// <summary>
    /// With ad_banner at 1, a start of 0 waits for the rated flag, while a start of 5 refuses 4
    /// level starts and lets 5 through unrated. A value of 2 wants the rated flag, and 3 shows even
    /// at 0 level starts without it. A value of 0 answers false and also hides the banner, but a
    /// missing value makes no call.
    /// </summary>
    [Theory]
    [MemberData(nameof(BannerCases))]
    public void The_banner_gate_follows_the_start_and_the_banner_value(string group, int playTrack, bool rated, int type, bool shown, string? call)
    {
        var side = UseScripted();
        side.OnlineParams[PavexSDKUtil.IN_APP_AD_OPTS] = group;
        Assert.Equal(shown, PavexSDKUtil.ShowBannerAD(playTrack, rated, type));
        Step();
        // The two names form one pattern, so the test for a static call applies to both. The slice
        // cuts the class prefix: "SDKAgent.showBanner(Activity)" becomes "showBanner(Activity)".
        var bannerCalls = side.Calls.Where(c => c.Method is "showBanner" or "hideBanner" && c.Kind == EJavaCallKind.CallStatic)
            .Select(c => c.ToString()["SDKAgent.".Length..]);
        // Comparing whole lists also catches a second call, or a hide where nothing was expected.
        Assert.Equal(call is null ? Array.Empty<string>() : new[] { call }, bannerCalls);
    }

    /// <summary>
    /// The answer -1 means no icon. The switch must be a whole number above zero, so -2 counts as
    /// off, and a missing or unreadable type gives -1 even when the switch is on.
    /// </summary>
    [Theory]
    [InlineData("{guide_icon_swt=0}", -1)]
    [InlineData("{guide_icon_swt=1}{guide_icon_type=3}", 3)]
    [InlineData("{guide_icon_swt=1}", -1)]
    [InlineData("{guide_icon_swt=-2}{guide_icon_type=3}", -1)]
    [InlineData("{guide_icon_swt=on}{guide_icon_type=3}", -1)]
    [InlineData("{guide_icon_swt=1}{guide_icon_type=big}", -1)]
    [InlineData("", -1)]
    public void The_home_icon_is_its_type_when_switched_on(string group, int icon)
    {
        var side = UseScripted();
        side.OnlineParams[PavexSDKUtil.IN_APP_OPTS] = group;
        Assert.Equal(icon, PavexSDKUtil.GetInfo2HomeIcon());
    }

    [Fact]
    public void The_result_icon_reads_its_own_switch()
    {
        var side = UseScripted();
        // Both icons share guide_icon_type but have a switch each: result_icon_swt lets the 2
        // through for one, while guide_icon_swt=0 holds the other at -1.
        side.OnlineParams[PavexSDKUtil.IN_APP_OPTS] = "{guide_icon_swt=0}{result_icon_swt=1}{guide_icon_type=2}";
        Assert.Equal(2, PavexSDKUtil.GetInfo2OverIcon());
        Assert.Equal(-1, PavexSDKUtil.GetInfo2HomeIcon());
    }

    // Group, level starts, rated flag, the random draw; whether an interstitial was asked for.
    public static TheoryData<string, int, bool, float, bool> InterstitialCases => new()
    {
        { "{ad_interstitial=0}", 6, true, 0f, false },
        { "{ad_interstitial=0.3}", 6, true, 0.3f, true },
        { "{ad_interstitial=0.3}", 6, true, 0.31f, false },
        { "{ad_interstitial=3}", 6, true, 0.9f, true },
        { "{ad_interstitial=3}", 7, true, 0.9f, false },
        { "{ad_interstitial=2.5}", 9, true, 0.9f, true },
        { "{ad_interstitial=2.5}", 8, true, 0.9f, false },
        { "{interstitial_start=7}{ad_interstitial=1}", 6, true, 0f, false },
        { "{interstitial_start=0}{ad_interstitial=1}", 6, false, 0f, false },
        { "{ad_interstitial=often}", 6, true, 0f, false },
        { "", 6, true, 0f, false },
    };

    /// <summary>
    /// A frequency below 1 is a chance: 0.3 shows on a draw of 0.3 but not on 0.31, and 0 refuses
    /// even a draw of 0. Larger values count level starts: 3 passes at 6 and not at 7, and 2.5 acts
    /// like 3, passing at 9 and not at 8. The start is checked too: 7 refuses 6 level starts, and 0
    /// waits for the rated flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void The_interstitial_gate_follows_its_start_and_frequency(string group, int playTrack, bool rated, float draw, bool shown)
    {
        var side = UseScripted();
        side.OnlineParams[PavexSDKUtil.IN_APP_AD_OPTS] = group;
        // A fixed draw takes the chance out of the gate, so the rows at the edge of the rate give
        // the same result on each run.
        PavexSDKUtil.Random01 = () => draw;
        Assert.Equal(shown, PavexSDKUtil.ShowInterstialAD(playTrack, rated, 2));
        Step();
        // The 2 is the type handed to the gate. Matching the full argument text proves that it
        // arrives unchanged, and the count of one rules out a double request.
        Assert.Equal(shown ? 1 : 0, side.AgentCalls("showInterstitial").Count(c => JavaCall.FormatArgs(c.Args) == "true, 2, \"main\""));
    }

    [Fact]
    public void The_keyed_gates_read_the_given_key_and_the_native_gate_its_own()
    {
        var side = UseScripted();
        // The first two keys are free names passed in by the caller. The native gate takes no key
        // and finds native_start and ad_native by itself.
        side.OnlineParams[PavexSDKUtil.IN_APP_AD_OPTS] = "{my_inter=1}{my_banner=1}{native_start=2}{ad_native=1}";
        Assert.True(PavexSDKUtil.ShowInterstialAD("my_inter", 1, true, 0));
        PavexSDKUtil.ShowBannerAD("my_banner", 1, true, 0);
        Assert.False(PavexSDKUtil.ShowNativeAD(1, true, 300, 200, 10, 20));
        Assert.True(PavexSDKUtil.ShowNativeAD(2, true, 300, 200, 10, 20));
        Step();
        Assert.Single(side.AgentCalls("showInterstitial"));
        Assert.Single(side.AgentCalls("showBanner"));
        // A single native call also proves that the refused attempt at 1 level start sent nothing.
        // Size and position arrive in the order given.
        Assert.Equal("Activity, 300, 200, 10, 20, \"main\"", JavaCall.FormatArgs(Assert.Single(side.AgentCalls("showNative")).Args));
    }

    // Group, level starts, rated flag, check flag; the answer and the five-star flag.
    public static TheoryData<string, int, bool, bool, bool, bool> RateCases => new()
    {
        { "{rate_pop=3}{rate_pop_type=1}", 3, false, false, true, true },
        { "{rate_pop=3}{rate_pop_type=1}", 3, false, true, true, false },
        { "{rate_pop=3}{rate_pop_type=2}", 5, false, false, true, false },
        { "{rate_pop=3}{rate_pop_type=1}", 2, false, false, false, false },
        { "{rate_pop=3}{rate_pop_type=1}", 3, true, false, false, false },
        { "{rate_pop=0}", 9, false, false, false, false },
        { "{rate_pop=soon}", 9, false, false, false, false },
        { "", 9, false, false, false, false },
    };

    /// <summary>
    /// A rate_pop of 3 opens the gate from 3 level starts on, and 0 or an unreadable number keeps
    /// it shut. A player who has rated is not asked again. The five-star flag needs type 1 with the
    /// check flag off, and it is false whenever the board is not shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(RateCases))]
    public void The_rating_gate_waits_for_its_level_starts(string group, int playTrack, bool rated, bool check, bool show, bool fiveStar)
    {
        var side = UseScripted();
        side.OnlineParams[PavexSDKUtil.IN_APP_OPTS] = group;
        // The check flag does not stop the board. It changes the kind of panel: the first two rows
        // differ in nothing else.
        side.CheckCtrl = check;
        Assert.Equal(show, PavexSDKUtil.ShowRateBoard(playTrack, rated, out var isShow5StarPanel));
        Assert.Equal(fiveStar, isShow5StarPanel);
    }

    /// <summary>
    /// A blank must become %20 because a mail link would show a "+" as it stands. A real plus is
    /// escaped as %2B, so the two cannot be mixed up, and null gives empty text.
    /// </summary>
    [Theory]
    [InlineData("a b+c", "a%20b%2Bc")]
    [InlineData("x&y=z", "x%26y%3Dz")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void The_escape_turns_blanks_into_percent_twenty(string? text, string escaped) =>
        Assert.Equal(escaped, PavexSDKUtil.MyEscapeURL(text));

    [Fact]
    public void The_support_mail_is_the_documented_mailto()
    {
        MSdkSettings.SupportMail = "help@example.org";
        // Product name and phone info are escaped as one piece, brackets included, so the expected
        // text follows whatever machine runs the test.
        var product = PavexSDKUtil.MyEscapeURL(Platform.ProductName + "(" + PavexSDKUtil.MyPhoneInfo() + ")");
        PavexSDKUtil.SendEmailToUS();
        PavexSDKUtil.SendEmailToUS("save lost");
        // The call without a message uses a standing body, in which %0A is the line break. A
        // message replaces that body and leaves the subject as it is.
        Assert.Equal(new[]
        {
            "mailto:help@example.org?subject=" + product + "&body=Please%20write%20down%20your%20idea%0AThanks!%20",
            "mailto:help@example.org?subject=" + product + "&body=save%20lost",
        }, Urls.Opened);
        Assert.Equal(Platform.Version + " ," + Platform.DeviceModel + " ," + System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            PavexSDKUtil.MyPhoneInfo());
    }

    [Fact]
    public void The_store_page_and_mail_open_nothing_until_their_addresses_are_set()
    {
        PavexSDKUtil.OpenAppStoreURL();
        PavexSDKUtil.SendEmailToUS();
        Assert.Empty(Urls.Opened);
        // One warning for each of the two calls, so a missing address is reported and not passed
        // over in silence.
        Assert.Equal(2, Lines(LogLevel.Warning).Length);
        MSdkSettings.StoreAddress = "https://store.example.org";
        PavexSDKUtil.OpenAppStoreURL();
        Assert.Equal(new[] { "https://store.example.org/store/apps/details?id=" + MSdkSettings.DefaultApplicationId }, Urls.Opened);
    }

    [Fact]
    public void Without_an_Android_side_the_facade_answers_nothing_to_show()
    {
        // The "none" side is the default.
        Assert.False(PavexSDKUtil.PavexHasVideo());
        Assert.Equal("", PavexSDKUtil.PavexGetOnlineParam(PavexSDKUtil.IN_APP_AD_OPTS));
        Assert.Null(PavexSDKUtil.Getgeo());
        Assert.False(PavexSDKUtil.HasTaskOffer());
        // Unlike the other answers, the check flag is true without a side. ShowRateBoard reads
        // empty options here and stays false all the same.
        Assert.True(PavexSDKUtil.PavexGetCheckCtrl());
        Assert.False(PavexSDKUtil.ShowBannerAD(99, true, 0));
        Assert.Equal(-1, PavexSDKUtil.GetInfo2HomeIcon());
        Assert.False(PavexSDKUtil.ShowRateBoard(99, false, out _));
        // Both actions raise the same counter, so a zero at the end proves that neither success
        // nor failure ran.
        var ran = 0;
        PavexAdCallBack.SetVideoCallBack(() => ran++, () => ran++);
        PavexSDKUtil.PavexShowVideo();
        PavexSDKUtil.PavexShowExit();
        PavexSDKUtil.PavexShowInterstitial();
        PavexSDKUtil.PavexShowBanner(1);
        PavexSDKUtil.PavexShowNative(1, 2, 3, 4);
        PavexSDKUtil.PavexOnEvent("e", "p");
        PavexSDKUtil.PavexStartLevel("1");
        PavexSDKUtil.PavexUMUse("hammer", 1, 2);
        // Three frames give anything that was queued a chance to run, and to log an error, before
        // the checks.
        Step(3);
        Assert.Equal(0, ran);
        Assert.False(Runtime.QuitRequested);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void The_forwarders_reach_the_bridge_operations_they_name()
    {
        var side = UseScripted();
        side.OnlineParams["user_range"] = "{range01=20}";
        Assert.Equal("{range01=20}", PavexSDKUtil.PavexGetOnlineParam("user_range"));
        Assert.Equal("US", PavexSDKUtil.Getgeo());
        PavexSDKUtil.PavexShowBanner(1);
        PavexSDKUtil.PavexShowBanner(2);
        PavexSDKUtil.PavexHideBanner();
        PavexSDKUtil.PavexShowNative(10, 20, 30, 40);
        PavexSDKUtil.PavexHideNative();
        PavexSDKUtil.PavexShowInterstitial();
        PavexSDKUtil.PavexShowInterstitial(1);
        PavexSDKUtil.PavexChooseAge();
        PavexSDKUtil.PavexSetShowHomeAD(false);
        PavexSDKUtil.ShowTaskOffer("gamestart");
        PavexSDKUtil.PavexStartLevel("4");
        PavexSDKUtil.PavexFinishLevel("4");
        PavexSDKUtil.PavexFailLevel("5");
        PavexSDKUtil.PavexUMSetPlayerLevel(6);
        PavexSDKUtil.PavexUMUse("bomb", 3, 0.5);
        PavexSDKUtil.PavexOnEvent("a");
        PavexSDKUtil.PavexOnEvent("b", "c");
        Step();
        // Keeps the static calls on the agent class, which leaves the analytics calls to their own
        // check below.
        var agent = side.Calls.Where(c => c.Kind == EJavaCallKind.CallStatic && c.ClassName == PavexSdk.SdkAgentClass)
            .Select(c => c.ToString()["SDKAgent.".Length..]);
        // The list is in order of arrival, not of calling. showOffer was asked for after the
        // banner, native and interstitial requests but stands before them, because it goes out at
        // once while those wait for the frame. Banner type 1 adds the 48 and type 2 does not.
        Assert.Equal(new[]
        {
            "getOnlineParam(\"user_range\")", "getGeo()", "showOffer(0, \"gamestart\")",
            "showBanner(Activity, 48)", "showBanner(Activity)", "hideBanner(Activity)",
            "showNative(Activity, 10, 20, 30, 40, \"main\")", "hideNative(Activity)",
            "showInterstitial(\"main\")", "showInterstitial(true, 1, \"main\")", "onLoadAds(Activity)", "setHomeShowInterstitial(false)",
        }, agent);
        // Analytics are recorded apart from the agent's calls. Both forms of PavexOnEvent end in
        // the same method, hence the two entries.
        Assert.Equal(new[] { "startLevel", "finishLevel", "failLevel", "setPlayerLevel", "use", "onEvent", "onEvent" },
            side.Analytics.Records.Select(r => r.Method));
    }

    // The outcome of a scripted video; how often the success and failure actions ran.
    [Theory]
    [InlineData(EVideoOutcome.Watched, 1, 0)]
    [InlineData(EVideoOutcome.Skipped, 0, 1)]
    [InlineData(EVideoOutcome.Failed, 0, 1)]
    public void A_rewarded_video_runs_the_callers_action_of_its_outcome_once(EVideoOutcome outcome, int rewards, int failures)
    {
        var side = UseScripted();
        // The outcome is set before the ready check, since that check already depends on it:
        // NoFill makes it answer false.
        side.NextVideo = outcome;
        int a = 0, b = 0;
        Assert.True(PavexSDKUtil.PavexHasVideo());
        PavexAdCallBack.SetVideoCallBack(() => a++, () => b++);
        PavexSDKUtil.PavexShowVideo();
        Step();
        // One frame after the request neither action has run. The outcome follows in a later
        // frame, so callers must not expect it on return.
        Assert.Equal((0, 0), (a, b));
        Step(5);
        Assert.Equal((rewards, failures), (a, b));
    }

    [Fact]
    public void With_no_video_to_show_the_caller_stops_at_the_ready_check()
    {
        var side = UseScripted();
        side.NextVideo = EVideoOutcome.NoFill;
        Assert.False(PavexSDKUtil.PavexHasVideo());
        // Showing in spite of the false answer must be harmless: nothing is left pending, and no
        // line with the ad callback prefix is logged.
        PavexSDKUtil.PavexShowVideo();
        Step(3);
        Assert.Equal(0, side.PendingCount);
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.StartsWith("广告回调", StringComparison.Ordinal));
    }
}
