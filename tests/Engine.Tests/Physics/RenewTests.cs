/*
 * Checks what PhysicsWorld.Renew must preserve and when it is refused. Play builds a board, renews
 * the world, fires balls at it and returns all positions and contacts, so two runs with different
 * pasts can be compared exactly. The other tests renew with a ball in flight and from inside a
 * contact handler. The tests sit in an abstract base, and each sealed class at the end runs them
 * on one solver.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>A renewed world plays the same bodies in the same places the same way, whatever came and went before and whatever order they were made in.</summary>
public abstract class RenewTestsBase : PhysicsTestBase
{
    private static readonly Vector2 Half = new(2f, 3f);

    // A row of boxes touching side by side (balls strike their seams) and a few tilted ones, made in the
    // given order; with history, bodies were made and destroyed far off the board before.
    private (List<Vector2> Positions, List<string> Events) Play(bool history, bool reversed)
    {
        var world = NewWorld();
        if (history)
        {
            var far = new List<PhysicsBody>();
            for (int i = 0; i < 40; i++) far.Add(world.CreateBox(BodyKind.Static, new(50f + i, 50f), new(0.5f, 0.5f), 0f, SolidLayer)!);
            // Every third box goes first and the rest only after some steps, so bodies are freed
            // out of order, yet none of them is left when the board is built.
            for (int i = 0; i < far.Count; i += 3) far[i].Destroy();
            var ball = Ball(world, new(60f, 60f), new(1f, 0f));
            Steps(world, 3);
            ball.Destroy();
            foreach (var body in far.Where(b => !b.IsDestroyed)) body.Destroy();
        }
        // The board is held as a list of actions so that the same pieces can be made in either
        // order. The four walls are one action and keep their own order.
        var makes = new List<Action>();
        makes.Add(() => AddBoxWalls(world, Half));
        for (int i = 0; i < 6; i++)
        {
            // The spacing equals the box width of 0.6, so the six boxes run from -1.8 to 1.8
            // without a gap.
            float x = -1.5f + 0.6f * i;
            makes.Add(() => world.CreateBox(BodyKind.Kinematic, new(x, 1.2f), new(0.6f, 0.6f), 0f, SolidLayer));
        }
        makes.Add(() => world.CreateBox(BodyKind.Static, new(-0.9f, -0.4f), new(0.6f, 0.5f), 0.4f, SolidLayer));
        makes.Add(() => world.CreateRightTriangle(BodyKind.Kinematic, new(0.8f, -0.2f), new(0.6f, 0.6f), RightAngleCorner.TopLeft, 0f, SolidLayer));
        if (reversed) makes.Reverse();
        foreach (var make in makes) make();
        world.Renew();

        var events = new List<string>();
        var positions = new List<Vector2>();
        var balls = new List<PhysicsBody>();
        for (int step = 0; step < 600; step++)
        {
            if (step % 4 == 0 && balls.Count < 16)
            {
                float angle = 1.2f + 0.05f * balls.Count;
                var ball = Ball(world, new(0f, -2.6f), 7f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                // The other body is named by its position, as its place in the making order
                // differs between the runs. The R format writes floats so that they read back
                // exactly, so a difference in the last bit shows.
                ball.ContactBegan += e => events.Add($"{step} ball {balls.IndexOf(e.Self)} > {e.Other.Position} {e.Normal.X:R},{e.Normal.Y:R}");
                balls.Add(ball);
            }
            world.Step(PhysicsWorld.FixedStep);
            foreach (var ball in balls) positions.Add(ball.Position);
        }
        return (positions, events);
    }

    [Fact]
    public void Renewed_worlds_play_alike_whatever_came_before_and_whatever_order_the_board_was_made_in()
    {
        var plain = Play(history: false, reversed: false);
        var other = Play(history: true, reversed: true);
        // Without contacts the comparisons below would prove little.
        Assert.NotEmpty(plain.Events);
        Assert.Equal(plain.Positions, other.Positions);
        Assert.Equal(plain.Events, other.Events);
    }

    [Fact]
    public void A_ball_in_flight_keeps_its_course_and_its_handlers_across_a_renewal()
    {
        var world = NewWorld();
        AddBoxWalls(world, Half);
        var ball = Ball(world, new(0f, 0f), new(3f, 4f));
        int hits = 0;
        ball.ContactBegan += _ => hits++;
        Steps(world, 5);
        var (at, velocity) = (ball.Position, ball.LinearVelocity);
        world.Renew();
        Assert.Equal(at, ball.Position);
        Assert.Equal(velocity, ball.LinearVelocity);
        Steps(world, 200);
        // The five steps before the renewal move the ball only about 0.3 by 0.4, far from any
        // wall, so the hits counted come after it.
        Assert.True(hits >= 2, $"{hits} wall hits after the renewal");
        Assert.InRange(ball.Position.X, -Half.X, Half.X);
        Assert.InRange(ball.Position.Y, -Half.Y, Half.Y);
    }

    [Fact]
    public void A_renewal_while_events_are_delivered_is_refused()
    {
        var world = NewWorld();
        AddBoxWalls(world, Half);
        // The ball's edge starts 0.05 from the wall and moves 0.1 a step, so the handler runs well
        // within the five steps.
        var ball = Ball(world, new(Half.X - 0.15f, 0f), new(5f, 0f));
        ball.ContactBegan += _ => world.Renew();
        Steps(world, 5);
        Assert.True(Logs.Contains(LogLevel.Error, "cannot renew"));
    }
}

public sealed class RenewTests : RenewTestsBase;

/// <summary>
/// Runs the inherited tests on the BallSweep solver.
/// </summary>
public sealed class BallSweepRenewTests : RenewTestsBase
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}
