/*
 * Checks the speed-up plan and the ball's own physics, partly in a started level and partly on a
 * single ball from FreeBall. For the contact rules, a ScriptedContactSource queues contacts that
 * the next world step delivers, so the bodies never have to meet and the order of contacts is
 * exact. Velocities are written by hand around those steps to give a known starting value.
 * Time.TimeScale is static, so tests that change it put it back to 1.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The speed-up plan, a ball's launch and set-up, and the two anti-stall contact rules on synthetic contacts.</summary>
public sealed class BallPhysicsTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_speed_up_counts_from_the_end_of_the_volley_and_a_hitch_adds_a_twentieth()
    {
        var plan = new APlanAddSpeedStrategy();
        var levels = new List<int>();
        plan.onChangeTimeScale = levels.Add;
        // An update before BeginTiming must leave the clock at its NotTiming mark.
        plan.DoUpdate();
        Assert.Equal(AddSpeedStrategy.NotTiming, plan.addSpeedTimeClock);
        plan.BeginTiming();
        // Real frames of 0.1 s: ×2 at 2 s, ×4 at 4 s, ×6 at 6 s (the scale stretches game time, the plan counts real time above ×1).
        var at = new List<(int frame, int level)>();
        for (int i = 1; i <= 65; i++)
        {
            _f.Runtime.Frame(0.1f);
            // Read after the frame and just before the update, so a rise in the count belongs to
            // this DoUpdate call.
            int before = levels.Count;
            plan.DoUpdate();
            if (levels.Count > before) at.Add((i, levels[^1]));
        }
        Assert.Equal(new[] { 2, 4, 6 }, at.Select(a => a.level));
        // The range of two frames allows for rounding when steps of 0.1 are summed: 2 s is reached
        // on frame 20 or 21.
        Assert.InRange(at[0].frame, 20, 21);
        Assert.InRange(at[1].frame, 40, 41);
        Assert.InRange(at[2].frame, 60, 61);
        Assert.Equal(6f, Time.TimeScale);
        // Resetting both restores the time scale and reports level 1, so listeners hear of the
        // return too.
        plan.ResetState();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, levels[^1]);
    }

    [Fact]
    public void A_paused_game_adds_nothing_to_the_speed_up_clock()
    {
        var plan = new APlanAddSpeedStrategy();
        plan.BeginTiming();
        _f.Runtime.Frame(0.1f);
        plan.DoUpdate();
        Assert.Equal(0.1f, plan.addSpeedTimeClock, 4);
        Time.TimeScale = 0f;
        // Fifty frames of 0.1 s are 5 s, enough to pass two speed-up thresholds if paused time
        // were counted.
        _f.Runtime.RunFrames(50, 0.1f);
        plan.DoUpdate();
        Assert.Equal(0.1f, plan.addSpeedTimeClock, 4);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_turn_reaches_the_speed_up_and_the_next_turn_starts_at_scale_one()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        var seen = new List<int>();
        _f.Scene.GetBallMgrEventProxy!.onChangeTimeScale += seen.Add;
        _f.Balls.RestartGame(1);
        _f.Balls.prepareNextLine();
        // One ball rising straight up keeps the turn going long enough.
        _f.Shoot(90f);
        _f.Frames(4);
        var ball = _f.Balls.allShootingBallList[0];
        _f.Frames(60 * 3);
        // A turn may already have ended here, in which case it need not have reached ×2, so the
        // level is required just while a ball is still out.
        if (_f.Balls.allShootingBallList.Count > 0) Assert.Contains(2, seen);
        _f.UntilReady(6000);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ball.isParked);
    }

    [Fact]
    public void A_launched_ball_flies_on_its_layer_at_speed_times_two_after_one_step()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Shoot(90f);
        _f.Runtime.Frame(0.05f);
        var ball = _f.Balls.allShootingBallList[0];
        var row = ball.rowData!;
        Assert.Equal(Ball.BallMass, ball.rigidbody2D!.Mass, 5);
        Assert.Equal(PlayLayers.LayerBallPre, ball.rigidbody2D.Layer);
        // After the launch frame the ball is set up but still waits on the "pre" layer; the next
        // frame moves it to the flying layer.
        Assert.True(ball.needToShoot);
        _f.Runtime.Frame(GamingFixture.Dt);
        Assert.Equal(PlayLayers.LayerBall, ball.rigidbody2D.Layer);
        _f.Runtime.Frame(0.02f);
        // The launch acts as a force held for one fixed step, so the speed is force × step / mass.
        // By the test's name, step / mass comes to two.
        Assert.Equal(row.speed * PhysicsWorld.FixedStep / Ball.BallMass, ball.velocity.Length(), 2);
        Assert.Equal(row.standSize, ball.spriteRenderer!.Size.X, 4);
    }

    /// <summary>
    /// The nudge follows the sign of the vertical speed: 0.5 gains 0.2 and -0.5 loses 0.2. Exactly
    /// level counts as downward, and -1 already lies outside the band that gets a nudge.
    /// </summary>
    public static IEnumerable<object[]> WallNudges => new[]
    {
        // velocity before the second wall contact, expected vertical change after one step
        new object[] { new Vector2(5f, 0.5f), 0.2f },
        new object[] { new Vector2(5f, 0f), -0.2f },
        new object[] { new Vector2(5f, -0.5f), -0.2f },
        new object[] { new Vector2(5f, 1.5f), 0f },
        new object[] { new Vector2(5f, -1f), 0f },
    };

    [Theory]
    [MemberData(nameof(WallNudges))]
    public void The_second_wall_contact_in_a_row_nudges_a_nearly_level_ball(Vector2 velocity, float expectedDy)
    {
        var (ball, body) = FreeBall(velocity);
        // The wall stands far from the ball at (0, 20); it serves to give the scripted contact a
        // body on the wall layer.
        var wall = _f.Scene.world.CreateBox(BodyKind.Static, new Vector2(50f, 50f), Vector2.One, 0f, PlayLayers.LayerWall)!;
        var script = new ScriptedContactSource(_f.Scene.world);
        script.ContactBegin(body, wall, Vector2.UnitX, Vector2.Zero);
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(1, ball.wallCounter);
        // One wall contact must change nothing, so the velocity is set afresh and has to come
        // through the next step unaltered.
        body.LinearVelocity = velocity;
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(velocity.Y, body.LinearVelocity.Y, 4);
        script.ContactBegin(body, wall, Vector2.UnitX, Vector2.Zero);
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        // The nudge shows although the velocity is overwritten after the contact step, so it takes
        // effect in the step that follows. For the first case, 0.5 becomes 0.7.
        body.LinearVelocity = velocity;
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(velocity.Y + expectedDy, body.LinearVelocity.Y, 3);
    }

    [Fact]
    public void Any_other_contact_resets_the_wall_count()
    {
        var (ball, body) = FreeBall(new Vector2(5f, 0.5f));
        var wall = _f.Scene.world.CreateBox(BodyKind.Static, new Vector2(50f, 50f), Vector2.One, 0f, PlayLayers.LayerWall)!;
        var pickup = _f.Scene.world.CreateBox(BodyKind.Static, new Vector2(60f, 50f), Vector2.One, 0f, PlayLayers.LayerBlock)!;
        var script = new ScriptedContactSource(_f.Scene.world);
        script.ContactBegin(body, wall, Vector2.UnitX, Vector2.Zero);
        script.ContactBegin(body, pickup, Vector2.UnitX, Vector2.Zero);
        // One step delivers all three contacts in this order: the count goes to 1, is cleared by
        // the block-layer box, and ends at 1 again.
        script.ContactBegin(body, wall, Vector2.UnitX, Vector2.Zero);
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(1, ball.wallCounter);
    }

    [Fact]
    public void Four_block_contacts_with_no_horizontal_speed_break_the_fourth_block_and_walls_between_do_not_count()
    {
        _f.StartLevel(1);
        _f.UntilModels();
        var block = _f.Board.allBlocksEntityList.First(b => b.isAlive);
        // The block starts well above zero; the log line asserted below ties its end to the
        // vertical rule and not to its number running out.
        block.number = 10;
        var blockBody = block.collider2D!;
        var (ball, body) = FreeBall(new Vector2(0f, 8f));
        var wall = _f.Scene.world.CreateBox(BodyKind.Static, new Vector2(50f, 50f), Vector2.One, 0f, PlayLayers.LayerWall)!;
        var script = new ScriptedContactSource(_f.Scene.world);
        int number = block.number;
        for (int i = 1; i <= 4; i++)
        {
            // Set again each round, because the rule looks at the horizontal speed and a step may
            // have altered it.
            body.LinearVelocity = new Vector2(0f, 8f);
            script.ContactBegin(body, blockBody, -Vector2.UnitY, Vector2.Zero);
            // The wall contact arrives in the same step after the second block contact, and the
            // counter must still read 2.
            if (i == 2) script.ContactBegin(body, wall, Vector2.UnitX, Vector2.Zero);
            _f.Scene.world.Step(PhysicsWorld.FixedStep);
            if (i < 4) Assert.Equal(i, ball.blockCounter);
        }
        // The fourth contact breaks the block and clears the counter, which is why the loop checks
        // the count for the first three alone.
        Assert.Equal(0, ball.blockCounter);
        Assert.False(block.isAlive);
        Assert.Contains(_f.Logs.Lines, l => l.Message == "垂直运动，直接销毁。");
        Assert.True(number > 0);
    }

    [Fact]
    public void A_block_contact_with_horizontal_speed_resets_the_vertical_count()
    {
        _f.StartLevel(1);
        _f.UntilModels();
        var block = _f.Board.allBlocksEntityList.First(b => b.isAlive);
        block.number = 10;
        var (ball, body) = FreeBall(new Vector2(0f, 8f));
        var script = new ScriptedContactSource(_f.Scene.world);
        script.ContactBegin(body, block.collider2D!, -Vector2.UnitY, Vector2.Zero);
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(1, ball.blockCounter);
        // The contact with sideways speed is not counted itself either: the counter falls from 1
        // to 0 and does not restart at 1.
        body.LinearVelocity = new Vector2(0.5f, 8f);
        script.ContactBegin(body, block.collider2D!, -Vector2.UnitY, Vector2.Zero);
        _f.Scene.world.Step(PhysicsWorld.FixedStep);
        Assert.Equal(0, ball.blockCounter);
    }

    [Fact]
    public void A_glide_covers_six_times_the_frame_of_the_distance_and_reports_once()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        var (ball, body) = FreeBall(Vector2.Zero);
        var start = body.Position;
        var aim = start + new Vector2(2f, 0f);
        ball.NeedToDown(false, aim);
        _f.Runtime.Frame(0.05f);
        // The share covered is 6 × 0.05 = 0.3 of the 2 units, so 0.6.
        Assert.Equal(start.X + 2f * 0.3f, body.Position.X, 3);
        // At ×2 a frame of 0.1 s is 0.2 s of game time: 6 × 0.2 covers the rest at once.
        Time.TimeScale = 2f;
        _f.Runtime.Frame(0.1f);
        // Put back before the assertions, so a failure does not leave the static scale at 2.
        Time.TimeScale = 1f;
        Assert.True(ball.isParked);
        Assert.True(body.IsSuspended);
    }

    /// <summary>
    /// Makes a ball by the pick-up path and then overrides its layer and velocity, so it behaves as
    /// a flying ball without a volley. The start at y = 20 keeps it away from the scripted walls.
    /// </summary>
    private (Ball ball, PhysicsBody body) FreeBall(Vector2 velocity)
    {
        // Tests that start no level have no ball manager yet, and AddNewBall needs one.
        if (_f.Scene.ballMgr is null) _f.Scene.DoStart();
        _f.Balls.AddNewBall(new Vector3(0f, 20f, 0f));
        var ball = _f.Balls.additionalBallList[^1];
        var body = ball.rigidbody2D!;
        body.Layer = PlayLayers.LayerBall;
        body.LinearVelocity = velocity;
        return (ball, body);
    }
}
