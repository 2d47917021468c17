/*
 * Checks the level record end to end: a manager plays on a small three-row level, the archive
 * writes JSON through a real file store, and a second manager rebuilds the board from it. The
 * fixture receives a StageArchive over that store, so both managers meet only through the saved
 * record. The second test clears the record and follows the fallback to a restart.
 */
using Engine.Storage;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The level mode's records through the real save schema: the JSON text on disk and the board read back from it.</summary>
public sealed class StageJsonRecordTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps one test from reading another's saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stage-json-tests", Guid.NewGuid().ToString("N"));
    private readonly SaveFileStore _saves;
    private readonly MArchiveModule _archive;
    private readonly PlayFixture _f;

    public StageJsonRecordTests()
    {
        Directory.CreateDirectory(_folder);
        _saves = new SaveFileStore(_folder);
        _archive = new MArchiveModule(_saves, new PrefStore(_folder));
        _f = new PlayFixture(physics: false, () => new StageArchive(_archive));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10003, 3, 3, 3, 20, 9,
            PlayFixture.Grid("0,0,0,0,0,0,0,0,0", "1,0,21,0,0,0,0,0,0", "2,0,0,0,0,0,0,0,6"),
            PlayFixture.Grid("0,0,0,0,0,0,0,0,0", "5,0,0,0,0,0,0,0,0", "7,0,0,0,0,0,0,0,3")));
    }

    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_saved_board_is_the_documented_json_and_reads_back_as_the_same_board()
    {
        var mgr = _f.Manager(10003);
        _f.Scene.balls.ballsCount = 9;
        mgr.RestartGame();
        _f.Scene.UseProp(2);
        // The level's last text row lies on board row 1 and the one before it on row 2. This
        // therefore kills the block numbered 5 and leaves prop 21 beside it.
        PlayFixture.BlockAt(mgr, 2, 0)!.number = 0;
        mgr.SaveBlocksAndBallsMessega();

        var json = _saves.Get(MArchiveModule.KeyOf(MTag.StageBlocksMessage), "");
        var empty = string.Join(",", Enumerable.Repeat(0, 9));
        // Eleven rows of nine cells. The type 2 block numbered 7 is saved as type 1 with 14, twice
        // its number.
        var rows = new[] { empty, "1,0,0,0,0,0,0,0,6", "0,0,21,0,0,0,0,0,0" }.Concat(Enumerable.Repeat(empty, 8));
        var nums = new[] { empty, "14,0,0,0,0,0,0,0,3", empty }.Concat(Enumerable.Repeat(empty, 8));
        Assert.Equal("{\"_typeArray\":\"" + string.Join("|", rows) + "\",\"_numArray\":\"" + string.Join("|", nums)
            + "\",\"_parentDownCount\":0,\"_num2WillShowRow\":-1,\"_presentScore\":10,\"_isCanRevive\":1,\"_sortIndex\":3,\"_key\":10003,\"_usePropStr\":\"0|0|1|0|0|0\"}", json);

        var restored = _f.Manager(10003);
        restored.Deal2BackLastStep(out int balls, out _, out _);

        Assert.Equal(9, balls);
        Assert.Equal(new[] { (1, 0, 1, 14), (1, 8, 6, 3) },
            restored.allBlocksEntityList.Where(b => b.isAlive).Select(b => (b.row, b.column, b.entityType, b.number)));
        Assert.IsType<AddBallProp>(Assert.Single(restored.allPropsEntityList));
        Assert.Equal((10, 1), (restored.presentScore, restored.usePropCount[2]));
    }

    [Fact]
    public void The_cleared_record_is_refused_and_the_level_starts_over()
    {
        var mgr = _f.Manager(10003);
        mgr.RestartGame();
        mgr.Deal2ClearAllMsg(true, false);

        var restored = _f.Manager(10003);
        // Connects the scene's restart to the new manager, so the refused restore ends in a
        // laid-out board.
        _f.Scene.OnRestart = () => restored.RestartGame();
        restored.Deal2BackLastStep(out _, out _, out _);

        Assert.Equal(1, _f.Scene.Restarts);
        Assert.Equal(new[] { BaseStageBlockMgr.NoSavedBoardText }, _f.Scene.Toasts);
        // The level text has four entities, but 21 is a prop and is kept in another list, leaving
        // three blocks.
        Assert.Equal(3, restored.allBlocksEntityList.Count(b => b.isAlive));
    }
}
