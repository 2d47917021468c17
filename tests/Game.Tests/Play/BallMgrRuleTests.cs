/*
 * Plays the shipped first level through a GamingFixture and checks what the ball manager reports
 * and allows before, during and after a volley. The tests start the level and call UntilReady
 * first, because shots and temporary balls depend on the manager being ready. From there they
 * either step frames by hand, to see in which frame something happens, or run until a condition
 * holds. Events are subscribed before the shot, so the first report is not missed.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The ball manager's rules on the real scene: launch spacing and labels, the first ball back, the recall, temporary balls and readiness.</summary>
public sealed class BallMgrRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no scene, archive or log carries
    /// over from one test to the next.
    /// </summary>
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_volley_of_three_owned_and_two_extra_balls_leaves_one_per_late_update_with_the_label_sequence()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        // RestartGame sets the owned count to 3 in place of the level's own number, and
        // prepareNextLine makes the manager ready to shoot with it.
        _f.Balls.RestartGame(3);
        _f.Balls.prepareNextLine();
        _f.Balls.AddExtraBallsCount(2);
        var labels = new List<(int, int)>();
        _f.Scene.GetBallMgrEventProxy!.onChangeBallPosition += (b, e, _) => labels.Add((b, e));
        _f.Shoot(80f);
        // One launch step (one label) per late update: five balls, then the step that ends the volley.
        var stepsPerFrame = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            int before = labels.Count;
            // A frame of 0.1 s is longer than the launch interval, yet one ball leaves per frame:
            // a long frame does not release several at once.
            _f.Runtime.Frame(0.1f);
            stepsPerFrame.Add(labels.Count - before);
        }
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 0 }, stepsPerFrame);
        // The pair is owned balls left, then extra balls left. The two extras go first, (3, 1) and
        // (3, 0), then the owned balls count down to (0, 0), and the closing step reports -1.
        Assert.Equal(new[] { (3, 1), (3, 0), (2, 0), (1, 0), (0, 0), (-1, 0) }, labels.Take(6));
        Assert.False(_f.Balls.isShooting);
        Assert.False(_f.Balls.arrowBall!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Balls_leave_every_five_hundredths_of_a_second_at_sixty_frames()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(6);
        _f.Balls.prepareNextLine();
        _f.Shoot(80f);
        var launchTimes = new List<double>();
        int seen = 0;
        double start = Time.GameTimeAsDouble;
        for (int i = 0; i < 40; i++)
        {
            _f.Runtime.Frame(GamingFixture.Dt);
            // The clock divided by the interval tells how many launches are due: at 0.12 s it is
            // 2.4, so indexes 0, 1 and 2 have left. The list count caps this once the volley runs
            // out, and seen carries over so that a ball is timed once.
            for (; seen < _f.Balls.shootBallArgs.shootTimeClock / ShootBallArgs.ShootInterval && seen < _f.Balls.allShootingBallList.Count; seen++)
                launchTimes.Add(Time.GameTimeAsDouble - start);
        }
        Assert.Equal(6, launchTimes.Count);
        // A launch is noticed at the end of a frame, so a gap can look up to one frame shorter or
        // longer than the interval.
        for (int k = 1; k < launchTimes.Count; k++)
            Assert.InRange(launchTimes[k] - launchTimes[k - 1], ShootBallArgs.ShootInterval - GamingFixture.Dt, ShootBallArgs.ShootInterval + GamingFixture.Dt);
    }

    [Fact]
    public void The_first_ball_back_fixes_the_next_launch_point_and_every_ball_ends_there()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        // A ball resting on the down line has its centre half a ball above it.
        float bottom = _f.Balls.downLinePosition.Y + _f.Balls.ballSize * 0.5f;
        _f.Shoot(30f);
        // A zero aimPosition is taken as "no ball back yet"; the step limit makes RunUntil fail
        // instead of running on.
        Assert.True(_f.Runtime.RunUntil(() => _f.Balls.aimPosition != Vector2.Zero, 3000, GamingFixture.Dt));
        var fixedAt = _f.Balls.aimPosition;
        Assert.Equal(bottom, fixedAt.Y, 4);
        Assert.True(_f.Balls.downBall!.gameObject.ActiveSelf);
        _f.UntilReady(6000);
        // The comparison is exact: the new launch point is the position of the first ball back,
        // not one worked out again.
        Assert.Equal(fixedAt, _f.Balls.ballCountUIPosition);
        Assert.False(_f.Balls.downBall.gameObject.ActiveSelf);
        Assert.True(_f.Balls.arrowBall!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_recall_before_the_first_ball_left_ends_the_turn_at_once()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        var launch = _f.Balls.ballCountUIPosition;
        int homes = 0;
        _f.Scene.GetBallMgrEventProxy!.onRecycledAllBall += () => homes++;
        _f.Shoot(60f);
        // No frame runs between the shot and the recall, so no ball has left, and the event must
        // fire inside this call.
        _f.Scene.Deal2RecycleAllBalls();
        Assert.Equal(1, homes);
        Assert.False(_f.Balls.isShooting);
        Assert.Equal(launch, _f.Balls.ballCountUIPosition);
        _f.UntilReady();
        Assert.Equal(FirstLevelBalls, _f.Balls.ballsCount);
    }

    /// <summary>Balls of the shipped first level.</summary>
    private static int FirstLevelBalls => ShippedSheets.Instance.LevelInfo!.GetRowData(ShippedSheets.Instance.LevelKey(1))!.ballCount;

    [Fact]
    public void A_recall_after_a_touch_down_sends_every_ball_to_the_down_marker()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Shoot(30f);
        Assert.True(_f.Runtime.RunUntil(() => _f.Balls.aimPosition != Vector2.Zero, 3000, GamingFixture.Dt));
        var marker = _f.Balls.downBall!.worldPosition;
        _f.Scene.Deal2RecycleAllBalls();
        // Checked before another frame runs, so the recall itself has to mark the balls; the
        // flight home follows in later frames.
        Assert.All(_f.Balls.allShootingBallList, b => Assert.True(b.isDownBall));
        _f.UntilReady(2000);
        Assert.Equal(marker.X, _f.Balls.ballCountUIPosition.X, 4);
    }

    [Fact]
    public void Temporary_balls_are_refused_when_not_allowed_and_leave_after_one_volley()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        Assert.False(_f.Balls.AddTempBalls(0, 1));
        Assert.True(_f.Balls.AddTempBalls(5, 1));
        // The first grant is still pending, so a second one is refused and the count stays at five
        // extra.
        Assert.False(_f.Balls.AddTempBalls(5, 1));
        Assert.Equal(FirstLevelBalls + 5, _f.Balls.ballsCount);
        Assert.False(_f.Scene.isReady);
        _f.Frames(30);
        Assert.False(_f.Scene.isReady);
        _f.Frames(40);
        Assert.True(_f.Scene.isReady);
        // An impossible value, so the equality below proves that saving wrote the field.
        _f.Archive.Balls = -1;
        _f.Board.Deal2SaveGameProcess();
        // Owned and temporary balls are saved apart, although ballsCount is their sum.
        Assert.Equal((FirstLevelBalls, 5), (_f.Archive.Balls, _f.Archive.TempBalls));
        _f.Shoot(70f);
        _f.Frames(3);
        Assert.False(_f.Balls.AddTempBalls(3, 1));
        _f.UntilReady(6000);
        Assert.Equal(FirstLevelBalls, _f.Balls.ballsCount);
        Assert.Equal(0, _f.Balls.tempAddBallCount);
    }

    [Fact]
    public void A_ready_again_from_an_earlier_turn_does_nothing()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(60);
        _f.Balls.prepareNextLine();
        // The pause would make the manager ready after 1.4 s. Calling prepareNextLine next makes
        // it ready at once and leaves that older ready outstanding.
        _f.Balls.pauseGame(1.4f);
        Assert.False(_f.Balls.isReady);
        _f.Balls.prepareNextLine();
        _f.Shoot(70f);
        // 60 balls take 3 s to leave: the old pause's end (1.4 s) falls inside the volley.
        _f.Frames(100);
        // A hundred frames are about 1.7 s, past the pause's end but well short of the 3 s the
        // volley needs.
        Assert.True(_f.Balls.isShooting, "the volley should still be launching");
        Assert.DoesNotContain(_f.Logs.Lines, l => l.Message == "Error");
        Assert.False(_f.Balls.isReady);
        Assert.False(_f.Scene.isReady);
    }

    [Fact]
    public void A_shot_from_a_replaced_strategy_is_refused_with_an_error()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        var old = _f.Balls.aimStrategy;
        // Changing the archive value swaps the strategy at once, so the one kept in old is no
        // longer the manager's own.
        _f.Archive.BallMgrCtrl = 1;
        Assert.IsType<DrawLineAimStrategy>(_f.Balls.aimStrategy);
        Assert.False(_f.Balls.ShootBall(60f, old));
        // A refused shot must not use up the turn.
        Assert.True(_f.Balls.isReady);
        Assert.Contains(_f.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ShootBall"));
    }
}
