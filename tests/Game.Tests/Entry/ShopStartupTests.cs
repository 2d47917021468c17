/*
 * Launches the game twice over one data folder and checks that a skin bought with gems is still
 * owned and in use the second time. StartToLevel carries each launch to a ready level scene; the
 * modules, panels and archive are then looked up through V. The purchase comes before the restart,
 * because the second half compares with the gem count and archive instance captured in the first.
 */
using Engine;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>The shop's modules through the real start-up: what the level scene's start builds, and a bought skin across a restart.</summary>
public sealed class ShopStartupTests : StartupFixture
{
    public ShopStartupTests() => MGameWiring.Install();

    private GamingScene StartToLevel()
    {
        // A recorded failure also ends the wait, so the next assertion can report it at once.
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null);
        Assert.True(((MEntry)VEntry.instance!).gamingSceneEntered, VEntry.instance!.gameMachine?.lastFailure);
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        StepUntil(() => scene.isReady, 3000);
        return scene;
    }

    [Fact]
    public void The_level_scene_start_builds_the_offer_and_the_promotions_and_a_skin_bought_stays_in_use_after_a_restart()
    {
        MLauncher.Start(Runtime);
        var scene = StartToLevel();
        Assert.True(V.Module<MPromotionModule>()!.isInited);
        Assert.Contains(Logs.Lines, l => l.Message == "<color=green>限时促销初始化成功</color>");
        Assert.Equal(new[] { 10008, 10009, 10010 }, V.Module<GiftbagControlModule>()!.AllGiftData!.Select(r => r.key));
        var ui = V.UIModule()!;
        Assert.NotNull(ui.GetPanel<MSpecialFestivalRewardPanel>());
        Assert.NotNull(ui.GetPanel<MPromotionPanel>());

        var archive = V.ArchiveModule<MArchiveModule>()!;
        MShopPanel.OpenSkins();
        StepUntil(() => ui.GetPanel<MShopPanel>()!.isOpened, 600);
        var gems = archive.GameCoin;
        ui.GetPanel<MShopPanel>()!.UnlockByGems(10004, 200);
        Assert.Equal(gems - 200, archive.GameCoin);
        Assert.Equal(10004, scene.ballMgr!.ballKey);

        VLaunchManager.ReStart(true);
        // The old entry already meets StartToLevel's condition while it stays current, so frames
        // run first.
        Step(3);
        var again = StartToLevel();
        var reread = V.ArchiveModule<MArchiveModule>()!;
        // A new instance means the values below were read again.
        Assert.NotSame(archive, reread);
        Assert.True(reread.IsUnlockedBall(10004));
        Assert.Equal(10004, reread.PrecentBallKey);
        Assert.Equal(gems - 200, reread.GameCoin);
        Assert.Equal(10004, again.ballMgr!.ballKey);
    }
}
