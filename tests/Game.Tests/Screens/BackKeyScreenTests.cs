using Engine;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The Escape key on home and on the results screen, pressed as a player presses it.</summary>
public sealed class BackKeyScreenTests
{
    private static void PressEscape(ScreenFixture f)
    {
        f.Backend.NextInput.KeysHeld!.Add(Key.Escape);
        f.Runtime.RunFrames(2, 1f / 60f);
        f.Backend.NextInput.KeysHeld!.Remove(Key.Escape);
        f.Runtime.RunFrames(2, 1f / 60f);
    }

    [Fact]
    public void Escape_on_home_asks_whether_to_quit_and_no_keeps_the_game()
    {
        using var f = ScreenFixture.AtHome(100);
        var side = new DesktopJavaBridge(f.Runtime, new Dictionary<string, string>());
        JavaBridge.Current = side;
        PavexSdk.RebindForTests();
        try
        {
            PressEscape(f);
            Assert.True(f.Runtime.RunUntil(() => side.Overlay.IsShowingConfirm, 10, 1f / 60f), "no exit dialog: " + string.Join(" | ", f.Logs.Lines.TakeLast(5).Select(l => l.Message)));
            Assert.True(new Engine.UI.Testing.UiTestDriver(f.Runtime).Click(DesktopSdkOverlay.NoPath));
            f.Runtime.RunFrames(5, 1f / 60f);
            Assert.False(f.Runtime.QuitRequested);
            Assert.True(f.Panel<MHomePanel>().isOpened);
        }
        finally
        {
            side.Dispose();
            JavaBridge.ResetForTests();
            PavexSdk.ResetForTests();
        }
    }

    [Fact]
    public void Escape_on_the_quit_dialog_closes_it_as_its_cancel_does_and_home_asks_again_at_the_next_press()
    {
        using var f = ScreenFixture.AtHome(100);
        var side = new DesktopJavaBridge(f.Runtime, new Dictionary<string, string>());
        JavaBridge.Current = side;
        PavexSdk.RebindForTests();
        PavexAndroidSDK.CreateReceiverObject();
        try
        {
            PressEscape(f);
            Assert.True(f.Runtime.RunUntil(() => side.Overlay.IsShowingConfirm, 10, 1f / 60f), "no quit dialog");
            PressEscape(f);
            Assert.False(side.Overlay.IsShowingConfirm, "Escape left the quit dialog up");
            f.Runtime.RunFrames(5, 1f / 60f);
            Assert.False(f.Runtime.QuitRequested);
            Assert.Contains(f.Logs.Lines, l => l.Message == "退出回调 ： onNo");
            Assert.True(f.Panel<MHomePanel>().isOpened);
            PressEscape(f);
            Assert.True(f.Runtime.RunUntil(() => side.Overlay.IsShowingConfirm, 10, 1f / 60f), "home stopped asking");
        }
        finally
        {
            side.Dispose();
            JavaBridge.ResetForTests();
            PavexSdk.ResetForTests();
        }
    }

    // Pop-ups over home, each opened as the game opens it; Escape must close it as its button does.
    public static TheoryData<string> PopUps => new() { "settings", "daily gift", "free gems", "toast", "reward tip", "confirm" };

    private static VPanel OpenPopUp(ScreenFixture f, string which, Action answered)
    {
        switch (which)
        {
            case "settings": f.Click<MHomePanel>("top_bar/setting_button"); return f.Panel<MSettingpanel>();
            case "daily gift": f.Ui.OpenPanel<MDailyGiftPanel>(true, null, null); return f.Panel<MDailyGiftPanel>();
            case "free gems": f.Ui.OpenPanel<MFreegemPanel>(true, null, null); return f.Panel<MFreegemPanel>();
            case "toast": f.Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("tip", null) }); return f.Panel<MErrorTipPanel>();
            case "reward tip": f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(EGiftType.Coin, 1, 20, "T", "C") }); return f.Panel<MGiftTipsPanel>();
            default: f.Ui.OpenPanel<MConfirmPanel>(false, null, new object[] { new MConfirmArgs(answered, answered, "t", "c", "yes", "no") }); return f.Panel<MConfirmPanel>();
        }
    }

    [Theory]
    [MemberData(nameof(PopUps))]
    public void Escape_closes_the_pop_up_on_top_and_never_reaches_home_beneath(string which)
    {
        using var f = ScreenFixture.AtHome(100);
        var answers = 0;
        var popUp = OpenPopUp(f, which, () => answers++);
        Assert.True(f.Runtime.RunUntil(() => popUp.isOpened, 300, 1f / 60f), which + " never opened");
        PressEscape(f);
        // Within a second: sooner than the toast's own three seconds.
        Assert.True(f.Runtime.RunUntil(() => popUp.isClosed, 60, 1f / 60f), "Escape left the " + which + " open");
        Assert.True(f.Panel<MHomePanel>().isOpened);
        Assert.DoesNotContain(f.Logs.Lines, l => l.Message.EndsWith(MHomePanel.PrefabName, StringComparison.Ordinal));
        Assert.Equal(0, answers);
    }

    [Fact]
    public void Escape_on_the_level_start_pop_up_closes_it_as_play_does_and_never_pauses_the_level_beneath()
    {
        using var f = ScreenFixture.AtHome(0, a => a.UnlockedStageCount = 12);
        f.UseSdk();
        f.PlayFromHome();
        f.UntilOpened<MGameStartPanel>();
        PressEscape(f);
        f.UntilClosed<MGameStartPanel>();
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.False(f.Panel<MPausePanel>().isOpened || f.Panel<MPausePanel>().isOpening, "the press reached the HUD beneath");
        Assert.True(f.Panel<MGamePanel>().isOpened);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_on_the_results_leaves_the_level_for_home()
    {
        using var f = ScreenFixture.AtHome(100);
        f.PlayFromHome();
        MOverPanel.Show(10, 0, false, 1);
        f.UntilOpened<MOverPanel>();
        PressEscape(f);
        f.UntilOpened<MHomePanel>();
        Assert.Equal(1, f.Archive.MADInGameLeave);
    }
}
