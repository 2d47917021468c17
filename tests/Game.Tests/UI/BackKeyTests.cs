/*
 * Presses Escape through simulated input and counts how often each test panel's OnPressBack runs.
 * A press goes to the top dynamic screen and sets backKeyBlocked, which holds back further calls
 * until the key is released or BackKeyBlockSeconds of unscaled time have passed. The constructor
 * registers a view template and the logic for each panel, and a test must open a panel before a
 * press has any effect.
 */
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The back key reaches the top dynamic screen once per press, with its 2 s block.</summary>
public sealed class BackKeyTests : GameUiFixture
{
    private readonly BackPanel _screen = new("back_a_panel");
    private readonly BackPanel _upper = new("back_b_panel");
    private readonly FixedBackPanel _loading = new();

    public BackKeyTests()
    {
        foreach (var p in new VPanel[] { _screen, _upper, _loading })
        {
            // The pool gets a view root built in code under the panel's short path, so opening
            // needs no packaged asset.
            VUITemplatePool.Register(VUIModule.ShortPathOf(p.prefabName, EUIAsset.Panel), () => MUIBuild.Root<VUIView>(p.prefabName));
            Ui.AddLogic(p, true);
        }
    }

    /// <summary>
    /// Waits until the screen is fully open, because one that is still opening swallows the press.
    /// </summary>
    private void Open<T>() where T : VPanel
    {
        Ui.OpenPanel<T>(true, null, null);
        Assert.True(StepUntil(() => Ui.GetPanel<T>()!.isOpened));
    }

    [Fact]
    public void Holding_the_key_acts_once_and_a_press_after_the_release_acts_at_once()
    {
        Open<BackPanel>();
        HoldEscape();
        // 60 frames are 1 s, inside the 2 s block, so the held key cannot act twice. The release
        // then lifts the block early.
        Step(60);
        Assert.Equal(1, _screen.backs);
        Assert.Contains("响应返回事件按钮的panel是 back_a_panel", Lines(LogLevel.Info));
        ReleaseEscape();
        Step();
        Assert.False(Ui.backKeyBlocked);
        HoldEscape();
        Step();
        Assert.Equal(2, _screen.backs);
    }

    [Fact]
    public void Each_tap_too_quick_for_a_frame_to_see_held_acts_once()
    {
        Open<BackPanel>();
        for (var tap = 1; tap <= 2; tap++)
        {
            // Only a tap is reported, never a held key. It must be cleared after the frame, or the
            // next frame would see another tap.
            Backend.NextInput.KeysTapped = new HashSet<Key> { Key.Escape };
            Step();
            Backend.NextInput.KeysTapped = null;
            Assert.Equal(tap, _screen.backs);
            Step();
            Assert.False(Ui.backKeyBlocked);
        }
        Step(10);
        Assert.Equal(2, _screen.backs);
    }

    [Fact]
    public void The_block_lifts_after_two_seconds_of_real_time_even_while_held()
    {
        Open<BackPanel>();
        Time.TimeScale = 0f;
        HoldEscape();
        Step();
        Assert.True(Ui.backKeyBlocked);
        // With 2 s this is 114 frames, 115 with the one before, just short of 120. Ten more pass
        // the limit.
        Step((int)(MUIModule.BackKeyBlockSeconds * 60) - 6);
        Assert.True(Ui.backKeyBlocked);
        Step(10);
        Assert.False(Ui.backKeyBlocked);
        Assert.Equal(1, _screen.backs);
    }

    [Fact]
    public void Only_the_top_dynamic_screen_hears_it_and_a_screen_still_opening_swallows_it()
    {
        Open<BackPanel>();
        Ui.OpenPanel<FixedBackPanel>(true, null, null);
        Step(2);
        Runtime.Input.PressKeyNextFrame(Key.Escape);
        Step(2);
        // The fixed-depth screen above never gets the key; the dynamic one below does.
        Assert.Equal(0, _loading.backs);
        Assert.Equal(1, _screen.backs);

        // 130 frames outlast the block left by the first press.
        Step(130);
        // Opened by instance, since _screen has the same type.
        Ui.OpenPanel(_upper, false, null, null);
        Step(2);
        Assert.Equal(EPanelState.Opening, _upper.state);
        Runtime.Input.PressKeyNextFrame(Key.Escape);
        Step();
        Assert.Equal(0, _upper.backs);
        Assert.Equal(1, _screen.backs);
        // A swallowed press still starts the block.
        Assert.True(Ui.backKeyBlocked);
    }

    [Fact]
    public void With_no_screen_open_a_press_does_nothing_and_blocks_nothing()
    {
        Runtime.Input.PressKeyNextFrame(Key.Escape);
        Step();
        Assert.False(Ui.backKeyBlocked);
        Open<BackPanel>();
        Runtime.Input.PressKeyNextFrame(Key.Escape);
        // Had the earlier press started a block, this one would not count.
        Step();
        Assert.Equal(1, _screen.backs);
    }

    private sealed class BackPanel : MPanel
    {
        public BackPanel(string name) : base(name, MPanelType.Middle) { }

        public int backs;

        public override void OnPressBack()
        {
            backs++;
            base.OnPressBack();
        }
    }

    private sealed class FixedBackPanel : MPanel
    {
        /// <summary>
        /// Passing a depth of 1000 instead of a panel type makes this a fixed-depth screen, which
        /// the back key passes over.
        /// </summary>
        public FixedBackPanel() : base("back_loading_panel", 1000) { }

        public int backs;

        public override void OnPressBack() => backs++;
    }
}
