/*
 * Checks when bodies reach the fail line, on a real physics world with the shipped scene row.
 * xUnit builds a new instance for each test, so the constructor gives each one a fresh small board
 * and an empty list of entered bodies. A test pushes the board down one row, runs frames and reads
 * that list, since the physics world steps only within frames.
 */
using Engine;
using Engine.Physics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The loss rule on the shipped scene row and block templates: what the fail line sees as the board moves.</summary>
public sealed class LossRuleTests : IDisposable
{
    private readonly PlayFixture _f = new(sceneRow: TestSheets.ShippedSceneRow());
    private readonly List<PhysicsBody> _entered = new();
    private readonly BaseStageBlockMgr _mgr;

    public LossRuleTests()
    {
        var row = _f.SceneRow;
        var (w, h) = PlayfieldMath.ViewSize(row.blockSize, row.maxContentColumn, row.maxContentRow, row.sideGap);
        // The wall goes in before the board is laid out, so a block touching the fail line from
        // the start would be recorded too.
        new BaseTDSSceneBuilder(_f.World, _entered.Add).CreateRebounceWall(new Rect(0, 0, w, h), 0f);
        // A square in grid row 1, a triangle above it in row 2, a pick-up in row 1.
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 2, 2, 2, 5,
            PlayFixture.Grid("0,3,0,0,0,0,0,0,0", "1,0,21,0,0,0,0,0,0"), PlayFixture.Grid("0,9,0,0,0,0,0,0,0", "9,0,0,0,0,0,0,0,0")));
        _mgr = _f.Manager();
        _mgr.RestartGame();
        _f.Frames(3);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Nothing_on_the_board_touches_the_fail_line_before_a_move()
    {
        Assert.Empty(_entered);
        Assert.True(_mgr.IsBlocksWarningTips());
    }

    [Fact]
    public void A_block_moved_into_the_bottom_row_enters_the_fail_line_one_settling_in_row_1_does_not_and_the_pick_up_is_removed()
    {
        var low = PlayFixture.BlockAt(_mgr, 1, 0)!;
        var high = PlayFixture.BlockAt(_mgr, 2, 1)!;
        var pickUp = _mgr.allPropsEntityList.Single();

        _mgr.CreateNextLineBlocks();
        _f.UntilSettled(_mgr);
        _f.Frames(2);

        Assert.Contains(low.collider2D!, _entered);
        Assert.DoesNotContain(high.collider2D!, _entered);
        Assert.Equal((0, 1), (_mgr.BoardRowOf(low), _mgr.BoardRowOf(high)));
        Assert.True(pickUp.isDestroyed);
        Assert.Empty(_mgr.allPropsEntityList);
        // Type 21 is the add-ball pick-up, so an empty list shows that the fail line removed it
        // without granting its ball.
        Assert.Empty(_f.Scene.balls.Spawned);
    }

    [Fact]
    public void The_board_reaches_the_fail_line_only_in_the_overshoot_of_the_move_into_the_bottom_row()
    {
        var low = PlayFixture.BlockAt(_mgr, 1, 0)!;
        _mgr.CreateNextLineBlocks();

        bool sawOvershoot = false;
        while (_mgr.isMoving && !_entered.Contains(low.collider2D!))
        {
            _f.Runtime.Frame(PlayFixture.Dt);
            // Read after each frame, the contact frame included: the parent must have dipped below
            // its resting height by the time the block enters.
            sawOvershoot |= _mgr.blockParentTf!.Position.Y < _mgr.move.Target.Y;
        }

        Assert.Contains(low.collider2D!, _entered);
        Assert.True(sawOvershoot);
    }
}
