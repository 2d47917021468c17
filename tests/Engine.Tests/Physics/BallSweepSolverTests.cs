/*
 * Builds small scenes on the ball solver and compares the outcome with values worked out by hand,
 * with a second run, or with the rigid-body solver. The bounce tests aim a ball so that the place
 * and normal of the contact are known in advance, then check the velocity it leaves with and the
 * events both sides hear. The cast tests build one fixture in two worlds and match the hits index
 * by index, which relies on both worlds creating their bodies in the same order.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>What the ball solver does beyond the facade's shared behaviour: exact mirror bounces off
/// every shape kind and corner, many bounces inside one step, repeatable runs, and casts that agree
/// with the rigid-body solver's.</summary>
public class BallSweepSolverTests : PhysicsTestBase
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;

    private const float Speed = 10f;
    /// <summary>
    /// How far the ball's centre is from a polygon's face or corner when the two touch. Aiming
    /// points are computed from it, so they follow a change of radius or skin.
    /// </summary>
    private static readonly float Grown = Radius + SweepShape.PolygonSkin;

    /// <summary>
    /// Names the shape and the place struck. The three box targets build the same body and differ
    /// only in the launch given in Bounces.
    /// </summary>
    public enum Target { BoxFace, BoxCorner, BoxCornerGlancing, TriangleBottomLeft, TriangleBottomRight, TriangleTopRight, TriangleTopLeft, Edge, Circle }

    // Shape, where the ball starts, its direction, and the direction it must leave in.
    public static TheoryData<Target, Vector2, Vector2, Vector2> Bounces => new()
    {
        // Unit box at the origin; 45 degrees onto its top face.
        { Target.BoxFace, new(-1f, 1.5f), new(1f, -1f), new(1f, 1f) },
        // Straight at the top-right corner along the diagonal: straight back.
        { Target.BoxCorner, new(2f, 2f), new(-1f, -1f), new(1f, 1f) },
        // Moving left, level with the point of the rounded corner 30 degrees up: leaves 60 degrees up.
        { Target.BoxCornerGlancing, new(3f, 0.5f + Grown * 0.5f), new(-1f, 0f), new(0.5f, MathF.Sqrt(3f) / 2f) },
        // Straight down onto each long side: the slope turns the fall sideways.
        { Target.TriangleBottomLeft, new(0.1f, 2f), new(0f, -1f), new(1f, 0f) },
        { Target.TriangleBottomRight, new(-0.1f, 2f), new(0f, -1f), new(-1f, 0f) },
        { Target.TriangleTopRight, new(-0.1f, -2f), new(0f, 1f), new(-1f, 0f) },
        { Target.TriangleTopLeft, new(0.1f, -2f), new(0f, 1f), new(1f, 0f) },
        // A segment from (-1, 0) to (1, 0), met from below.
        { Target.Edge, new(-1f, -1.2f), new(1f, 1f), new(1f, -1f) },
        // A static circle of radius 0.5 met head on: straight back.
        { Target.Circle, new(-2f, 0f), new(1f, 0f), new(-1f, 0f) },
    };

    /// <summary>
    /// The glancing row shows the sum: the centre passes Grown * 0.5 above the corner, so the
    /// normal is (0.866, 0.5). Mirroring (-1, 0) about it gives (-1, 0) + 2 * 0.866 * (0.866, 0.5)
    /// = (0.5, 0.866), the direction listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounces))]
    public void A_bounce_mirrors_the_velocity_about_the_contact_normal(Target target, Vector2 start, Vector2 towards, Vector2 leaves)
    {
        var world = NewWorld();
        var shape = Build(world, target);
        var ball = Ball(world, start, Vector2.Normalize(towards) * Speed);
        var normals = new List<Vector2>();
        ball.ContactBegan += e => normals.Add(e.Normal);
        int shapeHits = 0;
        shape.ContactBegan += e => shapeHits++;

        // Stops after the first step that reports a contact, so the velocity is read after one
        // bounce. The limit of 40 steps allows 8 units of travel, more than any row needs.
        for (int i = 0; i < 40 && normals.Count == 0; i++) world.Step(PhysicsWorld.FixedStep);

        Assert.Single(normals);
        Assert.Equal(1, shapeHits);
        var v = ball.LinearVelocity;
        Assert.Equal(Speed, v.Length(), 4);
        var expected = Vector2.Normalize(leaves) * Speed;
        Assert.True(Vector2.Distance(expected, v) < 1e-3f, $"left along {v}, expected {expected}");
        // The mirror: the normal halves the turn.
        var n = normals[0];
        Assert.Equal(1f, n.Length(), 4);
        // The change of velocity in a mirror bounce lies along the normal. For BoxFace, (1, 1) -
        // (1, -1) = (0, 2), which normalizes to (0, 1), pointing from the box to the ball.
        Assert.True(Vector2.Distance(Vector2.Normalize(v - Vector2.Normalize(towards) * Speed), n) < 1e-3f, $"normal {n}");
    }

    /// <summary>
    /// The last arm takes whatever the others don't match, which is now only Circle, so a new
    /// Target needs an arm of its own above it.
    /// </summary>
    private static PhysicsBody Build(PhysicsWorld world, Target target) => target switch
    {
        Target.BoxFace or Target.BoxCorner or Target.BoxCornerGlancing => world.CreateBox(BodyKind.Static, Vector2.Zero, Vector2.One, 0f, SolidLayer)!,
        Target.TriangleBottomLeft => world.CreateRightTriangle(BodyKind.Static, Vector2.Zero, Vector2.One, RightAngleCorner.BottomLeft, 0f, SolidLayer)!,
        Target.TriangleBottomRight => world.CreateRightTriangle(BodyKind.Static, Vector2.Zero, Vector2.One, RightAngleCorner.BottomRight, 0f, SolidLayer)!,
        Target.TriangleTopRight => world.CreateRightTriangle(BodyKind.Static, Vector2.Zero, Vector2.One, RightAngleCorner.TopRight, 0f, SolidLayer)!,
        Target.TriangleTopLeft => world.CreateRightTriangle(BodyKind.Static, Vector2.Zero, Vector2.One, RightAngleCorner.TopLeft, 0f, SolidLayer)!,
        Target.Edge => world.CreateEdge(new(-1f, 0f), new(1f, 0f), SolidLayer)!,
        _ => world.CreateCircle(BodyKind.Static, Vector2.Zero, 0.5f, SolidLayer)!,
    };

    [Theory]
    [InlineData("box", 2_000f)]
    [InlineData("edge", 2_000f)]
    [InlineData("box", 50_000f)]
    public void A_ball_far_faster_than_the_game_bounces_many_times_a_step_and_never_leaves_a_thin_walled_pipe(string walls, float speed)
    {
        var world = NewWorld();
        // A pipe 0.5 wide between walls 0.01 thick, closed at both ends; the ball crosses it dozens of times a step.
        if (walls == "box")
        {
            // Centre 0.255 less half the thickness, 0.005, puts the inner face at 0.25, the same
            // place as the edge variant, so one set of bounds serves both.
            world.CreateBox(BodyKind.Static, new(0f, 0.255f), new(10f, 0.01f), 0f, SolidLayer);
            world.CreateBox(BodyKind.Static, new(0f, -0.255f), new(10f, 0.01f), 0f, SolidLayer);
        }
        else
        {
            world.CreateEdge(new(-5f, 0.25f), new(5f, 0.25f), SolidLayer);
            world.CreateEdge(new(-5f, -0.25f), new(5f, -0.25f), SolidLayer);
        }
        // The end caps reach to 0.3, past the inner faces at 0.25, so no gap is left in the
        // corners.
        world.CreateEdge(new(-5f, -0.3f), new(-5f, 0.3f), SolidLayer);
        world.CreateEdge(new(5f, -0.3f), new(5f, 0.3f), SolidLayer);
        var ball = Ball(world, Vector2.Zero, Vector2.Normalize(new Vector2(0.37f, 1f)) * speed);

        for (int i = 0; i < 100; i++)
        {
            // At speed 2,000 one step is 40 units of path, and at 50,000 it is 1,000, all to be
            // folded into a pipe 10 long.
            world.Step(PhysicsWorld.FixedStep);
            Assert.InRange(ball.Position.Y, -0.25f, 0.25f);
            Assert.InRange(ball.Position.X, -5f, 5f);
        }
        // The tolerance grows with the speed, 0.2 at 2,000 and 5 at 50,000, because float rounding
        // is relative to the size of the value.
        Assert.Equal(speed, ball.LinearVelocity.Length(), speed * 1e-4f);
    }

    [Fact]
    public void Two_bounces_inside_one_step_each_begin_once_on_both_sides()
    {
        var world = NewWorld();
        // A corner pocket: the ball meets the wall and then the floor within a single step.
        var floor = world.CreateBox(BodyKind.Static, new(0f, -0.6f), new(4f, 1f), 0f, SolidLayer)!;
        var wall = world.CreateBox(BodyKind.Static, new(1.6f, 1f), new(1f, 4f), 0f, SolidLayer)!;
        // Each axis moves 20 * 0.707 * 0.02 = 0.283 in the step. Leaving the skin aside, the wall
        // face at x = 1.1 is met after 0.1 and the floor face at y = -0.1 after 0.25, so both
        // bounces fit, wall first.
        var ball = Ball(world, new(0.9f, 0.25f), Vector2.Normalize(new Vector2(1f, -1f)) * 20f);
        var seen = new List<string>();
        ball.ContactBegan += e => seen.Add($"ball:{(e.Other == floor ? "floor" : "wall")}");
        floor.ContactBegan += _ => seen.Add("floor");
        wall.ContactBegan += _ => seen.Add("wall");

        world.Step(PhysicsWorld.FixedStep);

        // Contacts come in the order they happened, and within each one the block hears before the
        // ball. The list is compared in order, so a change in dispatch order fails here.
        Assert.Equal(new[] { "wall", "ball:wall", "floor", "ball:floor" }, seen);
        Assert.True(ball.LinearVelocity.X < 0f && ball.LinearVelocity.Y > 0f, $"velocity {ball.LinearVelocity}");
        // The ball now flies up and to the left, away from both blocks, so a further begin would
        // be a repeat of a contact already reported.
        Steps(world, 10);
        Assert.Equal(4, seen.Count);
    }

    [Theory]
    [InlineData(0f, true)]      // right on the seam
    [InlineData(0.012f, true)]  // near enough for the neighbour's corner to touch
    [InlineData(0.2f, false)]
    public void A_strike_at_the_seam_of_two_blocks_touches_both_and_bounces_off_the_face(float fromSeam, bool touchesBoth)
    {
        // The two unit boxes share the side x = 0 and both have their top at y = 0, making one
        // flat surface with a seam at the origin.
        var world = NewWorld();
        var left = world.CreateBox(BodyKind.Kinematic, new(-0.5f, -0.5f), Vector2.One, 0f, SolidLayer)!;
        var right = world.CreateBox(BodyKind.Kinematic, new(0.5f, -0.5f), Vector2.One, 0f, SolidLayer)!;
        int leftHits = 0, rightHits = 0;
        left.ContactBegan += _ => leftHits++;
        right.ContactBegan += _ => rightHits++;
        // Aimed so the ball meets the left block's top face fromSeam short of the seam.
        var ball = Ball(world, new(-fromSeam - (1.5f - Grown) * 0.5f, 1.5f), Vector2.Normalize(new Vector2(1f, -2f)) * Speed);

        Steps(world, 30);

        Assert.Equal(1, leftHits);
        // At 0.012 from the seam, the ball's centre is less than 0.001 farther than Grown from the
        // right block's corner, and that still counts as a touch. At 0.2 the corner is well out of
        // reach.
        Assert.Equal(touchesBoth ? 1 : 0, rightHits);
        // Touching the neighbour's corner must not tilt the bounce: (1, -2) turns into (1, 2), as
        // from a single flat face.
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1f, 2f)) * Speed, ball.LinearVelocity) < 1e-3f, $"velocity {ball.LinearVelocity}");
    }

    [Fact]
    public void A_ball_squeezed_into_a_gap_narrower_than_itself_moves_on_instead_of_bouncing_in_place()
    {
        var world = NewWorld();
        // Rows 0.15 apart: the ball (0.2 across) overlaps both, as when the board steps onto it.
        world.CreateBox(BodyKind.Kinematic, new(0f, -0.575f), new(2f, 1f), 0f, SolidLayer);
        world.CreateBox(BodyKind.Kinematic, new(0f, 0.575f), new(2f, 1f), 0f, SolidLayer);
        // The direction is nearly straight up, so a solver that reflected off both rows in turn
        // would keep the ball in the gap.
        var ball = Ball(world, Vector2.Zero, Vector2.Normalize(new Vector2(0.05f, 1f)) * Speed);

        Steps(world, 20);

        // The upper row ends at y = 1.075, so a ball beyond 1.5 has gone right through it. Twenty
        // steps allow 4 units of travel.
        Assert.True(ball.Position.Y > 1.5f, $"ball held at {ball.Position}");
        Assert.Equal(Speed, ball.LinearVelocity.Length(), 4);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_match_to_the_bit()
    {
        var first = Run();
        var second = Run();
        // Positions are compared exactly, without a tolerance. Events hold ids instead of bodies
        // because the bodies of two worlds are different objects.
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Events, second.Events);
        // Guards against an empty success: two runs in which nothing was hit would match as well.
        Assert.True(first.Events.Count > 100, $"{first.Events.Count} events");

        (List<Vector2> Positions, List<(int, int, string)> Events) Run()
        {
            var world = NewWorld();
            AddBoxWalls(world, new Vector2(4.5f, 6f));
            // Seeded anew in each run, so both draw the same sequence. The draws are shared by
            // blocks and balls, so adding or moving one changes everything placed after it.
            var random = new Random(3);
            var events = new List<(int, int, string)>();
            for (int i = 0; i < 20; i++)
            {
                // The upper bound of Next is exclusive: x runs from -4 to 4 and y from 0 to 4.
                // Blocks may land on the same cell, while the balls start below them at y = -5.
                var at = new Vector2(random.Next(-4, 5), random.Next(0, 5));
                var block = i % 2 == 0
                    ? world.CreateBox(BodyKind.Kinematic, at, new(0.8f, 0.8f), 0f, SolidLayer)!
                    : world.CreateRightTriangle(BodyKind.Kinematic, at, new(0.8f, 0.8f), (RightAngleCorner)(i % 4), 0f, SolidLayer)!;
                block.ContactBegan += e => events.Add((e.Self.Id, e.Other.Id, "begin"));
            }
            var balls = new List<PhysicsBody>();
            for (int i = 0; i < 50; i++)
            {
                float angle = random.NextSingle() * MathF.Tau;
                var ball = Ball(world, new(random.NextSingle() * 8f - 4f, -5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 15f);
                ball.ContactEnded += e => events.Add((e.Self.Id, e.Other.Id, "end"));
                balls.Add(ball);
            }
            Steps(world, 500);
            return (balls.Select(b => b.Position).ToList(), events);
        }
    }

    // Origin, direction, distance, cast radius.
    public static TheoryData<Vector2, Vector2, float, float> Casts => new()
    {
        { new(0f, -4f), new(0f, 1f), 20f, 0.1f },
        { new(-3.5f, -4f), new(1f, 1.3f), 20f, 0.066f },
        { new(3f, -4f), new(-0.4f, 1f), 20f, 0.2f },
        { new(0f, -4f), new(1f, 1.5f), 20f, 0.1f },
        { new(-0.3f, 0.9f), new(1f, -1f), 3f, 0.05f }, // starts overlapping a block
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Casts_agree_with_the_rigid_body_solver(Vector2 origin, Vector2 direction, float distance, float radius)
    {
        var sweep = CastFixture(NewWorld());
        // Takes over the first world's layer settings, so that the solver is the only difference
        // between the two.
        using var rigid = CastFixture(new PhysicsWorld(sweep.Layers, PhysicsSolverKind.RigidBody));
        var mask = LayerMask.Of(SolidLayer);
        var expected = new List<CircleCastHit>();
        var actual = new List<CircleCastHit>();

        int n = rigid.CircleCastAll(origin, radius, direction, distance, mask, expected);
        Assert.Equal(n, sweep.CircleCastAll(origin, radius, direction, distance, mask, actual));
        // Keeps a cast that meets too little from passing as agreement.
        Assert.True(n >= 2, $"{n} hits");
        for (int i = 0; i < n; i++)
        {
            // Ids can be compared across the worlds because CastFixture creates the bodies in the
            // same order in both. The index also makes the order of the hits part of the check.
            Assert.Equal(expected[i].Body.Id, actual[i].Body.Id);
            Assert.Equal(expected[i].Distance, actual[i].Distance, 3);
            Assert.True(Vector2.Distance(expected[i].Normal, actual[i].Normal) < 1e-3f, $"hit {i}: {actual[i].Normal} against {expected[i].Normal}");
            Assert.True(Vector2.Distance(expected[i].Point, actual[i].Point) < 1e-3f, $"hit {i}: {actual[i].Point} against {expected[i].Point}");
        }
    }

    /// <summary>
    /// Holds each kind of shape, one box turned by 0.4, and a wide sensor on a layer outside the
    /// mask, which neither solver may report. Keep the creation order independent of the solver,
    /// since hits are matched by id.
    /// </summary>
    private static PhysicsWorld CastFixture(PhysicsWorld world)
    {
        AddBoxWalls(world, new Vector2(4.5f, 6f));
        world.CreateBox(BodyKind.Kinematic, new(0f, 1f), new(0.8f, 0.8f), 0f, SolidLayer);
        world.CreateRightTriangle(BodyKind.Kinematic, new(-1f, 2f), new(0.8f, 0.8f), RightAngleCorner.TopRight, 0f, SolidLayer);
        world.CreateRightTriangle(BodyKind.Kinematic, new(1f, 2f), new(0.8f, 0.8f), RightAngleCorner.BottomLeft, 0f, SolidLayer);
        world.CreateBox(BodyKind.Static, new(2f, -1f), new(1f, 0.5f), 0.4f, SolidLayer);
        world.CreateEdge(new(-4f, 3f), new(-2f, 4f), SolidLayer);
        world.CreateCircle(BodyKind.Static, new(-2f, -1f), 0.4f, SolidLayer);
        world.CreateBox(BodyKind.Kinematic, new(0f, 4f), new(9f, 0.5f), 0f, TriggerLayer, isSensor: true);
        return world;
    }

    [Fact]
    public void A_dynamic_body_other_than_a_solid_circle_is_refused_with_an_error()
    {
        var world = NewWorld();
        // A refusal gives null and one error and leaves no body behind, so two refusals make two
        // errors and a count of zero.
        Assert.Null(world.CreateBox(BodyKind.Dynamic, Vector2.Zero, Vector2.One, 0f, BallLayer));
        Assert.Null(world.CreateCircle(BodyKind.Dynamic, Vector2.Zero, 0.1f, BallLayer, isSensor: true));
        Assert.Equal(2, Logs.Count(LogLevel.Error));
        Assert.Equal(0, world.BodyCount);
    }
}
