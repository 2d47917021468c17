/*
 * Drives panels through VUIModule frame by frame and checks their state, their events, their
 * callbacks and the game objects behind them. StartUi registers the panels, OpenPanel and
 * ClosePanel only start a change, and Step or StepUntil runs the frames in which it completes. The
 * first argument of both calls chooses a direct change over an animated one. The tests read
 * results from the panel itself and from the recorded events, so most wait for a state before they
 * assert.
 */
using Engine;
using Engine.UI;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The panel's four states, its events and callbacks over frames, its instance and its failures.</summary>
public sealed class PanelStateMachineTests : UiModuleFixture
{
    [Fact]
    public void Direct_open_raises_opening_then_opened_and_the_callback_runs_on_a_later_frame()
    {
        var a = new PanelA();
        StartUi(a);
        // No frame count is negative, so -1 means the callback has not run.
        long called = -1;
        long callFrame = Time.FrameCount;
        Assert.True(Ui.OpenPanel<PanelA>(true, p => called = Time.FrameCount, null));
        Assert.Equal(-1, called);
        Assert.False(a.isOpened);

        Assert.True(StepUntil(() => called >= 0));
        // Not inside the call, but in the first frame run after it (the count advances at a frame's end).
        Assert.Equal(callFrame, called);
        Assert.Equal(new[] { "Opening", "Opened" }, EventsOf<PanelA>());
        Assert.True(a.isOpened);
        Assert.Equal(EPanelState.Opened, a.state);
        Assert.True(a.canvas!.Enabled);
        Assert.True(a.camera!.Enabled);
        Assert.True(a.canvasGroup!.Interactable);
    }

    [Fact]
    public void Animated_open_and_close_wait_for_their_clips_on_unscaled_time()
    {
        var a = new PanelA();
        StartUi(a);
        // Stops scaled time, so the clips can reach their end only on unscaled time.
        Time.TimeScale = 0f;
        long openedAt = -1;
        Ui.OpenPanel<PanelA>(false, _ => openedAt = Time.FrameCount, null);
        Assert.True(StepUntil(() => a.state == EPanelState.Opening));
        var openingFrame = Time.FrameCount;
        Assert.False(a.canvasGroup!.Interactable);
        // While opening, the panel already stops clicks from reaching what lies beneath, though
        // its own controls do not respond yet.
        Assert.True(a.canvasGroup.BlocksRaycasts);

        Assert.True(StepUntil(() => Events.Any(e => e.StartsWith("PanelA:Opened", StringComparison.Ordinal))));
        // Recorded events end in '@' and the frame number. Stepping stops as soon as Opened
        // appears, so the last event is that one.
        var openedEventFrame = long.Parse(Events.Last()[(Events.Last().IndexOf('@') + 1)..]);
        // The clip takes 0.2 s even with the game paused.
        Assert.True((openedEventFrame - openingFrame) / 60f >= VPanelAnimations.OpeningSeconds);
        // Callbacks fire as soon as the machine is Opened, one update before the panel raises Opened.
        Assert.Equal(openedEventFrame - 1, openedAt);

        long closedAt = -1;
        Ui.ClosePanel<PanelA>(false, _ => closedAt = Time.FrameCount);
        // Closing is entered inside the call itself, whereas Opening had to be waited for.
        Assert.Equal(EPanelState.Closing, a.state);
        Assert.True(StepUntil(() => !a.canvas!.Enabled));
        Assert.Equal(new[] { "Opening", "Opened", "Closing", "Closed" }, EventsOf<PanelA>());
        Assert.True(closedAt > 0);
        Assert.False(a.camera!.Enabled);
        // A closed panel gives up its place in the stack: its camera goes back to the starting
        // depth.
        Assert.Equal(VDefine.Panel_Depth_Start, a.camera.Depth);
        Assert.False(a.canvasGroup.BlocksRaycasts);
        // The time scale is shared by the whole process, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_instance_is_built_once_and_reused_with_one_start()
    {
        var a = new PanelA();
        StartUi(a);
        // The counter is static, so it is cleared after StartUi to count only what this test's
        // openings build.
        TestTemplates.builds = 0;
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        var first = a.gameobject;
        Ui.ClosePanel<PanelA>(true, null);
        // Waits until the canvas is off, so the second opening starts from a finished close and
        // not from the middle of one.
        Assert.True(StepUntil(() => !a.canvas!.Enabled));
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));

