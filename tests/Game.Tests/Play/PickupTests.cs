/*
 * Checks what pick-ups do when touched and when they leave the board. Board puts the given cells
 * in the lowest row, and the tests then mostly call OnOverlapEnter themselves with a ball or
 * fail-line body, so the outcome does not depend on a flight path. New rows are brought in with
 * CreateNextLineBlocks to test lifetimes. The last test instead sends a contact through the
 * physics step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class PickupTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private BaseStageBlockMgr Board(string bottomTypes, string bottomNumbers, int rows = 2)
    {
        // Grid text runs from the top row down, so the given line is appended last and becomes
        // grid row 1, with empty rows above it.
        var types = Enumerable.Repeat("0,0,0,0,0,0,0,0,0", rows - 1).Append(bottomTypes).ToArray();
        var numbers = Enumerable.Repeat("0,0,0,0,0,0,0,0,0", rows - 1).Append(bottomNumbers).ToArray();
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, rows, rows, 10, 5, PlayFixture.Grid(types), PlayFixture.Grid(numbers)));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        return mgr;
    }

    /// <summary>
    /// The body alone is not a known ball: GetBallByBody finds one only after the test enters the
    /// body in Scene.balls.Balls.
    /// </summary>
    private PhysicsBody Ball(Vector2 at) => _f.World!.CreateCircle(BodyKind.Dynamic, at, 0.1f, PlayLayers.LayerBall)!;

    [Fact]
    public void A_row_laser_touched_by_five_balls_deals_five_to_each_block_of_its_row_and_leaves_at_the_next_row()
    {
        var mgr = Board("1,1,18,1,1,0,0,0,0", "9,9,0,9,3,0,0,0,0");
        var laser = mgr.allPropsEntityList.OfType<RaycastPropR>().Single();

        for (int i = 0; i < 5; i++) laser.OnOverlapEnter(Ball(Vector2.Zero));

        // Each touch takes one from every block in the row: 9 - 5 = 4 in columns 0, 1 and 3.
        // Column 4 starts at 3, so it is gone before the fifth touch, and BlockAt returns null for
        // it.
        Assert.Equal(new[] { 4, 4, 4 }, new[] { 0, 1, 3 }.Select(c => PlayFixture.BlockAt(mgr, 1, c)!.number));
        Assert.Null(PlayFixture.BlockAt(mgr, 1, 4));
        Assert.True(laser.isBeamShown);
        Assert.False(laser.isDestroyed);
        mgr.CreateNextLineBlocks();
        Assert.True(laser.isDestroyed);
    }

    [Fact]
    public void An_untouched_laser_lives_its_rows_and_any_pick_up_on_the_fail_line_is_removed()
    {
        var mgr = Board("19,0,21,0,24,0,0,0,0", "0,0,0,0,0,0,0,0,0");
        var fail = _f.World!.CreateBox(BodyKind.Kinematic, new Vector2(0f, -50f), Vector2.One, 0f, PlayLayers.LayerFailCheck, true)!;

        mgr.CreateNextLineBlocks();
        // The fixture's Block table gives the scatter a life of 0, yet it survives this row, so 0
        // does not mean that it leaves at once.
        Assert.All(mgr.allPropsEntityList, p => Assert.False(p.isDestroyed));
        // Loops over a copy, so removing a pick-up cannot disturb the enumeration.
        foreach (var prop in mgr.allPropsEntityList.ToList()) prop.OnOverlapEnter(fail);

        Assert.All(mgr.allPropsEntityList, p => Assert.True(p.isDestroyed));
        Assert.Empty(_f.Scene.balls.Spawned);
    }

    [Fact]
    public void The_add_ball_pick_up_spawns_one_ball_where_the_ball_was_and_is_gone()
    {
        var mgr = Board("21,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0");
        var pick = mgr.allPropsEntityList.OfType<AddBallProp>().Single();
        for (int i = 0; i < 3; i++) mgr.CreateNextLineBlocks();
        Assert.False(pick.isDestroyed);

        pick.OnOverlapEnter(Ball(new Vector2(1.5f, -2f)));

        // The new ball appears at the touching ball's position with z 0, not at the pick-up's
        // cell.
        Assert.Equal(new Vector3(1.5f, -2f, 0f), Assert.Single(_f.Scene.balls.Spawned));
        Assert.True(pick.isDestroyed);
    }

    [Fact]
    public void An_add_ball_pick_up_without_its_block_row_leaves_at_the_first_new_row()
    {
        // The row is dropped before the manager lays out the board, so the pick-up is created
        // without its table entry.
        _f.Sheets.Block = TestSheets.Blocks(without: AddBallProp.BlockKey);
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 2, 2, 10, 5,
            PlayFixture.Grid(new[] { "0,0,0,0,0,0,0,0,0", "21,0,0,0,0,0,0,0,0" }), PlayFixture.Grid(new[] { "0,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0" })));
        var mgr = _f.Manager();
        mgr.RestartGame();
        // Runs a fixed number of frames because UntilModels fails unless every live entity has a
        // model.
        _f.Runtime.RunFrames(10, GamingFixture.Dt);
        Assert.False(mgr.modelsLoading);
        var pick = mgr.allPropsEntityList.OfType<AddBallProp>().Single();
        Assert.Null(pick.collider2D);
        Assert.False(pick.isDestroyed);
        mgr.CreateNextLineBlocks();
        Assert.True(pick.isDestroyed);
    }

    [Fact]
    public void A_ball_falling_straight_into_the_scatter_leaves_straight_up_within_five_degrees()
    {
        var mgr = Board("24,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0");
        var scatter = mgr.allPropsEntityList.OfType<ScatterProp>().Single();
        // One ball would test a single angle; fifty sample the spread. Each gets its own body and
        // FakeBall, so LastForce is always from this round.
        for (int i = 0; i < 50; i++)
        {
            var body = Ball(Vector2.Zero);
            var ball = new FakeBall { velocity = new Vector2(0f, -8f), speed = 300f };
            _f.Scene.balls.Balls[body] = ball;

            scatter.OnOverlapEnter(body);

            var force = ball.LastForce!.Value;
            // Scattering changes the direction only: the force keeps the ball's speed of 300 as
            // its length.
            Assert.Equal(300f, force.Length(), 2);
            // Atan2 measures from the positive x axis, so straight up is 90 degrees and the
            // allowed range is 85 to 95.
            float degrees = MathF.Atan2(force.Y, force.X) * 180f / MathF.PI;
            Assert.InRange(degrees, 85f, 95f);
        }
        Assert.True(scatter.isTouch);
    }

    [Fact]
    public void A_rising_ball_leaves_upward_and_a_body_that_is_no_ball_is_an_error()
    {
        var mgr = Board("24,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0");
        var scatter = mgr.allPropsEntityList.OfType<ScatterProp>().Single();
        var body = Ball(Vector2.Zero);
        var ball = new FakeBall { velocity = new Vector2(3f, 4f) };
        _f.Scene.balls.Balls[body] = ball;

        scatter.OnOverlapEnter(body);
        // This body has no entry in Balls, so the lookup returns null and the scatter logs the
        // error.
        scatter.OnOverlapEnter(Ball(Vector2.One));

        Assert.True(ball.LastForce!.Value.Y >= 0f);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "散射道具获取的不是球？"));
    }

    [Fact]
    public void A_scatter_that_lives_one_row_leaves_in_the_row_that_brings_it()
    {
        _f.Sheets.Block = TestSheets.Blocks(scatterLife: 1);
        // The scatter is alone in the top line, grid row 10, above nine rows of blocks.
        var lines = new[] { "24,0,0,0,0,0,0,0,0" }.Concat(Enumerable.Repeat("1,0,0,0,0,0,0,0,0", 9)).ToArray();
        var nums = new[] { "0,0,0,0,0,0,0,0,0" }.Concat(Enumerable.Repeat("50,0,0,0,0,0,0,0,0", 9)).ToArray();
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 10, 10, 10, 5, PlayFixture.Grid(lines), PlayFixture.Grid(nums)));
        var mgr = _f.Manager();
        mgr.RestartGame();

        mgr.CreateNextLineBlocks();

        // No frame has run since the call, and the pick-up is still listed although already marked
        // destroyed.
        var scatter = mgr.allPropsEntityList.OfType<ScatterProp>().Single();
        Assert.True(scatter.isDestroyed);
    }

    [Fact]
    public void A_ball_contact_reported_by_the_physics_step_takes_one_off_the_block()
    {
        var mgr = Board("1,0,0,0,0,0,0,0,0", "5,0,0,0,0,0,0,0,0");
        var block = PlayFixture.BlockAt(mgr, 1, 0)!;
        var contacts = new ScriptedContactSource(_f.World!);

        contacts.ContactBegin(block.collider2D!, Ball(Vector2.Zero), Vector2.UnitY, Vector2.Zero);
        // The contact is only queued by the scripted source; the block's number drops when the
        // frames step the world.
        _f.Frames(2);

        Assert.Equal(4, block.number);
        Assert.Equal(PlayLayers.LayerBlock, block.collider2D!.Layer);
    }
}
