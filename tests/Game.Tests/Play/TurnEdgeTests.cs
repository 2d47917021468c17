/*
 * Drives single turns through the full gaming fixture and stops at moments where ball, board and
 * scene states can disagree. Each test starts a level and waits until it is ready before touching
 * it, since aiming is refused until then. Some tests then shoot and step frames, while others
 * write body positions, archive values or contacts directly to force a rare state. The scene's
 * onRecycledAllBall event marks the end of a volley, and several tests count it or assert inside
 * it.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Edges of a turn: the guide hand, spawned balls, extra balls, the skin switch, the first shot and the board move after a turn.</summary>
public sealed class TurnEdgeTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_guide_hand_shows_after_ten_idle_seconds_only_in_the_first_level(int levelStarts, bool shows)
    {
        _f.StartLevel(1);
        _f.UntilReady();
        // The cases vary this archive value and stay in level 1: 0 and 1 let the hand show, 2 does
        // not. It is set before prepareNextLine, which begins the turn whose idle time is
        // measured.
        _f.Archive.PlayChallengeTrack = levelStarts;
        _f.Balls.prepareNextLine();
        _f.Frames(60 * 9);
        Assert.Equal(0, _f.Services.GuideOpened);
        // At 60 frames a second, 540 frames are 9 seconds and these 70 bring it to about 10.2,
        // just past the limit. The 12 seconds that follow show that the hand does not open a
        // second time.
        _f.Frames(70);
        Assert.Equal(shows ? 1 : 0, _f.Services.GuideOpened);
        _f.Frames(60 * 12);
        Assert.Equal(shows ? 1 : 0, _f.Services.GuideOpened);
    }

    [Theory]
    [InlineData(-40f, -60f, -30f, "left the playfield")]
    [InlineData(2.9f, 3f, 0f, "stopped")]
    public void Balls_flung_out_of_the_playfield_or_standing_still_count_as_home_with_one_warning_and_the_launch_point_stays_inside(
        float x, float y, float speed, string why)
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(3);
        _f.Balls.prepareNextLine();
        _f.Shoot(80f);
        // Waits until all three balls have bodies and have left the launcher, because a ball still
        // waiting to be shot could not be moved by hand below.
        Assert.True(_f.Runtime.RunUntil(() => _f.Balls.allShootingBallList.Count(b => b.rigidbody2D is not null && !b.needToShoot) == 3, 120, GamingFixture.Dt));
        // Past the walls and the fail line flying away, or standing still: nothing in the world would ever bring them back.
        var stopped = _f.Balls.allShootingBallList.ToArray();
        _f.Frames(1);
        foreach (var ball in stopped)
        {
            ball.rigidbody2D!.Position = new Vector2(x, y);
            ball.rigidbody2D.LinearVelocity = new Vector2(speed, speed);
        }
        if (speed == 0f)
        {
            // Held still by hand for a little less than the limit: still in flight.
            for (var i = 0; i < (int)(BallMgr.StillSeconds / GamingFixture.Dt) - 10; i++)
            {
                // Repeated before each frame so that the simulation cannot set the balls moving
                // again and restart the still time. Stopping ten frames early keeps them under the
                // limit.
                foreach (var ball in stopped) ball.rigidbody2D!.LinearVelocity = Vector2.Zero;
                _f.Frames(1);
            }
            Assert.Equal(3, _f.Balls.allShootingBallList.Count);
        }
        _f.UntilReady(600);
        // Three balls are sent home, yet Single demands one warning for the whole group.
        Assert.Single(_f.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("counts as home", StringComparison.Ordinal));
        Assert.Contains(_f.Logs.Lines, l => l.Message.Contains(why, StringComparison.Ordinal));
        float half = _f.Scene.viewRect.Width * 0.5f;
        // The launch point follows where balls come home, and x = -40 lies far outside the view.
        // The range is symmetric because the view is centred on x = 0.
        Assert.InRange(_f.Balls.ballCountUIPosition.X, -half, half);
    }

    [Fact]
    public void Spawned_balls_rest_on_the_bottom_line_until_the_last_ball_is_home_then_join_the_player()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        int homes = 0;
        _f.Scene.GetBallMgrEventProxy!.onRecycledAllBall += () => homes++;
        _f.Balls.RestartGame(2);
        _f.Balls.prepareNextLine();
        _f.Shoot(80f);
        _f.Frames(3);
        _f.Balls.AddNewBall(new Vector3(1f, 0f, 0f));
        var spawned = _f.Balls.additionalBallList[0];
        // A resting ball's centre lies half a ball size above the line, so that is the height to
        // wait for.
        float bottom = _f.Balls.downLinePosition.Y + _f.Balls.ballSize * 0.5f;
        Assert.True(_f.Runtime.RunUntil(() => spawned.velocity == Vector2.Zero && MathF.Abs(spawned.worldPosition.Y - bottom) < 1e-3f, 600, GamingFixture.Dt));
        Assert.True(_f.Runtime.RunUntil(() => _f.Balls.allShootingBallList.Count == 0, 6000, GamingFixture.Dt));
        // The volley is down but the event has not fired, because the spawned ball still has to
        // travel home. It already counts as a ball: 2 + 1 = 3.
        Assert.Equal(0, homes);
        Assert.Equal(3, _f.Balls.ballsCount);
        Assert.True(spawned.isDownBall);
        _f.UntilReady(3000);
        Assert.Equal(1, homes);
        Assert.True(spawned.isParked);
        Assert.Equal(3, _f.Balls.ballsCount);
    }

    [Fact]
    public void Extra_balls_survive_a_step_back_but_not_a_restart_and_are_never_saved()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Balls.AddExtraBallsCount(4);
        Assert.Equal(1, _f.Balls.isAddBall);
        _f.Board.Deal2SaveGameProcess();
        Assert.Equal(_f.Balls.ballsCount, _f.Archive.Balls);
        // The step back has to come before the restart, which sets the extra count to zero and
        // would leave nothing to survive.
        _f.Scene.Deal2Back2LastStep();
        Assert.Equal(4, _f.Balls.extraBallsCount);
        _f.Scene.RestartGame();
        Assert.Equal(0, _f.Balls.extraBallsCount);
    }

    [Fact]
    public void A_skin_switch_rebuilds_the_markers_where_they_stood_and_the_same_skin_changes_nothing()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        var marker = _f.Balls.arrowBall!;
        var at = marker.worldPosition;
        // Assigning the key is what triggers the switch. The level started with skin 10001, so
        // this only logs that no switch is needed and keeps the marker object.
        _f.Archive.PrecentBallKey = 10001;
        Assert.Same(marker, _f.Balls.arrowBall);
        Assert.Contains(_f.Logs.Lines, l => l.Message == "不需要切换皮肤");
        _f.Archive.PrecentBallKey = 10002;
        Assert.NotSame(marker, _f.Balls.arrowBall);
        Assert.True(marker.isDestroyed);
        // The old reference is destroyed by now, so the marker is read from the manager again and
        // compared with the position stored earlier.
        Assert.Equal(at, _f.Balls.arrowBall!.worldPosition);
        Assert.True(_f.Balls.arrowBall.gameObject.ActiveSelf);
        Assert.False(_f.Balls.downBall!.gameObject.ActiveSelf);
        Assert.Equal(10002, _f.Balls.ballKey);
    }

    [Fact]
    public void The_first_shot_ever_reports_the_player_level_once()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Archive.MFirstShootBall = true;
        _f.Archive.MPlayGameTime = 0;
        _f.Shoot(70f);
        // The second shot needs a ready board. Both shots send the design event, but only the
        // first reports the player level, since it clears MFirstShootBall.
        _f.UntilReady(6000);
        _f.Shoot(70f);
        Assert.Equal(new[] { 6 }, _f.Services.PlayerLevels);
        Assert.False(_f.Archive.MFirstShootBall);
        Assert.Equal(new[] { "control:tap2", "control:tap2" }, _f.Services.Design);
    }

    [Fact]
    public void After_a_turn_the_next_row_enters_and_aiming_waits_for_the_board_move()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        int rows = _f.Board.num2WillShowRow;
        Assert.True(rows >= 0);
        _f.Scene.GetBallMgrEventProxy!.onRecycledAllBall += () =>
        {
            // Runs inside the event: either the board is already moving or the row count is
            // unchanged, so a row can never have entered without a move.
            Assert.True(_f.Board.isMoving || _f.Board.num2WillShowRow == rows);
        };
        _f.Shoot(100f);
        Assert.True(_f.Runtime.RunUntil(() => _f.Board.num2WillShowRow == rows - 1, 6000, GamingFixture.Dt));
        Assert.True(_f.Balls.isReady);
        Assert.True(_f.Board.isMoving);
        // The balls are ready at this moment, but the scene also waits for the board to stop,
        // which blocks an aim at moving rows.
        Assert.False(_f.Scene.isReady);
        _f.UntilReady(600);
        Assert.False(_f.Board.isMoving);
    }

    [Fact]
    public void Balls_reaching_the_fail_line_go_home_even_while_the_level_is_failing()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Shoot(80f);
        _f.Frames(5);
        var ball = _f.Balls.allShootingBallList[0];
        _f.Services.VideoReady = true;
        _f.Scene.EntityContactFailLine(_f.Board.allBlocksEntityList.First(b => b.isAlive && b.collider2D is not null).collider2D!);
        Assert.True(_f.Scene.isFailing);
        // The block's contact has already put the scene into failing. A ball's contact must still
        // be handled then, or the ball would never be marked as down.
        _f.Scene.EntityContactFailLine(ball.rigidbody2D!);
        Assert.True(ball.isDownBall);
    }
}