        Assert.Same(first, a.gameobject);
        Assert.Equal(1, a.starts);
        Assert.Equal(1, TestTemplates.builds);
        Assert.Same(a.canvas!.Transform, a.gameobject!.Transform.Parent);
        Assert.Equal(VDefine.Layer_UI, a.gameobject.Layer);
        Assert.NotNull(a.GetView<TestView>()?.ok_button);
        // Asking for a view type the panel does not have gives null and does not throw.
        Assert.Null(a.GetView<OtherView>());
    }

    [Fact]
    public void Entering_the_current_state_again_changes_nothing_and_tells_nothing()
    {
        var a = new PanelA();
        StartUi(a);
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        // The panel raises Opened an update after its machine gets there, so two frames let that
        // pass before the listener is added.
        Step(2);
        var told = 0;
        a.machine!.onEnterState += _ => told++;
        // Entering the current state still returns true, so the return value does not show that a
        // change took place.
        Assert.True(a.machine.Enter<VPanelOpenedState>(null));
        Step(2);
        Assert.Equal(0, told);
        Assert.Equal(new[] { "Opening", "Opened" }, EventsOf<PanelA>());
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        var a = new PanelA();
        StartUi(a);
        Step();
        // The state is judged before the route. Opening a closed panel is a fitting request, so
        // the complaint is that it bypassed VUIModule, while closing a closed panel is reported as
        // a logic error.
        a.Open(false, null);
        Assert.Contains("调用不规范,界面的打开只能通过VUIModule的接口进行操作", Lines(LogLevel.Error));
        a.Close(false);
        Assert.Contains("逻辑异常……", Lines(LogLevel.Error));
        Assert.Equal(EPanelState.Closed, a.state);

        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        // The same logic error was logged above, and the exact comparison below needs a log
        // holding this call's errors alone.
        Logs.Clear();
        a.Open(true, null);
        Assert.Equal(new[] { "逻辑异常……" }, Lines(LogLevel.Error));
        // Now the state fits a close, so the error is about the route again, and the panel stays
        // open.
        a.Close(true);
        Assert.Contains("调用不规范,界面的关闭只能通过VUIModule的接口进行操作……", Lines(LogLevel.Error));
        Assert.True(a.isOpened);
    }

    [Fact]
    public void A_client_placed_instance_is_used_without_the_pool_and_destroyed_with_the_panel()
    {
        // The panel takes these objects as its own by their names, so they are in place under the
        // entry object before StartUi.
        var canvasGo = GameObject.Create<RectTransform>("a_panel_canvas", EntryObject.Transform);
        var placed = GameObject.Create<RectTransform>("a_panel", canvasGo.Transform);
        var a = new PanelA();
        StartUi(a);
        TestTemplates.builds = 0;
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        Assert.Same(placed, a.gameobject);
        Assert.True(a.gameObjectFromClient);
        Assert.Equal(0, TestTemplates.builds);

        Ui.ClosePanel<PanelA>(true, null);
        Step(2);
        a.DoDestroy();
        Step();
        // The variable still holds its reference, so this is true only because the engine's
        // equality treats a destroyed object as null.
        Assert.True(placed == null);
    }

    [Fact]
    public void A_panel_whose_template_cannot_be_made_reports_failure_and_stays_closed()
    {
        var missing = new MissingPanel();
        StartUi();
        Ui.AddLogic(missing, true);
        VPanel? reported = null;
        // The call returns true although the template cannot be made. The failure arrives later,
        // through the callback, with a panel that is not opened.
        Assert.True(Ui.OpenPanel<MissingPanel>(false, p => reported = p, null));
        Assert.True(StepUntil(() => reported is not null));
        Assert.False(reported!.isOpened);
        Assert.True(missing.templateFailed);
        Assert.False(Ui.IsPanelWillOpened(missing));
        // A failed opening must not keep a place in the depth stack, or later panels would be
        // stacked above a panel that is not there.
        Assert.Empty(Ui.dynamicDepthPanels);
        Assert.Empty(EventsOf<MissingPanel>());
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("界面模板加载失败"));

        // Once its template exists it opens normally.
        TestTemplates.Register("missing_panel");
        // The earlier failure is not final: the same panel object tries its template again.
        Ui.OpenPanel<MissingPanel>(true, null, null);
        Assert.True(StepUntil(() => missing.isOpened));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_controller_lacking_the_state_completes_at_once(bool lacksOpening)
    {
        var a = new PanelA();
        StartUi(a);
        var partial = new UiAnimatorController("partial");
        // Adds the two resting states and one of the two moving ones, which lasts 10 s. The other
        // is the one the controller lacks.
        foreach (var name in new[] { VDefine.Opened, VDefine.Closed, lacksOpening ? VDefine.Closing : VDefine.Opening })
            partial.AddState(new UiClip(name, name is VDefine.Opening or VDefine.Closing ? 10f : 0f));
        // Set in onStart because the animator belongs to the instance, which does not exist before
        // the first opening.
        a.onStart = () => a.animator!.Controller = partial;
        Ui.OpenPanel<PanelA>(false, null, null);
        if (lacksOpening)
        {
            // Three frames are 0.05 s, too short for even the usual 0.2 s opening clip, so the
            // state must have ended for want of a clip.
            Step(3);
            Assert.True(a.isOpened);
            return;
        }
        // This controller does have Opening, so the panel has to get through that state before the
        // missing Closing can be tried.
        Assert.True(StepUntil(() => a.isOpened));
        Ui.ClosePanel<PanelA>(false, null);
        Step(3);
        Assert.True(a.isClosed);
    }

    [Fact]
    public void A_clip_that_never_ends_is_given_up_after_the_time_out()
    {
        var a = new PanelA();
        StartUi(a);
        // A stopped animator never brings its clip to the end.
        a.onStart = () => a.animator!.Speed = 0f;
        Ui.OpenPanel<PanelA>(false, null, null);
        // Sixty frames are one second, five times the clip's length, and the panel is still
        // waiting. Only the time out then opens it, with a warning.
        Step(60);
        Assert.False(a.isOpened);
        Assert.True(StepUntil(() => a.isOpened));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("did not end"));
    }

    [Fact]
    public void Two_dynamic_panels_and_a_fixed_one_stack_by_depth_and_z()
    {
        var a = new PanelA();
        var b = new PanelB();
        var f = new Fixed500();
        StartUi(a, b, f);
        Ui.OpenPanel<PanelA>(true, null, null);
        Ui.OpenPanel<PanelB>(true, null, null);
        Ui.OpenPanel<Fixed500>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened && b.isOpened && f.isOpened));

        // In order of opening, each panel lies 4 deeper in sort order and 200 further along
        // negative z: 24, 28, 32 and -400, -600, -800. The cast on the first entry gives the array
        // its common VPanel type.
        foreach (var (p, depth, z) in new[] { ((VPanel)a, 24, -400), (b, 28, -600), (f, 32, -800) })
        {
            Assert.Equal(depth, p.camera!.Depth);
            Assert.Equal(z, p.camera.Transform.LocalPosition.Z);
            Assert.Equal(depth, p.canvas!.SortOrder);
        }
    }

    [Fact]
    public void Only_panels_from_their_opening_to_their_closing_are_driven()
    {
        var a = new PanelA();
        var b = new PanelB();
        StartUi(a, b);
        Ui.OpenPanel<PanelA>(true, null, null);
        Step(10);
        // Ten frames were run, and one may pass before the panel is first driven.
        Assert.InRange(a.updates, 9, 10);
        Assert.Equal(0, b.updates);

        // A counter, not a flag, so a callback that ran twice would show.
        var closed = 0;
        Ui.ClosePanel<PanelA>(true, _ => closed++);
        Step(5);
        Assert.Equal(1, closed);
        Assert.True(a.isClosed);
        // Taken once the panel is closed, so any later growth would mean a closed panel is still
        // driven.
        var atClose = a.updates;
        Step(10);
        Assert.Equal(atClose, a.updates);

        Ui.OpenPanel<PanelA>(true, null, null);
        Step(5);
        Assert.True(a.isOpened);
        Assert.True(a.updates > atClose);
        Assert.Equal(0, b.updates);
    }

    /// <summary>
    /// A view type no panel carries, used to ask for a view that is absent.
    /// </summary>
    private sealed class OtherView : VUIView { }

    /// <summary>
    /// Its template name is left unregistered until the test registers it, which makes the first
    /// opening fail.
    /// </summary>
    private sealed class MissingPanel : TestPanel { public MissingPanel() : base("missing_panel") { } }
}
