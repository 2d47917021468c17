/*
 * Compares the screen rectangles of HUD widgets to make sure that controls, the board, the score
 * stars and the launch line do not get in each other's way, and checks a few texts and effects
 * laid over the level. `InLevel` enters a level at the default size, while the window-size test
 * builds its own fixture with the frame's measures. `RectOf` refreshes the canvas layout before
 * reading a rectangle, so tests should go through it after a change. Scene events such as row
 * counts and warnings are raised through the event proxies, without playing a turn.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>What a player sees of the HUD: nothing covers the score stars or the launch line, and the rows line reads right.</summary>
public sealed class HudLayoutTests
{
    private static ScreenFixture InLevel()
    {
        var f = ScreenFixture.AtHome(1000);
        f.PlayFromHome();
        return f;
    }

    private static Rect RectOf(ScreenFixture f, string path)
    {
        // A widget's screen rectangle depends on its parents' layout, so every canvas is updated
        // first; otherwise the rectangle could be from before the last change.
        foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
        return f.Widget<MGamePanel, RectTransform>(path)!.ScreenRect;
    }

    [Fact]
    public void The_top_buttons_leave_every_star_of_the_score_bar_uncovered_and_the_recall_button_overlaps_nothing()
    {
        using var f = InLevel();
        var buttons = new[] { "toparea_recttransform/shop_button", "toparea_recttransform/pause_button", "free_button" };
        for (var i = 1; i <= 3; i++)
        {
            var star = RectOf(f, "toparea_recttransform/progress_back/star" + i + "_image");
            // The free button sits outside the top band, so it is compared through screen
            // rectangles, which are common to both.
            foreach (var b in buttons) Assert.False(RectOf(f, b).Overlaps(star), b + " covers star " + i);
        }
        var recall = RectOf(f, "toparea_recttransform/downBall_button");
        foreach (var other in new[] { "toparea_recttransform/rows_text", "toparea_recttransform/shop_button", "toparea_recttransform/progress_back", "addSpeed_image" })
            Assert.False(recall.Overlaps(RectOf(f, other)), "the recall button overlaps " + other);
        // Nothing that stays on screen between turns stands over the board, where blocks come in and balls rest.
        var board = RectOf(f, "gameworld_recttransform");
        var bar = new[] { "free_button", "propTips_button", "toparea_recttransform/downBall_button", "toparea_recttransform/rows_text" };
        foreach (var b in bar) Assert.False(RectOf(f, b).Overlaps(board), b + " stands over the board");
        // Starting `j` at `i + 1` compares each pair once and never a widget with itself; four
        // widgets give six pairs.
        for (var i = 0; i < bar.Length; i++)
            for (var j = i + 1; j < bar.Length; j++)
                Assert.False(RectOf(f, bar[i]).Overlaps(RectOf(f, bar[j])), bar[i] + " overlaps " + bar[j]);
        foreach (var prop in f.Panel<MGamePanel>().propButtons.Values)
            Assert.False(recall.Overlaps(prop.rectTransform.ScreenRect), "the recall button overlaps a prop button");
    }

    // Window sizes a player may choose, portrait and landscape; the backend draws the game in the
    // window's widest 9:16 frame, so the HUD is laid out for that frame.
    public static TheoryData<int, int> WindowSizes => new() { { 540, 960 }, { 360, 640 }, { 720, 405 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void No_HUD_control_stands_over_the_board_at_any_window_size_and_the_offers_and_speed_badge_cover_no_other(int windowWidth, int windowHeight)
    {
        // Only the frame's width is needed, as its height is the window's. A window of 1280 by 720
        // gives a frame 405 wide, while 540 by 960 is already 9:16 and is used whole.
        var (_, frameWidth) = RaylibBackend.FrameIn(windowWidth, windowHeight, 9f / 16f);
        using var f = ScreenFixture.AtHome(1000, width: frameWidth, height: windowHeight);
        f.PlayFromHome();
        // The badge shows while the balls fly at speed; the offers show all the time.
        f.Scene.GetBallMgrEventProxy!.NotifyChangeTimeScale(2);
        f.Runtime.RunFrames(1, UiTestDriver.FrameSeconds);
        // A hidden badge would make the overlap checks below meaningless, so its visibility is
        // settled first.
        Assert.True(f.Widget<MGamePanel, RectTransform>("addSpeed_image")!.GameObject.ActiveInHierarchy);
        var board = RectOf(f, "gameworld_recttransform");
        // The overlap checks would pass easily if the board had shrunk to almost nothing; it has
        // to fill more than half the window's height.
        Assert.True(board.Height > windowHeight / 2f, "the board is a sliver: " + board);
        // The speed badge is an image and not a button, so the search for buttons misses it and it
        // is appended by hand.
        var controls = f.Panel<MGamePanel>().rectTransform!.GameObject.GetComponentsInChildren<Button>()
            .Select(b => (name: b.GameObject.Name, rect: ((RectTransform)b.Transform).ScreenRect))
            .Append((name: "addSpeed_image", rect: RectOf(f, "addSpeed_image")))
            .ToArray();
        // Confirms that the two offers are in the collected list. `First` further down needs them,
        // and the loop would otherwise pass over their absence in silence.
        Assert.Contains(controls, c => c.name == "video_button");
        Assert.Contains(controls, c => c.name == "addball_button");
        foreach (var (name, rect) in controls)
        {
            Assert.False(rect.Overlaps(board), name + " stands over the board at " + windowWidth + "x" + windowHeight + ": " + rect + " on " + board);
            // Half a pixel of tolerance on each edge absorbs rounding from scaling the layout to
            // the frame.
            Assert.True(rect.X >= -0.5f && rect.XMax <= frameWidth + 0.5f && rect.Y >= -0.5f && rect.YMax <= windowHeight + 0.5f, name + " leaves the screen: " + rect);
        }
        foreach (var placed in new[] { "video_button", "addball_button", "addSpeed_image" })
        {
            var rect = controls.First(c => c.name == placed).rect;
            // Controls are told apart by object name, so the one being checked is left out of its
            // own comparison.
            foreach (var other in controls.Where(c => c.name != placed))
                Assert.False(rect.Overlaps(other.rect), placed + " covers " + other.name + " at " + windowWidth + "x" + windowHeight);
            foreach (var star in new[] { 1, 2, 3 })
                Assert.False(rect.Overlaps(RectOf(f, "toparea_recttransform/progress_back/star" + star + "_image")), placed + " covers star " + star);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_press_on_the_ball_anywhere_along_the_launch_line_starts_an_aim(float side)
    {
        using var f = InLevel();
        var balls = f.Scene.ballMgr!;
        var camera = f.Scene.gamingCamera!;
        // `UI_Rect` is in pixels; half its width divided by `pixel2WorldUnit` gives the
        // playfield's half width in world units.
        var halfWidth = f.Scene.UI_Rect.X / 2f / camera.pixel2WorldUnit;
        // The edge positions are drawn in by half a ball, so at -1 and 1 the ball just touches the
        // side wall and at 0 it stands in the middle.
        var x = side * (halfWidth - balls.ballSize / 2f);
        var at = camera.camera.WorldToScreen(new Vector3(x, balls.ballCountUIPosition.Y, 0f));
        var recall = RectOf(f, "toparea_recttransform/downBall_button");
        Assert.False(recall.Contains(at), "the recall button sits on the ball at " + at);
        f.Driver.Press(at);
        f.Driver.Wait(2);
        // The touch flag belongs to the scene, so it is set only if no HUD widget took the press
        // first.
        Assert.True(f.Scene.isTouching, "a press on the ball at " + at + " was taken by the HUD");
        f.Driver.Release();
    }

    [Fact]
    public void The_rows_line_counts_the_rows_still_to_come_in_a_form_right_for_any_count()
    {
        using var f = InLevel();
        // The event carries the index of the next row and not a count, so the text shows one more:
        // 11 reads 12, and -1, with nothing left, reads 0.
        foreach (var (willShowIndex, expected) in new[] { (-1, "Rows to come: 0"), (0, "Rows to come: 1"), (11, "Rows to come: 12") })
        {
            f.Scene.GetBlockMgrEventProxy!.NotifyChangeRemainRow(willShowIndex);
            Assert.Equal(expected, f.Widget<MGamePanel, Text>("toparea_recttransform/rows_text")!.Content);
        }
        // The same text in Simplified Chinese takes its count through the same argument, here 1.
        Assert.Equal("待落下行数：1", Ostrel.VTools.GetLanguageText(MGamePanel.RowsText, Ostrel.ELanguage.ChineseSimplified, "1"));
    }

    [Fact]
    public void A_toast_over_the_level_leaves_the_score_bar_free_and_shows_no_empty_icon_slot()
    {
        using var f = InLevel();
        // True means that the toast was accepted; its panel still needs frames to open, hence the
        // wait before the rectangles are read.
        Assert.True(MScreenContext.Toast(MGamePanel.RowsText));
        f.UntilOpened<MErrorTipPanel>();
        var card = f.Widget<MErrorTipPanel, RectTransform>("card")!;
        var icon = f.Widget<MErrorTipPanel, RectTransform>("card/icon_image")!.GameObject;
        var text = f.Widget<MErrorTipPanel, RectTransform>("card/content_text")!;
        var cardRect = card.ScreenRect;
        foreach (var part in new[] { "toparea_recttransform/progress_back", "toparea_recttransform/rows_text", "toparea_recttransform/shop_button" })
            Assert.False(cardRect.Overlaps(RectOf(f, part)), "the toast covers " + part);
        // A toast without an icon must switch the slot off and not just leave it without a
        // picture.
        Assert.False(icon.ActiveInHierarchy);
        // The message starts where the icon would have been.
        Assert.True(text.ScreenRect.X - cardRect.X < (MDialogTemplates.ToastTextLeftWithIcon - 40f) * cardRect.Width / 640f);
    }

    [Fact]
    public void A_dead_warning_glows_over_the_foot_of_the_board_then_goes()
    {
        using var f = InLevel();
        var glow = f.Widget<MGamePanel, Image>("gameworld_recttransform/" + MDeadWarning.ImageName)!;
        Assert.False(glow.GameObject.ActiveInHierarchy);
        // Whatever its name suggests, this notification makes the glow appear; the logged message
        // says that the warning is being shown.
        f.Scene.GetBlockMgrEventProxy!.NotifyClosedDeadWarning();
        Assert.Contains(f.Logs.Lines, l => l.Message == "显示警告提示！");
        var alphas = new List<float>();
        // Sixty frames sample one second. The glow has to stay active throughout while its alpha
        // swings between below 0.2 and above 0.4, which a steady glow would not do.
        for (var i = 0; i < 60; i++)
        {
            f.Runtime.RunFrames(1, 1f / 60f);
            Assert.True(glow.GameObject.ActiveInHierarchy);
            alphas.Add(glow.Color.A);
        }
        Assert.True(alphas.Max() > 0.4f && alphas.Min() < 0.2f, "the glow does not breathe: " + alphas.Min() + ".." + alphas.Max());
        // It lies over the board's foot, above the props.
        Assert.True(RectOf(f, "gameworld_recttransform/" + MDeadWarning.ImageName).YMax <= RectOf(f, "downarea_recttransform").Y + 1f);
        // `ShowSeconds` is run in full on top of the second already sampled, so the cast dropping
        // a fraction of a frame cannot make the check too early.
        f.Runtime.RunFrames((int)(MDeadWarning.ShowSeconds * 60), 1f / 60f);
        Assert.False(glow.GameObject.ActiveInHierarchy);
    }
}
