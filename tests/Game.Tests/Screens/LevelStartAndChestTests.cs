/*
 * Checks the offers around a level: the start pop-up with its board preview and extra-ball video,
 * the HUD's video prop and help, and the chest opened from the results screen. Drawing rules and
 * preview geometry are tested as plain static calls; the screens are driven through a fixture made
 * by AtLevel, which plays into a level, or AtResults, which opens the results directly. The
 * scripted bridge decides how a video ends, and several tests send a further reward line to prove
 * that one video pays once. Time passes in frames of 1/60 s, with durations checked just before or
 * after their limits.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The level-start pop-up and its preview, the HUD's video offers and prop help, unlock tips, and the chest roulette.</summary>
public sealed class LevelStartAndChestTests
{
    /// <summary>
    /// unlocked chooses the level that is entered. At 1 the HUD stands free; from 2 on the start
    /// pop-up opens above it and takes the first clicks. The caller disposes the fixture.
    /// </summary>
    private static ScreenFixture AtLevel(int unlocked, EVideoOutcome video, out ScriptedJavaBridge side, int gems = 0)
    {
        var f = ScreenFixture.AtHome(gems, a => a.UnlockedStageCount = unlocked);
        side = f.UseSdk();
        side.NextVideo = video;
        f.PlayFromHome();
        return f;
    }

    // ---- preview geometry ------------------------------------------------------------------------

    private static int[,] Grid(params string[] rows)
    {
        // The board is nine columns wide. A row given with fewer than nine numbers fails with an
        // index error, and extra ones are ignored.
        var g = new int[rows.Length, 9];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < 9; c++) g[r, c] = int.Parse(cells[c]);
        }
        return g;
    }

    /// <summary>
    /// Cells are 60 wide and column 0 starts at x = -270, so column c runs from -270 + 60c to -210
    /// + 60c. The last row rests on y = -120 however many rows there are, and blocks come out from
    /// that row upwards, which fixes the indices used below.
    /// </summary>
    [Fact]
    public void The_preview_merges_square_runs_into_bars_keeps_triangles_and_marks_pick_ups()
    {
        // Three rows; the last one (j = 2) sits from -120 to -60.
        var p = MGameStartPreview.Build(Grid(
            "0 0 0 0 0 0 0 7 8",
            "0 0 0 0 0 0 0 0 0",
            "1 1 1 0 3 0 0 0 0"));
        // Columns 0 to 2 become one bar from -270 to -90, with corners in the order bottom left,
        // top left, top right, bottom right.
        Assert.Equal(new[] { new Vector2(-270, -120), new Vector2(-270, -60), new Vector2(-90, -60), new Vector2(-90, -120) }, p.blocks[0]);
        // The 3 in column 4 stays a triangle with three corners over x from -30 to 30; the top
        // right corner is missing.
        Assert.Equal(new[] { new Vector2(-30, -120), new Vector2(-30, -60), new Vector2(30, -120) }, p.blocks[1]);
        // The run of row 0 reaches the last column: it ends at 270, two rows higher.
        Assert.Equal(new[] { new Vector2(150, 0), new Vector2(150, 60), new Vector2(270, 60), new Vector2(270, 0) }, p.blocks[2]);
        Assert.Equal(3, p.blocks.Count);

        // One cell of each further kind, all in the last row. The pick-up in column 0 has its
        // centre at (-240, -90) and is drawn 16 to each side, giving -256 to -224 and -106 to -74.
        // The cells 18, 19 and 20 add one mark to each of the three ray lists, and none of the
        // pick-ups enters the blocks.
        var m = MGameStartPreview.Build(Grid("0 0 0 0 0 0 0 0 0", "24 18 19 20 4 5 6 0 2"));
        Assert.Equal(new[] { new Vector2(-256, -106), new Vector2(-256, -74), new Vector2(-224, -74), new Vector2(-224, -106) }, m.scatter[0]);
        Assert.Single(m.rayr);
        Assert.Single(m.rayc);
        Assert.Single(m.raycr);
        // One corner is enough to place each shape. The triangles in columns 4, 5 and 6 start at x
        // = -30, 30 and 90, and their first or second corner shows which way they face. The square
        // in column 8 starts at 210.
        Assert.Equal(new Vector2(30, -60), m.blocks[0][1]);
        Assert.Equal(new Vector2(30, -60), m.blocks[1][0]);
        Assert.Equal(new Vector2(90, -120), m.blocks[2][0]);
        Assert.Equal(new Vector2(210, -120), m.blocks[3][0]);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 24 still takes the first row and 25 the second,
    /// 74 the third and 75 the fourth, which has no upper end in these cases.
    /// </summary>
    [Theory]
    [InlineData(2, 10001)]
    [InlineData(24, 10001)]
    [InlineData(25, 10002)]
    [InlineData(50, 10003)]
    [InlineData(74, 10003)]
    [InlineData(75, 10004)]
    [InlineData(150, 10004)]
    public void Each_level_takes_its_add_ball_row(int level, int row) => Assert.Equal(row, MGameStartPanel.AddBallRowKey(level));

    /// <summary>
    /// The index is that of the first threshold not below r, and the limits are inclusive. For 71,
    /// both 40 and 70 are passed and 90 holds, giving 2; 91 passes all three and gives 3, one past
    /// the last threshold. A price list of offers therefore needs one entry more than there are
    /// thresholds.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(40, 0)]
    [InlineData(41, 1)]
    [InlineData(70, 1)]
    [InlineData(71, 2)]
    [InlineData(90, 2)]
    [InlineData(91, 3)]
    [InlineData(100, 3)]
    public void The_offer_draw_follows_the_cumulative_thresholds(int r, int index) =>
        Assert.Equal(index, MGameStartPanel.DrawIndex(r, new List<float> { 40, 70, 90 }));

    // ---- the pop-up in the level ---------------------------------------------------------------

    [Theory]
    [InlineData(12, EVideoOutcome.Watched, true)]
    [InlineData(10, EVideoOutcome.Watched, false)]
    [InlineData(12, EVideoOutcome.NoFill, false)]
    public void Levels_from_two_open_with_the_preview_and_the_offer_shows_past_level_ten_with_a_video(int unlocked, EVideoOutcome video, bool offer)
    {
        // The second and third cases each drop one condition of the first: level 10 is not past
        // the limit, and NoFill has no video to show. The pop-up itself opens in all three.
        using var f = AtLevel(unlocked, video, out _);
        f.UntilOpened<MGameStartPanel>();
        Assert.True(f.Panel<MGamePanel>().isOpened, "the HUD opens under the pop-up");
        Assert.Equal(offer, f.Widget<MGameStartPanel, Button>("card/addball_button")!.GameObject.ActiveSelf);
        f.Runtime.RunFrames(2, 1f / 60f);
        var blocks = f.Widget<MGameStartPanel, MeshImage>("card/sv_scrollrect/content/blocks_image")!;
        Assert.True(blocks.TriangleCount > 0, "the level's blocks are drawn");
        var rows = f.Panel<MGameStartPanel>().shownArgs!.typeArrays.GetLength(0);
        var content = f.Widget<MGameStartPanel, RectTransform>("card/sv_scrollrect/content")!;
        // Rows are 60 high and 120 is taken off, but the scroll content keeps at least 520. Ten
        // rows give 480 and are raised to 520; eleven give 540 and stand as they are.
        Assert.Equal(Math.Max(rows * 60 - 120, 520), content.SizeDelta.Y);
    }

    [Fact]
    public void The_counter_opens_on_the_drawn_amount_at_every_opening()
    {
        // The same arguments are used for each reopening, so a change in the amount can come from
        // the draw alone.
        using var f = AtLevel(12, EVideoOutcome.Watched, out _);
        f.UntilOpened<MGameStartPanel>();
        var popup = f.Panel<MGameStartPanel>();
        var args = popup.shownArgs!;
        var counter = f.Widget<MGameStartPanel, Text>("card/addball_button/canClick_recttransform/counter_mask/counter_line/AddBallConut_text")!;
        var offers = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            // Read right after opening, before the roll has moved the text away from the drawn
            // amount.
            Assert.Equal(MScreenContext.Number(popup.offeredCount), counter.Content);
            offers.Add(popup.offeredCount);
            f.Ui.ClosePanel<MGameStartPanel>(true, null);
            f.UntilClosed<MGameStartPanel>();
            f.Ui.OpenPanel<MGameStartPanel>(true, null, new object[] { args });
            f.UntilOpened<MGameStartPanel>();
        }
        // Twelve random draws must show two different amounts at least; a draw made once and kept
        // would leave a single one.
        Assert.True(offers.Count > 1, "the draw offered one amount only: " + string.Join(",", offers));
    }

    [Fact]
    public void A_watched_video_grants_the_amount_shown_once_and_closes_the_pop_up()
    {
        using var f = AtLevel(12, EVideoOutcome.Watched, out var side);
        f.UntilOpened<MGameStartPanel>();
        var popup = f.Panel<MGameStartPanel>();
        // Taken before the counter rolls. The grant has to match this amount, whatever number the
        // roll happens to show at the click.
        var offered = popup.offeredCount;
        Assert.Contains(offered, new[] { 1, 2, 3, 4 });
        var counter = f.Widget<MGameStartPanel, Text>("card/addball_button/canClick_recttransform/counter_mask/counter_line/AddBallConut_text")!;
        var seen = new HashSet<string>();
        // 130 frames are a little over two seconds. The text is sampled after each frame, so a
        // number shown for one frame is caught too.
        for (var i = 0; i < 130; i++)
        {
            f.Runtime.RunFrames(1, 1f / 60f);
            seen.Add(counter.Content);
        }
        Assert.Equal(new HashSet<string> { "1", "2", "3", "4" }, seen);
        Assert.True(popup.isRolling);

        var extra = f.Scene.ballMgr!.extraBallsCount;
        f.Click<MGameStartPanel>("card/addball_button");
        f.UntilClosed<MGameStartPanel>();
        // The click has already brought one reward. This second line must change nothing, which
        // the exact sum of extra and offered shows.
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onRewarded,video,scripted");
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Equal(extra + offered, f.Scene.ballMgr.extraBallsCount);
        Assert.Equal("+" + offered + " balls", f.Widget<MGameStartPanel, Text>("card/addball_button/watchSuccess_text")!.Content);
        Assert.Equal(MScreenContext.Number(offered), counter.Content);
        Assert.Equal((true, "+" + offered), f.Panel<MGamePanel>().addBallEffect);
        Assert.Contains("Video:Start", f.Services.Design);
        // With the 5 frames before, 220 frames or 3.67 s have passed since the second reward line,
        // more than the effect's 3.5 s.
        f.Runtime.RunFrames(215, 1f / 60f);
        Assert.False(f.Panel<MGamePanel>().addBallEffect.shown, "the +N effect goes after 3.5 s");
    }

    [Fact]
    public void A_skipped_video_gives_the_offer_back_and_help_brings_the_pop_up_back_afresh()
    {
        // A skipped video must leave the ball count alone and the button usable, so the player can
        // try again.
        using var f = AtLevel(12, EVideoOutcome.Skipped, out _);
        f.UntilOpened<MGameStartPanel>();
        var extra = f.Scene.ballMgr!.extraBallsCount;
        f.Click<MGameStartPanel>("card/addball_button");
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Equal(extra, f.Scene.ballMgr.extraBallsCount);
        Assert.True(f.Widget<MGameStartPanel, Button>("card/addball_button")!.Interactable);
        Assert.True(f.Panel<MGameStartPanel>().isOpened);

        // The help takes the place of the pop-up instead of lying over it. Closing the help has to
        // reopen the pop-up with its counter rolling, or the player could not start the level.
        f.Click<MGameStartPanel>("card/addBallTip_button");
        f.UntilOpened<MaddBallTipPanel>();
        Assert.False(f.Panel<MGameStartPanel>().isOpened);
        f.Click<MaddBallTipPanel>("card/close_button");
        f.UntilOpened<MGameStartPanel>();
        Assert.True(f.Panel<MGameStartPanel>().isRolling);
        f.Click<MGameStartPanel>("card/play_button");
        f.UntilClosed<MGameStartPanel>();
        Assert.True(f.Scene.isReady);
    }

    // ---- HUD offers, help, tips and conditions ----------------------------------------------------

    [Theory]
    [InlineData(0, 10001)]
    [InlineData(29, 10001)]
    [InlineData(30, 10002)]
    [InlineData(59, 10002)]
    [InlineData(60, 10004)]
    [InlineData(99, 10004)]
    public void The_video_prop_is_drawn_by_weight_over_the_usable_rows(int r, int key)
    {
        // 10003 can't be used, so its weight of 50 drops out and the running sums are 30, 60 and
        // 100. A draw of 29 is below 30 and gives 10001; 30 is not, and goes on to 10002; 60 goes
        // on to 10004. Unlike the offer draw, the limits here are exclusive.
        var rows = new[]
        {
            new PropbtnRowData { key = 10001, canUse = 1, probability = 30 },
            new PropbtnRowData { key = 10003, canUse = 0, probability = 50 },
            new PropbtnRowData { key = 10002, canUse = 1, probability = 30 },
            new PropbtnRowData { key = 10004, canUse = 1, probability = 40 },
        };
        Assert.Equal(key, MGamePanel.DrawVideoProp(rows, r)!.key);
        // Among the first two rows the usable weight is 30, so a draw of 30 is out of range and
        // finds no row.
        Assert.Null(MGamePanel.DrawVideoProp(rows.Take(2), 30));
    }

    [Fact]
    public void The_video_prop_cycles_on_real_time_and_a_watched_video_pays_one_prop_once()
    {
        // Level 1 has no start pop-up, so the HUD's buttons can be clicked at once.
        using var f = AtLevel(1, EVideoOutcome.Watched, out var side);
        var hud = f.Panel<MGamePanel>();
        var video = f.Widget<MGamePanel, Button>("video_button")!;
        Assert.Equal((10, 10), hud.videoTimes);
        Assert.True(video.Interactable);
        Time.TimeScale = 0f;
        // 601 frames are 10.02 s, one frame over the limit, and the time scale is 0. The same
        // number again runs out the cool-down, also ten seconds.
        f.Runtime.RunFrames(601, 1f / 60f);
        Assert.False(video.Interactable, "usable for 10 s of real time, also while the game stands still");
        f.Runtime.RunFrames(601, 1f / 60f);
        Assert.True(video.Interactable, "back after the cool-down with a new prop");
        Time.TimeScale = 1f;

        // Read after the cycle, because the cool-down ends with a new prop and the reward goes to
        // the one now on offer.
        var key = hud.PropKey;
        var held = f.Archive.GetPropBtnCount(key);
        f.Click<MGamePanel>("video_button");
        side.NextVideo = EVideoOutcome.Watched;
        // A second reward for a single click, since a Watched outcome already pays by itself. The
        // count may rise by one only.
        side.Send(nameof(PavexAndroidSDK.GetSDKMessage), "onRewarded,video,scripted");
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Equal(held + 1, f.Archive.GetPropBtnCount(key));
        Assert.Contains("Video:Prop:" + key, f.Services.Design);
        Assert.Equal((EGiftType.Prop, 1), (f.Panel<MGiftTipsPanel>().shownArgs!.giftType, f.Panel<MGiftTipsPanel>().shownArgs!.count));
        Assert.False(video.Interactable, "the cool-down starts");
    }

    [Fact]
    public void A_cooling_video_prop_fades_as_a_whole_with_no_dark_cover_and_its_strip_fills_with_the_cool_down()
    {
        using var f = AtLevel(1, EVideoOutcome.Watched, out _);
        var video = f.Widget<MGamePanel, Button>("video_button")!;
        var group = video.GameObject.GetComponent<CanvasGroup>()!;
        var cover = f.Widget<MGamePanel, Image>("video_button/videoCD_image")!;
        Assert.Equal(1f, group.Alpha);
        // Ten seconds of use and then five of the ten seconds' cool-down, so the strip should be
        // about half full; the range of 0.4 to 0.6 leaves room for a few frames.
        f.Runtime.RunFrames(601 + 300, 1f / 60f);
        Assert.False(video.Interactable);
        Assert.True(cover.GameObject.ActiveInHierarchy);
        Assert.Equal(MLevelTemplates.VideoFadedAlpha, group.Alpha);
        // Under the group's alpha every part keeps its own: the ground is not faded again by its tint,
        // and nothing drawn over the icon is dark.
        foreach (var part in video.GameObject.GetComponentsInChildren<Graphic>())
        {
            var drawn = part.Color * part.Tint;
            Assert.True(drawn.A > 0.99f, part.GameObject.Name + " is faded apart from the rest: " + drawn.A);
            Assert.True(MathF.Max(drawn.R, MathF.Max(drawn.G, drawn.B)) > 0.3f, part.GameObject.Name + " is a dark cover");
        }
        Assert.InRange(cover.FillAmount, 0.4f, 0.6f);
        // Completes 1202 frames, just over the twenty seconds of one full cycle.
        f.Runtime.RunFrames(301, 1f / 60f);
        Assert.True(video.Interactable);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_prop_buttons_are_built_once_and_kept_across_openings()
    {
        // The buttons are compared in order before and after a close and a reopening. The
        // back-step button is exempt from the usable check, as it may be off when the level has
        // nothing to step back to.
        using var f = AtLevel(1, EVideoOutcome.Watched, out _);
        var hud = f.Panel<MGamePanel>();
        var before = hud.propButtons.Values.ToArray();
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        f.Ui.OpenPanel<MGamePanel>(true, null, null);
        f.UntilOpened<MGamePanel>();
        Assert.Equal(before, hud.propButtons.Values.ToArray());
        Assert.All(before, b => Assert.True(b.interactable || b.key == MPropBtnUtil.KEYOnBackStep));
        Assert.Equal(MGamePanel.AddBallVideosPerOpening, hud.addBallVideosLeft);
    }

    [Fact]
    public void Extra_balls_pay_five_per_video_ten_times_an_opening()
    {
        // Ten videos at 5 balls add 50. The button must be usable before each click and spent
        // after the last.
        using var f = AtLevel(1, EVideoOutcome.Watched, out _);
        var add = f.Widget<MGamePanel, Button>("addball_button")!;
        var extra = f.Scene.ballMgr!.extraBallsCount;
        for (var i = 0; i < MGamePanel.AddBallVideosPerOpening; i++)
        {
            Assert.True(add.Interactable, "video " + i);
            f.Click<MGamePanel>("addball_button");
            f.Runtime.RunFrames(3, 1f / 60f);
        }
        Assert.Equal(extra + 5 * MGamePanel.AddBallVideosPerOpening, f.Scene.ballMgr.extraBallsCount);
        Assert.False(add.Interactable);
        var ground = add.GetComponent<Image>()!;
        Assert.Equal(MGamePanel.AddBallSpentColor, ground.Color);
        // The grey is the whole look: no tint fades the ground apart from its words.
        Assert.Equal(MGamePanel.AddBallSpentColor, ground.Color * ground.Tint);
        // The literal 10 pins the number of videos an opening, which the loop takes from the
        // constant and so would not notice changing.
        Assert.Equal(10, f.Services.Design.Count(d => d == "Video:AddBall"));
    }

    [Fact]
    public void The_prop_help_lists_every_usable_prop_with_its_description_140_apart()
    {
        using var f = AtLevel(1, EVideoOutcome.Watched, out _);
        f.Click<MGamePanel>("propTips_button");
        f.UntilOpened<MPropTipsPanel>();
        var cells = f.Panel<MPropTipsPanel>().cells;
        // The expected list is read from the prop table itself, in its own order, so the test
        // follows the data when rows are added or switched off.
        var usable = f.Context.propbtn!.rows.Where(r => r.canUse > 0).ToArray();
        Assert.Equal(usable.Select(r => r.key), cells.Select(c => c.row.key));
        Assert.Equal(usable.Select(r => MScreenContext.Text(r.picdecr)), cells.Select(c => c.description));
        for (var i = 1; i < cells.Count; i++)
            Assert.Equal(-140f, cells[i].rectTransform.AnchoredPosition.Y - cells[i - 1].rectTransform.AnchoredPosition.Y);
        f.Click<MPropTipsPanel>("card/close_button");
        f.UntilClosed<MPropTipsPanel>();
    }

    /// <summary>
    /// The case with scale 0 shows that the tip's life is not tied to game time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_unlock_tip_lives_five_seconds_of_real_time(float timeScale)
    {
        using var f = AtLevel(1, EVideoOutcome.Watched, out _);
        var hud = f.Panel<MGamePanel>();
        var row = MScreenContext.Table<UIConditionSheetData>()!.GetRowData(10007)!;
        var tip = new MUItipComp(row, 1, hud.idleGroup!);
        // The tip is added by hand, which keeps the test free of the conditions that would
        // otherwise bring one up.
        hud.AddTip(tip);
        Assert.Equal(MScreenContext.Text(row.tipText), tip.text);
        Time.TimeScale = timeScale;
        // 298 frames are 4.97 s and 302 are 5.03 s, so the end must fall in the four frames
        // between. The HUD also has to drop the tip from its list.
        f.Runtime.RunFrames(298, 1f / 60f);
        Assert.False(tip.isDestroyed);
        f.Runtime.RunFrames(4, 1f / 60f);
        Assert.True(tip.isDestroyed);
        Assert.Empty(hud.tips);
    }

    [Fact]
    public void With_empty_condition_lists_nothing_unlocks_and_no_gift_opens()
    {
        // AtLevel can't be used here: the modules have to be registered before the level is
        // entered, so the start of play already meets them.
        var f = ScreenFixture.AtHome(0, a => a.UnlockedStageCount = 12);
        using var _ = f;
        var conditions = new MConditionModule();
        f.Entry.registry.AddModule(conditions);
        f.Entry.registry.AddModule(new GiftbagControlModule());
        f.UseSdk();
        f.PlayFromHome();
        f.UntilOpened<MGameStartPanel>();
        f.Click<MGameStartPanel>("card/play_button");
        f.UntilClosed<MGameStartPanel>();
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.False(f.Panel<MGivePropPanel>().isOpened);
        Assert.Empty(f.Panel<MGamePanel>().tips);
        Assert.True(f.Widget<MGamePanel, Button>("propTips_button")!.GameObject.ActiveSelf);
        Assert.True(f.Widget<MGamePanel, Button>("video_button")!.GameObject.ActiveSelf);
        // These are the unlock module's messages for a condition not met, a repeated unlock and an
        // unlocked prop. None may appear when there is nothing to check.
        Assert.DoesNotContain(f.Logs.Lines, l => l.Message is "未达成解锁条件" or "不要重复解锁" or "解锁道具");
        Assert.Equal(8, f.Panel<MGamePanel>().propButtons.Count + 1);

        // A replay is the other moment at which a gift pack could pop up; it must stay away there
        // too.
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        f.UntilOpened<MPausePanel>();
        f.Click<MPausePanel>("card/left_button");
        f.UntilClosed<MPausePanel>();
        Assert.DoesNotContain(MPausePanel.PackPopEvent, f.Services.Design);
    }

    // ---- chest -----------------------------------------------------------------------------------

    // weights, seed; the expected prize is computed from the seed's draw.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 1 }, 1)]
    [InlineData(new[] { 30, 12, 20, 10, 8, 12, 4, 4 }, 7)]
    [InlineData(new[] { 30, 12, 20, 10, 8, 12, 4, 4 }, 8)]
    [InlineData(new[] { 5, 0, 5 }, 3)]
    [InlineData(new[] { 0, 0, 0 }, 3)]
    [InlineData(new int[0], 3)]
    public void The_prize_is_the_first_cell_whose_running_weight_exceeds_the_draw(int[] weights, int seed)
    {
        // The test repeats the draw with the same seed, so it holds as long as DrawPrize takes
        // Next(0, sum) as its first number. With weights 5, 0, 5 the running sums are 5, 5 and 10:
        // draws 0 to 4 give cell 0 and 5 to 9 give cell 2. Cell 1 adds nothing and can't be
        // chosen. An empty list or a sum of 0 gives -1.
        var sum = weights.Sum();
        var expected = -1;
        if (sum > 0)
        {
            var r = new Random(seed).Next(0, sum);
            for (int i = 0, run = 0; i < weights.Length; i++)
                if ((run += weights[i]) > r) { expected = i; break; }
        }
        Assert.Equal(expected, MChestPanel.DrawPrize(weights, new Random(seed)));
        // The sum is 1, so the draw is 0 whatever the seed, and the running weight first exceeds
        // it at the last cell.
        if (weights is [0, 0, 0, 0, 0, 0, 0, 1])
            for (var s = 0; s < 20; s++) Assert.Equal(7, MChestPanel.DrawPrize(weights, new Random(s)));
    }

    /// <summary>
    /// Opens the results without playing a level. The number of opened chests decides whether the
    /// next one is free, so it is set before the panel opens.
    /// </summary>
    private static ScreenFixture AtResults(int openedChests, bool video = true)
    {
        var f = ScreenFixture.AtHome(0, a =>
        {
            a.UnlockedStageCount = 7;
            a.MOpenChestTime = openedChests;
        });
        var side = f.UseSdk();
        side.NextVideo = video ? EVideoOutcome.Watched : EVideoOutcome.NoFill;
        f.Ui.OpenPanel<MOverPanel>(true, null, new object[] { new MOverPanelArgs(100, 3, true, 6) });
        f.UntilOpened<MOverPanel>();
        return f;
    }

    [Fact]
    public void A_free_chest_spins_slows_down_stops_on_the_drawn_prize_and_pays_it_once()
    {
        using var f = AtResults(0);
        var over = f.Panel<MOverPanel>();
        Assert.True(over.chestOffered);
        Assert.True(f.Widget<MOverPanel, RectTransform>("panel_b_recttransform")!.GameObject.ActiveSelf);
        f.Click<MOverPanel>("panel_b_recttransform/video_button");
        f.UntilOpened<MChestPanel>();
        Assert.Equal(1, f.Archive.MOpenChestTime);
        Assert.True(f.Widget<MOverPanel, Button>("panel_b_recttransform/skip_button")!.GameObject.ActiveSelf);
        // The way on after the chest says where it leads, beside its arrow.
        Assert.Equal("Next level", f.Widget<MOverPanel, Text>("panel_b_recttransform/skip_button/skip_button_caption")!.Content);
        var chest = f.Panel<MChestPanel>();
        var (prize, stop) = chest.draw;
        Assert.Equal(8, chest.cells.Count);
        // The stop lies one place after the prize and wraps round the ring of eight: prize 3 stops
        // at 4, prize 7 at 0.
        Assert.Equal(prize == 7 ? 0 : prize + 1, stop);
        var row = chest.cells[prize].row;
        // The balances are taken while the wheel still spins, because the prize is paid at its
        // end.
        var gems = f.Archive.GameCoin;
        var props = row.itemKinds == 1 ? f.Archive.GetPropBtnCount(row.itemKey) : 0;
        var skins = f.Archive.UnlockedBalls.Length;

        f.Runtime.RunFrames(200, 1f / 60f);
        Assert.True(chest.spinning, "it runs at least 200 frames");
        Assert.True(f.Runtime.RunUntil(() => chest.isClosed, 2000, 1f / 60f), "the chest stops and closes");
        Assert.True(chest.granted);
        Assert.Equal(prize, chest.selected);
        Assert.True(over.chestMap[row]);
        Assert.Single(over.chestMap, e => e.Value);
        // The kind of prize says where to look: 0 adds gems, 1 adds props of the row's key, and
        // the rest unlock one ball skin.
        switch (row.itemKinds)
        {
            case 0: Assert.Equal(gems + row.count, f.Archive.GameCoin); break;
            case 1: Assert.Equal(props + row.count, f.Archive.GetPropBtnCount(row.itemKey)); break;
            default: Assert.Equal(skins + 1, f.Archive.UnlockedBalls.Length); break;
        }
        var tip = f.Panel<MGiftTipsPanel>().shownArgs!;
        Assert.Equal(row.itemKinds == 2 ? 1 : row.count, tip.count);
        // Ten more seconds with nothing running: no further prize may be marked as taken.
        f.Runtime.RunFrames(600, 1f / 60f);
        Assert.Single(over.chestMap, e => e.Value);
    }

    [Fact]
    public void A_later_chest_leaves_taken_prizes_masked_and_costs_a_video()
    {
        // Two chests already opened make the next one cost a video, which the icon on the button
        // shows.
        using var f = AtResults(2);
        var over = f.Panel<MOverPanel>();
        Assert.True(f.Widget<MOverPanel, Image>("panel_b_recttransform/video_button/video_image")!.GameObject.ActiveSelf);
        var first = over.chestMap.Keys.First();
        // Marks the first prize as taken, as an earlier chest would. It stays visible under its
        // mask but leaves the draw, so seven cells remain in play.
        over.refreshChestMsg(first);
        f.Click<MOverPanel>("panel_b_recttransform/video_button");
        f.UntilOpened<MChestPanel>();
        Assert.Contains("Video:Box", f.Services.Design);
        var chest = f.Panel<MChestPanel>();
        Assert.Equal(7, chest.cells.Count);
        Assert.True(chest.allCells.Single(c => c.row == first).masked);
        Assert.True(f.Widget<MOverPanel, RectTransform>("panel_a_recttransform")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Weights_summing_to_zero_grant_nothing_and_a_single_cell_is_granted_once_at_opening()
    {
        using var f = AtResults(0);
        // The chest is opened with its own map of prizes, where false means still to be won.
        // Neither cell has weight, so no draw is possible: the panel logs the error, pays nothing
        // and closes by itself.
        var zero = new Dictionary<ChestItemRowData, bool>
        {
            [new ChestItemRowData { key = 1, itemKinds = 0, count = 5, probability = 0, itemPos = new Vector2(0, 100) }] = false,
            [new ChestItemRowData { key = 2, itemKinds = 0, count = 7, probability = 0, itemPos = new Vector2(0, -100) }] = false,
        };
        f.Ui.OpenPanel<MChestPanel>(false, null, new object[] { new MChestPanelMsg(zero) });
        f.UntilOpened<MChestPanel>();
        f.UntilClosed<MChestPanel>();
        Assert.Contains("chest weights sum to 0: nothing is granted", f.Errors);
        Assert.Equal(0, f.Archive.GameCoin);
        Assert.False(f.Panel<MChestPanel>().granted);

        // One prize is left, since the other is marked as taken in spite of its higher weight. The
        // balance of exactly 20 shows that the taken 9 gems are not paid, nor the 20 a second time
        // during the 600 frames.
        var single = new Dictionary<ChestItemRowData, bool>
        {
            [new ChestItemRowData { key = 3, itemKinds = 0, count = 20, probability = 1, itemPos = new Vector2(0, 100) }] = false,
            [new ChestItemRowData { key = 4, itemKinds = 0, count = 9, probability = 5, itemPos = new Vector2(0, -100) }] = true,
        };
        f.Ui.OpenPanel<MChestPanel>(false, null, new object[] { new MChestPanelMsg(single) });
        f.UntilOpened<MChestPanel>();
        f.UntilClosed<MChestPanel>();
        f.Runtime.RunFrames(600, 1f / 60f);
        Assert.Equal(20, f.Archive.GameCoin);
    }

    [Fact]
    public void With_every_shop_skin_owned_no_skin_cell_is_laid_out_and_the_next_cells_move_up()
    {
        using var f = AtResults(0);
        // Balls with a negative shop index are not on sale and don't count. Union adds the missing
        // skins without doubling those already owned.
        var shopSkins = f.Context.sheets.Ball!.rows.Where(b => b.shopIndex >= 0).Select(b => b.key).ToArray();
        f.Archive.UnlockedBalls = f.Archive.UnlockedBalls.Union(shopSkins).ToArray();
        f.Click<MOverPanel>("panel_b_recttransform/video_button");
        f.UntilOpened<MChestPanel>();
        var chest = f.Panel<MChestPanel>();
        Assert.DoesNotContain(chest.allCells, c => c.row.itemKinds == 2);
        var map = f.Panel<MOverPanel>().chestMap.Keys.ToList();
        // The map still holds the skin row, while the chest leaves it out. If it were at index 3,
        // the cell at index 3 of the chest would be the next prize, standing at the skin's place.
        // The prize table needs a skin row with another prize after it for this check.
        var skinAt = map.FindIndex(r => r.itemKinds == 2);
        Assert.Equal(map[skinAt].itemPos, chest.allCells[skinAt].rectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_skin_prize_unlocks_a_skin_the_player_did_not_own()
    {
        using var f = AtResults(0);
        var skin = new Dictionary<ChestItemRowData, bool>
        {
            [new ChestItemRowData { key = 5, itemKinds = 2, count = 1, probability = 1, itemPos = new Vector2(0, 100) }] = false,
        };
        // With one cell in the map the prize is certain, so the length before and after tells
        // whether a skin was added.
        var owned = f.Archive.UnlockedBalls.Length;
        f.Ui.OpenPanel<MChestPanel>(false, null, new object[] { new MChestPanelMsg(skin) });
        f.UntilOpened<MChestPanel>();
        f.UntilClosed<MChestPanel>();
        Assert.Equal(owned + 1, f.Archive.UnlockedBalls.Length);
        Assert.Contains("Skin:Box", f.Services.Design);
        Assert.Equal(EGiftType.Ball, f.Panel<MGiftTipsPanel>().shownArgs!.giftType);
    }
}
