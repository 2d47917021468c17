/*
 * Drives aiming as a player would, by placing a pointer in screen space and stepping frames, then
 * reads the aim angle, the preview line and the shooting state. The fixture owns a whole running
 * game, and NewFixture replaces it to choose the control scheme: 0 gives point aiming, 1 gives
 * drag aiming. A pointer change takes effect only in the frames stepped after it, so the frame
 * counts between steps are part of what is tested. The last two tests bypass the pointer and check
 * the cast path and the drawn segments directly.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The angle rule, the touch band, drag and point aiming through the pointer, and the preview's casts.</summary>
public sealed class AimTests : IDisposable
{
    /// <summary>
    /// Not readonly, because NewFixture swaps it; Dispose then releases whichever fixture is
    /// current.
    /// </summary>
    private GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Angles run counter-clockwise from the right with y upward. Directions below the horizontal
    /// go to the nearer side: (-1, -1) gives 170, not the 10 that clamping an angle of -135 would
    /// give. Straight down goes to 10, and the zero vector gives 0, outside the clamped range.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 10f)]
    [InlineData(1f, -1f, 10f)]
    [InlineData(0f, -1f, 10f)]
    [InlineData(-1f, -1f, 170f)]
    [InlineData(-1f, 0f, 170f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(0f, 0f, 0f)]
    public void The_angle_of_a_direction_is_clamped_to_ten_through_one_hundred_seventy(float x, float y, float expected)
    {
        Assert.Equal(expected, IAimStrategy.Deal2CheckAngle(new Vector2(x, y)), 3);
    }

    [Fact]
    public void The_band_is_strict_at_both_edges()
    {
        _f.StartLevel(1);
        var s = _f.Balls.aimStrategy;
        // Despite the names, TopRateLimit is the smaller y and DownRateLimit the larger, since
        // screen y grows upward here.
        float lo = s.aimArgs.TopRateLimit, hi = s.aimArgs.DownRateLimit;
        Assert.True(lo < hi);
        Assert.False(s.IsInBand(lo));
        Assert.False(s.IsInBand(hi));
        Assert.True(s.IsInBand((lo + hi) / 2f));
    }

    /// <summary>
    /// The old fixture is disposed before the new one is built, and the level is run until the
    /// board is ready, as a press is not taken before that.
    /// </summary>
    private void NewFixture(int ctrl)
    {
        _f.Dispose();
        _f = new GamingFixture(ctrl);
        _f.StartLevel(1);
        _f.UntilReady();
    }

    /// <summary>
    /// A yFrac of 0 is the lower edge and 1 the upper; both edges lie outside the band, so callers
    /// use fractions in between.
    /// </summary>
    private Vector2 BandPoint(float xFrac, float yFrac)
    {
        var a = _f.Balls.aimStrategy.aimArgs;
        return new Vector2(Platform.ScreenWidth * xFrac, a.TopRateLimit + (a.DownRateLimit - a.TopRateLimit) * yFrac);
    }

    [Fact]
    public void Drag_aim_needs_the_dead_zone_shows_the_preview_hides_it_outside_the_band_and_shoots_along_the_drag()
    {
        NewFixture(ctrl: 1);
        var drag = (DrawLineAimStrategy)_f.Balls.aimStrategy;
        var down = BandPoint(0.5f, 0.5f);
        _f.Pointer(down, true);
        _f.Frames(2);
        Assert.True(_f.Scene.isTouching);
        float small = 0.04f * drag.maxDistance;
        // Four percent of maxDistance stays under the five percent dead zone, so the press is held
        // but gives neither a preview nor an angle to shoot at.
        _f.Pointer(down + new Vector2(small, small * 0f), true);
        _f.Frames(1);
        Assert.False(_f.Balls.arrowLine.isShown);
        Assert.False(drag.isReadyAngle);
        // Past 5 % of the diagonal, up and to the right: the preview shows at once at the drag's angle.
        float d = 0.1f * drag.maxDistance;
        // The offset is equal in x and y, so the angle is 45 degrees and the length about 14
        // percent of maxDistance, well past the dead zone.
        _f.Pointer(down + new Vector2(d, d), true);
        _f.Frames(1);
        Assert.True(_f.Balls.arrowLine.isShown);
        Assert.Equal(45f, drag.aimZ, 2);
        // Leaving the band hides it and makes the angle unshootable; coming back resumes from the same touch-down point.
        _f.Pointer(new Vector2(down.X, drag.aimArgs.DownRateLimit + 5f), true);
        _f.Frames(1);
        Assert.False(_f.Balls.arrowLine.isShown);
        Assert.False(drag.isReadyAngle);
        // Mirrored in x, the drag gives 180 - 45 = 135 degrees. That holds only if it is still
        // measured from the first touch-down point and not from where the pointer re-entered the
        // band.
        _f.Pointer(down + new Vector2(-d, d), true);
        _f.Frames(1);
        Assert.Equal(135f, drag.aimZ, 2);
        Assert.Equal(new Vector3(down, 0f), drag.basePostion);
        _f.Pointer(down + new Vector2(-d, d), false);
        _f.Frames(1);
        // The release is seen in one frame and the volley starts in the next, so the board still
        // reads as ready here.
        Assert.True(_f.Balls.isReady);
        _f.Frames(1);
        Assert.True(_f.Balls.isShooting);
        Assert.Equal(135f, _f.Balls.shootBallArgs.shootAngle, 2);
    }

    [Fact]
    public void A_drag_that_stays_in_the_dead_zone_shoots_nothing()
    {
        NewFixture(ctrl: 1);
        var down = BandPoint(0.5f, 0.5f);
        _f.Pointer(down, true);
        _f.Frames(2);
        // An offset of (3, 3) is about 4.2 long, a finger's tremble rather than a drag.
        _f.Pointer(down + new Vector2(3f, 3f), true);
        _f.Frames(2);
        _f.Pointer(down + new Vector2(3f, 3f), false);
        _f.Frames(3);
        Assert.True(_f.Balls.isReady);
        Assert.False(_f.Balls.isShooting);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_touch_released_while_the_board_could_not_aim_is_not_carried_on_by_a_later_press_the_board_did_not_take(int ctrl)
    {
        NewFixture(ctrl);
        var board = BandPoint(0.5f, 0.5f);
        // The board stops for a while (a gifted prop's hint): a tap on it then is kept for when it is ready.
        _f.Balls.pauseGame(1f);
        Assert.False(_f.Scene.isReady);
        _f.Pointer(board, true);
        _f.Frames(2);
        _f.Pointer(board, false);
        _f.Frames(2);
        // A press below the board (a button's place), held while the board turns ready, then led up over the board and let go.
        var below = new Vector2(board.X, _f.Balls.aimStrategy.aimArgs.TopRateLimit - 30f);
        // Thirty under the band's lower edge, so the press starts where the board does not take
        // it.
        _f.Pointer(below, true);
        // The limit of 120 frames is two seconds of game time. The pointer stays down throughout,
        // so the board turns ready under a press already held.
        Assert.True(_f.Runtime.RunUntil(() => _f.Scene.isReady, 120, 1f / 60f), "the board never became ready again");
        for (var i = 1; i <= 10; i++)
        {
            // Ten small moves carry the pointer over the band's edge while held; the board must
            // not mistake that entry for a touch-down.
            _f.Pointer(Vector2.Lerp(below, board + new Vector2(-60f, 80f), i / 10f), true);
            _f.Frames(1);
        }
        _f.Pointer(board + new Vector2(-60f, 80f), false);
        _f.Frames(3);

        // Both signs are checked, since balls may be in the list whether or not the shooting flag
        // is set at this moment.
        Assert.False(_f.Balls.isShooting || _f.Balls.allShootingBallList.Count > 0, "a press the board never took launched the volley");
        Assert.False(_f.Scene.isTouching);
        // The board still answers a press of its own.
        _f.Pointer(board, true);
        _f.Frames(2);
        _f.Pointer(board + new Vector2(-60f, 80f), true);
        _f.Frames(2);
        _f.Pointer(board + new Vector2(-60f, 80f), false);
        _f.Frames(3);
        Assert.True(_f.Balls.isShooting || _f.Balls.allShootingBallList.Count > 0, "a press on the ready board launched nothing");
    }

    [Fact]
    public void Point_aim_follows_large_moves_at_once_and_trails_small_jitter_by_five_samples()
    {
        NewFixture(ctrl: 0);
        var point = (PointAimStrategy)_f.Balls.aimStrategy;
        var launch = _f.LaunchOnScreen();
        // Eighty percent of the height from the launch point to the band's upper edge, so that the
        // circle of aim points stays below that edge even at 90 degrees.
        float r = (point.aimArgs.DownRateLimit - launch.Y) * 0.8f;
        // Turns an angle back into a screen point around the launch position, so the aim should
        // read the same angle.
        Vector2 At(float deg) => launch + r * new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
        _f.Pointer(At(60f), true);
        _f.Frames(2);
        Assert.Equal(60f, point.aimZ, 1);
        _f.Pointer(At(80f), true);
        _f.Frames(1);
        Assert.Equal(80f, point.aimZ, 1);
        // Jitter within half a degree of the aim: the aim stays, then follows the samples five behind.
        float[] jitter = { 80.1f, 80.2f, 80.3f, 80.4f, 80.3f, 80.2f, 80.1f, 80.2f };
        var shown = new List<float>();
        foreach (var deg in jitter)
        {
            _f.Pointer(At(deg), true);
            _f.Frames(1);
            shown.Add(point.aimZ);
        }
        // The first five readings hold 80. The sixth shows the first sample, 80.1, the seventh
        // 80.2 and the eighth 80.3, each five behind the pointer.
        float[] expected = { 80f, 80f, 80f, 80f, 80f, 80.1f, 80.2f, 80.3f };
        // The tolerance of 0.02 is well under the 0.1 between samples, so a lag of four or six
        // would fail.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(shown[i], expected[i] - 0.02f, expected[i] + 0.02f);
    }

    [Fact]
    public void The_preview_has_four_golden_casts_only_while_a_super_aim_is_held()
    {
        NewFixture(ctrl: 0);
        var launch = _f.LaunchOnScreen();
        _f.Pointer(launch + new Vector2(80f, 200f), true);
        _f.Frames(2);
        Assert.Equal(ArrowLine.NormalTrack, _f.Balls.arrowLine.maxTrack);
        // Segments count from 0, so index 2 is the third, which a normal aim leaves hidden.
        Assert.False(_f.Balls.arrowLine.IsSegmentShown(2));
        _f.Pointer(launch + new Vector2(80f, 200f), false);
        _f.Frames(1);
        // The release fired a volley, so the board has to become ready again before the next press
        // can aim.
        _f.UntilReady(6000);
        // Granted before the press, so that the next aim is the super one with its longer track
        // and its own colour.
        _f.Archive.MGoldAimCount = 1;
        _f.Pointer(launch + new Vector2(80f, 200f), true);
        _f.Frames(2);
        Assert.Equal(ArrowLine.SuperTrack, _f.Balls.arrowLine.maxTrack);
        Assert.Equal(ArrowLine.SuperColor, _f.Balls.arrowLine.color);
    }

    [Fact]
    public void Preview_points_reflect_off_the_walls_offset_by_the_circle_and_a_later_bottom_hit_ends_the_path()
    {
        // Starts the scene without a level, so the casts meet walls only.
        _f.Scene.DoStart();
        var view = _f.Scene.viewRect;
        var points = new List<TrajectoryCast.PathPoint>();
        var origin = new Vector2(0f, -view.Height * 0.5f + 0.35f);
        // 60° into the right wall, then up-left to the top, down to the left, ... with no blocks.
        int n = TrajectoryCast.Cast(_f.Scene.physicsWorld, origin, 60f, 4, points);
        Assert.True(n >= 2);
        Assert.Equal(PlayLayers.LayerWall, points[0].layer);
        // The wall's inner face: its centre lies WallCentreOffset beyond half the view width, and
        // half its thickness reaches back inward.
        float rightInner = view.Width * 0.5f + BaseTDSSceneBuilder.WallCentreOffset - BaseTDSSceneBuilder.WallThickness * 0.5f;
        // A path point is the centre of the circle at contact, so it stops one radius short of the
        // face.
        Assert.InRange(points[0].point.X, rightInner - TrajectoryCast.CircleRadius - 0.02f, rightInner - TrajectoryCast.CircleRadius + 0.001f);
        var d0 = points[0].point - origin;
        Assert.Equal(60f, TrajectoryCast.DirectionAngle(d0), 1);
        var d1 = points[1].point - points[0].point;
        // A vertical wall flips the x part only, so 60 degrees leaves as 180 - 60 = 120.
        Assert.Equal(120f, TrajectoryCast.DirectionAngle(d1), 1);
        // Straight down from the middle: the first cast may reach the bottom wall without ending the path early;
        // aiming at 80° the fourth cast goes down and a bottom hit from the second on ends it.
        n = TrajectoryCast.Cast(_f.Scene.physicsWorld, origin, 80f, 4, points);
        int bottom = points.FindIndex(p => p.layer == PlayLayers.LayerDownWall);
        // A bottom hit at index 0 does not end the path, and -1 means there was none. From index 1
        // on, the hit must be the last point: found at index 3, the count is 4.
        if (bottom >= 1) Assert.Equal(bottom + 1, n);
    }

    [Fact]
    public void Preview_segments_run_between_the_points_and_the_third_and_fourth_show_only_when_found()
    {
        _f.StartLevel(1);
        var line = _f.Balls.arrowLine;
        // Clears the super aim state before the line is shown, so the preview starts from the
        // ordinary one.
        line.ReSetMaxSuperAimState();
        line.SetShown(true);
        line.PlaceAt(_f.Balls.ballCountUIPosition);
        line.ShowMySelf(75f, 0f, 1f);
        var pts = line.points;
        Assert.True(pts.Count >= 2);
        // The first segment runs the full distance from the ball to the first point; the later
        // ones are shortened by the circle's radius and never go below zero.
        Assert.Equal(Vector2.Distance(_f.Balls.ballCountUIPosition, pts[0].point), line.SegmentSize(0).Y, 3);
        for (int k = 1; k < pts.Count; k++)
        {
            Assert.Equal(MathF.Max(0f, Vector2.Distance(pts[k - 1].point, pts[k].point) - ArrowLine.circleRadius), line.SegmentSize(k).Y, 3);
            Assert.Equal(pts[k - 1].point, line.SegmentStart(k));
            // Rotation 0 means pointing up, hence the 90 degrees taken off: a path going at 120 is
            // drawn turned by 30.
            Assert.Equal(TrajectoryCast.DirectionAngle(pts[k].point - pts[k - 1].point) - 90f, line.SegmentRotation(k), 2);
        }
        // With three points found, index 2 is shown and index 3 hidden; with two, both are hidden.
        for (int k = 2; k < 4; k++) Assert.Equal(k < Math.Min(pts.Count, 4), line.IsSegmentShown(k));
    }
}
