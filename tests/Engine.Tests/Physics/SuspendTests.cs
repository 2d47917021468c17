/*
 * Checks that a body can be taken out of a world with Suspend and put back with Resume in place of
 * destroying it and building another. Play runs one game in either manner, and the first test
 * demands identical positions and events. The others follow single bodies through suspension: what
 * they keep, which contact ends they receive, what happens inside a handler, and which calls are
 * refused. The tests run on the base solver here and again on BallSweep through the subclass at
 * the end.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>Suspended bodies leave the world as destroyed ones do and come back as new ones would.</summary>
public class SuspendTests : PhysicsTestBase
{
    private static readonly Vector2 Half = new(2f, 3f);
    private static readonly Vector2 Home = new(0f, -2.8f);

    // A box with a few tilted blocks; balls leave from the bottom and, when they come back down, are
    // either destroyed and built again or suspended and resumed. Returns every ball position of every
    // step and every contact each side received, in order.
    private (List<Vector2> Positions, List<string> Events) Play(bool reuse)
    {
        var world = NewWorld();
        var events = new List<string>();
        // Ids are part of the record, so the runs agree only if a resumed body takes the id that a
        // newly built one would have been given.
        void Record(ContactEvent e) => events.Add($"{e.Self.Id}>{e.Other.Id} {e.Normal.X:R},{e.Normal.Y:R}");
        void Crossed(TriggerEvent e) => events.Add($"{e.Self.Id}|{e.Other.Id}");
        AddBoxWalls(world, Half);
        world.CreateBox(BodyKind.Static, new(-0.9f, 1.1f), new(0.6f, 0.5f), 0.4f, SolidLayer);
        world.CreateBox(BodyKind.Static, new(0.8f, 0.3f), new(0.7f, 0.4f), -0.7f, SolidLayer);
        world.CreateRightTriangle(BodyKind.Static, new(0.1f, 2.0f), new(0.8f, 0.8f), RightAngleCorner.TopLeft, 0f, SolidLayer);
        // The line lies between Home at y -2.8 and the blocks, so a ball crosses it on its way up
        // and again before it is taken in below -2.2.
        var line = world.CreateBox(BodyKind.Static, new(0f, -2.5f), new(4f, 0.05f), 0f, TriggerLayer, isSensor: true)!;
        line.TriggerBegan += Crossed;
        line.TriggerEnded += Crossed;

        var live = new List<PhysicsBody>();
        var spare = new Stack<PhysicsBody>();
        var positions = new List<Vector2>();
        int launched = 0;
        PhysicsBody Launch()
        {
            // The eight angles run from 0.35 to 2.52 radians, so each launch goes upward. The
            // count advances in both modes, which gives the nth launch the same direction in both
            // runs.
            float angle = 0.35f + 0.31f * (launched++ % 8);
            var velocity = 6f * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            PhysicsBody ball;
            if (reuse && spare.Count > 0)
            {
                ball = spare.Pop();
                Assert.True(ball.Resume(Home));
                // Velocity is set after Resume, since a suspended body refuses it and a resumed
                // one starts at rest. The handlers are not attached again: they outlive the
                // suspension, and a second set would record each event twice.
                ball.LinearVelocity = velocity;
            }
            else
            {
                ball = Ball(world, Home, velocity);
                ball.ContactBegan += Record;
                ball.ContactEnded += Record;
            }
            return ball;
        }

        for (int step = 0; step < 900; step++)
        {
            if (step % 9 == 0 && live.Count < 12) live.Add(Launch());
            world.Step(PhysicsWorld.FixedStep);
            // Runs backwards because RemoveAt shifts the later entries down, which would make a
            // forward loop skip one.
            for (int i = live.Count - 1; i >= 0; i--)
            {
                var ball = live[i];
                positions.Add(ball.Position);
                // Down again after a while in flight: home.
                if (ball.LinearVelocity.Y >= 0f || ball.Position.Y > -2.2f) continue;
                live.RemoveAt(i);
                if (reuse)
                {
                    Assert.True(ball.Suspend());
                    spare.Push(ball);
                }
                else ball.Destroy();
            }
        }
        return (positions, events);
    }

    [Fact]
    public void A_resumed_body_moves_exactly_as_a_new_one_built_in_its_place()
    {
        var fresh = Play(reuse: false);
        var reused = Play(reuse: true);

        // The two minimums make sure the runs were long and busy enough for the comparison to mean
        // something.
        Assert.True(fresh.Positions.Count > 3000);
        Assert.True(fresh.Events.Count > 100);
        // Compared first, so that the loop below cannot index past the shorter list.
        Assert.Equal(fresh.Positions.Count, reused.Positions.Count);
        for (int i = 0; i < fresh.Positions.Count; i++)
            Assert.True(fresh.Positions[i] == reused.Positions[i], $"position {i}: {fresh.Positions[i]} against {reused.Positions[i]}");
        Assert.Equal(fresh.Events, reused.Events);
    }

    [Fact]
    public void A_suspended_body_is_out_of_the_world_and_keeps_its_handlers_and_layer()
    {
        var world = NewWorld();
        var wall = world.CreateBox(BodyKind.Static, new(2f, 0f), new(1f, 3f), 0f, SolidLayer)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(5f, 0f));
        int began = 0;
        ball.ContactBegan += _ => began++;
        int count = world.BodyCount;

        Assert.True(ball.Suspend());
        Assert.True(ball.IsSuspended);
        Assert.False(ball.IsDestroyed);
        Assert.Equal(count - 1, world.BodyCount);
        // The cast sweeps from x -1 to 2 through the ball's place at 0 and looks only for its
        // layer, so a hit could only be the suspended ball.
        Assert.Null(world.CircleCast(new(-1f, 0f), Radius, Vector2.UnitX, 3f, LayerMask.Of(BallLayer)));

        // Moving or pushing it is refused; a new layer is kept for its return.
        ball.Position = new Vector2(1f, 1f);
        ball.LinearVelocity = Vector2.UnitX;
        ball.ApplyForce(Vector2.UnitX);
        // One line for each of the three refused calls above.
        Assert.Equal(3, Logs.Lines.Count(l => l.Message.Contains("suspended body")));
        ball.Layer = GhostLayer;
        Steps(world, 40);
        Assert.Equal(0, began);
        // Still where it was suspended: the assignment of (1, 1) had no effect.
        Assert.Equal(Vector2.Zero, ball.Position);

        Assert.True(ball.Resume(new Vector2(0f, 0.5f)));
        Assert.Equal(count, world.BodyCount);
        Assert.Equal(new Vector2(0f, 0.5f), ball.Position);
        // The speed of 5 from before the suspension is gone, while the mass set by Ball is kept.
        Assert.Equal(Vector2.Zero, ball.LinearVelocity);
        Assert.Equal(0.01f, ball.Mass, 6);
        ball.LinearVelocity = new Vector2(5f, 0f);
        Steps(world, 40);
        Assert.Equal(0, began); // a ghost now: passes through the wall
        // 40 steps at 5 units a second cover about 4 units, well past the wall's far face at 2.5.
        Assert.True(ball.Position.X > 2.5f);

        ball.Layer = BallLayer;
        Assert.True(ball.Suspend());
        Assert.True(ball.Resume(Vector2.Zero));
        ball.LinearVelocity = new Vector2(5f, 0f);
        Steps(world, 40);
        // The handler attached at the start still works after two suspensions, and the ball's
        // return to its first layer makes the wall solid to it again.
        Assert.Equal(1, began);
        Assert.NotNull(wall);
    }

    [Fact]
    public void Ends_of_an_earlier_stay_reach_the_other_side_but_never_the_resumed_body()
    {
        var world = NewWorld();
        world.Gravity = new Vector2(0f, -10f);
        var floor = world.CreateBox(BodyKind.Static, new(0f, -0.5f), new(4f, 1f), 0f, SolidLayer)!;
        // The ball starts 0.005 above the floor's top at y 0, so gravity brings it into contact
        // within the first ten steps.
        var ball = Ball(world, new Vector2(0f, Radius + 0.005f), Vector2.Zero);
        var toFloor = new List<string>();
        var toBall = new List<string>();
        floor.ContactBegan += _ => toFloor.Add("begin");
        floor.ContactEnded += _ => toFloor.Add("end");
        ball.ContactBegan += _ => toBall.Add("begin");
        ball.ContactEnded += _ => toBall.Add("end");
        Steps(world, 10);
        int firstId = ball.Id;

        // Out and straight back in, high above the floor, before the next step.
        ball.Suspend();
        ball.Resume(new Vector2(0f, 2f));
        Steps(world, 1);

        // The end of the first contact is delivered in the step after the ball has already
        // returned. The floor needs it to balance its begin; the ball must not get it, as it
        // belongs to a stay that is over.
        Assert.Equal(new[] { "begin", "end" }, toFloor);
        Assert.Equal(new[] { "begin" }, toBall);
        // Each stay has its own id, so code that stores ids must read Id again after a Resume.
        Assert.True(ball.Id > firstId);
        // It falls back and bounces: the new stay's contacts reach both sides again.
        Steps(world, 60);
        // Only the first entries are compared, because further bounces within the 60 steps may add
        // more.
        Assert.Equal(new[] { "begin", "end", "begin" }, toFloor.Take(3));
        // Two begins in a row: the end of the first stay never reaches the ball, so a handler that
        // counts touches has to reset its count when the body is suspended.
        Assert.Equal(new[] { "begin", "begin" }, toBall.Take(2));
    }

    [Fact]
    public void Suspending_inside_a_handler_waits_for_the_dispatch_and_a_resume_there_leaves_first()
    {
        var world = NewWorld();
        var wall = world.CreateBox(BodyKind.Static, new(2f, 0f), new(1f, 3f), 0f, SolidLayer)!;
        var first = Ball(world, Vector2.Zero, new Vector2(5f, 0f));
        var second = Ball(world, new Vector2(0f, 1f), new Vector2(5f, 0f));
        int hits = 0;
        // Both balls have 1.4 units to go to the wall face at 1.5, about 14 steps, so both
        // contacts fall within the first 30. The wall spans y from -1.5 to 1.5 and so also meets
        // the second ball after its move to -1.
        wall.ContactBegan += e =>
        {
            hits++;
            if (e.Other == first) Assert.True(first.Suspend());
            if (e.Other == second)
            {
                Assert.True(second.Suspend());
                Assert.True(second.Resume(new Vector2(0f, -1f)));
            }
        };
        // Gives the first ball's own side of the contact a handler too, in the same dispatch in
        // which the wall's handler suspends it.
        first.ContactBegan += _ => { };

        Steps(world, 30);
        Assert.Equal(2, hits);
        Assert.True(first.IsSuspended);
        Assert.False(second.IsSuspended);
        // Resume left the ball at rest, so it is still at the new point after the remaining steps.
        Assert.Equal(-1f, second.Position.Y, 4);

        // The resumed one flies again from its new point and meets the wall as a new body would.
        second.LinearVelocity = new Vector2(5f, 0f);
        Steps(world, 30);
        // The wall's handler also suspends and resumes the second ball on this hit, which stops it
        // again and keeps the count at three.
        Assert.Equal(3, hits);
        Assert.DoesNotContain(Logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Misuse_is_logged_and_refused_and_suspended_bodies_end_with_the_world()
    {
        var world = NewWorld();
        var ball = Ball(world, Vector2.Zero, Vector2.Zero);
        var other = NewWorld();

        // Four misuses follow, each good for one error: resuming a live body, suspending twice, a
        // position that is not a number, and resuming through a world that does not own the body.
        Assert.False(ball.Resume(Vector2.Zero));
        Assert.True(ball.Suspend());
        Assert.False(ball.Suspend());
        Assert.False(ball.Resume(new Vector2(float.NaN, 0f)));
        Assert.False(other.Resume(ball, Vector2.Zero));
        Assert.Equal(4, Logs.Count(LogLevel.Error));
        // The failed resumes left the ball suspended, and it can still be destroyed.
        Assert.True(ball.IsSuspended);

        // Destroying a suspended body is allowed and final.
        ball.Destroy();
        Assert.True(ball.IsDestroyed);
        Assert.False(ball.IsSuspended);
        Assert.False(ball.Resume(Vector2.Zero));

        var kept = Ball(world, Vector2.Zero, Vector2.Zero);
        kept.Suspend();
        // A suspended body is missing from BodyCount but still belongs to its world, which must
        // destroy it here. The base class disposes this world again at teardown, so Dispose has to
        // bear a second call.
        world.Dispose();
        Assert.True(kept.IsDestroyed);
        Assert.False(kept.IsSuspended);
    }
}

/// <summary>
/// Repeats the inherited suspension tests on the BallSweep solver, which must keep the same rules
/// for ids, handlers and exact replay.
/// </summary>
public class BallSweepSuspendTests : SuspendTests
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}
