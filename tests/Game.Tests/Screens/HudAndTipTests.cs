/*
 * Plays the level HUD and the reward tip in a running fixture, sending state in through the scene,
 * the panel's own methods or simulated clicks, and reading back widgets, the archive and logs.
 * Most HUD tests start with `InLevel`, which goes from the home screen into a level. Durations are
 * counted in frames of a sixtieth of a second, and `Time.TimeScale` is changed to tell timers on
 * game time from those on real time. Where a log line or call may already have occurred, a test
 * takes a count first and compares against it.
 */
using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The HUD's shoot state, prop re-enabling and stars, and the reward tip's groups and timing.</summary>
public sealed class HudAndTipTests
{
    /// <summary>
    /// The `setup` action receives the archive and is handed to the fixture before the level is
    /// entered, so the HUD opens on the values it wrote.
    /// </summary>
    private static ScreenFixture InLevel(Action<MArchiveModule>? setup = null)
    {
        var f = ScreenFixture.AtHome(1000, setup);
        f.PlayFromHome();
        return f;
    }

    // Every ball home after a shot: the HUD logs it once more than before the shot (its opening logs it too).
    private static bool AllBack(ScreenFixture f)
    {
        // The baseline is taken when the method is called, so call it after the shot but while
        // balls are still out; a return logged earlier is not seen and the wait runs its full 3000
        // frames, or 50 seconds. The message means that the recall is finished.
        var before = f.Logs.Lines.Count(l => l.Message == "回收完毕");
        return f.Runtime.RunUntil(() => f.Logs.Lines.Count(l => l.Message == "回收完毕") > before, 3000, 1f / 60f);
    }

    /// <summary>
    /// Reads the flag of the whole `CanvasGroup` in the lower band. A button can be interactable by
    /// itself and still take no tap because its group is off.
    /// </summary>
    private static bool TakesInput(ScreenFixture f, string group) => f.Widget<MGamePanel, CanvasGroup>("downarea_recttransform/" + group)!.Interactable;

    [Fact]
    public void A_volley_locks_the_idle_props_until_a_second_after_every_ball_is_back()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var recall = f.Widget<MGamePanel, Button>("toparea_recttransform/downBall_button")!;
        Assert.True(TakesInput(f, "idel_recttransform"));
        Assert.False(TakesInput(f, "shooting_recttransform"));
        Assert.False(recall.Interactable);
        Assert.Equal(0f, hud.shootingAlpha);

        // The shot is fired straight on the ball manager, without an aiming gesture, so the test
        // depends only on how the HUD follows the shoot state.
        f.Scene.ballMgr!.ShootBall(80f, f.Scene.ballMgr.aimStrategy);
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.False(TakesInput(f, "idel_recttransform"));
        Assert.True(TakesInput(f, "shooting_recttransform"));
        Assert.True(recall.Interactable);
        Assert.True(hud.propButtons[MPropBtnUtil.KEYOnBackStep].interactable);
        // With the three frames above this makes 23, by which time the fade to the shooting props
        // must have reached full alpha.
        f.Runtime.RunFrames(20, 1f / 60f);
        Assert.Equal(1f, hud.shootingAlpha, 3);

