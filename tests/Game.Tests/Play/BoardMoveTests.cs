/*
 * Follows the board's downward move at two levels. The first tests step a BoardMove by hand on a
 * plain position, through its wait, overshoot and settling. The later ones run it through a level
 * manager, where a finished move raises the counter, saves the board and may raise the dead
 * warning. In those, CreateNextLineBlocks starts the move and UntilSettled runs frames until it
 * ends, so results are read only after that wait. The last test checks the grid's origin by
 * arithmetic alone.
 */
using System.Numerics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class BoardMoveTests : IDisposable
{
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_move_waits_fifteen_frames_overshoots_a_third_of_a_row_then_settles_on_the_target()
    {
        var move = new BoardMove();
        var p = new Vector3(0f, 5f, 0f);
        // One row of 1.5 down from 5 gives the target 3.5; a third of a row, 0.5, further down
        // gives the overshoot point 3.0.
        Assert.True(move.Begin(p, 1, 1.5f));
        Assert.Equal(new Vector3(0f, 3.5f, 0f), move.Target);
        Assert.Equal(3f, move.OvershootPoint.Y, 5);

        for (int i = 0; i < BoardMove.WaitFrames; i++)
        {
            Assert.False(move.Step(ref p, PlayFixture.Dt));
            Assert.Equal(5f, p.Y);
        }
        float lowest = p.Y;
        int frames = 0;
        bool done = false;
        // The cap of 500 frames turns a move that never finishes into a failed assertion instead
        // of a hang.
        while (!done && frames++ < 500)
        {
            done = move.Step(ref p, PlayFixture.Dt);
            lowest = Math.Min(lowest, p.Y);
        }
        Assert.True(done);
        // The slide snaps onto the overshoot point and the settle starts in the same frame.
        Assert.InRange(lowest, 3f, 3f + 2 * BoardMove.SnapDistance);
        Assert.Equal(3.5f, p.Y);
        Assert.False(move.IsMoving);
    }

    [Fact]
    public void A_second_request_during_a_move_is_dropped()
    {
        var move = new BoardMove();
        var p = Vector3.Zero;
        move.Begin(p, 1, 1f);

        Assert.False(move.Begin(p, 1, 1f));
        // Still one row below zero: the refused request did not push the target to -2.
        Assert.Equal(-1f, move.Target.Y);
    }

    /// <summary>
    /// Fills the level with squares of number 50 in all nine columns, one line per row.
    /// </summary>
    private BaseStageBlockMgr LevelWithRows(int rows)
    {
        var line = string.Join(",", Enumerable.Repeat(1, 9));
        var num = string.Join(",", Enumerable.Repeat(50, 9));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, rows, rows, 9 * rows, 5,
            PlayFixture.Grid(Enumerable.Repeat(line, rows).ToArray()), PlayFixture.Grid(Enumerable.Repeat(num, rows).ToArray())));
        var mgr = _f.Manager();
        mgr.RestartGame();
        return mgr;
    }

    [Fact]
    public void Counter_rises_only_when_a_move_completes_and_a_request_inside_a_move_is_not_counted()
    {
        var mgr = LevelWithRows(12);
        int saves = _f.Archive.BoardSaves;

        mgr.CreateNextLineBlocks();
        Assert.False(mgr.isReady);
        // Five frames fall inside the fifteen-frame wait, so the next request arrives while the
        // first move is still pending and must be dropped.
        _f.Frames(5);
        mgr.MoveBlocksDownOneLine(1);
        Assert.Equal(0, mgr.parentDownCounter);
        _f.UntilSettled(mgr);

        Assert.Equal(1, mgr.parentDownCounter);
        Assert.True(mgr.isReady);
        Assert.Equal(saves + 1, _f.Archive.BoardSaves);
        var expected = mgr.mgrAttr.ParentDefaultPos - new Vector3(0f, 1f, 0f);
        // Exactly one row below the start, so the dropped request added no distance either.
        Assert.Equal(expected, mgr.blockParentTf!.Position);
    }

    [Fact]
    public void No_save_after_a_move_while_the_scene_is_failing()
    {
        var mgr = LevelWithRows(12);
        int saves = _f.Archive.BoardSaves;
        // Set before the move starts; the move still runs to its end, only the save is left out.
        _f.Scene.isFailing = true;

        mgr.CreateNextLineBlocks();
        _f.UntilSettled(mgr);

        Assert.Equal(saves, _f.Archive.BoardSaves);
    }

    [Fact]
    public void The_dead_warning_fires_once_per_move_that_leaves_a_block_in_board_row_1()
    {
        var mgr = LevelWithRows(12);
        int warnings = 0;
        _f.Proxy.onClosedDeadWarning += () => warnings++;

        Assert.True(mgr.IsBlocksWarningTips());
        // Empties row 1, so that the warning counted below comes from the row that the next move
        // brings down.
        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;
        mgr.HitBlocksByRow(1, 0, true);
        Assert.False(mgr.IsBlocksWarningTips());

        mgr.CreateNextLineBlocks();
        _f.UntilSettled(mgr);
        Assert.Equal(1, warnings);
        // Idle frames with a block still in row 1 must not repeat the warning.
        _f.Frames(30);
        Assert.Equal(1, warnings);

        mgr.CreateNextLineBlocks();
        _f.UntilSettled(mgr);
        Assert.Equal(2, warnings);
    }

    [Fact]
    public void The_grid_is_centred_on_x_0_and_on_minus_the_offset()
    {
        var attr = new StageMgrArrtibute(new Vector2(1.2f, 1f), 9, 11, 0.5f);

        // Cell (5, 4) is the middle of 11 rows and 9 columns counted from 0. Its local position is
        // (4 * 1.2, 5 * 1), so the origin is x = -4.8 and y = -5 - 0.5 = -5.5.
        Assert.Equal(new Vector3(-4.8f, -5.5f, 0f), attr.ParentDefaultPos);
        var centre = attr.ParentDefaultPos + attr.CellLocalPosition(5, 4);
        Assert.Equal(0f, centre.X, 5);
        Assert.Equal(-0.5f, centre.Y, 5);
    }
}
