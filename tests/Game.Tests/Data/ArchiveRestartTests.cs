/*
 * Plays through a broad set of changes on one archive, restarts over a copy of the data folder and
 * reads the values back through a new archive. A second test removes the save file and relies on
 * the preference mirrors alone. Restart gives the new archive empty caches, so a setter that only
 * changed memory fails here. Values are chosen to differ from the fresh defaults where possible,
 * since a default would pass without having been stored.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Everything the player earns is on disk: a new run over a copy of the data folder reads it all back.</summary>
public sealed class ArchiveRestartTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_played_session_reads_back_after_a_restart()
    {
        var a = _f.Archive;
        _f.WarmUp();
        a.GameCoin = 200;
        // The balance runs 200, 255, 225, and the last figure is the one expected after the
        // restart.
        a.AddCoin(55);
        a.CostCoins(30);
        // A fresh save has level 1 unlocked, so finishing 1 and then 2 leaves 3 unlocked. The
        // calls must go in this order.
        a.Try2UnlockNextStage(1);
        a.Try2UnlockNextStage(2);
        a.Try2UnlockBall(10007);
        a.PrecentBallKey = 10007;
        a.BallMgrCtrl = 0;
        // Each of the eight props gets 1, then 10003 (slot 2) drops to 0 and 10006 (slot 5) rises
        // to 5, which gives 1,1,0,1,1,5,1,1.
        a.AddAllPropCount(1);
        a.ReducePropBtnCount(1, 10003);
        a.AddPropBtnCount(4, 10006);
        a.SetStageStarsByIndexToJson(1, 3);
        a.SetStageStarsByIndexToJson(2, 2);
        a.SetStageScoreByIndexToJson(2, 880);
        a.AddStageCountByIndexFromJson(3);
        a.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage(new[,] { { 1, 2 } }, new[,] { { 5, 6 } }, 1, 2, 300, 1, 3, 10003, [0, 0, 1, 0, 0, 0]));
        a.SaveStageBallsMessageFromJsonUtility(12, 0, 0.75);
        a.DailyLoginDate = _f.Now;
        a.DailyLoginTrack = 3;
        a.DailyGiftTrack = 1;
        a.MADVideoCount = 4;
        a.SetMADVideoTop4Reward([10, 20, 30, 40]);
        a.MGoldAimCount = 2;
        a.MPlayUseBackstepTimes = 5;
        a.MFirstEntryLevel_01 = false;
        a.MFirstShootBall = false;
        // Zero is a real change here, because an empty save answers -9999.
        a.MPlayGameTime = 0;
        a.FirstLoginTime = _f.Now;
        a.DayPlayTime = 61.5f;
        a.adjustNetwork = "organic";
        a.DailyBonusGiven = true;
        a.SetFBName("Ada");
        a.SaveTaskProgress("3", [2, 1, 0]);
        // The list has to be read first; a gift bag set before that read is not stored.
        a.GetSoldOutGiftBag();
        a.SetSoldOutGiftBag(10004);
        a.SaveGameVerson();

        // Restart tears down the first archive, so from here on only the new one may be used.
        var b = _f.Restart();
        Assert.Equal(225, b.GameCoin);
        Assert.Equal(3, b.UnlockedStageCount);
        Assert.Equal([10001, 10007], b.UnlockedBalls);
        Assert.Equal(10007, b.PrecentBallKey);
        Assert.Equal(0, b.BallMgrCtrl);
        Assert.Equal(new uint[] { 1, 1, 0, 1, 1, 5, 1, 1 }, b.PropInventory);
        Assert.Equal((3, 2, 880, 1), (b.GetStageStarsByIndexFormJson(1), b.GetStageStarsByIndexFormJson(2),
            b.GetStageScoreByIndexFormJson(2), b.GetStageCountByIndexFromJson(3)));
        // The total comes from 3 stars on level 1 and 2 on level 2.
        Assert.Equal(5, b.GetAllStarsCount());
        // The 1 and 2 match the size of the saved board, one row by two columns.
        Assert.True(b.GetStageMessageFromJsonUtility(1, 2, out var types, out _, out _, out _, out var score, out _, out var sort, out _, out var props));
        Assert.Equal(new[,] { { 1, 2 } }, types);
        Assert.Equal((300, 3, 1), (score, sort, props[2]));
        Assert.Equal(12, b.GetStageBallsMessageFromJsonUtility()!._ballsCount);
        // The login date was set to the present moment and the clock has not moved, so no new
        // daily login is due.
        Assert.False(b.CheckDailyLogin());
        Assert.Equal((3, 1, 4), (b.DailyLoginTrack, b.DailyGiftTrack, b.MADVideoCount));
        Assert.Equal([10, 20, 30, 40], b.GetMADVideoTop4Reawrd());
        Assert.Equal((2, 5, 0), (b.MGoldAimCount, b.MPlayUseBackstepTimes, b.MPlayGameTime));
        Assert.False(b.MFirstEntryLevel_01);
        Assert.False(b.MFirstShootBall);
        Assert.Equal(_f.Now, b.FirstLoginTime);
        Assert.Equal(61.5f, b.DayPlayTime);
        Assert.Equal("organic", b.adjustNetwork);
        Assert.True(b.DailyBonusGiven);
        Assert.Equal("Ada", b.GetFBName());
        Assert.Equal([2, 1, 0], b.GetTaskProgress("3", [0, 0, 0]));
        Assert.Equal([10004], b.GetSoldOutGiftBag());
        Assert.True(b.ExitsVersonKey());
    }

    [Fact]
    public void The_mirrors_alone_bring_back_gems_and_levels_when_the_save_file_is_gone()
    {
        _f.Archive.GameCoin = 340;
        _f.Archive.UnlockedStageCount = 17;
        File.Delete(_f.Saves.DefaultPath);

        var b = _f.Restart();
        // An empty save would answer 0 gems and level 1, so 340 and 17 tell recovery from a mere
        // default.
        Assert.Equal(340, b.GameCoin);
        Assert.Equal(17, b.UnlockedStageCount);
    }
}