        f.Driver.Click(MGamePanel.PrefabName + "_canvas/" + MGamePanel.PrefabName + "/toparea_recttransform/downBall_button");
        Assert.Contains(MGamePanel.RecallSound, f.Services.Sounds);
        Assert.False(recall.Interactable, "the recall button turns itself off when tapped");
        Assert.True(AllBack(f), "the balls never came back");
        // The balls are home but the idle props are still locked; this is the start of the
        // one-second wait.
        Assert.False(TakesInput(f, "idel_recttransform"));
        // 62 frames are about 1.03 seconds, just beyond the delay, and the shooting group must
        // have faded out fully by then.
        f.Runtime.RunFrames(62, 1f / 60f);
        Assert.True(TakesInput(f, "idel_recttransform"));
        Assert.Equal(0f, hud.shootingAlpha, 3);
    }

    [Fact]
    public void A_press_on_the_board_hides_the_native_ad_and_a_press_on_a_button_does_not()
    {
        using var f = ScreenFixture.AtHome(1000);
        var side = f.UseSdk();
        f.PlayFromHome();
        // Counts recorded static Java calls whose text ends in the hide call, so other traffic to
        // the SDK does not disturb the figure.
        int Hides() => side.Calls.Count(c => c.Kind == EJavaCallKind.CallStatic && c.ToString().EndsWith("hideNative(Activity)"));
        f.Runtime.RunFrames(3, 1f / 60f);
        var before = Hides();
        // The recall button takes no tap while aiming, but the press lands on it, not on the board.
        f.Click<MGamePanel>("toparea_recttransform/downBall_button");
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.Equal(before, Hides());
        // The press was taken by the HUD and never reached the scene as a touch, which is why no
        // hide call followed it.
        Assert.False(f.Scene.isTouching);
        // The centre of the screen lies on the board, clear of the HUD's controls, and one press
        // there must give exactly one hide call.
        f.Driver.ClickAt(new System.Numerics.Vector2(f.Backend.Width / 2f, f.Backend.Height / 2f));
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.Equal(before + 1, Hides());
    }

    [Fact]
    public void The_back_step_takes_no_tap_while_aiming_and_the_fourth_prop_is_off_with_temporary_balls()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var backPath = MGamePanel.PrefabName + "_canvas/" + MGamePanel.PrefabName + "/downarea_recttransform/shooting_recttransform/prop_10006/use_button";
        f.Scene.ballMgr!.ShootBall(80f, f.Scene.ballMgr.aimStrategy);
        Assert.True(AllBack(f), "the balls never came back");
        // Ninety frames are 1.5 seconds, past the one-second lock, so the HUD is back in its
        // aiming state before the tap is tried.
        f.Runtime.RunFrames(90, 1f / 60f);
        Assert.False(TakesInput(f, "shooting_recttransform"));
        // A tap that got through could spend either a held prop or gems, so both are noted and
        // both must be unchanged.
        var gems = f.Archive.GameCoin;
        var held = f.Archive.GetPropBtnCount(MPropBtnUtil.KEYOnBackStep);
        f.Driver.ClickAt(f.Driver.CenterOf(backPath)!.Value);
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Equal(gems, f.Archive.GameCoin);
        Assert.Equal(held, f.Archive.GetPropBtnCount(MPropBtnUtil.KEYOnBackStep));

        hud.OnChangeShootState(false, false);
        // `TempBallPropIndex` is a position among the built buttons and not a prop key, so this
        // check relies on the order in which `propButtons` yields its values.
        var built = hud.propButtons.Values.ToArray();
        Assert.False(built[MGamePanel.TempBallPropIndex].interactable);
        // The super-aim prop is left out along with the temporary-ball one; its state is not
        // asserted here.
        Assert.All(built.Where((_, i) => i != MGamePanel.TempBallPropIndex && built[i].key != MPropBtnUtil.KEYOnSuperAim), b => Assert.True(b.interactable));
    }

    /// <summary>
    /// `BallMgrCtrl` picks the guide: 1 gives `guidehelp_recttransform`, 0 gives
    /// `guidehelp2_recttransform`. `PlayChallengeTrack` decides whether it starts visible: at 0 it
    /// does, at 5 it is chosen but stays hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "guidehelp_recttransform", true)]
    [InlineData(0, 0, "guidehelp2_recttransform", true)]
    [InlineData(0, 5, "guidehelp2_recttransform", false)]
    public void The_guide_hand_of_the_aiming_mode_shows_for_the_first_level_starts_and_hides_on_a_touch(int ctrl, int track, string guide, bool shown)
    {
        using var f = InLevel(a =>
        {
            a.BallMgrCtrl = ctrl;
            a.PlayChallengeTrack = track;
        });
        f.Runtime.RunFrames(2, 1f / 60f);
        var hud = f.Panel<MGamePanel>();
        var other = guide == "guidehelp_recttransform" ? "guidehelp2_recttransform" : "guidehelp_recttransform";
        Assert.Equal(guide, hud.guide!.GameObject.Name);
        Assert.Equal(shown, hud.guide.GameObject.ActiveSelf);
        Assert.False(f.Widget<MGamePanel, RectTransform>("gameworld_recttransform/" + other)!.GameObject.ActiveSelf);
        hud.CloseGuideAnim();
        Assert.False(hud.guide.GameObject.ActiveSelf);
        // Opening the guide by hand shows it even in the row where the level start kept it hidden;
        // the start condition is not asked again.
        hud.OpenGuideAnim();
        Assert.True(hud.guide.GameObject.ActiveSelf);
        // The guide was just made visible, so finding it off afterwards proves that closing the
        // panel hides it.
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        Assert.False(hud.guide.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_point_aim_guide_is_a_line_that_follows_its_sweeping_hand()
    {
        using var f = InLevel(a =>
        {
            a.BallMgrCtrl = 0;
            a.PlayChallengeTrack = 0;
        });
        var hud = f.Panel<MGamePanel>();
        // Closing and reopening restarts the guide, so the sampling begins with a fresh sweep.
        hud.CloseGuideAnim();
        hud.OpenGuideAnim();
        var hand = f.Widget<MGamePanel, RectTransform>("gameworld_recttransform/guidehelp2_recttransform/hand_image")!;
        var line = f.Widget<MGamePanel, RectTransform>("gameworld_recttransform/guidehelp2_recttransform/guideline_image")!;
        var angles = new List<float>();
        Time.TimeScale = 0f;   // the guide moves on real time
        for (var i = 0; i < 80; i++)
        {
            f.Runtime.RunFrames(1, 1f / 60f);
            // The line's angle is that of the hand as seen from the point (0, 24), less 90
            // degrees. It is compared on every frame, so a line lagging one frame behind the hand
            // would fail.
            Assert.Equal(Ostrel.GuideHelp2Anim.Deal2CheckAngle(hand.AnchoredPosition - new System.Numerics.Vector2(0, 24)) - 90f, line.LocalAngle, 3);
            angles.Add(line.LocalAngle);
        }
        // `Time.TimeScale` is shared static state and has to go back to 1 after the sampling.
        Time.TimeScale = 1f;
        // 80 frames cover 1.33 seconds, in which the line must swing through more than 40 degrees.
        // Without this a frozen hand and line would satisfy the angle check.
        Assert.True(angles.Max() - angles.Min() > 40f, "the guide line hardly moved: " + angles.Min() + ".." + angles.Max());
        hud.CloseGuideAnim();
        // Closing must also stop the movement and not merely hide the hand: ten more frames leave
        // its position as it was.
        var still = hand.AnchoredPosition;
        f.Runtime.RunFrames(10, 1f / 60f);
        Assert.Equal(still, hand.AnchoredPosition);
    }

    [Theory]
    [InlineData("iPhone10,3", 88f, 68f)]
    [InlineData("desktop", 0f, 0f)]
    public void The_HUD_bands_keep_clear_of_the_devices_unsafe_margins(string model, float top, float bottom)
    {
        using var f = ScreenFixture.AtHome(100);
        try
        {
            // `VUIFitTool` keeps its device in static state, so it is reset before the model is
            // replaced and again in the `finally` block. The model has to be in place before the
            // HUD opens and fits its bands.
            Ostrel.VUIFitTool.ResetDevice();
            Ostrel.VUIFitTool.deviceModelSource = () => model;
            f.PlayFromHome();
            f.Runtime.RunFrames(2, 1f / 60f);
            var topBand = f.Widget<MGamePanel, RectTransform>("toparea_recttransform")!;
            var bottomBand = f.Widget<MGamePanel, RectTransform>("downarea_recttransform")!;
            var tool = topBand.GameObject.GetComponent<Ostrel.VUIFitTool>()!;
            Assert.Equal(Ostrel.Side.Top, tool.fitSide);
            Assert.Equal(Ostrel.Side.Bottom, bottomBand.GameObject.GetComponent<Ostrel.VUIFitTool>()!.fitSide);
            // The margins are in pixels and the positions in canvas units, hence the division. At
            // a `realScale` of 2, a top margin of 88 would move the band to -44 and a bottom
            // margin of 68 would lift the other to 34.
            Assert.Equal(-top / tool.realScale, topBand.AnchoredPosition.Y, 3);
            Assert.Equal(bottom / tool.realScale, bottomBand.AnchoredPosition.Y, 3);
        }
        finally
        {
            Ostrel.VUIFitTool.ResetDevice();
        }
    }

    [Fact]
    public void Another_full_screen_opening_over_the_level_hides_the_banner()
    {
        using var f = InLevel();
        // The message says that the banner is being hidden. Entering the level may have logged it
        // already, so only a rise counts.
        var before = f.Logs.Lines.Count(l => l.Message == "隐藏Banner");
        f.Ui.OpenPanel<MChallengePanel>(false, null, null);
        f.UntilOpened<MChallengePanel>();
        Assert.True(f.Logs.Lines.Count(l => l.Message == "隐藏Banner") > before);
    }

    [Theory]
    [InlineData(true, "-60")]
    [InlineData(false, "+60")]
    public void A_gem_label_reads_minus_for_gems_spent_and_plus_for_gems_won_and_goes_after_two_seconds(bool isRemove, string text)
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var label = new MCostCoinsComponent(60, hud.propButtons[MPropBtnUtil.KEYOnChangeBlocks].rectTransform, isRemove);
        hud.AddCostLabel(label);
        Assert.Equal(text, label.text);
        // 130 frames are about 2.17 seconds, just over the label's two, after which the HUD must
        // have removed it from `costLabels` itself.
        f.Runtime.RunFrames(130, 1f / 60f);
        Assert.Empty(hud.costLabels);
    }

    [Fact]
    public void The_layout_fits_the_playfield_and_the_ball_label_stays_within_its_width()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var root = f.Widget<MGamePanel, RectTransform>("")!;
        var r = root.Size;
        // `canvasDivScreen` turns screen pixels into canvas units; the playfield's width and
        // height below are both scaled by it.
        Assert.Equal(r.Y / Platform.ScreenHeight, hud.canvasDivScreen, 4);
        Assert.Equal(f.Scene.UI_Rect.X * hud.canvasDivScreen, hud.worldWidth, 2);
        // A playfield whose width is within `FullWidthSlack` of the canvas counts as full width
        // and gets exactly 1; otherwise the plain ratio is expected.
        var expected = MathF.Abs(hud.worldWidth - r.X) < MGamePanel.FullWidthSlack ? 1f : hud.worldWidth / r.X;
        Assert.Equal(expected, hud.worldDivCanvas, 4);
        var world = f.Widget<MGamePanel, RectTransform>("gameworld_recttransform")!;
        Assert.Equal(f.Scene.UI_Rect.Y * hud.canvasDivScreen, world.Size.Y, 1);
        // Above and below the playfield the two bands share the rest of the height.
        var top = f.Widget<MGamePanel, RectTransform>("toparea_recttransform")!.Size.Y;
        var bottom = f.Widget<MGamePanel, RectTransform>("downarea_recttransform")!.Size.Y;
        Assert.Equal(r.Y, top + world.Size.Y + bottom, 1);

        var label = f.Widget<MGamePanel, Text>("gameworld_recttransform/ballcount_line/ballcount_text")!.RectTransform!;
        // A ball at x = 1000 is far beyond the edge, so the label stops at half the playfield's
        // width less `BallLabelEdge`, at the fixed height `BallLabelLift`.
        hud.OnChangeBallPosition(12, 5, new System.Numerics.Vector2(1000f, 0f));
        Assert.Equal(new System.Numerics.Vector2(hud.worldWidth / 2f - MGamePanel.BallLabelEdge, MGamePanel.BallLabelLift), label.AnchoredPosition);
        hud.OnChangeBallPosition(12, 0, new System.Numerics.Vector2(0.5f, 0f));
        // Despite its name, `pixel2WorldUnit` is used as pixels per world unit: half a unit is
        // multiplied by it to get pixels, then by `canvasDivScreen` to get canvas units.
        Assert.Equal(0.5f * f.Scene.gamingCamera!.pixel2WorldUnit * hud.canvasDivScreen, label.AnchoredPosition.X, 2);
        Assert.Equal("X12", label.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_prop_with_use_time_zero_takes_taps_again_after_a_third_of_a_second_of_real_time()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var change = hud.propButtons[MPropBtnUtil.KEYOnChangeBlocks];
        Assert.Equal(0, change.row.useTime);
        // At four times game speed the two clocks separate. After 15 frames a full second of game
        // time has gone but only 0.25 s of real time, so the prop must still be off; after 20
        // frames 0.333 s of real time have passed and it is on.
        Time.TimeScale = 4f;
        change.refleshCompByUseTime();
        Assert.False(change.interactable);
        f.Runtime.RunFrames(15, 1f / 60f);
        Assert.False(change.interactable);
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.True(change.interactable);

        var back = hud.propButtons[MPropBtnUtil.KEYOnBackStep];
        // A non-zero use time takes the other path: the button stays off after a further second,
        // with no timer bringing it back.
        Assert.NotEqual(0, back.row.useTime);
        back.refleshCompByUseTime();
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.False(back.interactable);
    }

    [Fact]
    public void Stars_only_light_and_a_new_opening_puts_them_out()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        hud.OnChangeScore(50, 1f);
        Assert.Equal(new[] { true, true, true }, hud.starsLit);
        // Progress falls from 1 to 0.2. The bar follows it down, but stars already lit stay lit.
        hud.OnChangeScore(60, 0.2f);
        Assert.Equal(new[] { true, true, true }, hud.starsLit);
        Assert.Equal(0.2f, f.Widget<MGamePanel, Image>("toparea_recttransform/progress_back/progress_image")!.FillAmount, 3);
        // A score of -1 leaves the bar alone: it keeps 0.2 and the 0.9 passed along is ignored.
        hud.OnChangeScore(-1, 0.9f);
        Assert.Equal(0.2f, f.Widget<MGamePanel, Image>("toparea_recttransform/progress_back/progress_image")!.FillAmount, 3);
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        // The same panel is opened again after it has fully closed, so stars from the last game
        // would still be lit if opening did not clear them.
        f.Ui.OpenPanel<MGamePanel>(true, null, null);
        f.UntilOpened<MGamePanel>();
        Assert.False(hud.starsLit[1]);
        Assert.False(hud.starsLit[2]);
    }

    [Fact]
    public void Pause_counts_and_does_not_fail_without_a_pause_screen_and_the_HUD_needs_a_level_scene()
    {
        using var f = InLevel();
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        Assert.Equal(1, f.Archive.MADInGamePause);
        Assert.Contains("Pause", f.Services.Design);
        Assert.Contains(MScreenContext.ClickSound, f.Services.Sounds);
        Assert.True(f.Panel<MGamePanel>().isOpened);

        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        // The context is replaced by one whose scene source returns null, while the archive,
        // sheets and services stay the same. The HUD had to be closed first, so that the next
        // opening looks for the scene anew.
        MScreenContext.Current = new MScreenContext(f.Archive, f.Context.sheets, f.Context.propbtn, f.DataAsset, f.Services, () => null);
        f.Ui.OpenPanel<MGamePanel>(true, null, null);
        f.Runtime.RunFrames(5, 1f / 60f);
        // The message says that getting the gaming scene failed. The HUD then refuses to open and
        // game time keeps its normal speed.
        Assert.Contains("获取gamingscene失败！", f.Errors);
        Assert.False(f.Panel<MGamePanel>().isOpened);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(EGiftType.Coin, 0, 50, "gift_recttransform", "card/gift_recttransform/num_text", "+50")]
    [InlineData(EGiftType.Prop, 10003, 1, "Prop_recttransform", "card/Prop_recttransform/PropCount_text", "x 1")]
    public void A_tip_shows_only_the_group_of_its_reward(EGiftType type, int key, int count, string group, string label, string text)
    {
        using var f = new ScreenFixture();
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(type, key, count, "T", "C") });
        f.UntilOpened<MGiftTipsPanel>();
        // Exactly one of the three groups may be active, so a group left on from the template
        // fails as surely as a missing one.
        foreach (var g in new[] { "gift_recttransform", "ball_recttransform", "Prop_recttransform" })
            Assert.Equal(g == group, f.Widget<MGiftTipsPanel, RectTransform>("card/" + g)!.GameObject.ActiveSelf);
        Assert.Equal(text, f.Widget<MGiftTipsPanel, Text>(label)!.Content);
        Assert.Equal("T", f.Widget<MGiftTipsPanel, Text>("card/title_text")!.Content);
    }

    [Fact]
    public void A_tip_for_an_unknown_skin_logs_and_still_closes_after_ten_seconds_of_game_time()
    {
        using var f = new ScreenFixture();
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(EGiftType.Ball, 99999, 1, "T", "C") });
        f.UntilOpened<MGiftTipsPanel>();
        // The message says that the reward skin's key does not exist. The tip opens all the same,
        // so an unknown key costs the picture and not the closing timer.
        Assert.Contains("奖励皮肤的key ：99999不存在！", f.Errors);
        Time.TimeScale = 0f;
        // 900 frames are 15 seconds of real time, well past the tip's ten, but at time scale 0
        // none of them count.
        f.Runtime.RunFrames(900, 1f / 60f);
        Assert.True(f.Panel<MGiftTipsPanel>().isOpened, "a paused game keeps the tip");
        Time.TimeScale = 1f;
        // 620 frames are 10.33 seconds of game time, a little over the display time.
        f.Runtime.RunFrames(620, 1f / 60f);
        Assert.False(f.Panel<MGiftTipsPanel>().isOpened);
    }

    [Fact]
    public void Tip_timing_without_arguments_with_wrong_ones_and_after_a_button_close()
    {
        using var f = new ScreenFixture();
        var tip = f.Panel<MGiftTipsPanel>();
        var states = new List<Ostrel.EPanelState>();
        // The listener is attached before the opening, because a tip without arguments passes
        // through its states within 30 frames and a later look would miss `Opening`.
        tip.onPanelStateChange += (_, s) => states.Add(s);
        Assert.True(f.Ui.OpenPanel<MGiftTipsPanel>(false, null, null));
        Assert.True(f.Runtime.RunUntil(() => states.Contains(Ostrel.EPanelState.Closed), 30, 1f / 60f), "a tip without arguments closes at once");
        Assert.Contains(Ostrel.EPanelState.Opening, states);

        // An argument of the wrong type is treated differently from none: the tip opens, starts no
        // timer and is still there after 700 frames, or 11.67 seconds, until its button closes it.
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { "wrong" });
        f.UntilOpened<MGiftTipsPanel>();
        Assert.False(tip.closeDue);
        f.Runtime.RunFrames(700, 1f / 60f);
        Assert.True(tip.isOpened);
        f.Click<MGiftTipsPanel>("card/share_button");
        f.UntilClosed<MGiftTipsPanel>();
        // Closing by the button must not leave a due close behind, which could act on the next
        // opening.
        Assert.False(tip.closeDue);
    }
}
