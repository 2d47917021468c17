/*
 * Checks how a block manager writes the board and ball records to the fake archive, and how a
 * second manager rebuilds the level from them. Level installs a small level sheet and returns a
 * manager; RestartGame lays the board out and SaveBlocksAndBallsMessega records it. Tests then
 * alter the archive if they need to and call Deal2BackLastStep on a fresh manager. Both managers
 * share the fixture's archive and scene, so what the first one saves or the test spoils is what
 * the second one reads.
 */
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// The fixture has no physics here, so a test that needs a body must create its own world.
    /// </summary>
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Types and Numbers describe the same cells and must be edited together. The last text row
    /// becomes board row 1 and the one above it board row 2, so the tests' board row 2 is the line
    /// starting 1,2,0,18.
    /// </summary>
    private static readonly string[] Types =
    {
        "0,0,0,0,0,0,0,0,0",
        "1,1,1,1,1,1,1,1,1",
        "1,2,0,18,0,21,0,24,3",
        "9,0,0,0,0,0,0,0,10",
    };

    private static readonly string[] Numbers =
    {
        "0,0,0,0,0,0,0,0,0",
        "8,8,8,8,8,8,8,8,8",
        "4,7,0,0,0,0,0,0,5",
        "6,0,0,0,0,0,0,0,2",
    };

    private BaseStageBlockMgr Level(int sortIndex = 3)
    {
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, sortIndex, 4, 4, 30, 12,
            PlayFixture.Grid(Types), PlayFixture.Grid(Numbers)));
        var mgr = _f.Manager();
        // The scene's restart is bound to this manager; a test that restores into another one must
        // bind it again if a restart can happen.
        _f.Scene.OnRestart = () => mgr.RestartGame();
        return mgr;
    }

    /// <summary>
    /// Flattens live blocks and remaining pick-ups into one list sorted by row and column, so two
    /// boards compare equal whatever order their entities were created in. Pick-ups get number 0,
    /// as they do in the record.
    /// </summary>
    private static List<(int row, int column, int type, int number)> Board(BaseBlockMgr mgr) =>
        mgr.allBlocksEntityList.Where(b => b.isAlive).Select(b => (mgr.BoardRowOf(b), b.column, b.entityType, b.number))
            .Concat(mgr.allPropsEntityList.Where(p => !p.isDestroyed).Select(p => (mgr.BoardRowOf(p), p.column, p.entityType, 0)))
            .OrderBy(c => c.Item1).ThenBy(c => c.column).ToList();

    [Fact]
    public void Saving_writes_board_rows_with_code_2_as_a_doubled_square_and_never_the_top_row()
    {
        var mgr = Level();
        mgr.RestartGame();
        // Puts a block of type 1 with number 5 into row 10, column 4, so that the empty cell
        // asserted below proves the top row is skipped.
        mgr.CreateEntityByInfo(1, 5, 10, 4);

        mgr.SaveBlocksAndBallsMessega();

        var t = _f.Archive.Types!;
        var n = _f.Archive.Numbers!;
        // The cell holds code 2 with number 7 and is stored as code 1 with 2 × 7 = 14.
        Assert.Equal((1, 14), (t[2, 1], n[2, 1]));
        Assert.Equal((18, 0), (t[2, 3], n[2, 3]));
        Assert.Equal((9, 6), (t[1, 0], n[1, 0]));
        Assert.Equal(0, t[4, 0]);
        Assert.Equal(0, t[10, 4]);
        Assert.Equal((3, 10001, 1), (_f.Archive.SortIndex, _f.Archive.Key, _f.Archive.Revive));
        // The 5 comes from the scene's balls, not from the level row, which gives 12.
        Assert.Equal((5, 0), (_f.Archive.Balls, _f.Archive.TempBalls));
    }

    [Fact]
    public void A_ball_record_is_never_written_with_no_owned_balls()
    {
        var mgr = Level();
        mgr.RestartGame();
        _f.Archive.Balls = 77;
        _f.Scene.balls.ballsCount = 3;
        // Owned balls are the count less the temporary ones: 3 - 3 = 0, so the save must leave the
        // planted 77 alone and only log.
        _f.Scene.balls.tempAddBallCount = 3;

        mgr.SaveBlocksAndBallsMessega();

        Assert.Equal(77, _f.Archive.Balls);
        Assert.True(_f.Logs.Contains(LogLevel.Info, "不合理"));
    }

    [Fact]
    public void Restoring_a_saved_board_after_moves_gives_the_same_board_with_fresh_pick_ups()
    {
        var mgr = Level();
        mgr.RestartGame();
        _f.Scene.UseProp(1);
        // Makes the board differ from the sheet, so a plain restart could not pass for a restore.
        PlayFixture.BlockAt(mgr, 2, 0)!.number = 1;
        mgr.CreateNextLineBlocks();
        _f.UntilSettled(mgr);
        using (var world = new Engine.Physics.PhysicsWorld())
        {
            var ball = world.CreateCircle(Engine.Physics.BodyKind.Dynamic, System.Numerics.Vector2.Zero, 0.1f, PlayLayers.LayerBall)!;
            // Touches the pick-up before saving, to show below that the touched state does not
            // survive a restore.
            mgr.allPropsEntityList.OfType<RaycastPropR>().Single().OnOverlapEnter(ball);
        }
        Assert.True(mgr.allPropsEntityList.OfType<RaycastPropR>().Single().isTouch);
        _f.Scene.balls.launchX = 1.5f;
        mgr.SaveBlocksAndBallsMessega();
        var before = Board(mgr);
        int score = mgr.presentScore;

        var restored = _f.Manager();
        restored.Deal2BackLastStep(out int balls, out int temp, out float x);
        // Laid out, but not ready to play until its models have come from the pools.
        Assert.False(restored.isReady);
        _f.UntilModels(restored);

        Assert.Equal(before, Board(restored));
        Assert.Equal((5, 0, 1.5f), (balls, temp, x));
        Assert.Equal((mgr.parentDownCounter, mgr.num2WillShowRow, score), (restored.parentDownCounter, restored.num2WillShowRow, restored.presentScore));
        Assert.Equal(1, restored.usePropCount[1]);
        Assert.True(restored.isReady);
        Assert.All(restored.allPropsEntityList, p => Assert.False(p.isTouch));
        Assert.Equal(BaseProp.DefaultLifetime, restored.allPropsEntityList.OfType<ScatterProp>().Single().propExist);
        Assert.Equal(mgr.blockParentTf!.Position, restored.blockParentTf!.Position);
        Assert.Empty(_f.Scene.Toasts);
    }

    /// <summary>
    /// Each entry breaks one thing in an otherwise good record. In board row 2, column 0 holds a
    /// block, column 2 is empty and column 3 holds pick-up 18, so the edits there hit the intended
    /// kind of cell.
    /// </summary>
    private static readonly Dictionary<string, Action<FakeArchive>> Spoilers = new()
    {
        ["cleared"] = a => a.ClearStageMessageFromJsonUtility(),
        ["other level"] = a => a.Key = 10002,
        ["unknown code"] = a => a.Types![2, 2] = 23,
        ["block without number"] = a => a.Numbers![2, 0] = 0,
        ["pick-up with number"] = a => a.Numbers![2, 3] = 4,
        ["missing"] = a => a.HasBoard = false,
    };

    /// <summary>
    /// Only the names serve as theory data, since delegates cannot be serialised by the runner; the
    /// test looks the action up again.
    /// </summary>
    public static TheoryData<string> RefusedRecords => new(Spoilers.Keys);

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void A_record_that_does_not_fit_this_level_counts_as_absent_and_the_level_starts_over(string why)
    {
        var spoil = Spoilers[why];
        var mgr = Level();
        mgr.RestartGame();
        // The record now says 1 where the sheet says 4, so the final 4 proves a restart and not a
        // partial restore.
        PlayFixture.BlockAt(mgr, 2, 0)!.number = 1;
        mgr.SaveBlocksAndBallsMessega();
        spoil(_f.Archive);

        var restored = _f.Manager();
        // Without this the restart would run on the first manager and leave the restored one
        // without a board.
        _f.Scene.OnRestart = () => restored.RestartGame();
        restored.Deal2BackLastStep(out _, out _, out _);

        Assert.Equal(1, _f.Scene.Restarts);
        Assert.Equal(new[] { BaseStageBlockMgr.NoSavedBoardText }, _f.Scene.Toasts);
        Assert.Equal(4, PlayFixture.BlockAt(restored, 2, 0)!.number);
    }

    [Fact]
    public void Restored_counters_are_clamped_to_what_the_level_holds()
    {
        var mgr = Level();
        mgr.RestartGame();
        mgr.SaveBlocksAndBallsMessega();
        _f.Archive.Num2WillShowRow = 40;
        _f.Archive.ParentDownCount = -3;
        _f.Archive.Revive = 7;
        _f.Archive.Score = -5;
        _f.Archive.PositionX = double.PositiveInfinity;
        // Three counters do not match the length the level keeps, and the whole array is dropped
        // rather than copied in part.
        _f.Archive.Usage = new[] { 1, 2, 3 };

        var restored = _f.Manager();
        restored.Deal2BackLastStep(out _, out _, out float x);

        Assert.Equal(restored.showRows - 1, restored.num2WillShowRow);
        Assert.Equal(0, restored.parentDownCounter);
        Assert.Equal(BaseStageBlockMgr.ReviveUsed, restored.ReviveState);
        Assert.Equal(0, restored.presentScore);
        Assert.Equal(0f, x);
        Assert.All(restored.usePropCount, c => Assert.Equal(0, c));

        // A finite position out of range is clamped to the edge, 40 to 4.5, whereas infinity above
        // fell back to 0.
        _f.Archive.PositionX = 40;
        restored.Deal2BackLastStep(out _, out _, out x);
        Assert.Equal(4.5f, x);
    }

    [Fact]
    public void Without_a_ball_record_the_level_ball_count_is_used()
    {
        var mgr = Level();
        mgr.RestartGame();
        mgr.SaveBlocksAndBallsMessega();
        _f.Archive.HasBalls = false;

        var restored = _f.Manager();
        restored.Deal2BackLastStep(out int balls, out int temp, out _);

        // The save had stored 5 balls, so 12 shows that the level row is used and not the stale
        // record.
        Assert.Equal((12, 0), (balls, temp));
    }

    [Fact]
    public void Level_start_saves_both_records_then_the_ball_record_with_the_level_balls()
    {
        var mgr = Level();
        int balls = mgr.RestartGame();

        Assert.Equal(12, balls);
        // The joint save would take the scene's 5 balls; finding 12 shows that the ball record was
        // written again after it.
        Assert.Equal((12, 0, 0.0), (_f.Archive.Balls, _f.Archive.TempBalls, _f.Archive.PositionX));
        Assert.Equal(1, _f.Archive.BoardSaves);
        Assert.Equal(1, _f.Archive.PlayChallengeTrack);
        Assert.Equal(1, _f.Archive.PlayCounts[3]);
        Assert.True(mgr.isGameStart_ServerStatistics);
    }

    [Fact]
    public void Clearing_with_prefs_writes_the_cleared_records_and_leaves_an_empty_board()
    {
        var mgr = Level();
        mgr.RestartGame();

        mgr.Deal2ClearAllMsg(true, true);

        Assert.Equal(1, _f.Archive.Clears);
        Assert.True(mgr.IsAllBlockCrashed());
        Assert.Equal(0, mgr.presentScore);
        // Blocks removed this way still play the square block's hit effect.
        Assert.Contains(_f.Scene.Effects, e => e.id == _f.BlockRow(SquareBlock.BlockKey).hiteffect);
    }
}
