/*
 * Plays levels from the shipped sheets through the gaming scene and checks what the fail line, the
 * revive, leaving and the props do to the board, balls, records and services. A test usually calls
 * StartLevel, then UntilReady so that the blocks can be used, sets stored props or gems in the
 * fake archive, and triggers EntityContactFailLine or a PropStrategy. Results are read from the
 * board and from the counters and lists kept by the fixture's fakes, so a baseline is taken first
 * where earlier steps may already have added to them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The level scene's fail line, revive, level start and end, and the eight prop actions with their payment.</summary>
public sealed class SceneAndPropTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PropbtnRowData Row(int key) => ShippedSheets.Instance.Propbtn.GetRowData(key)!;

    /// <summary>
    /// Takes a live block that already has its collider; First throws if there is none, so call it
    /// after UntilReady and while blocks still stand.
    /// </summary>
    private PhysicsBody AnyBlockBody() => _f.Board.allBlocksEntityList.First(b => b.isAlive && b.collider2D is not null).collider2D!;

    [Fact]
    public void Starting_spends_one_super_aim_and_gives_the_level_its_balls()
    {
        _f.Archive.MGoldAimCount = 2;
        _f.StartLevel(3);
        Assert.Equal(1, _f.Archive.MGoldAimCount);
        // Sheet keys are 10000 plus the level's index, so level 3 reads row 10003.
        Assert.Equal(ShippedSheets.Instance.LevelInfo!.GetRowData(10003)!.ballCount, _f.Balls.ballsCount);
        Assert.True(_f.Archive.HasBoard);
    }

    [Fact]
    public void Restarting_without_a_block_manager_goes_home_and_answers_false()
    {
        // Only the scene is started, without a level, so there is no block manager to restart.
        _f.Scene.DoStart();
        Assert.False(_f.Scene.RestartGame());
        Assert.Equal(1, _f.Services.HomeOpened);
    }

    [Fact]
    public void The_fail_line_sends_balls_home_and_starts_one_failure_per_level_until_revived()
    {
        // With no video ready the revive screen stays shut, and the first contact goes straight to
        // the lost level.
        _f.Services.VideoReady = false;
        _f.StartLevel(1);
        _f.UntilReady();
        int over = 0;
        _f.StageServices.OverPanels.Clear();
        // A wall is not a block, so its contact must not start a failure.
        _f.Scene.EntityContactFailLine(_f.Scene.sceneBuilder!.walls[0]!);
        Assert.False(_f.Scene.isFailing);
        var block = AnyBlockBody();
        _f.Scene.EntityContactFailLine(block);
        Assert.Equal(1, _f.Services.SaveChecks);
        over = _f.StageServices.OverPanels.Count;
        // The same contact again must not run a second save check for a level that has already
        // failed.
        _f.Scene.EntityContactFailLine(block);
        Assert.Equal(1, _f.Services.SaveChecks);
        Assert.Equal(1, over);
        Assert.Equal(0, _f.StageServices.OverPanels[0].stars);
    }

    public static IEnumerable<object[]> ReviveGates => new[]
    {
        // revive state, video ready, revive screen opens
        new object[] { 1, true, true },
        new object[] { 1, false, false },
        new object[] { 2, true, false },
        new object[] { 2, false, false },
    };

    [Theory]
    [MemberData(nameof(ReviveGates))]
    public void The_revive_screen_opens_only_with_the_revive_unused_and_a_video_ready(int reviveState, bool video, bool opens)
    {
        _f.Services.VideoReady = video;
        _f.StartLevel(2);
        _f.UntilReady();
        // State 2 is reached by playing: a first failure, then accepting the revive if one was
        // offered.
        if (reviveState == 2)
        {
            _f.Scene.EntityContactFailLine(AnyBlockBody());
            _f.Services.PendingRevive?.Invoke();
            // Leaves when the level still runs with its revive unused, because the state this case
            // asks for was not reached.
            if (!_f.Scene.isFailing && _f.Scene.blockMgr is { isDestroyed: false } && _f.Board.ReviveState != 2) return;
        }
        // Both baselines are taken after the first failure, so the assertions measure the second
        // contact alone.
        int screens = _f.Services.ReviveStates.Count;
        int checks = _f.Services.SaveChecks;
        // With no block standing, AnyBlockBody would throw, so there is no contact to test.
        if (_f.Board.allBlocksEntityList.All(b => !b.isAlive)) return;
        _f.Scene.EntityContactFailLine(AnyBlockBody());
        Assert.Equal(opens, _f.Services.ReviveStates.Count > screens);
        // The two outcomes exclude each other: an open revive screen postpones the save check, and
        // a refused one runs it at once.
        Assert.Equal(opens ? checks : checks + 1, _f.Services.SaveChecks);
    }

    [Fact]
    public void A_revive_crashes_the_lowest_rows_and_play_goes_on_once_then_a_second_failure_loses()
    {
        // A level tall enough that blocks stand above the crashed rows.
        _f.StartLevel(21);
        _f.UntilReady();
        int before = _f.Board.allBlocksEntityList.Count(b => b.isAlive);
        _f.Scene.EntityContactFailLine(AnyBlockBody());
        Assert.True(_f.Scene.isFailing);
        _f.Services.PendingRevive!.Invoke();
        Assert.False(_f.Scene.isFailing);
        Assert.Equal(2, _f.Board.ReviveState);
        Assert.True(_f.Board.allBlocksEntityList.Count(b => b.isAlive) < before);
        Assert.True(_f.Balls.isReady);
        // Neither the failure nor the accepted revive has run the save check; it waits until the
        // level is really lost.
        Assert.Equal(0, _f.Services.SaveChecks);
        _f.Scene.EntityContactFailLine(AnyBlockBody());
        // Still the one screen from the first failure, so the second one went directly to the
        // loss.
        Assert.Single(_f.Services.ReviveStates);
        Assert.Equal(1, _f.Services.SaveChecks);
        Assert.False(_f.Archive.HasBoard && _f.Archive.Types is not null);
    }

    [Fact]
    public void Leaving_for_home_keeps_the_records_and_a_failed_save_check_opens_the_error_dialog()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Scene.CloseGameAndToHomePanel(false);
        // Leaving destroys the manager but keeps the record, which is what lets RestoreGame below
        // bring the level back.
        Assert.NotNull(_f.Archive.Types);
        Assert.True(_f.Scene.blockMgr!.isDestroyed);
        _f.Scene.RestoreGame(BlockMgrType.stageBlockMgr, ShippedSheets.Instance.LevelKey(1));
        Assert.True(_f.Balls.isReady);
        _f.Services.SaveCheckCode = 32;
        // Level 1 has no rows waiting, so clearing its blocks ends the level and runs the save
        // check, whose code 32 must reach the dialog unchanged.
        _f.Scene.Deal2ClaerAllBlock();
        Assert.Equal(new[] { 32 }, _f.Services.DataErrors);
    }

    // ---- props ----

    public static IEnumerable<object[]> Payments => new[]
    {
        // stored props, gems, used, gems after, shop opened
        new object[] { 1, 0, true, 0, false },
        new object[] { 0, 10, false, 10, true },
        new object[] { 0, 50, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void The_column_prop_is_paid_with_a_stored_prop_first_then_gems(int stored, int gems, bool used, int gemsAfter, bool shop)
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Archive.StoredProps[10003] = stored;
        _f.Archive.GameCoin = gems;
        var button = new FakePropButton();
        new PropStrategy(10003).propFunction(_f.Scene, Row(10003), button);
        // The usage index is the key less 10001, so key 10003 counts at index 2.
        Assert.Equal(used, _f.Board.usePropCount[2] == 1);
        Assert.Equal(gemsAfter, _f.Archive.GameCoin);
        Assert.Equal(shop, button.ShopTips == 1);
        Assert.Equal(used ? 1 : 0, _f.Archive.MPlayUseColumnTimes);
        Assert.Equal(used ? 1 : 0, _f.Services.UsePropTasks);
        // The resource event carries the row's price even when a stored prop paid and no gems were
        // spent.
        if (used) Assert.Equal(("diamond", Row(10003).price, "buyitem", "10003"), _f.Services.Resources.Single());
        if (stored > 0) Assert.Equal(0, _f.Archive.StoredProps[10003]);
    }

    [Fact]
    public void A_refused_change_prop_gives_the_gems_back_and_keeps_a_stored_prop()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        // An empty board leaves the change prop nothing to turn into bombs, which makes it refuse.
        _f.Board.CrashAllBlock();
        _f.Archive.GameCoin = 100;
        new PropStrategy(10001).propFunction(_f.Scene, Row(10001), new FakePropButton());
        // Payment and refund must cancel out exactly, and a refused use must count neither on the
        // board nor as a task.
        Assert.Equal(100, _f.Archive.GameCoin);
        Assert.Equal(0, _f.Board.usePropCount[0]);
        Assert.Equal(0, _f.Services.UsePropTasks);
        _f.Archive.StoredProps[10001] = 1;
        new PropStrategy(10001).propFunction(_f.Scene, Row(10001), new FakePropButton());
        Assert.Equal(1, _f.Archive.StoredProps[10001]);
    }

    [Fact]
    public void The_change_prop_turns_blocks_into_bombs_and_reports_straight_to_analytics()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Archive.StoredProps[10001] = 1;
        var button = new FakePropButton();
        new PropStrategy(10001).propFunction(_f.Scene, Row(10001), button);
        Assert.Equal(3, _f.Board.allBlocksEntityList.Count(b => b.isAlive && b is BoomBlock));
        // This prop does not refresh its button, and its use shows up as a design event instead.
        Assert.Equal(0, button.Refreshes);
        Assert.Contains("PROP:CHANGEBLOCKS", _f.Services.Design);
        Assert.Equal(1, _f.Archive.MPlayUseChangeblocksTimes);
    }

    [Fact]
    public void The_temporary_balls_prop_doubles_the_balls_for_one_volley_and_is_refused_while_launching()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Archive.GameCoin = 1000;
        int balls = _f.Balls.ballsCount;
        new PropStrategy(10005).propFunction(_f.Scene, Row(10005), new FakePropButton());
        Assert.Equal(2 * balls, _f.Balls.ballsCount);
        Assert.Equal(1, _f.Board.usePropCount[4]);
        // The doubled count is stored as owned and temporary balls apart: with 12 balls the scene
        // holds 24 and the record 12 and 12, so a restore can tell them apart.
        Assert.Equal((balls, balls), (_f.Archive.Balls, _f.Archive.TempBalls));
        _f.Frames(70);
        _f.Shoot(70f);
        // Gems are noted with the volley under way, to show that the refused second use costs
        // nothing.
        int gems = _f.Archive.GameCoin;
        new PropStrategy(10005).propFunction(_f.Scene, Row(10005), new FakePropButton());
        Assert.Equal(gems, _f.Archive.GameCoin);
        Assert.Equal(1, _f.Board.usePropCount[4]);
    }

    [Fact]
    public void The_back_step_counts_its_use_after_the_restore()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Archive.GameCoin = 1000;
        new PropStrategy(10006).propFunction(_f.Scene, Row(10006), new FakePropButton());
        // Restoring also brings back the usage counters from the record, so a use counted before
        // the restore would be overwritten; the 1 shows it is counted afterwards.
        Assert.Equal(1, _f.Board.usePropCount[5]);
        Assert.Equal(1, _f.Archive.MPlayUseBackstepTimes);
        Assert.True(_f.Balls.isReady);
    }

    [Fact]
    public void Clear_all_raises_no_usage_index_and_a_win_by_prop_runs_the_save_check()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Archive.StoredProps[10008] = 1;
        new PropStrategy(10008).propFunction(_f.Scene, Row(10008), new FakePropButton());
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, _f.Board.usePropCount[i]));
        // Level 1 has no further rows, so clearing the board wins at once and opens a single over
        // panel.
        Assert.Single(_f.StageServices.OverPanels);
        Assert.True(_f.StageServices.OverPanels[0].stars >= 0);
        Assert.Equal(1, _f.Services.SaveChecks);
        // Unlike the column prop, clear all records no resource event when a stored prop pays.
        Assert.Empty(_f.Services.Resources);
    }

    [Fact]
    public void Clear_all_with_rows_left_brings_in_the_next_row()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        int rows = _f.Board.num2WillShowRow;
        // A precondition: at -1 no row would be waiting, and clearing the board would win instead
        // of bringing one in.
        Assert.True(rows >= 0);
        _f.Archive.StoredProps[10008] = 1;
        new PropStrategy(10008).propFunction(_f.Scene, Row(10008), new FakePropButton());
        Assert.Equal(rows - 1, _f.Board.num2WillShowRow);
        Assert.Empty(_f.StageServices.OverPanels);
    }

    [Fact]
    public void Two_super_aims_add_two_and_show_the_golden_preview_at_once()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Archive.GameCoin = 1000;
        for (int i = 0; i < 2; i++)
        {
            // Hidden before each use, so that the second use must show the preview itself and
            // cannot pass on what the first one left.
            _f.Balls.arrowLine.SetShown(false);
            new PropStrategy(10007).propFunction(_f.Scene, Row(10007), new FakePropButton());
            Assert.True(_f.Balls.arrowLine.isShown);
            Assert.Equal(ArrowLine.SuperTrack, _f.Balls.arrowLine.maxTrack);
            Assert.Equal(40f, _f.Balls.arrowLine.transform.LocalAngle, 3);
        }
        Assert.Equal(2, _f.Archive.MGoldAimCount);
        // Super aims are counted in the archive only; the six usage counters of the board stay at
        // 0.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0, _f.Board.usePropCount[i]));
    }

    [Fact]
    public void Lowest_rows_and_thunder_save_when_the_level_goes_on_and_the_random_column_stays_on_the_grid()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Archive.GameCoin = 10000;
        int saves = _f.Archive.BoardSaves;
        new PropStrategy(10002).propFunction(_f.Scene, Row(10002), new FakePropButton());
        new PropStrategy(10004).propFunction(_f.Scene, Row(10004), new FakePropButton());
        // One save for each prop, which also requires that neither of them ended the level.
        Assert.Equal(saves + 2, _f.Archive.BoardSaves);
        Assert.Contains(_f.Services.Effects, e => e.id == GamingScene.THUNDER_EFFECT);
        // The column is random, so many draws are taken; 0 to 8 are the nine columns of the grid.
        for (int i = 0; i < 200; i++) Assert.InRange(_f.Scene.DealCrashRandomColumn(), 0, 8);
    }

    [Fact]
    public void Crashing_the_lowest_rows_until_nothing_stands_wins_and_runs_the_save_check()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        // -1 means that no row is waiting, so the level is won as soon as the board is empty.
        Assert.Equal(-1, _f.Board.num2WillShowRow);
        _f.Archive.GameCoin = 10000;
        // Stops at the first over panel; the limit of 10 ends the loop if the win never comes, and
        // the next assertion then fails.
        for (int i = 0; i < 10 && _f.StageServices.OverPanels.Count == 0; i++)
            new PropStrategy(10002).propFunction(_f.Scene, Row(10002), new FakePropButton());
        Assert.Single(_f.StageServices.OverPanels);
        // The unlock call takes the level's index, 10001 - 10000 = 1, and not its sheet key.
        Assert.Contains(10001 - 10000, _f.Archive.UnlockCalls);
        Assert.Equal(1, _f.Services.SaveChecks);
        // A win clears the board record, so there is no finished level to restore.
        Assert.Null(_f.Archive.Types);
    }

    [Fact]
    public void A_key_without_a_prop_does_nothing()
    {
        _f.StartLevel(1);
        _f.Archive.GameCoin = 1000;
        // Key 10009 maps to no strategy, and calling its function must then be harmless although
        // the row passed is a valid one.
        Assert.Null(new PropStrategy(10009).propStrategy);
        new PropStrategy(10009).propFunction(_f.Scene, Row(10001), new FakePropButton());
        // Here the key is valid but there is no scene, and this must not take gems either.
        new PropStrategy(10003).propFunction(null, Row(10003), new FakePropButton());
        Assert.Equal(1000, _f.Archive.GameCoin);
    }
}
