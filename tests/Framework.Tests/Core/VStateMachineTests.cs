/*
 * Checks how a VStateMachine runs one trunk state beside its branch states and when it tells
 * listeners about changes. Enter and Leave switch the states inside the call, but the events and
 * the VStateArgs callbacks normally wait until Step drives the machine. _heard collects both kinds
 * in order, so many tests clear it after setup and then compare exact sequences. The small states
 * below override merging, leaving or level, or set their phase by hand, to reach the different
 * paths.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VStateMachineTests : KernelFixture
{
    private class StateA : VState
    {
        public StateA(VStateMachine m) : base(m) { }
        public void Finish(EStatePhase result) => phase = result;
    }
    private class StateB : VState { public StateB(VStateMachine m) : base(m) { } }
    private class DerivedA : StateA { public DerivedA(VStateMachine m) : base(m) { } }
    private class Merging : VState
    {
        public Merging(VStateMachine m) : base(m) { }
        public VStateArgs? merged;
        /// <summary>
        /// Answering true makes re-entry keep the state running and hand it the new args.
        /// </summary>
        public override bool DoMerge(VStateArgs? stateArgs) { merged = stateArgs; return true; }
    }
    private class Stubborn : VState
    {
        public Stubborn(VStateMachine m) : base(m) { }
        public bool letGo;
        /// <summary>
        /// While letGo is false, base.DoLeave is not reached, so none of the normal leave work runs
        /// and the state stays the trunk.
        /// </summary>
        public override bool DoLeave(VState? nextState) => letGo && base.DoLeave(nextState);
    }
    private class Branch : VState
    {
        public Branch(VStateMachine m) : base(m) { }
        /// <summary>
        /// Level 1 puts the state among branchStates, so entering it does not end the trunk.
        /// </summary>
        public override int level => 1;
        public void Finish() => phase = EStatePhase.Break;
    }

    private sealed class CountingMachine : VStateMachine
    {
        public int idleUpdates;
        public override void WhileThunkStateIsNull() => idleUpdates++;
    }

    private readonly CountingMachine _machine = new();
    private readonly List<string> _heard = new();

    public VStateMachineTests()
    {
        // StartEntry hands the machine to the fixture so that Step drives it. The Step below gets
        // the start-up over before a test begins.
        StartEntry(_machine);
        _machine.onEnterState += t => _heard.Add("enter:" + t.Name);
        _machine.onLeaveState += t => _heard.Add("leave:" + t.Name);
        Step();
    }

    private VStateArgs Args(string name) => new(ok => _heard.Add(name + ":" + ok));

    [Fact]
    public void Entering_b_while_a_runs_reports_a_false_later_and_tells_leave_a_then_enter_b()
    {
        var a = new StateA(_machine);
        _machine.RegistState(a);
        _machine.RegistState(new StateB(_machine));
        Assert.True(_machine.Enter<StateA>(Args("a")));
        Step();
        Assert.Equal(new[] { "enter:StateA" }, _heard);
        _heard.Clear();

        Assert.True(_machine.Enter<StateB>(Args("b")));
        Assert.Empty(_heard); // nothing inside the call
        // The states have already switched: a is Empty and StateB is the trunk, while listeners
        // hear nothing until the next Step.
        Assert.Equal(EStatePhase.Empty, a.phase);
        Assert.IsType<StateB>(_machine.trunkState);

        Step();
        // Events come before results: leave, enter, then the false for the state that was cut off.
        Assert.Equal(new[] { "leave:StateA", "enter:StateB", "a:False" }, _heard);
        Assert.Equal(new VLogic[] { _machine.trunkState! }, _machine.dirveList);
    }

    [Theory]
    [InlineData(EStatePhase.Complete, true)]
    [InlineData(EStatePhase.Break, false)]
    public void A_finished_trunk_is_left_at_the_next_update_and_the_leave_is_told_one_update_later(EStatePhase result, bool reported)
    {
        var a = new StateA(_machine);
        _machine.RegistState(a);
        _machine.Enter<StateA>(Args("a"));
        Step();
        _heard.Clear();

        a.Finish(result);
        // The first update sees the phase, reports Complete as true or Break as false, and clears
        // the trunk. The leave event waits for the second update.
        Step();
        Assert.Equal(new[] { "a:" + reported }, _heard);
        Assert.Null(_machine.trunkState);
        Step();
        Assert.Equal(new[] { "a:" + reported, "leave:StateA" }, _heard);
    }

    [Fact]
    public void Entering_the_running_trunk_again_leaves_and_enters_it_unless_it_merges()
    {
        _machine.RegistState(new StateA(_machine));
        var merging = new Merging(_machine);
        _machine.RegistState(merging);
        _machine.Enter<StateA>(Args("first"));
        Step();
        _heard.Clear();

        Assert.True(_machine.Enter<StateA>(Args("second")));
        Step();
        Assert.Equal(new[] { "leave:StateA", "enter:StateA", "first:False" }, _heard);
        _heard.Clear();

        _machine.Enter<Merging>(Args("m1"));
        Step();
        _heard.Clear();
        // Kept in a variable to compare by reference: the merging state receives this very object,
        // and neither an event nor a callback is heard.
        var again = Args("m2");
        Assert.True(_machine.Enter<Merging>(again));
        Step();
        Assert.Empty(_heard);
        Assert.Same(again, merging.merged);
    }

    [Fact]
    public void Entering_an_unregistered_state_warns_and_reports_false_on_a_later_sweep()
    {
        Assert.False(_machine.Enter<StateB>(Args("b")));
        // The refusal is returned and logged at once, but the callback waits for the next Step.
        Assert.Empty(_heard);
        Assert.Equal(new[] { "进入一个未注册的状态!" }, Lines(LogLevel.Warning));
        Step();
        Assert.Equal(new[] { "b:False" }, _heard);
    }

    [Fact]
    public void A_trunk_that_refuses_to_leave_stays_and_the_new_entry_is_told_false()
    {
        var stubborn = new Stubborn(_machine);
        _machine.RegistState(stubborn);
        _machine.RegistState(new StateB(_machine));
        _machine.Enter<Stubborn>(Args("s"));
        Step();
        _heard.Clear();

        Assert.False(_machine.Enter<StateB>(Args("b")));
        Step();
        Assert.Same(stubborn, _machine.trunkState);
        Assert.Equal(new[] { "b:False" }, _heard);

        stubborn.letGo = true;
        Assert.True(_machine.Leave<Stubborn>());
        Assert.False(_machine.Leave<Stubborn>());
    }

    [Fact]
    public void Leaving_by_base_type_tells_the_base_type_and_a_running_subtype_of_a_registered_type_is_not_in_it()
    {
        // AddLogic with false is used because RegistState would let DerivedA replace StateA, and
        // both must be registered here.
        _machine.AddLogic(new StateA(_machine), false);
        _machine.AddLogic(new DerivedA(_machine), false);
        _machine.Enter<DerivedA>(Args("d"));
        Step();
        _heard.Clear();

        // StateA has a registration of its own, which is not running, so the running DerivedA does
        // not count for it.
        Assert.False(_machine.isInState<StateA>());
        Assert.True(_machine.isInState<DerivedA>());

        // Leave does accept the running subtype, but the event names the type that was asked for.
        Assert.True(_machine.Leave<StateA>());
        Step();
        Assert.Equal(new[] { "leave:StateA", "d:False" }, _heard);
        Assert.False(_machine.isInState<DerivedA>());
    }

    [Fact]
    public void A_registered_subtype_answers_for_its_base_and_replaces_it()
    {
        var a = new StateA(_machine);
        _machine.RegistState(a);
        _machine.RegistState(new DerivedA(_machine));
        Assert.True(a.isDestroyed);
        Assert.True(_machine.Enter<StateA>(Args("a")));
        Assert.IsType<DerivedA>(_machine.trunkState);
        // With StateA replaced, DerivedA answers for it, so this is true although it is false when
        // both are registered. The enter event names the running type.
        Assert.True(_machine.isInState<StateA>());
        Step();
        Assert.Equal(new[] { "enter:DerivedA" }, _heard);
    }

    [Fact]
    public void The_idle_hook_runs_once_per_update_while_no_trunk_runs()
    {
        _machine.RegistState(new StateA(_machine));
        var before = _machine.idleUpdates;
        Step(3);
        Assert.Equal(before + 3, _machine.idleUpdates);
        _machine.Enter<StateA>(null);
        Step(3);
        Assert.Equal(before + 3, _machine.idleUpdates);
    }

    [Fact]
    public void Branch_states_run_beside_the_trunk_and_leave_when_they_stop_running()
    {
        var branch = new Branch(_machine);
        _machine.RegistState(new StateA(_machine));
        _machine.RegistState(branch);
        _machine.Enter<StateA>(Args("a"));
        Assert.True(_machine.Enter<Branch>(Args("b1")));
        Assert.True(_machine.Enter<Branch>(Args("b2"))); // re-entry: no leave is told
        Step();
        // Re-entry ends the first run, so b1 is told false, and enter is heard twice for one
        // object.
        Assert.Equal(new[] { "enter:StateA", "enter:Branch", "enter:Branch", "b1:False" }, _heard);
        Assert.Same(branch, Assert.Single(_machine.branchStates));
        _heard.Clear();

        // Break takes the branch out at the next update without touching the trunk; by the second
        // update b2 has been told false, then the leave.
        branch.Finish();
        Step();
        Assert.Empty(_machine.branchStates);
        Assert.IsType<StateA>(_machine.trunkState);
        Step();
        Assert.Equal(new[] { "b2:False", "leave:Branch" }, _heard);
    }

    [Fact]
    public void Destroying_the_machine_leaves_and_destroys_its_states_and_drops_untold_changes()
    {
        var a = new StateA(_machine);
        var idle = new StateB(_machine);
        _machine.RegistState(a);
        _machine.RegistState(idle);
        // No Step follows, so the enter event is still pending when the machine is destroyed and
        // must never be heard. The args of a are still told false.
        _machine.Enter<StateA>(Args("a"));

        _machine.DoDestroy();
        Step();

        Assert.True(a.isDestroyed && idle.isDestroyed);
        Assert.Null(a.machine);
        Assert.Null(_machine.trunkState);
        Assert.Equal(new[] { "a:False" }, _heard);
    }
}
