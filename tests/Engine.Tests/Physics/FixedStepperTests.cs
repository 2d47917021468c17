/*
 * Checks the stepper that turns uneven frame times into fixed physics steps. The theory plays two
 * identical scenes, one stepped directly and one through a FixedStepper, and demands equal
 * positions, velocities and hit counts. The two facts pass a counting callback instead of a world,
 * to cover the cap on steps in one frame and the refusal of bad deltas.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class FixedStepperTests : PhysicsTestBase
{
    public static TheoryData<float, int> Frames => new()
    {
        // Frame delta (scaled game time) and number of frames.
        { 0.12f, 1 },           // one frame at ×6 of 0.02 s
        { 6f / 60f, 30 },       // 60 fps at ×6
        { 1f / 60f, 90 },       // 60 fps at ×1
        { 4f / 144f, 100 },     // 144 fps at ×4
        { 0.05f, 13 },          // 20 fps at ×1, remainder carried
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_scaled_frame_runs_the_same_path_as_the_fixed_steps_it_covers(float frameDelta, int frames)
    {
        var direct = Scene();
        var framed = Scene();
        var stepper = new FixedStepper(framed.World.Step);
        // The product is taken in double, and the added 1e-4 of a step keeps rounding from
        // flooring a whole quotient to one less. With steps of 0.02 s, 13 frames of 0.05 s cover
        // 32.5 steps, so 32 are expected.
        int expectedSteps = (int)Math.Floor(frameDelta * (double)frames / PhysicsWorld.FixedStep + 1e-4);

        int ran = 0;
        for (int i = 0; i < frames; i++) ran += stepper.Advance(frameDelta);
        Steps(direct.World, expectedSteps);

        Assert.Equal(expectedSteps, ran);
        for (int i = 0; i < direct.Balls.Count; i++)
        {
            Assert.Equal(direct.Balls[i].Position, framed.Balls[i].Position);
            Assert.Equal(direct.Balls[i].LinearVelocity, framed.Balls[i].LinearVelocity);
        }
        Assert.Equal(direct.Hits[0], framed.Hits[0]);
        Assert.True(direct.Hits[0] > 0);
    }

    [Fact]
    public void A_long_hitch_is_capped_and_the_rest_dropped_with_a_warning()
    {
        int steps = 0;
        var stepper = new FixedStepper(_ => steps++, PhysicsWorld.FixedStep, maxStepsPerFrame: 50);

        // 5 s asks for 250 steps of 0.02 s: 50 run and the time of the other 200 must not stay in
        // Pending.
        Assert.Equal(50, stepper.Advance(5f));
        Assert.Equal(0, stepper.Pending);
        Assert.True(Logs.Contains(LogLevel.Warning, "50"));
        Assert.Equal(0, stepper.Advance(0f));
        // One step of 0.02 s fits and 0.01 s is left over, half a step, hence the Alpha of 0.5.
        Assert.Equal(1, stepper.Advance(0.03f));
        Assert.Equal(0.5f, stepper.Alpha, 3);
    }

    [Fact]
    public void A_bad_delta_runs_nothing_and_is_logged()
    {
        int steps = 0;
        var stepper = new FixedStepper(_ => steps++);

        Assert.Equal(0, stepper.Advance(float.NaN));
        Assert.Equal(0, stepper.Advance(-0.1f));
        Assert.Equal(0, steps);
        Assert.Equal(2, Logs.Count(LogLevel.Error));
    }

    private (PhysicsWorld World, List<PhysicsBody> Balls, int[] Hits) Scene()
    {
        var world = NewWorld();
        AddBoxWalls(world, new Vector2(4.5f, 5.5f));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 5; col++)
                world.CreateBox(BodyKind.Static, new Vector2(-3f + col * 1.5f, 1f + row * 1.2f), new Vector2(0.9f, 0.9f), 0f, SolidLayer);
        var balls = new List<PhysicsBody>();
        // An array, because the handlers go on counting after the tuple is returned; a plain int
        // in it would be a copy from that moment.
        var hits = new int[1];
        for (int i = 0; i < 8; i++)
        {
            float angle = 0.3f + i * 0.31f;
            var ball = Ball(world, new Vector2(-3f + i * 0.8f, -4f), 12f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            ball.ContactBegan += _ => hits[0]++;
            balls.Add(ball);
        }
        // One ball starts beside a wall so even the shortest run has a bounce in it.
        var early = Ball(world, new Vector2(-4.3f, 0f), new Vector2(-12f, 0.5f));
        early.ContactBegan += _ => hits[0]++;
        balls.Add(early);
        return (world, balls, hits);
    }
}
