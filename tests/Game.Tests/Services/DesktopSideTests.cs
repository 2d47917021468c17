/*
 * Plays the desktop's Android side through real frames and checks what the game sees of it: ad
 * events, reward counts, captions and log lines. A test calls UseDesktop, or StartVideo when it
 * needs a running video, makes a request through PavexSDKUtil and then calls Step, since the
 * overlay and the callbacks follow in later frames. Clicks go through Driver to paths declared on
 * DesktopSdkOverlay or MSdkTestPanel. StartVideo feeds _events, _rewards and _failures, which the
 * assertions compare with the expected order and counts. Tests about the game language put a text
 * source in place and clear it in a finally block.
 */
using Engine;
using Engine.UI.Testing;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The desktop's Android side driven by frames: the ad overlay, the exit confirm, toasts and the test panel.</summary>
public sealed class DesktopSideTests : SdkFixture
{
    /// <summary>Frames of 1/60 s that cover a whole rewarded video and its messages.</summary>
    private const int VideoFrames = (int)(DesktopJavaBridge.VideoSeconds * 60) + 10;

    /// <summary>
    /// Method names of the video callbacks in order of arrival, so one comparison checks both their
    /// order and their number. xUnit builds a new instance of the class for each test, so the list
    /// and both counters start empty.
    /// </summary>
    private readonly List<string> _events = new();
    private int _rewards;
    private int _failures;

    /// <summary>
    /// Builds a new driver at each use, so no state can be kept in it between two clicks.
    /// </summary>
    private UiTestDriver Driver => new(Runtime);

    /// <summary>
    /// Subscribes to the three video events and arms both actions before it asks for the video, so
    /// that nothing following the request is missed. It does not call Step itself: the caller must
    /// run frames before it looks at the overlay or the events.
    /// </summary>
    private DesktopJavaBridge StartVideo()
    {
        var side = UseDesktop();
        PavexAdCallBack.OnShowVideoADCallBack += a => _events.Add(a.methodName);
        PavexAdCallBack.OnRewardVideoADCallBack += a => _events.Add(a.methodName);
        PavexAdCallBack.OnCloseVideoADCallBack += a => _events.Add(a.methodName);
        Assert.True(PavexSDKUtil.PavexHasVideo());
        PavexAdCallBack.SetVideoCallBack(() => _rewards++, () => _failures++);
        PavexSDKUtil.PavexShowVideo();
        return side;
    }

