/*
 * Checks the delayed callbacks of VCallBackModule: the order they run in, the frame they run in,
 * cancelling and failure. The fixture's driver updates the game machine first and the modules
 * after it, so a delay of zero depends on where in the frame it was scheduled. Callbacks made by
 * Mark write their name and frame number into _ran, and the tests step frames and compare that
 * list.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VCallBackModuleTests : KernelFixture
{
    private readonly TestEntry _entry;
    private readonly VCallBackModule _callbacks;
    private readonly List<string> _ran = new();

    public VCallBackModuleTests()
    {
        _entry = StartEntry();
        _callbacks = V.CallBackModule()!;
        Step(); // components have started; game time is running
    }

    /// <summary>
    /// Builds entries such as "slow@1:x": name, frame number, then the arguments after a colon if
    /// there are any.
    /// </summary>
    private RegisterEvent Mark(string name) => args => _ran.Add(name + "@" + Time.FrameCount + (args.Length > 0 ? ":" + string.Join(",", args) : ""));

    [Fact]
    public void Ids_count_from_one_and_callbacks_due_together_run_in_scheduling_order()
    {
        // A new module is used because the ids must start at 1, whatever the shared module has
        // already handed out.
        var fresh = new VCallBackModule();
        Assert.Equal(1u, fresh.AddCallBack(0f, _ => { }));
        Assert.Equal(2u, fresh.AddCallBack(0f, _ => { }));

        _callbacks.AddCallBack(0.05f, Mark("slow"), "x");
        _callbacks.AddCallBack(0.01f, Mark("quick"));
        // One long frame of 0.1 s makes both delays due together. "slow" was scheduled first and
        // so runs first, although "quick" had the earlier due time.
        Runtime.Frame(0.1f);

        Assert.Equal(new[] { "slow@1:x", "quick@1" }, _ran);
        Step();
        Assert.Equal(2, _ran.Count);
    }

    [Fact]
    public void Delay_zero_runs_this_frame_when_scheduled_before_the_module_and_next_frame_after_it()
    {
        var journal = new List<string>();
        var probe = new Probe("machine", journal);
        var frame = Time.FrameCount;
        // The probe runs within the game machine, before the modules in the same Update, so this
        // callback is still in time for the current frame. Clearing onUpdate makes it a one-time
        // action.
        probe.onUpdate = () => { _callbacks.AddCallBack(0f, Mark("from-update")); probe.onUpdate = null; };
        // LateUpdate comes after the modules' Update, so this callback has to wait for the next
        // frame.
        probe.onLateUpdate = () => { _callbacks.AddCallBack(0f, Mark("from-late")); probe.onLateUpdate = null; };
        _entry.gameMachine.AddToDirveList(probe);

        Step();
        Assert.Equal(new[] { "from-update@" + frame }, _ran);
        Step();
        Assert.Equal(new[] { "from-update@" + frame, "from-late@" + (frame + 1) }, _ran);
    }

    [Fact]
    public void Delay_zero_scheduled_by_a_running_callback_runs_in_the_next_frame()
    {
        var frame = Time.FrameCount;
        // A callback added while the module is running the due ones does not join that round;
        // otherwise one that reschedules itself with zero delay would loop forever.
        _callbacks.AddCallBack(0f, _ => _callbacks.AddCallBack(0f, Mark("nested")));
        Step();
        Assert.Empty(_ran);
        Step();
        Assert.Equal(new[] { "nested@" + (frame + 1) }, _ran);
    }

    [Fact]
    public void At_time_scale_zero_positive_delays_wait_and_zero_delays_still_run()
    {
        Time.TimeScale = 0f;
        _callbacks.AddCallBack(0.5f, Mark("half"));
        _callbacks.AddCallBack(0f, Mark("zero"));
        Step(120);
        // The frame number has grown by 120 since scheduling, so the subtraction gives the first
        // of those frames: the zero delay ran at once, while "half" never came due in stopped
        // time.
        Assert.Equal(new[] { "zero@" + (Time.FrameCount - 120) }, _ran);

        Time.TimeScale = 1f;
        Assert.True(Runtime.RunUntil(() => _ran.Count == 2, 60));
        Assert.StartsWith("half@", _ran[1]);
    }

    [Fact]
    public void Delays_are_measured_in_game_time()
    {
        Time.TimeScale = 2f;
        var start = Time.GameTime;
        _callbacks.AddCallBack(1f, _ => _ran.Add("done"));
        Step(29); // 29 frames at scale 2 are 0.967 s of game time
        Assert.Empty(_ran);
        // Frame 30 lands at about 1.0 s, where rounding could go either way; frame 31 is at about
        // 1.033 s and surely past the delay.
        Step(2);
        Assert.Equal(new[] { "done" }, _ran);
        Assert.InRange(Time.GameTime - start, 1f, 1.1f);
    }

    [Fact]
    public void A_cancelled_callback_never_runs_and_unknown_or_repeated_cancels_are_ignored()
    {
        var id = _callbacks.AddCallBack(0.2f, Mark("cancelled"));
        _callbacks.AddCallBack(0.2f, Mark("kept"));
        Step();
        // One frame is about 0.017 s, so the callback is still pending when it is cancelled. The
        // repeated id and the unknown 999 must do nothing, and in particular must not remove
        // "kept".
        _callbacks.RemoveCallBack(id);
        _callbacks.RemoveCallBack(id);
        _callbacks.RemoveCallBack(999);
        Step(30);
        Assert.Single(_ran);
        Assert.StartsWith("kept@", _ran[0]);
    }

    [Fact]
    public void A_callback_cancelled_by_another_that_fell_due_in_the_same_sweep_does_not_run()
    {
        uint timeout = 0;
        // The lambda reads timeout when it runs, not when it is scheduled, so it sees the id
        // assigned on the next line.
        _callbacks.AddCallBack(0.05f, _ => { _ran.Add("close"); _callbacks.RemoveCallBack(timeout); });
        timeout = _callbacks.AddCallBack(0.05f, Mark("timeout"));
        // Both are due in this single frame, and "close" runs first by scheduling order, so a
        // cancel must still count for a callback already found due.
        Runtime.Frame(0.1f);
        Step(5);
        Assert.Equal(new[] { "close" }, _ran);
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others_and_fired_callbacks_are_dropped()
    {
        _callbacks.AddCallBack(0f, _ => throw new InvalidOperationException("boom"));
        _callbacks.AddCallBack(0f, Mark("after"));
        Step();
        Assert.Single(_ran);
        Assert.Single(Lines(LogLevel.Error));
        Step();
        // The callback that threw must be dropped as well, or it would fail again in each frame.
        Assert.Equal(0, _callbacks.pendingCount);
    }

    [Fact]
    public void Destroying_the_module_discards_pending_callbacks()
    {
        _callbacks.AddCallBack(0.1f, Mark("never"));
        _callbacks.DoDestroy();
        // The driver keeps updating for 0.5 s, well past the delay of 0.1 s, so the callback had
        // its chance to run.
        Step(30);
        Assert.Empty(_ran);
        Assert.Equal(0, _callbacks.pendingCount);
    }
}
