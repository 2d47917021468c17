/*
 * Checks how a VLogic keeps its drive list of children and sweeps it on update, late update, fixed
 * update and GUI calls. Many tests hang Probe children on a parent; a probe writes its calls to a
 * shared journal and runs hooks such as onUpdate, so a test can edit the tree in mid-sweep and
 * compare exact orders. The rule behind them is that a sweep works from the children present when
 * it began, skips those removed or destroyed since, and leaves additions to the next sweep.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VLogicTests : KernelFixture
{
    // One parent with children a, b, c (in that order); each case edits the tree during a sweep
    // and names the calls the children receive over one update + late update, then the next update.
    public static TheoryData<string, Action<VLogic, Probe, Probe, Probe, Probe>, string[]> SweepCases => new()
    {
        {
            "a child added during update is late-updated in the same frame",
            (parent, a, b, c, d) => a.onUpdate = () => parent.AddToDirveList(d),
            new[] { "a.update", "b.update", "c.update", "a.late", "b.late", "c.late", "d.late", "a.update", "b.update", "c.update", "d.update" }
        },
        {
            "a child removed by an earlier sibling gets no call for the rest of the sweep",
            (parent, a, b, c, d) => a.onUpdate = () => { parent.RemoveFromDirveList(new[] { c }, false, false); a.onUpdate = null; },
            new[] { "a.update", "b.update", "a.late", "b.late", "a.update", "b.update" }
        },
        {
            "a child removed and added again within a sweep is skipped now and driven from the next sweep",
            (parent, a, b, c, d) => a.onUpdate = () =>
            {
                // The two flags are except and destroy: false, false takes out just the listed
                // children and leaves them alive, which lets b be added again on the next
                // statement.
                parent.RemoveFromDirveList(new[] { b }, false, false);
                // Adding b back puts it at the tail, so the order becomes a, c, b. The running
                // sweep still skips it, and its first call is b.late, after c.late.
                parent.AddToDirveList(b);
                // Clearing the hook limits the edit to the first update; otherwise the second
                // update would take b out again and the final b.update would be missing.
                a.onUpdate = null;
            },
            new[] { "a.update", "c.update", "a.late", "c.late", "b.late", "a.update", "c.update", "b.update" }
        },
        {
            "a child removed alone by an earlier sibling gets no call for the rest of the sweep",
            (parent, a, b, c, d) => a.onUpdate = () => { Assert.True(parent.RemoveFromDirveList(c, false)); a.onUpdate = null; },
            new[] { "a.update", "b.update", "a.late", "b.late", "a.update", "b.update" }
        },
        {
            "a child removed alone and added again within a sweep is skipped now and driven from the next sweep",
            (parent, a, b, c, d) => a.onUpdate = () =>
            {
                // This overload takes one child and a destroy flag. It must drop b from the
                // running sweep just as the list overload does, so the expected calls are the
                // same.
                parent.RemoveFromDirveList(b, false);
                parent.AddToDirveList(b);
                a.onUpdate = null;
            },
            new[] { "a.update", "c.update", "a.late", "c.late", "b.late", "a.update", "c.update", "b.update" }
        },
        {
            "a child removed alone with destroy is destroyed first",
            (parent, a, b, c, d) => parent.RemoveFromDirveList(b, true),
            new[] { "b.destroy", "a.update", "c.update", "a.late", "c.late", "a.update", "c.update" }
        },
        {
            "a destroyed child gets no calls and stays in the drive list",
            (parent, a, b, c, d) => b.DoDestroy(),
            new[] { "b.destroy", "a.update", "c.update", "a.late", "c.late", "a.update", "c.update" }
        },
        {
            "a child destroyed by an earlier sibling is skipped in the same sweep",
            (parent, a, b, c, d) => a.onUpdate = () => { if (!c.isDestroyed) c.DoDestroy(); },
            new[] { "a.update", "c.destroy", "b.update", "a.late", "b.late", "a.update", "b.update" }
        },
    };

    [Fact]
    public void Taking_one_child_out_and_back_between_sweeps_leaves_no_garbage()
    {
        // Plain VLogic objects are used instead of probes, whose growing journal would allocate
        // and hide what the sweep itself costs.
        var parent = new VLogic();
        var child = new VLogic();
        // Two warm-up rounds let one-time costs, such as JIT work and the first growth of lists,
        // happen before counting starts.
        for (int i = 0; i < 2; i++)
        {
            parent.AddToDirveList(child);
            parent.DoUpdate();
            Assert.True(parent.RemoveFromDirveList(child, false));
            parent.DoUpdate();
        }
        // The counter covers only the current thread, so allocations by tests on other threads do
        // not disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            parent.AddToDirveList(child);
            parent.DoUpdate();
            parent.RemoveFromDirveList(child, false);
            parent.DoUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(parent.RemoveFromDirveList((VLogic?)null, false));
    }

    [Theory]
    [MemberData(nameof(SweepCases))]
    public void Sweeps_follow_the_drive_list_as_it_stood_when_they_began(string name, Action<VLogic, Probe, Probe, Probe, Probe> arrange, string[] expected)
    {
        var journal = new List<string>();
        var parent = new VLogic();
        Probe a = new("a", journal), b = new("b", journal), c = new("c", journal), d = new("d", journal);
        foreach (var child in new[] { a, b, c }) Assert.True(parent.AddToDirveList(child));
        // Rows that act at once, such as removing b with destroy, write b.destroy here, before the
        // first sweep; the others only plant a hook that fires inside it.
        arrange(parent, a, b, c, d);

        parent.DoUpdate();
        parent.DoLateUpdate();
        parent.DoUpdate();

        Assert.True(expected.SequenceEqual(journal), name + ": " + string.Join(", ", journal));
    }

    [Fact]
    public void A_destroyed_child_stays_in_the_drive_list_until_removed()
    {
        var journal = new List<string>();
        var parent = new VLogic();
        var a = new Probe("a", journal);
        parent.AddToDirveList(a);
        a.DoDestroy();
        parent.DoUpdate();
        parent.DoFixedUpdate();
        parent.DoOnGUI();
        Assert.Same(a, Assert.Single(parent.dirveList));
        Assert.Equal(new[] { "a.destroy" }, journal);
    }

    [Fact]
    public void Add_refuses_a_present_or_destroyed_child()
    {
        var parent = new VLogic();
        var child = new VLogic();
        var dead = new VLogic();
        dead.DoDestroy();
        Assert.True(parent.AddToDirveList(child));
        Assert.False(parent.AddToDirveList(child));
        Assert.False(parent.AddToDirveList(dead));
        Assert.False(parent.AddToDirveList(null));
        Assert.Single(parent.dirveList);
    }

    [Fact]
    public void Remove_everything_with_destroy_destroys_every_child_and_empties_the_list()
    {
        var journal = new List<string>();
        var parent = new VLogic();
        var children = new[] { new Probe("a", journal), new Probe("b", journal) };
        foreach (var c in children) parent.AddToDirveList(c);

        // With except set and no list, nothing is spared, so both children go. The same call on
        // the empty list below answers false.
        Assert.True(parent.RemoveFromDirveList(null, true, true));

        Assert.Empty(parent.dirveList);
        Assert.All(children, c => Assert.True(c.isDestroyed));
        Assert.Equal(new[] { "a.destroy", "b.destroy" }, journal);
        Assert.False(parent.RemoveFromDirveList(null, true, true));
    }

    [Fact]
    public void Remove_except_keeps_the_listed_children_and_warns_about_an_absent_one()
    {
        var parent = new VLogic();
        VLogic a = new(), b = new(), c = new(), stranger = new();
        foreach (var x in new[] { a, b, c }) parent.AddToDirveList(x);

        // Except keeps b and removes a and c. The stranger costs one warning and does not stop the
        // removal.
        Assert.True(parent.RemoveFromDirveList(new[] { b, stranger }, true, false));

        Assert.Equal(new[] { b }, parent.dirveList);
        Assert.Equal(new[] { "不在驱动列表的对象无法移除！" }, Lines(LogLevel.Warning));
        Assert.False(a.isDestroyed);
    }

    [Fact]
    public void Remove_without_except_needs_a_list()
    {
        var parent = new VLogic();
        parent.AddToDirveList(new VLogic());
        // Without except, null names nothing to remove, so false comes back and the child stays.
        Assert.False(parent.RemoveFromDirveList(null, false, false));
        Assert.Single(parent.dirveList);
    }

    [Fact]
    public void Destroy_runs_once_destroying_live_children_in_order()
    {
        var journal = new List<string>();
        var parent = new Probe("p", journal);
        Probe a = new("a", journal), b = new("b", journal);
        // A child whose teardown edits its parent's list must not break the walk.
        a.onDestroy = () => parent.RemoveFromDirveList(new[] { a }, false, false);
        parent.AddToDirveList(a);
        parent.AddToDirveList(b);

        // The parent journals first, then its children in drive order. a takes itself out of the
        // list during the walk, yet b must still be reached; the second call destroys nothing and
        // logs one error.
        parent.DoDestroy();
        parent.DoDestroy();

        Assert.Equal(new[] { "p.destroy", "a.destroy", "b.destroy" }, journal);
        Assert.Empty(parent.dirveList);
        Assert.Equal(new[] { "对象已经被释放过了！" }, Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failing_child_does_not_stop_its_siblings()
    {
        var journal = new List<string>();
        var parent = new VLogic();
        Probe a = new("a", journal), b = new("b", journal);
        a.onUpdate = () => throw new InvalidOperationException("boom");
        parent.AddToDirveList(a);
        parent.AddToDirveList(b);

        // The exception from a must be caught inside the sweep: b is still updated and one error
        // line is logged.
        parent.DoUpdate();

        Assert.Equal(new[] { "a.update", "b.update" }, journal);
        Assert.Single(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_child_cannot_start_a_sweep_of_its_parent_inside_the_parents_sweep()
    {
        var journal = new List<string>();
        var parent = new Probe("p", journal);
        var a = new Probe("a", journal);
        // The nested call still reaches the parent's own update, hence the second p.update, but
        // its child sweep is refused with one error. Without the refusal a would call back into
        // the parent without end.
        a.onUpdate = () => parent.DoUpdate();
        parent.AddToDirveList(a);

        parent.DoUpdate();

        Assert.Equal(new[] { "p.update", "a.update", "p.update" }, journal);
        Assert.Single(Lines(LogLevel.Error));
    }
}
