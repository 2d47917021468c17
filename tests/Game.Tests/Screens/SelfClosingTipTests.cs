using System.Numerics;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>
/// A reward tip closes itself after its time; a tap aimed at its button as it goes reaches nothing beneath
/// (no aim on the board, no second purchase in the shop), while presses after the short grace count as ever.
/// </summary>
public sealed class SelfClosingTipTests
{
    private const float Dt = 1f / 60f;
    private static readonly int GraceFrames = (int)(VUIModule.SelfCloseGraceSeconds * 60) + 2;

    private static string OkPath => MGiftTipsPanel.PrefabName + "_canvas/" + MGiftTipsPanel.PrefabName + "/card/share_button";

    /// <summary>A held press that aims straight up from the point and is released there.</summary>
    private static void HeldAim(ScreenFixture f, Vector2 at)
    {
        f.Driver.Press(at);
        for (var i = 1; i <= 20; i++) f.Driver.MoveTo(at + new Vector2(0, -5 * i));
        f.Driver.Release();
        f.Runtime.RunFrames(5, Dt);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(25)]
    public void A_press_on_the_first_daily_bonus_as_it_closes_by_itself_never_aims(int framesAfterClose)
    {
        using var f = new ScreenFixture();
        f.Flow.ApplyLaunchValues();
        f.Flow.OnSceneEntered();
        f.UntilOpened<MGiftTipsPanel>();
        f.UntilReady();
        var ok = f.Driver.CenterOf(OkPath)!.Value;
        var tip = f.Panel<MGiftTipsPanel>();
        f.Driver.MoveTo(ok);
        Assert.True(f.Runtime.RunUntil(() => !tip.isOpened, 60 * 12, Dt), "the tip never closed by itself");
        f.Runtime.RunFrames(framesAfterClose, Dt);

        HeldAim(f, ok);
        Assert.Empty(f.Scene.ballMgr!.allShootingBallList);
        Assert.False(f.Scene.ballMgr.isShooting);
        Assert.True(f.Archive.MFirstShootBall);

        // Past the grace the same press aims and launches.
        f.Runtime.RunFrames(GraceFrames, Dt);
        Assert.True(f.Scene.isReady);
        HeldAim(f, ok);
        Assert.True(f.Scene.ballMgr.isShooting || f.Scene.ballMgr.allShootingBallList.Count > 0, "a press after the grace did not launch");
    }

    [Fact]
    public void A_tap_on_a_skin_card_as_the_bought_tip_closes_by_itself_buys_nothing_and_one_tap_later_buys()
    {
        using var f = MetaFixture.AtHome(1000);
        var shop = f.OpenSkins();
        f.ClickCell(MetaFixture.SkinCell(shop, 10002), "stateNeadBuy_button");
        var tip = f.Screens.Panel<MGiftTipsPanel>();
        Assert.True(f.Screens.Runtime.RunUntil(() => tip.isOpened, 120, Dt));
        var a = f.Screens.Archive;
        Assert.Equal(850, a.GameCoin);
        Assert.True(f.Screens.Runtime.RunUntil(() => !tip.isOpened, 60 * 12, Dt), "the tip never closed by itself");
        f.Screens.Runtime.RunFrames(3, Dt);

        f.ClickCell(MetaFixture.SkinCell(shop, 10003), "stateNeadBuy_button");
        f.Screens.Runtime.RunFrames(10, Dt);
        Assert.False(a.IsUnlockedBall(10003));
        Assert.Equal(850, a.GameCoin);

        f.Screens.Runtime.RunFrames(GraceFrames, Dt);
        f.ClickCell(MetaFixture.SkinCell(shop, 10003), "stateNeadBuy_button");
        f.Screens.Runtime.RunFrames(10, Dt);
        Assert.True(a.IsUnlockedBall(10003));
        Assert.True(a.GameCoin < 850);
    }
}
