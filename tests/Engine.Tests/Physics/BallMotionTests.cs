/*
 * Drives single balls through small scenes and checks the motion that any solver must give: speed
 * kept over bounces, no tunnelling, layer filtering, forces and gravity. Each test builds its own
 * world through the helpers of PhysicsTestBase, steps it a fixed number of times and then reads
 * the ball's state and the events it counted. Subclasses can rerun the same tests on another
 * solver by overriding Solver.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class BallMotionTests : PhysicsTestBase
{
    public static TheoryData<float, float> Launches => new()
    {
        { 10f, 0f },    // straight across, wall to wall
        { 8f, 6f },     // diagonal, every wall and the corners
        { -3f, 11.6f }, // steep
        { 19.9f, 2f },  // fast and shallow
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_ball_bouncing_inside_walls_keeps_its_speed_and_stays_inside(float vx, float vy)
    {
        var world = NewWorld();
        var half = new Vector2(4.5f, 5.5f);
        AddBoxWalls(world, half);
        var ball = Ball(world, new Vector2(0.3f, -1.2f), new Vector2(vx, vy));
        float speed = new Vector2(vx, vy).Length();
        int bounces = 0;
        ball.ContactBegan += _ => bounces++;

        // At 0.02 a step this is 30 seconds of flight. The slowest launches cover about 300 units,
        // enough for well over ten bounces in a box 9 by 11.
        for (int i = 0; i < 1500; i++)
        {
            world.Step(PhysicsWorld.FixedStep);
            // The position is the ball's centre, so this bound catches an escape through a wall
            // rather than a slight overlap of the rim.
            Assert.InRange(ball.Position.X, -half.X, half.X);
            Assert.InRange(ball.Position.Y, -half.Y, half.Y);
        }

        Assert.Equal(speed, ball.LinearVelocity.Length(), 2);
        Assert.True(bounces > 10, $"only {bounces} bounces");
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(20f, BodyKind.Static)]
    [InlineData(60f, BodyKind.Static)]
    [InlineData(95f, BodyKind.Static)]
    [InlineData(95f, BodyKind.Kinematic)]
    public void A_fast_ball_never_tunnels_through_a_thin_block(float speed, BodyKind kind)
    {
        var world = NewWorld();
        // 0.04 thick: the ball moves up to 1.9 units per step, far more than the block and its own size.
        world.CreateBox(kind, new Vector2(3f, 0f), new Vector2(0.04f, 4f), 0f, SolidLayer);
        var ball = Ball(world, new Vector2(0f, 0.37f), new Vector2(speed, 0f));
        int hits = 0;
        ball.ContactBegan += _ => hits++;

        // The near face is at x = 2.98, so even at speed 20 (0.4 a step) the ball arrives within
        // eight steps and has the rest to fly back freely.
        Steps(world, 30);

        Assert.True(ball.Position.X < 3f, $"ball at {ball.Position.X} passed the block");
        Assert.Equal(-speed, ball.LinearVelocity.X, 2);
        Assert.Equal(1, hits);
    }

    [Theory]
    [InlineData(BallLayer, SolidLayer, true)]
    [InlineData(GhostLayer, SolidLayer, false)]
    [InlineData(BallLayer, GhostLayer, false)]
    [InlineData(BallLayer, BallLayer, false)]
    public void The_layer_matrix_decides_whether_a_ball_bounces_or_passes(int ballLayer, int blockLayer, bool meets)
    {
        var world = NewWorld();
        var block = world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), new Vector2(1f, 1f), 0f, blockLayer)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(10f, 0f), ballLayer);
        int events = 0;
        ball.ContactBegan += _ => events++;
        block.ContactBegan += _ => events++;

        Steps(world, 50);

        // Ball and block each hear the contact once, hence two events. A ball that passes keeps
        // its +10 and nobody hears anything.
        Assert.Equal(meets ? 2 : 0, events);
        Assert.Equal(meets ? -10f : 10f, ball.LinearVelocity.X, 3);
    }

    [Fact]
    public void A_matrix_change_after_creation_applies_from_the_next_step()
    {
        var world = NewWorld();
        world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), new Vector2(1f, 1f), 0f, SolidLayer);
        var ball = Ball(world, Vector2.Zero, new Vector2(10f, 0f));
        // Three steps move the ball 0.6, still short of the block's face at x = 1.5, so the matrix
        // changes before any contact exists.
        Steps(world, 3);

        world.Layers.SetCollision(BallLayer, SolidLayer, false);
        Steps(world, 40);

        Assert.True(ball.Position.X > 3f);
    }

    [Fact]
    public void A_force_for_one_step_launches_like_the_impulse_it_equals()
    {
        var world = NewWorld();
        var ball = Ball(world, Vector2.Zero, Vector2.Zero);

        ball.ApplyForce(new Vector2(3f, 4f));
        // Five steps, not one, so that a force left in place would show: it would give (30, 40)
        // instead of (6, 8).
        Steps(world, 5);

        // dv = F * dt / m, once: the force is cleared after its step.
        Assert.Equal(3f * 0.02f / 0.01f, ball.LinearVelocity.X, 4);
        Assert.Equal(4f * 0.02f / 0.01f, ball.LinearVelocity.Y, 4);
    }

    [Fact]
    public void Gravity_is_zero_until_set()
    {
        var world = NewWorld();
        var ball = Ball(world, Vector2.Zero, Vector2.Zero);
        Steps(world, 10);
        Assert.Equal(Vector2.Zero, ball.Position);

        world.Gravity = new Vector2(0f, -10f);
        Steps(world, 10);
        // Ten steps of 0.02 at -10 add up to -2; the bound of -1.9 leaves room for rounding.
        Assert.True(ball.LinearVelocity.Y < -1.9f);
    }
}
