/*
 * Pins the scoring and end-of-level rules, first through the static StageScoring functions and
 * then through a real block manager on a board without physics. Level builds a one-row test sheet
 * with sort index 6, creates the manager and restarts it. Tests then set a block's number to kill
 * it, or call the manager's finish, fail and statistics methods directly. Results are read back
 * from the manager and from the fixture's Archive, Services and Scene, which record what the
 * manager stored or sent. xUnit makes a new instance for each case, so no score or archive value
 * carries over.
 */
using System.Numerics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class ScoringTests : IDisposable
{
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(154, 2)]
    [InlineData(153, 1)]
    [InlineData(219, 2)]
    [InlineData(220, 3)]
    [InlineData(400, 3)]
    [InlineData(0, 1)]
    public void Stars_of_a_twenty_block_level_without_best_score(int score, int stars)
    {
        // With no best score, 20 blocks need 220 for three stars. The cases sit on both sides of
        // each limit: 153/220 is about 0.695 and gives one star, 154/220 is 0.7 and gives two,
        // while 219 still gives two.
        int three = StageScoring.GetCurrentStage3StarScore(0, 20);

        Assert.Equal(220, three);
        Assert.Equal(stars, StageScoring.GetStarsCountByScore(score, three));
    }

    [Fact]
    public void Percent_is_single_precision_so_154_of_220_is_exactly_the_two_star_rate()
    {
        Assert.Equal(0.7f, StageScoring.GetScorePercent(154, 220));
        // A three-star score of zero yields 0 rather than a division result.
        Assert.Equal(0f, StageScoring.GetScorePercent(50, 0));
        // A nonzero first argument is returned as it stands, so 300 wins over the 220 that 20
        // blocks would give.
        Assert.Equal(300, StageScoring.GetCurrentStage3StarScore(300, 20));
    }

    /// <summary>
    /// The shown rows are those where the sort index divides evenly by the period: 6 by 3, and 7 by
    /// -1. Period 0 has to be refused before any remainder is taken, because an integer remainder
    /// by zero throws.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 6, true)]
    [InlineData(true, 3, 7, false)]
    [InlineData(false, 3, 6, false)]
    [InlineData(true, 0, 6, false)]
    [InlineData(true, -1, 7, true)]
    public void End_chest_table(bool unlocked, int period, int sortIndex, bool shown) =>
        Assert.Equal(shown, StageScoring.IsChestShown(unlocked, period, sortIndex));

    private BaseStageBlockMgr Level(string types, string numbers, int blockCount = 20)
    {
        // The sheet has to be in place before RestartGame lays the board out from it. The row's
        // sort index, 6, is the index under which later tests find stars and scores.
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 6, 1, 1, blockCount, 5, types, numbers));
        var mgr = _f.Manager();
        mgr.RestartGame();
        return mgr;
    }

    [Fact]
    public void Each_kill_scores_ten_times_its_rank_in_the_turn_and_a_new_row_restarts_the_count()
    {
        // Two squares, then a row bomb in row 1 that takes the two squares of its row with it.
        var mgr = Level("1,1,10,1,1,0,0,0,0", "1,1,1,5,5,0,0,0,0");
        var gains = new List<int>();
        int last = 0;
        // Subscribed after the restart, so only kills are recorded. The event carries the running
        // total, and subtracting the previous total leaves the gain of a single kill.
        _f.Proxy.onChangeScore += (s, _) => { gains.Add(s - last); last = s; };

        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;
        PlayFixture.BlockAt(mgr, 1, 1)!.number = 0;
        // Killing the bomb adds two more kills within the same assignment. They continue the count
        // as ranks 4 and 5, hence 40 and 50, and 10+20+30+40+50 makes 150.
        PlayFixture.BlockAt(mgr, 1, 2)!.number = 0;

        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, gains);
        Assert.Equal(150, mgr.presentScore);
        Assert.Equal(5, _f.Services.BreakBlocks);

        mgr.CreateNextLineBlocks();
        Assert.Equal(0, mgr.count2DeadOneTurn);
    }

    [Fact]
    public void A_kill_shows_a_floating_label_that_rises_a_tenth_of_the_way_per_frame_and_leaves_near_its_target()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0");

        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;

        var label = Assert.Single(mgr.scoreCompList);
        Assert.Equal("+10", label.score_text!.Text);
        // Read before any frame runs, because the expected height after one frame is this start
        // plus FollowRate times the rise.
        float startY = label.score_text.Transform.Position.Y;
        _f.Frames(1);
        Assert.Equal(startY + BlockScoreComponent.FollowRate * label.rise, label.score_text!.Transform.Position.Y, 4);
        _f.Frames(60);
        Assert.True(label.isDestroyed);
        Assert.Empty(mgr.scoreCompList);
    }

    [Fact]
    public void Setting_a_dead_block_again_scores_nothing()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "3,0,0,0,0,0,0,0,0");
        var block = PlayFixture.BlockAt(mgr, 1, 0)!;

        block.number = 0;
        // The first assignment kills the block and leaves DeadMarker in its number. Both later
        // writes, negative and positive, must leave that marker and the score of 10 alone.
        block.number = -4;
        block.number = 5;

        Assert.Equal(10, mgr.presentScore);
        Assert.Equal(BaseBlock.DeadMarker, block.number);
    }

    [Fact]
    public void A_win_records_stars_best_score_unlock_chest_and_tasks_once()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", blockCount: 20);
        // The unlocked level equals the level being played, so this win is the one that unlocks
        // something new. That is what the chest in the first result depends on.
        _f.Archive.Unlocked = 6;
        _f.Services.PassLevel = 6;
        _f.Archive.MGoldAimCount = 1;
        for (int i = 0; i < 15; i++) mgr.CalculateCrashedScore(StageScoring.BlockKillScore, Vector3.Zero, false);
        mgr.RefleshCalculateData();
        // Guards the setup: 20 blocks put three stars at 220, and the star assertions below mean
        // nothing under that score.
        Assert.True(mgr.presentScore >= 220);

        mgr.Deal2FinishedGame();

        Assert.Equal(3, _f.Archive.Stars[6]);
        Assert.Equal(3, _f.Archive.AllStars);
        Assert.Equal(3, _f.Services.StarsTask);
        Assert.Equal(1, _f.Services.PassLevelTask);
        Assert.Equal(mgr.presentScore, _f.Archive.Scores[6]);
        Assert.Equal(0, _f.Archive.MGoldAimCount);
        // The tuple holds score, stars, chest and level index, and Single also proves that the
        // results opened once.
        Assert.Equal((mgr.presentScore, 3, true, 6), Assert.Single(_f.Services.OverPanels));

        // The replay unlocks nothing new, so no chest, and the stars do not count twice.
        mgr.Deal2FinishedGame();
        Assert.False(_f.Services.OverPanels[1].chest);
        Assert.Equal(3, _f.Archive.AllStars);
        Assert.Equal(0, _f.Archive.MGoldAimCount);
    }

    [Fact]
    public void A_loss_at_zero_records_a_best_of_ten_and_opens_the_results_without_stars()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0");

        mgr.Deal2FailedGame();

        // The archive receives 10 although the results panel is opened with a score of 0, so the
        // stored best and the shown score differ here.
        Assert.Equal(10, _f.Archive.Scores[6]);
        Assert.Equal((0, 0, false, 6), Assert.Single(_f.Services.OverPanels));
        Assert.Equal(new[] { 10006, 1 }, _f.Archive.RepeatTime.Take(2));
        Assert.Contains(_f.Services.Progressions, p => p.status == StageProgressionStatus.Fail && p.progressions[1] == "GA_NOREVIVE");
    }

    [Fact]
    public void Statistics_are_skipped_below_the_least_score_of_a_win_yet_the_in_level_counters_reset()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", blockCount: 20);
        // Each in-level counter is made nonzero first; otherwise the zeros asserted below would
        // hold without any reset.
        _f.Scene.UseProp(2);
        _f.Scene.balls.isAddBall = 1;
        _f.Archive.Save_UseCoin_inGame(30);

        mgr.SendMessegeToLumoServer(BaseStageBlockMgr.WinCode);

        Assert.Empty(_f.Services.Statistics);
        Assert.False(mgr.isGameStart_ServerStatistics);
        Assert.Equal(0, _f.Scene.balls.isAddBall);
        Assert.Equal(0, _f.Archive.UseCoin);
        Assert.All(mgr.usePropCount, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_loss_is_sent_with_its_prop_text_and_the_almost_won_flag()
    {
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0");
        _f.Scene.UseProp(0);
        _f.Scene.UseProp(3);
        _f.Scene.UseProp(3);
        // The text has six counts, for props 0 to 5, so this use of prop 6 leaves no trace in it.
        // Prop 0 used once and prop 3 used twice give 1~0~0~2~0~0.
        _f.Scene.UseProp(6);

        mgr.SendMessegeToLumoServer(BaseStageBlockMgr.FailCode);

        var record = Assert.Single(_f.Services.Statistics);
        Assert.Equal("1~0~0~2~0~0", record.propStr);
        Assert.Equal(1, record.isAlmostFail);
        Assert.Equal(1, record.playCount);
    }

    [Fact]
    public void The_attribution_milestone_fires_at_its_unlock_count_and_moves_on()
    {
        _f.Sheets.Adjustids = TestSheets.Table<Tessel.AdjustidsSheetData>("Adjustids", "key type data ids", "30001\t1\t10\ttok10", "30002\t1\t20\ttok20");
        var mgr = Level("1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0");
        _f.Archive.Unlocked = 10;

        mgr.AdjustUnLockLevel();
        // The first call matches the row with data 10, sends tok10 and advances the counter to 2.
        // The second call then faces the row with data 20, which 10 unlocked levels do not reach,
        // so it sends nothing.
        mgr.AdjustUnLockLevel();

        Assert.Equal(new[] { "tok10" }, _f.Services.Tokens);
        Assert.Equal(2, _f.Archive.MUnLockLevel);
    }
}
