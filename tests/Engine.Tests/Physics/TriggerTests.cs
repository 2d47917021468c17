/*
 * Checks how a sensor body reports others that enter, stay in and leave it. A test builds a world,
 * hooks the trigger events of a kinematic sensor box before the first step, advances the world and
 * then reads what the handlers gathered. The first two tests send a ball at the sensor by
 * velocity; the other two place blocks directly, so there the overlap itself has to raise the
 * events.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    [Fact]
    public void A_ball_crossing_a_sensor_triggers_both_sides_and_keeps_going()
    {
        var world = NewWorld();
        var line = world.CreateBox(BodyKind.Kinematic, new Vector2(0f, -3f), new Vector2(6f, 1f), 0f, TriggerLayer, isSensor: true)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(0f, -10f));
        var log = new List<string>();
        // The handlers log the comparison itself, so "line begin True" appears only when the event
        // names the ball; a wrong partner would log False and fail the test.
        line.TriggerBegan += e => log.Add($"line begin {(e.Other == ball)}");
        ball.TriggerBegan += e => log.Add($"ball begin {(e.Other == line)}");
        line.TriggerEnded += _ => log.Add("line end");
        ball.ContactBegan += _ => log.Add("contact");

        Steps(world, 60);

        Assert.Contains("line begin True", log);
        Assert.Contains("ball begin True", log);
        Assert.Contains("line end", log);
        Assert.DoesNotContain("contact", log);
        // An unchanged velocity shows that the sensor gave no push. The ball starts at y = 0 and
        // must get below -4, past the sensor centred at -3.
        Assert.Equal(-10f, ball.LinearVelocity.Y, 4);
        Assert.True(ball.Position.Y < -4f);
    }

    [Fact]
    public void A_sensor_ignores_a_ball_on_a_layer_it_does_not_meet()
    {
        var world = NewWorld();
        var line = world.CreateBox(BodyKind.Kinematic, new Vector2(0f, -3f), new Vector2(6f, 1f), 0f, TriggerLayer, isSensor: true)!;
        Ball(world, Vector2.Zero, new Vector2(0f, -10f), GhostLayer);
        int heard = 0;
        line.TriggerBegan += _ => heard++;

        Steps(world, 60);

        Assert.Equal(0, heard);
    }

    [Theory]
    [InlineData(BodyKind.Static, false)]
    [InlineData(BodyKind.Static, true)]   // a sensor moved into a sensor
    [InlineData(BodyKind.Kinematic, false)]
    public void The_overlap_test_reports_a_block_teleported_into_and_out_of_a_sensor(BodyKind blockKind, bool blockIsSensor)
    {
        var world = NewWorld();
        var line = world.CreateBox(BodyKind.Kinematic, new Vector2(0f, -6f), new Vector2(9f, 1f), 0f, TriggerLayer, isSensor: true)!;
        var block = world.CreateBox(blockKind, new Vector2(1f, -4f), new Vector2(0.9f, 0.9f), 0f, SolidLayer, blockIsSensor)!;
        var log = new List<string>();
        line.TriggerBegan += e => log.Add(e.Other == block ? "line begin" : "line begin ?");
        block.TriggerBegan += e => log.Add(e.Other == line ? "block begin" : "block begin ?");
        line.TriggerStayed += _ => log.Add("stay");
        line.TriggerEnded += _ => log.Add("line end");

        // The board moves down by its transform, a row at a time.
        for (int row = 0; row < 4; row++)
        {
            // Four moves of -0.5 bring the block from y = -4 to -6, the sensor's own height.
            // Stepping after each move lets the overlap be seen while the block is there.
            block.Position += new Vector2(0f, -0.5f);
            world.Step(PhysicsWorld.FixedStep);
        }
        // Copied before the block leaves, so the end event is not in it.
        var inside = log.ToList();
        block.Position = new Vector2(1f, 0f);
        world.Step(PhysicsWorld.FixedStep);

        // Which side hears first is left open, so the two entries are sorted before the
        // comparison.
        Assert.Equal(new[] { "block begin", "line begin" }, inside.Take(2).OrderBy(s => s));
        Assert.Contains("stay", inside);
        Assert.Equal("line end", log[^1]);
    }

    [Fact]
    public void The_overlap_test_respects_layers_and_ends_pairs_of_destroyed_bodies()
    {
        var world = NewWorld();
        var line = world.CreateBox(BodyKind.Kinematic, new Vector2(0f, -6f), new Vector2(9f, 1f), 0f, TriggerLayer, isSensor: true)!;
        var ghost = world.CreateBox(BodyKind.Static, new Vector2(-1f, -6f), new Vector2(0.9f, 0.9f), 0f, GhostLayer)!;
        var block = world.CreateBox(BodyKind.Static, new Vector2(1f, -6f), new Vector2(0.9f, 0.9f), 0f, SolidLayer)!;
        var began = new List<PhysicsBody>();
        var ended = new List<PhysicsBody>();
        line.TriggerBegan += e => began.Add(e.Other);
        line.TriggerEnded += e => ended.Add(e.Other);

        world.Step(PhysicsWorld.FixedStep);
        block.Destroy();
        world.Step(PhysicsWorld.FixedStep);
        // One more step after the end was due: Assert.Single would fail if it were reported twice.
        world.Step(PhysicsWorld.FixedStep);

        Assert.Same(block, Assert.Single(began));
        Assert.Same(block, Assert.Single(ended));
        Assert.DoesNotContain(ghost, began);
    }
}
