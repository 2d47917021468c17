/*
 * Checks what Escape does on home, on the quit dialog and on the results screen, by holding the
 * key down for real frames of the running game. The quit tests install a DesktopJavaBridge as the
 * static JavaBridge.Current and rebind PavexSdk to it, then read the dialog's state from that
 * bridge's overlay. Those statics outlive the fixture, so both tests put them back in a finally
 * block. The results test needs no bridge.
 */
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
        // The key stays down for two frames and up for two more, so a second call in the same test
        // starts from a released key and counts as a new press.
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
            // Runs even when an assertion throws. The fixture is disposed only as the method ends,
            // so the bridge built on its runtime goes first.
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
            // A closed dialog alone would not show which answer it gave; this log line, matched
            // whole, ties Escape to onNo.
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
