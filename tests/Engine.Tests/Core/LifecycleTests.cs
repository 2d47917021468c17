/*
 * Pins down the order and timing of component hooks, and of activation, destruction, scene loads
 * and transforms, by running single frames on a fresh Runtime. Small nested components record
 * their calls in lists or counters, which the tests compare with the expected sequence. Some tests
 * also require that a frame or a show-and-hide cycle allocates nothing; they run the same work
 * beforehand, so that first-use growth is not measured. Probe and Ordered keep their records in
 * static lists, which must be cleared before a measured part.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Records each hook in one list shared by all instances, so the order across objects can be
    /// checked. Tag is put before the hook's name to tell instances apart.
    /// </summary>
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + "awake");
        protected internal override void OnEnable() => Calls.Add(Tag + "enable");
        protected internal override void Start() => Calls.Add(Tag + "start");
        protected internal override void FixedUpdate() => Calls.Add(Tag + "fixed");
        protected internal override void Update() => Calls.Add(Tag + "update");
        protected internal override void LateUpdate() => Calls.Add(Tag + "late");
        protected internal override void OnGUI() => Calls.Add(Tag + "gui");
        protected internal override void OnDisable() => Calls.Add(Tag + "disable");
        protected internal override void OnDestroy() => Calls.Add(Tag + "destroy");
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own runtime and
    /// without the calls an earlier test left in the static list.
    /// </summary>
    public LifecycleTests()
    {
        Runtime.Create();
        Probe.Calls.Clear();
    }

    private sealed class Starter : Component
    {
        public int Starts;
        // One that starts queues another, which starts in the same frame's next pass.
        public Starter? Spawn;
        protected internal override void Start()
        {
            Starts++;
            Spawn?.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Each round has eight active starters and one on an inactive object, which the first starter
    /// activates from its own Start. All nine must have started exactly once after a single frame,
    /// which shows that the queue is run again for components added during a pass.
    /// </summary>
    [Fact]
    public void Components_waiting_to_start_start_in_one_frame_without_allocating()
    {
        var rt = Runtime.Current;
        var starters = new List<Starter>();
        for (var round = 0; round < 3; round++)
        {
            starters.Clear();
            for (var i = 0; i < 8; i++) starters.Add(new GameObject("s" + i).AddComponent<Starter>());
            var late = new GameObject("late");
            // Deactivated before the component is added, so the starter is not queued until Spawn
            // activates it.
            late.SetActive(false);
            starters[0].Spawn = late.AddComponent<Starter>();
            starters.Add(starters[0].Spawn!);
            // The first rounds grow the queues; the last is measured.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(1f / 60f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.All(starters, s => Assert.Equal(1, s.Starts));
            if (round == 2) Assert.Equal(0, bytes);
        }
    }

    /// <summary>
    /// A frame of 0.04 s holds two fixed steps of 0.02 s. Start comes before the first of them, and
    /// a system added to a phase runs after the components' own hook: physics after each fixed
    /// call, tweens after update and before late update.
    /// </summary>
    [Fact]
    public void A_frame_runs_fixed_steps_then_update_late_update_and_gui()
    {
        var rt = Runtime.Current;
        new GameObject("p").AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, Probe.Calls);
        Probe.Calls.Clear();
        var order = new List<string>();
        rt.AddSystem(FramePhase.FixedStep, () => Probe.Calls.Add("physics"));
        rt.AddSystem(FramePhase.Update, () => Probe.Calls.Add("tweens"));
        rt.Frame(0.04f);
        Assert.Equal(new[] { "start", "fixed", "physics", "fixed", "physics", "update", "tweens", "late", "gui" }, Probe.Calls);
    }

    /// <summary>
    /// Destroy only marks the tree: the object still differs from null until the frame ends.
    /// Afterwards the variables still hold references, but the engine's equality reports both the
    /// object and its child's component as null.
    /// </summary>
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_object_then_equals_null()
    {
        var rt = Runtime.Current;
        var go = new GameObject("doomed");
        var child = GameObject.Create("child", go.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Tag = "c.";
        rt.Frame(0.016f);
        Probe.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(go != null);
        rt.Frame(0.016f);
        Assert.True(go == null);
        Assert.True(probe == null);
        Assert.Contains("c.destroy", Probe.Calls);
        Assert.DoesNotContain(go, rt.Scenes.Active.RootObjects);
        Assert.Null(GameObject.Find("child"));
    }

    /// <summary>
    /// A component added to an inactive object gets no Awake until the first activation. Switching
    /// off and on again repeats only the enable and disable calls; Start is missing from the list
    /// because no frame runs after the activation.
    /// </summary>
    [Fact]
    public void Inactive_objects_get_no_calls_until_activated_and_awake_runs_once()
    {
        var rt = Runtime.Current;
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<Probe>();
        rt.Frame(0.02f);
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "awake", "enable", "disable", "enable" }, Probe.Calls);
    }

    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    private sealed class EnableThrower : Component
    {
        protected internal override void OnEnable() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The tree has ten counters: one on the root and three under each of three children. Each is
    /// enabled once when added, twice in the warm-up and 50 times in the measured loop, which gives
    /// 53 enables against 52 disables.
    /// </summary>
    [Fact]
    public void Showing_and_hiding_a_tree_reaches_every_component_without_garbage_and_names_a_failing_hook()
    {
        var root = new GameObject("root");
        var counters = new List<Counter> { root.AddComponent<Counter>() };
        for (int i = 0; i < 3; i++)
        {
            var child = GameObject.Create("child" + i, root.Transform);
            counters.Add(child.AddComponent<Counter>());
            counters.Add(child.AddComponent<Counter>());
            counters.Add(GameObject.Create("leaf", child.Transform).AddComponent<Counter>());
        }
        // Unmeasured rounds first, so that buffers and code used for the first time do not count
        // as garbage in the loop below.
        for (int i = 0; i < 2; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(counters, c => Assert.Equal((53, 52), (c.Enables, c.Disables)));

        var rec = new RecordingLogSink();
        var old = Log.SetSink(rec);
        try
        {
            root.SetActive(false);
            // Added while the tree is hidden, so its OnEnable first runs, and throws, inside the
            // SetActive call below. The counters must still all reach 54, including those of
            // child2, which comes after the failing child1.
            root.Transform.GetChild(1).GameObject.AddComponent<EnableThrower>();
            root.SetActive(true);
            Assert.True(rec.Contains(LogLevel.Error, "EnableThrower.OnEnable on 'child1'"));
            Assert.All(counters, c => Assert.Equal(54, c.Enables));
        }
        finally { Log.SetSink(old); }
    }

    private sealed class Ordered : Component
    {
        /// <summary>
        /// Room for 16 entries up front keeps Add from growing the list, and so from allocating,
        /// inside the measured frame. Clear keeps that capacity.
        /// </summary>
        public static readonly List<int> Destroyed = new(16);
        public int Id;
        protected internal override void OnDestroy() => Destroyed.Add(Id);
    }

    [Fact]
    public void Destroying_a_tree_at_the_frame_end_calls_children_first_and_allocates_nothing()
    {
        var rt = Runtime.Current;
        GameObject Tree()
        {
            var root = new GameObject("root");
            root.AddComponent<Ordered>().Id = 1;
            var child = GameObject.Create("child", root.Transform);
            child.AddComponent<Ordered>().Id = 2;
            child.AddComponent<Ordered>().Id = 3;
            GameObject.Create("leaf", child.Transform).AddComponent<Ordered>().Id = 4;
            return root;
        }
        // One whole tree is built and destroyed first to warm up the destruction path. Its ids are
        // cleared from the list before the second tree is measured.
        var warm = Tree();
        rt.Frame(0.016f);
        EngineObject.Destroy(warm);
        rt.Frame(0.016f);
        var doomed = Tree();
        rt.Frame(0.016f);
        Ordered.Destroyed.Clear();

        // Destroy is called before the byte count is taken, so the measurement covers the frame
        // that carries out the destruction and not the request itself.
        EngineObject.Destroy(doomed);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Frame(0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(doomed == null);
        // Children before parents, and an object's components last added first.
        Assert.Equal(new[] { 4, 3, 2, 1 }, Ordered.Destroyed);
    }

    /// <summary>
    /// With the scale at 0, 30 frames of 0.02 s add 0.6 s of unscaled time only. At scale 6, one
    /// such frame adds 0.12 s of game time, which is six fixed steps of 0.02 s.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        var rt = Runtime.Current;
        var fixedSteps = 0;
        rt.AddSystem(FramePhase.FixedStep, () => fixedSteps++);
        rt.Time.TimeScale = 0;
        rt.RunFrames(30, 0.02f);
        Assert.Equal(0, rt.Time.Time, 6);
        Assert.Equal(0.6, rt.Time.UnscaledTime, 4);
        Assert.Equal(0, fixedSteps);
        rt.Time.TimeScale = 6;
        rt.Frame(0.02f);
        Assert.Equal(6, fixedSteps);
        Assert.Equal(0.12, rt.Time.Time, 4);
    }

    /// <summary>
    /// The load takes several steps, so frames run until the operation reports that it is done.
    /// Loading a name that was never registered does not throw: the operation finishes and carries
    /// the failure in Error.
    /// </summary>
    [Fact]
    public void Persistent_roots_survive_a_scene_load_and_others_are_dropped()
    {
        var rt = Runtime.Current;
        rt.Scenes.Register("Next", _ => new GameObject("fresh"));
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        var op = rt.Scenes.LoadAsync("Next");
        Assert.True(rt.RunUntil(() => op.IsDone, 10));
        Assert.Equal(1f, op.Progress);
        Assert.True(kept != null);
        Assert.True(dropped == null);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("Next", rt.Scenes.Active.Name);
        var bad = rt.Scenes.LoadAsync("Nowhere");
        rt.RunFrames(2);
        Assert.True(bad.IsDone);
        Assert.NotNull(bad.Error);
    }

    /// <summary>
    /// The sink is swapped for the whole process, so the finally block must restore it even when an
    /// assertion fails.
    /// </summary>
    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var rec = new RecordingLogSink();
        var old = Log.SetSink(rec);
        try
        {
            var rt = Runtime.Current;
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Probe>();
            rt.Frame(0.016f);
            Assert.Contains("update", Probe.Calls);
            Assert.True(rec.Contains(LogLevel.Error, "Thrower.Update"));
        }
        finally { Log.SetSink(old); }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The parent stands at x = 10, turned by 90 degrees. To stay at world (11, 0) with angle 0,
    /// the child must get the local position (0, -1) and the local angle -90.
    /// </summary>
    [Fact]
    public void World_placement_follows_the_parent_chain_and_set_parent_keeps_it()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalAngle = 90;
        var child = new GameObject("child");
        child.Transform.LocalPosition = new System.Numerics.Vector3(11, 0, 0);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(11, child.Transform.Position.X, 4);
        Assert.Equal(0, child.Transform.Position.Y, 4);
        Assert.Equal(0, child.Transform.Angle, 4);
        // Local (1, 0) turned by the parent's 90 degrees becomes (0, 1), and adding the parent's
        // position gives (10, 1).
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        Assert.Equal(10, child.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.Position.Y, 4);
        Assert.Same(child.Transform, parent.Transform.Find("child"));
    }
}
