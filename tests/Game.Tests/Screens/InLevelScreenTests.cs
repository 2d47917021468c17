/*
 * Checks how a running level behaves when a failure or the pause screen interrupts it. InLevel
 * plays from home into a level with a scripted Android bridge; a revive test then calls Fail and
 * waits for the revive panel, while a pause test clicks the HUD's pause button. Frames are
 * advanced by hand in steps of 1/60 s, so the waits in these tests are frame counts. Results are
 * read back from the archive, the recorded design events and the recorded level-over calls.
 * Time.TimeScale is static state shared with the game, so tests that change it also check what the
 * screens do with it.
 */
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The pause and revive screens over a level played from home, with a scripted Android side.</summary>
public sealed class InLevelScreenTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it. With an unlocked stage count of 2 or
    /// more, set through setup, the level-start pop-up also opens and has to be closed before play.
    /// </summary>
    private static ScreenFixture InLevel(int gems, EVideoOutcome video, out ScriptedJavaBridge side, Action<MArchiveModule>? setup = null)
    {
        var f = ScreenFixture.AtHome(gems, setup);
        side = f.UseSdk();
        // The outcome is scripted before the level is entered, because screens that open with the
        // level already depend on whether a video can be had.
        side.NextVideo = video;
        f.PlayFromHome();
        return f;
    }

    /// <summary>
    /// Starts the loss without playing a volley: it hands the scene's fail-line handler a static
    /// unit box on the block layer. The revive panel opens some frames later, so callers wait with
    /// UntilOpened.
    /// </summary>
    private static void Fail(ScreenFixture f)
    {
        // What the fail line reports when a block body reaches it.
        var body = f.Scene.world.CreateBox(Engine.Physics.BodyKind.Static, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, 0f, PlayLayers.LayerBlock)!;
        f.Scene.EntityContactFailLine(body);
    }

    private const string Revive = "revive_panel_canvas/revive_panel/card/";

    // gems, video outcome, button clicked, then: revived, gems left, screen still open, design event expected.
    public static TheoryData<int, EVideoOutcome, string, bool, int, bool, string> RevivePaths => new()
    {
        { 200, EVideoOutcome.Watched, "currency_button", true, 0, false, "ReviveClick:GemOK" },
        { 199, EVideoOutcome.Watched, "currency_button", false, 199, true, "ShopBtn:Pop" },
        { 0, EVideoOutcome.Watched, "video_button", true, 0, false, "ReviveClick:VideoOK" },
        { 0, EVideoOutcome.Skipped, "video_button", false, 0, true, "ReviveClick:VideoClick" },
        { 0, EVideoOutcome.Failed, "video_button", false, 0, true, "ReviveClick:VideoClick" },
    };

    /// <summary>
    /// The rows pin the price of 200 gems from both sides: 200 pays and leaves 0, while 199 takes
    /// nothing, keeps the panel open and reports the shop pop-up. A watched video revives with no
    /// gems at all; a skipped or failed one leaves the offer standing.
    /// </summary>
    [Theory]
    [MemberData(nameof(RevivePaths))]
    public void A_loss_offers_the_revive_and_only_gems_paid_or_a_video_watched_to_the_end_revive(
        int gems, EVideoOutcome video, string button, bool revived, int gemsLeft, bool stillOpen, string design)
    {
        using var f = InLevel(gems, video, out _);
        // Counted before the failure, as the upper bound for the live blocks after a revive: the
        // revive may remove blocks but must not rebuild the board.
        var rows = f.Scene.blockMgr!.allBlocksEntityList.Count(b => b.isAlive);
        Fail(f);
        f.UntilOpened<MRevivePanel>();
        Assert.True(f.Driver.Click(Revive + button));
        // A second tap of the same frame's button takes nothing more.
        f.Driver.Click(Revive + button);
        // One second of game time, enough for the outcome to settle yet short of the three-second
        // countdown, so a panel that should stay open is still counting below.
        f.Runtime.RunFrames(60, 1f / 60f);

        Assert.Equal(stillOpen, f.Panel<MRevivePanel>().isOpened);
        Assert.Equal(gemsLeft, f.Archive.GameCoin);
        Assert.Contains(design, f.Services.Design);
        Assert.Equal(revived, !f.Scene.isFailing);
        Assert.Equal(revived ? BaseStageBlockMgr.ReviveUsed : BaseStageBlockMgr.ReviveAvailable, f.Scene.blockMgr!.ReviveState);
        // A revive that clears the board's last rows wins the level; it is never lost.
        Assert.DoesNotContain(f.StageServices.OverPanels, o => o.stars == 0);
        if (revived) Assert.True(f.Scene.blockMgr.allBlocksEntityList.Count(b => b.isAlive) <= rows, "the board goes on from where it was");
        if (stillOpen && button == "video_button")
        {
            Assert.True(f.Widget<MRevivePanel, Button>("card/video_button")!.Interactable, "the video can be tried again");
            Assert.True(f.Panel<MRevivePanel>().isCounting);
        }
    }

    [Fact]
    public void Without_a_video_the_video_revive_takes_no_tap_and_a_revived_level_loses_at_its_next_failure()
    {
        // 500 gems cover two revives at 200, so when the second failure brings no offer, lack of
        // money can't be the cause. Stage 30 brings up the level-start pop-up, hence the click on
        // play before failing.
        using var f = InLevel(500, EVideoOutcome.NoFill, out var side, a => a.UnlockedStageCount = 30);
        f.UntilOpened<MGameStartPanel>();
        f.Click<MGameStartPanel>("card/play_button");
        Fail(f);
        f.UntilOpened<MRevivePanel>();
        Assert.False(f.Widget<MRevivePanel, Button>("card/video_button")!.Interactable);
        f.Click<MRevivePanel>("card/currency_button");
        f.UntilClosed<MRevivePanel>();
        Assert.Equal(300, f.Archive.GameCoin);
        Assert.False(f.Scene.isFailing);

        // A video is made available before the second failure, so the missing offer must come from
        // the revive already used.
        side.NextVideo = EVideoOutcome.Watched;
        Fail(f);
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.False(f.Panel<MRevivePanel>().isOpened, "a level is revived once");
        Assert.Contains(f.StageServices.OverPanels, o => o.stars == 0);
        Assert.Equal(300, f.Archive.GameCoin);
    }

    [Fact]
    public void The_countdown_runs_on_game_time_stands_still_under_another_screen_and_then_offers_the_give_up()
    {
        using var f = InLevel(0, EVideoOutcome.Watched, out _);
        Fail(f);
        f.UntilOpened<MRevivePanel>();
        var revive = f.Panel<MRevivePanel>();
        var num = f.Widget<MRevivePanel, Text>("card/bg_progress_image/num_text")!;
        Assert.Equal("3", num.Content);
        Assert.False(f.Widget<MRevivePanel, Button>("card/close_button")!.GameObject.ActiveSelf);
        // 40 frames are 0.67 s, leaving about 2.3 s, shown as 3; with 30 more, 1.17 s have gone
        // and about 1.8 s remain, shown as 2. The number is the remaining time rounded up.
        f.Runtime.RunFrames(40, 1f / 60f);
        Assert.Equal("3", num.Content);
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.Equal("2", num.Content);

        // The two causes of a standstill are tested apart: first a time scale of 0 with the revive
        // panel on top, then a scale of 1 with a gift tip above it. Exact equality means that not
        // one frame was counted in either case.
        Time.TimeScale = 0f;
        var frozen = revive.timeClock;
        f.Runtime.RunFrames(120, 1f / 60f);
        Assert.Equal(frozen, revive.timeClock);
        Time.TimeScale = 1f;
        f.Ui.OpenPanel<MGiftTipsPanel>(true, null, new object[] { new GiftTipsArgs(EGiftType.Coin, 1, 1, "", "") });
        f.Runtime.RunFrames(120, 1f / 60f);
        Assert.Equal(frozen, revive.timeClock);
        f.Ui.ClosePanel<MGiftTipsPanel>(true, null);

        // Together with the 70 frames counted earlier this makes 200, or 3.33 s, just past the
        // three seconds; the frozen frames do not count.
        f.Runtime.RunFrames(130, 1f / 60f);
        Assert.True(revive.timeClock <= 0f);
        Assert.True(f.Widget<MRevivePanel, Button>("card/close_button")!.GameObject.ActiveSelf);
        Assert.False(f.Widget<MRevivePanel, Image>("card/bg_progress_image")!.GameObject.ActiveSelf);
        // One cross on the card: the second give-up is worded and stands where the ring was.
        var second = f.Widget<MRevivePanel, Button>("card/close_btn_button")!;
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal("No, thanks", f.Widget<MRevivePanel, Text>("card/close_btn_button/" + MRevivePanel.GiveUpLabelName)!.Content);
        Assert.Null(second.Transform.Find("close_btn_button_icon"));
        Assert.Equal(((RectTransform)f.Widget<MRevivePanel, Image>("card/bg_progress_image")!.Transform).AnchoredPosition, ((RectTransform)second.Transform).AnchoredPosition);
        f.Click<MRevivePanel>("card/close_button");
        f.UntilClosed<MRevivePanel>();
        // Giving up ends the level exactly once.
        Assert.Single(f.StageServices.OverPanels);
        Assert.False(f.Widget<MRevivePanel, Button>("card/close_button")!.GameObject.ActiveSelf, "ready for the next opening");
    }

    [Fact]
    public void A_video_reward_that_arrives_after_the_give_up_pays_twenty_gems_instead_of_a_revive()
    {
        // Playing leaves the video without a result, so the test itself decides when the reward
        // comes in.
        using var f = InLevel(0, EVideoOutcome.Playing, out var side);
        Fail(f);
        f.UntilOpened<MRevivePanel>();
        // 3.33 s run the countdown out; the worded give-up button is needed for the next clicks.
        f.Runtime.RunFrames(200, 1f / 60f);
        // The video is asked for; while it plays the player gives up, then its reward arrives.
        Assert.True(f.Driver.Click(Revive + "video_button"));
        Assert.True(f.Driver.Click(Revive + "close_btn_button"));
        f.UntilClosed<MRevivePanel>();
        // The reward is sent twice. The balance started at 0 and must equal one late payment, so
        // the repeat may add nothing.
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onRewarded,video,scripted");
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onRewarded,video,scripted");
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Equal(MRevivePanel.LateVideoGems, f.Archive.GameCoin);
        Assert.Equal(EGiftType.Coin, f.Panel<MGiftTipsPanel>().shownArgs!.giftType);
        Assert.True(f.Scene.isFailing || f.StageServices.OverPanels.Any(o => o.stars == 0), "the level stays lost");
    }

    [Fact]
    public void The_pause_screens_sound_switch_stands_clear_of_the_buttons_above_it_inside_the_card()
    {
        using var f = InLevel(0, EVideoOutcome.Watched, out _);
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        f.UntilOpened<MPausePanel>();
        Engine.Rect Of(string path) => f.Widget<MPausePanel, RectTransform>(path)!.ScreenRect;
        var sound = Of("card/sound_button");
        var card = Of("card");
        // With a switch 100 high, a button ending at y = 300 needs the switch to start at 310 or
        // lower on the screen.
        foreach (var button in new[] { "card/left_button", "card/back_button", "card/right_button" })
        {
            // Screen y grows downwards: a clear gap of at least a tenth of the switch under each button.
            Assert.True(sound.Y - Of(button).YMax >= sound.Height / 10, $"{button} {Of(button)} crowds the sound switch {sound}");
        }
        Assert.True(sound.YMax <= card.YMax && sound.X >= card.X && sound.XMax <= card.XMax, $"sound switch {sound} leaves the card {card}");
    }

    // time scale at pause (the speed-up included), the button that closes.
    [Theory]
    [InlineData(1f, "card/right_button")]
    [InlineData(4f, "card/right_button")]
    [InlineData(6f, "card/left_button")]
    public void Pause_freezes_the_level_and_any_close_gives_back_the_scale_it_had(float scale, string button)
    {
        using var f = InLevel(0, EVideoOutcome.Watched, out _);
        // The ball manager's speed-up, as a long volley reaches it.
        f.Scene.ballMgr!.speedStrategy.ChangeTimeScale((int)scale);
        Assert.Equal(scale, Time.TimeScale);
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        f.UntilOpened<MPausePanel>();
        Assert.Equal(0f, Time.TimeScale);
        // The panel remembers the scale it found, since the frozen 0 can't tell it what to
        // restore.
        Assert.Equal(scale, f.Panel<MPausePanel>().gameTimeScale);
        var before = f.Archive.MDailyReplayTimes;
        f.Click<MPausePanel>(button);
        // The closing animation runs on real time while the game is still frozen.
        f.UntilClosed<MPausePanel>();
        Assert.Equal(1f, f.Panel<MPausePanel>().gameTimeScale);
        // The left button replays the level: the replay is counted and the new run starts at scale
        // 1, not at the 6 of the old volley. The right button resumes, so the old scale returns.
        if (button == "card/left_button")
        {
            Assert.Equal(1, f.Archive.MADInGameReplay);
            Assert.Equal(before + 1, f.Archive.MDailyReplayTimes);
            Assert.DoesNotContain(MPausePanel.PackPopEvent, f.Services.Design);
            f.Runtime.RunFrames(2, 1f / 60f);
            Assert.Equal(1f, Time.TimeScale);
        }
        else Assert.Equal(scale, Time.TimeScale);

        // A second opening must record the scale of that moment, here 2, and not a value left from
        // the first pause.
        Time.TimeScale = 2f;
        f.Ui.OpenPanel<MPausePanel>(true, null, null);
        f.UntilOpened<MPausePanel>();
        Assert.Equal(2f, f.Panel<MPausePanel>().gameTimeScale);
    }

    [Fact]
    public void Home_from_pause_leaves_the_level_and_counts_the_leave()
    {
        using var f = InLevel(0, EVideoOutcome.Watched, out _);
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        f.UntilOpened<MPausePanel>();
        f.Click<MPausePanel>("card/back_button");
        f.UntilOpened<MHomePanel>();
        Assert.False(f.Panel<MGamePanel>().isOpened);
        Assert.Equal(1, f.Archive.MADInGameLeave);
        // Leaving from a frozen level must also release the time scale, or the home screen would
        // stand still.
        Assert.Equal(1f, Time.TimeScale);
        // Either state counts as a level taken down: no block manager at all, or one marked as
        // destroyed.
        Assert.True(f.Scene.blockMgr is null or { isDestroyed: true });
    }
}
