using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>One bounce is one contact begin for each body the ball touches: on a face, a corner, the seam of two neighbours, and at speeds the step splits.</summary>
public abstract class TouchCountTestsBase : PhysicsTestBase
{
    public static TheoryData<string, Vector2, Vector2, int> Bounces => new()
    {
        // name, ball start, velocity, blocks touched
        { "face", new(0.3f, -1.5f), new(0f, 6f), 1 },
        { "corner", new(-0.7f, -1.5f), new(1.2f, 6f), 1 },
        { "seam", new(0f, -1.5f), new(0f, 6f), 2 },
        { "seam at a slant", new(-0.48f, -1.5f), new(1.8f, 6f), 2 },
        { "fast face", new(0.3f, -2.5f), new(0f, 60f), 1 },
        { "fast seam", new(0f, -2.5f), new(0f, 60f), 2 },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void One_bounce_begins_one_contact_with_each_block_touched(string name, Vector2 start, Vector2 velocity, int touched)
    {
        var world = NewWorld();
        // Two blocks side by side, their seam at x = 0, hanging over open space.
        var left = world.CreateBox(BodyKind.Kinematic, new(-0.3f, 0.5f), new(0.6f, 0.6f), 0f, SolidLayer)!;
        var right = world.CreateBox(BodyKind.Kinematic, new(0.3f, 0.5f), new(0.6f, 0.6f), 0f, SolidLayer)!;
        var begins = new Dictionary<PhysicsBody, int> { [left] = 0, [right] = 0 };
        var ball = Ball(world, start, velocity);
        ball.ContactBegan += e => begins[e.Other]++;
        for (int i = 0; i < 150 && ball.Position.Y > -4f; i++) world.Step(PhysicsWorld.FixedStep);
        Assert.True(ball.LinearVelocity.Y < 0f, name + ": the ball never came back");
        Assert.Equal(touched, begins.Values.Count(n => n > 0));
        Assert.All(begins.Values, n => Assert.InRange(n, 0, 1));
    }
}

public sealed class TouchCountTests : TouchCountTestsBase;

public sealed class BallSweepTouchCountTests : TouchCountTestsBase
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}
