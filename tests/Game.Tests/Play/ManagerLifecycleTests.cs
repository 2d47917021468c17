/*
 * Covers the board manager from layout to destruction: revive, end of turn, entity lookup, cleanup
 * and a missing level row. Most tests build their board through Level, which writes a one-row
 * level table, restarts the manager and waits for the models. They then call the manager directly
 * and compare its return value, its out flag and the state it leaves behind.
 */
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class ManagerLifecycleTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private BaseStageBlockMgr Level(params string[] lines)
    {
        // Gives each block cell the number 4 and leaves empty cells and pick-ups at 0, so "1,0,21"
        // becomes "4,0,0".
        var numbers = lines.Select(l => string.Join(",", l.Split(',').Select(c => int.Parse(c) is 0 or >= EntityType.RaycastPropR ? "0" : "4"))).ToArray();
        // The shown row count equals the row total, so no row is held back for later turns.
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, lines.Length, lines.Length, 20, 5,
            PlayFixture.Grid(lines), PlayFixture.Grid(numbers)));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        return mgr;
    }

    [Fact]
    public void The_revive_crashes_the_three_lowest_rows_and_uses_the_revive()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0");

        Assert.True(mgr.Deal2ReviveGame(null, out bool finished));

        Assert.False(finished);
        Assert.Equal(BaseStageBlockMgr.ReviveUsed, mgr.ReviveState);
        // Rows 1 to 3 are crashed and row 4 stays. The isAlive filter keeps crashed blocks out of
        // the comparison if they are still listed.
        Assert.Equal(new[] { 4 }, mgr.allBlocksEntityList.Where(b => b.isAlive).Select(b => b.row));

        // The return value is true both times; only the out flag tells the second call from the
        // first.
        Assert.True(mgr.Deal2ReviveGame(null, out finished));
        Assert.True(finished);
    }

    [Fact]
    public void A_turn_ends_the_level_only_with_no_row_left_and_no_block_standing()
    {
        var mgr = Level("0,0,0,0,0,0,0,0,0", "21,0,1,0,0,0,0,0,0");

        mgr.Deal2EndOfTurn(10001, out bool finished);
        Assert.False(finished);

        // No rows are waiting in either call, so the standing block is what kept the level open.
        mgr.CrashAllBlock();
        mgr.Deal2EndOfTurn(10001, out finished);
        Assert.True(finished);
    }

    [Fact]
    public void Entities_are_found_by_their_holder_or_model_transform()
    {
        var mgr = Level("1,0,21,0,0,0,0,0,0");
        var block = PlayFixture.BlockAt(mgr, 1, 0)!;
        var prop = mgr.allPropsEntityList.Single();

        Assert.Same(block, mgr.GetEntityByTransform<BaseBlock>(block.model!.root.Transform));
        Assert.Same(prop, mgr.GetEntityByTransform<BaseProp>(prop.transform));
        // The type argument filters as well: a pick-up's transform finds nothing when a block is
        // asked for.
        Assert.Null(mgr.GetEntityByTransform<BaseBlock>(prop.transform));
    }

    [Fact]
    public void Destroying_the_manager_removes_board_and_bodies_once_and_stops_counting_props()
    {
        var mgr = Level("1,1,1,0,0,0,0,0,0", "1,0,21,0,0,0,0,0,0");
        int bodies = _f.World!.BodyCount;
        // Four blocks and one pick-up, each with one body.
        Assert.Equal(5, bodies);

        mgr.DoDestroy();
        _f.Frames(1);
        mgr.DoDestroy();
        // Raises the scene's prop event after destruction; a handler still subscribed would make
        // usePropCount[0] 1.
        _f.Scene.UseProp(0);

        Assert.Equal(0, _f.World.BodyCount);
        Assert.Null(GameObject.Find(BaseBlockMgr.ParentName));
        Assert.Empty(mgr.allBlocksEntityList);
        Assert.Equal(0, mgr.usePropCount[0]);
        // The second destruction is the only error: the logic tree's "destroyed twice".
        Assert.Single(_f.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_level_row_is_warned_on_every_use_and_lays_out_nothing()
    {
        // The table holds only key 10002 while the manager asks for 10001, so its lookups find no
        // row.
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10002, 1, 1, 1, 1, 1, "", ""));
        var mgr = _f.Manager(10001);

        Assert.Equal(0, mgr.RestartGame());
        Assert.True(mgr.IsAllBlockCrashed());
        Assert.True(_f.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "关卡配置的id ： 10001  错误！") >= 2);
    }
}