    [Fact]
    public void A_video_watched_to_the_end_and_closed_rewards_once()
    {
        var side = StartVideo();
        Step(2);
        Assert.True(side.Overlay.IsShowingAd);
        Assert.Equal(new[] { QZADMethod.onAdShow }, _events);
        Assert.Equal("5 s", side.Overlay.CountdownText);
        Assert.Equal("Close", side.Overlay.CaptionOf(DesktopSdkOverlay.ClosePath));
        // VideoFrames outlasts the video by about ten frames. The reward comes when the time is
        // up, not on closing, and the overlay stays until Close is clicked.
        Step(VideoFrames);
        Assert.Equal(new[] { QZADMethod.onAdShow, QZADMethod.onRewarded }, _events);
        Assert.Equal(1, _rewards);
        Assert.True(side.Overlay.IsShowingAd);
        Assert.True(Driver.Click(DesktopSdkOverlay.ClosePath));
        Step(3);
        Assert.False(side.Overlay.IsShowingAd);
        Assert.Equal(new[] { QZADMethod.onAdShow, QZADMethod.onRewarded, QZADMethod.onAdClosed }, _events);
        // Closing after the reward must not run the failure action as well.
        Assert.Equal((1, 0), (_rewards, _failures));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_runs_the_failure_once()
    {
        var side = StartVideo();
        // 100 frames are about 1.67 s, enough to bring the label from 5 s down to 4 s with the
        // video still running.
        Step(100);
        Assert.Equal("4 s", side.Overlay.CountdownText);
        Assert.True(Driver.Click(DesktopSdkOverlay.ClosePath));
        // Runs a whole video's length after the close, so a countdown that went on unseen would
        // show up here as a late reward.
        Step(VideoFrames);
        Assert.Equal(new[] { QZADMethod.onAdShow, QZADMethod.onAdClosed }, _events);
        Assert.Equal((0, 1), (_rewards, _failures));
    }

    [Fact]
    public void The_countdown_runs_on_unscaled_time_while_the_game_is_paused()
    {
        var side = StartVideo();
        // With a scale of 0 a countdown on scaled time would stand still, and the reward below
        // would not come.
        Time.TimeScale = 0;
        Step(VideoFrames);
        Assert.Equal(1, _rewards);
        // Exactly zero although the frames run past the end, so the countdown stops at 0 and does
        // not turn negative.
        Assert.Equal(0f, side.Overlay.Remaining);
    }

    [Fact]
    public void While_an_ad_is_on_screen_no_other_video_is_ready_and_the_game_beneath_cannot_be_pressed()
    {
        StartVideo();
        var panel = MSdkTestPanel.Create();
        Step(2);
        Assert.False(PavexSDKUtil.PavexHasVideo());
        // The panel's button exists but the ad lies over it, so a press there would not land on
        // the button.
        Assert.False(Driver.Reachable(MSdkTestPanel.WatchPath, out _));
        // A second request during the ad is dropped: _events still holds the one entry of the
        // first show.
        PavexSDKUtil.PavexShowVideo();
        Step(2);
        Assert.Single(_events);
        Assert.Equal(0, panel.Rewards);
    }

    [Fact]
    public void An_interstitial_shows_and_closes_without_a_reward()
    {
        var side = UseDesktop();
        var events = new List<string>();
        PavexAdCallBack.OnShowInterstitialADCallBack += a => events.Add(a.methodName + "," + a.adType + "," + a.adPlatform);
        PavexAdCallBack.OnCloseInterstitialADCallBack += a => events.Add(a.methodName + "," + a.adType + "," + a.adPlatform);
        // A reward would add a third entry to the list and break the comparison at the end.
        PavexAdCallBack.OnRewardVideoADCallBack += a => events.Add(a.methodName);
        PavexSDKUtil.PavexShowInterstitial();
        // The cast drops a part of a frame and the 5 extra frames make up for it. The ad is still
        // up when its time has passed, so it waits for the click.
        Step((int)(DesktopJavaBridge.InterstitialSeconds * 60) + 5);
        Assert.True(side.Overlay.IsShowingAd);
        Assert.True(Driver.Click(DesktopSdkOverlay.ClosePath));
        Step(2);
        Assert.Equal(new[] { "onAdShow,interstitial,desktop", "onAdClosed,interstitial,desktop" }, events);
    }

    [Fact]
    public void The_exit_confirm_quits_the_application_on_yes()
    {
        UseDesktop();
        PavexSDKUtil.PavexShowExit();
        Step();
        Assert.True(Driver.Click(DesktopSdkOverlay.YesPath));
        // The quit may take some frames after the click, so the test waits for it up to a limit of
        // 10, and a false answer fails the test.
        Assert.True(Runtime.RunUntil(() => Runtime.QuitRequested, 10));
        Assert.Contains("退出回调 ： onExit", Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(ELanguage.English, "Quit the game?", "Quit", "Cancel")]
    [InlineData(ELanguage.ChineseSimplified, "退出游戏？", "退出", "取消")]
    public void The_exit_confirm_speaks_the_game_language_and_keeps_the_game_on_no(ELanguage language, string question, string yes, string no)
    {
        // Language and text source are set before the confirm is asked for, so they are in place
        // when its words are looked up.
        var entry = new ScreenEntry();
        entry.config.currentLanguage = language;
        V.entry = entry;
        VTools.TextSource = new ShippedTextSource();
        try
        {
            var side = UseDesktop();
            PavexSDKUtil.PavexShowExit();
            Step();
            Assert.True(side.Overlay.IsShowingConfirm);
            Assert.Equal((question, yes, no), (side.Overlay.QuestionText, side.Overlay.CaptionOf(DesktopSdkOverlay.YesPath), side.Overlay.CaptionOf(DesktopSdkOverlay.NoPath)));
            Assert.True(Driver.Click(DesktopSdkOverlay.NoPath));
            Step(5);
            Assert.False(Runtime.QuitRequested);
            Assert.False(side.Overlay.IsShowingConfirm);
            Assert.Contains("退出回调 ： onNo", Lines(LogLevel.Info));
        }
        finally
        {
            // The source is static and would outlive this test, so it is cleared even when an
            // assertion throws.
            VTools.TextSource = null;
        }
    }

    [Theory]
    [InlineData(ELanguage.English, "Rewarded video", "5 s", "Close", "Reward earned")]
    [InlineData(ELanguage.ChineseSimplified, "激励视频", "5 秒", "关闭", "奖励已获得")]
    public void The_video_stand_in_speaks_the_game_language(ELanguage language, string title, string countdown, string close, string end)
    {
        var entry = new ScreenEntry();
        entry.config.currentLanguage = language;
        V.entry = entry;
        VTools.TextSource = new ShippedTextSource();
        try
        {
            var side = StartVideo();
            Step(2);
            // The title is read through its path below the overlay. Renaming either object breaks
            // this line with a null reference instead of a failed comparison.
            var titleText = side.Overlay.Transform.Find("Ad/Title")!.GameObject.GetComponent<Engine.UI.Text>()!.Content;
            Assert.Equal((title, countdown, close), (titleText, side.Overlay.CountdownText, side.Overlay.CaptionOf(DesktopSdkOverlay.ClosePath)));
            Step(VideoFrames);
            // Once the time is up, the label that held the seconds carries the reward message.
            Assert.Equal(end, side.Overlay.CountdownText);
            Assert.Equal(1, _rewards);
        }
        finally
        {
            VTools.TextSource = null;
        }
    }

    [Fact]
    public void Before_the_text_table_is_in_the_exit_confirm_still_has_words()
    {
        // No language or text source is set here, so the English words must come from a fallback
        // that needs no table.
        var side = UseDesktop();
        PavexSDKUtil.PavexShowExit();
        Step();
        Assert.Equal(("Quit the game?", "Quit", "Cancel"),
            (side.Overlay.QuestionText, side.Overlay.CaptionOf(DesktopSdkOverlay.YesPath), side.Overlay.CaptionOf(DesktopSdkOverlay.NoPath)));
    }

    [Fact]
    public void Escape_on_the_test_panel_opens_the_exit_confirm_and_its_watch_button_rewards_once()
    {
        var side = UseDesktop();
        var panel = MSdkTestPanel.Create();
        Step();
        // The key counts as pressed in the next frame, where the panel's Update sees it and asks
        // for the exit confirm. The second frame lets the confirm come up.
        Runtime.Input.PressKeyNextFrame(Key.Escape);
        Step(2);
        Assert.True(side.Overlay.IsShowingConfirm);
        // The confirm is answered first, which leaves the Watch button free for the next click.
        Assert.True(Driver.Click(DesktopSdkOverlay.NoPath));
        Step(2);
        Assert.True(Driver.Click(MSdkTestPanel.WatchPath));
        Step(VideoFrames);
        Assert.True(Driver.Click(DesktopSdkOverlay.ClosePath));
        Step(3);
        Assert.Equal((1, 0), (panel.Rewards, panel.Failures));
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void A_toast_reaches_the_games_toast_seam_on_the_next_frame()
    {
        UseDesktop();
        var shown = new List<string>();
        // The seam is a replaceable delegate, so the list takes the place of the game's own toast.
        MToast.Show = shown.Add;
        PavexSdk.Instance!.ShowAndroidToast("Not enough gems");
        // The call itself shows nothing. The message waits for the next frame.
        Assert.Empty(shown);
        Step();
        Assert.Equal(new[] { "Not enough gems" }, shown);
    }

    [Fact]
    public void Loading_the_ads_reports_both_kinds_loaded_and_banners_and_native_ads_are_kept_as_state()
    {
        var side = UseDesktop();
        var loaded = new List<string>();
        PavexAdCallBack.OnLoadSucceedInterstitialADCallBack += a => loaded.Add(a.adType);
        PavexAdCallBack.OnLoadSucceedVideoADCallBack += a => loaded.Add(a.adType);
        // This one call leads to both load events, the interstitial before the video.
        PavexSDKUtil.PavexChooseAge();
        PavexSDKUtil.PavexShowBanner(1);
        PavexSDKUtil.PavexShowNative(300, 100, 10, 20);
        Step(2);
        Assert.Equal(new[] { "interstitial", "video" }, loaded);
        Assert.True(side.BannerTop);
        Assert.Equal((300, 100, 10, 20), side.NativeRect);
        PavexSDKUtil.PavexHideBanner();
        PavexSDKUtil.PavexHideNative();
        Step();
        // Null means no banner at all, which a plain false could not tell apart from a banner that
        // is not at the top.
        Assert.Null(side.BannerTop);
        Assert.Null(side.NativeRect);
    }

    [Fact]
    public void The_online_parameters_come_from_the_groups_given()
    {
        UseDesktop(new Dictionary<string, string> { [PavexSDKUtil.IN_APP_AD_OPTS] = "{banner_start=3}{ad_banner=2}" });
        Assert.Equal("{banner_start=3}{ad_banner=2}", PavexSDKUtil.PavexGetOnlineParam(PavexSDKUtil.IN_APP_AD_OPTS));
        // A group that was not given answers with empty text, not null.
        Assert.Equal("", PavexSDKUtil.PavexGetOnlineParam("upgrade_tips"));
        // The start of 3 is inclusive: 2 level starts are refused and 3 pass.
        Assert.False(PavexSDKUtil.ShowBannerAD(2, true, 0));
        Assert.True(PavexSDKUtil.ShowBannerAD(3, true, 0));
    }
}
