/*
 * Checks when contact events are delivered, to whom and with what content, and what handlers may
 * do while they run. Most tests shoot a ball at a block, record what the handlers of both bodies
 * hear, and step until the first event or for a fixed count. Events are queued during a step and
 * dispatched after it, so a handler sees the finished state of the step and may destroy, create or
 * re-layer bodies. One test queues contacts by hand through ScriptedContactSource and expects the
 * same delivery.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class ContactEventTests : PhysicsTestBase
{
    [Fact]
    public void Contacts_arrive_after_the_step_to_both_sides_with_opposite_normals()
    {
        var world = NewWorld();
        // Wall face at x = 1.5; the ball moves right into it.
        var wall = world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), new Vector2(1f, 3f), 0f, SolidLayer, userData: "wall")!;
        var ball = Ball(world, Vector2.Zero, new Vector2(5f, 0f));
        var seen = new List<(ContactEvent Event, bool Dispatching, long Step, Vector2 Velocity)>();
        // Reads the world at the moment of delivery, because the dispatching flag and the velocity
        // could differ once Step has returned.
        void Record(ContactEvent e) => seen.Add((e, world.IsDispatching, world.StepCount, ball.LinearVelocity));
        ball.ContactBegan += Record;
        wall.ContactBegan += Record;

        for (int i = 0; i < 40 && seen.Count == 0; i++) world.Step(PhysicsWorld.FixedStep);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => Assert.True(s.Dispatching));
        Assert.Equal(seen[0].Step, seen[1].Step);
        // The velocity read in the handler is the one after the bounce.
        Assert.All(seen, s => Assert.True(s.Velocity.X < 0f));

        var toBall = seen.Single(s => s.Event.Self == ball).Event;
        var toWall = seen.Single(s => s.Event.Self == wall).Event;
        Assert.Same(wall, toBall.Other);
        Assert.Equal("wall", toBall.Other.UserData);
        // The normal points from the other body towards the one that hears: left for the ball,
        // right for the wall.
        Assert.Equal(-1f, toBall.Normal.X, 4);
        Assert.Equal(1f, toWall.Normal.X, 4);
        Assert.InRange(toBall.PointCount, 1, 2);
        // One decimal is enough here, as the skin can put the point slightly off the face at x =
        // 1.5.
        Assert.Equal(1.5f, toBall.Point.X, 1);
    }

    [Fact]
    public void A_resting_contact_begins_once_stays_each_step_and_ends_when_teleported_away()
    {
        var world = NewWorld();
        world.Gravity = new Vector2(0f, -10f);
        var floor = world.CreateBox(BodyKind.Static, new Vector2(0f, -0.5f), new Vector2(4f, 1f), 0f, SolidLayer)!;
        // The floor's top is at y = 0, so the ball starts only 0.005 above it and settles almost
        // at once. That leaves most of the 20 steps to count as stays.
        var ball = Ball(world, new Vector2(0f, Radius + 0.005f), Vector2.Zero);
        var log = new List<string>();
        floor.ContactBegan += _ => log.Add("begin");
        floor.ContactStayed += e => { log.Add("stay"); Assert.Equal(-1f, e.Normal.Y, 3); };
        // An ended contact has no surface left to describe, so its normal is zero.
        floor.ContactEnded += e => { log.Add("end"); Assert.Equal(Vector2.Zero, e.Normal); };

        Steps(world, 20);
        ball.Position = new Vector2(0f, 3f);
        // Moving the body raises nothing by itself; the end is found and reported by a later step.
        Steps(world, 2);

        Assert.Equal("begin", log[0]);
        Assert.Equal("end", log[^1]);
        Assert.Equal(1, log.Count(s => s == "begin"));
        Assert.True(log.Count(s => s == "stay") >= 15, string.Join(",", log));
    }

    [Fact]
    public void A_handler_that_destroys_the_other_body_mid_dispatch_is_safe()
    {
        var world = NewWorld();
        var block = world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), new Vector2(1f, 1f), 0f, SolidLayer)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(10f, 0f));
        var delivered = new List<PhysicsBody>();
        // Subscribed on both bodies, so the test holds whichever side is told first.
        void DestroyOther(ContactEvent e)
        {
            delivered.Add(e.Self);
            e.Other.Destroy();
            Assert.True(e.Other.IsDestroyed);
            Assert.True(e.Other.Layer is SolidLayer or BallLayer, "a destroyed body keeps its layer readable");
        }
        ball.ContactBegan += DestroyOther;
        block.ContactBegan += DestroyOther;
        var ended = new List<ContactEvent>();
        ball.ContactEnded += ended.Add;
        block.ContactEnded += ended.Add;
        int bodies = world.BodyCount;

        for (int i = 0; i < 30 && delivered.Count == 0; i++) world.Step(PhysicsWorld.FixedStep);
        // Further steps are needed for the survivor's end event, and they would also bring out any
        // late event for the destroyed body.
        Steps(world, 30);

        // Whoever heard first destroyed the other, which then heard nothing.
        Assert.Single(delivered);
        var survivor = delivered[0];
        var destroyed = survivor == ball ? block : ball;
        Assert.True(destroyed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal(bodies - 1, world.BodyCount);
        // The survivor is told the contact ended, after the next step.
        var end = Assert.Single(ended);
        Assert.Same(survivor, end.Self);
        Assert.Same(destroyed, end.Other);
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Handlers_may_create_bodies_and_re_layer_a_ball_which_then_passes_through()
    {
        var world = NewWorld();
        var first = world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), new Vector2(1f, 1f), 0f, SolidLayer)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(10f, 0f));
        PhysicsBody? created = null;
        first.ContactBegan += e =>
        {
            // Behind the ball after its bounce; the ball is moved to a layer that meets nothing.
            created = world.CreateBox(BodyKind.Static, new Vector2(-2f, 0f), new Vector2(1f, 1f), 0f, SolidLayer);
            // The handler belongs to the block, so Other is the ball. The bounce has already been
            // applied, and the ball keeps flying left on its new layer.
            e.Other.Layer = GhostLayer;
        };
        int laterHits = 0;

        for (int i = 0; i < 30 && created is null; i++) world.Step(PhysicsWorld.FixedStep);
        // Subscribed only after the first bounce, so that the count covers later contacts alone.
        ball.ContactBegan += _ => laterHits++;
        Steps(world, 60);

        Assert.NotNull(created);
        Assert.Equal(GhostLayer, ball.Layer);
        // The new block spans x = -2.5 to -1.5, so a ball beyond -3 has passed through it.
        Assert.True(ball.Position.X < -3f, $"ball at {ball.Position.X}");
        Assert.Equal(0, laterHits);
    }

    [Fact]
    public void A_second_destroy_logs_an_error_and_changes_nothing()
    {
        var world = NewWorld();
        var block = world.CreateBox(BodyKind.Static, Vector2.Zero, Vector2.One, 0f, SolidLayer)!;
        Assert.True(world.Destroy(block));

        Assert.False(world.Destroy(block));
        block.Position = Vector2.One;

        Assert.Equal(0, world.BodyCount);
        // One error comes from the second destroy and one from setting the position of a destroyed
        // body.
        Assert.Equal(2, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_still_hears()
    {
        var world = NewWorld();
        var block = world.CreateBox(BodyKind.Static, new Vector2(2f, 0f), Vector2.One, 0f, SolidLayer)!;
        var ball = Ball(world, Vector2.Zero, new Vector2(10f, 0f));
        int heard = 0;
        ball.ContactBegan += _ => throw new InvalidOperationException("boom");
        block.ContactBegan += _ => heard++;

        // The exception must not escape from Step, or the test would end here before the block's
        // count is checked.
        Steps(world, 20);

        Assert.Equal(1, heard);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Scripted_contacts_are_delivered_after_the_next_step_like_solver_ones()
    {
        var world = NewWorld();
        var ball = Ball(world, Vector2.Zero, Vector2.Zero);
        // Placed far from the ball, so the solver can't add a contact of its own to the scripted
        // ones.
        var block = world.CreateBox(BodyKind.Static, new Vector2(5f, 5f), Vector2.One, 0f, SolidLayer)!;
        var script = new ScriptedContactSource(world);
        var heard = new List<ContactEvent>();
        var triggers = new List<TriggerEvent>();
        ball.ContactBegan += heard.Add;
        block.ContactBegan += heard.Add;
        block.TriggerEnded += triggers.Add;

        Assert.True(script.ContactBegin(ball, block, new Vector2(0f, -2f), new Vector2(4.5f, 4.5f)));
        Assert.True(script.TriggerEnd(ball, block));
        Assert.Empty(heard);
        world.Step(PhysicsWorld.FixedStep);

        Assert.Equal(2, heard.Count);
        // The normal (0, -2) is normalized to (0, -1) for the first body passed, and the second
        // hears it reversed.
        Assert.Equal(new Vector2(0f, -1f), heard.Single(e => e.Self == ball).Normal);
        Assert.Equal(new Vector2(0f, 1f), heard.Single(e => e.Self == block).Normal);
        Assert.Equal(new Vector2(4.5f, 4.5f), heard[0].Point);
        Assert.Same(ball, Assert.Single(triggers).Other);
        // A contact of a body with itself is refused.
        Assert.False(script.ContactBegin(ball, ball, Vector2.UnitX, Vector2.Zero));
    }
}
