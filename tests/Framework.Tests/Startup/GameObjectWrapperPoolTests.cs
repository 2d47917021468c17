/*
 * Checks the game-object wrappers against the real pools, with two small prefabs served from a
 * test package. The constructor prepares the package and manifest, after which tests borrow
 * through a wrapper, let frames pass for asynchronous loads, and destroy the wrapper. The pools'
 * `UsingCount` is the main evidence: it must rise with a loan and fall back once the object is
 * returned. Further tests cover the camera wrapper, a state with a time limit on an object's
 * machine, and the relays that turn physics contacts into events.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Framework.Tests.resources;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>The game-object wrappers over the pools headless: holders, models by short path, the camera, the object machine and the contact relays.</summary>
public sealed class GameObjectWrapperPoolTests : ResourcesFixture
{
    /// <summary>
    /// Wrappers and pools use the path with its "bundle_resources/" prefix, while the package below
    /// stores the same file without it. Both forms have to change together.
    /// </summary>
    private const string BoxA = "bundle_resources/assets/vmodels/a.prefab";
    private const string BoxB = "bundle_resources/assets/vmodels/b.prefab";

    /// <summary>
    /// `Initialize` comes first because the later calls work on what the fixture sets up. The "box"
    /// kind builds a bare object named after the template data, which lets a test tell model "b" by
    /// its name, and the manifest is loaded once both prefabs are in the package.
    /// </summary>
    public GameObjectWrapperPoolTests()
    {
        Initialize();
        VTemplateRegistry.RegisterKind("box", data => new GameObject(data.name));
        Package.AddText("assets/vmodels/a.prefab", "{ \"template\": \"box\" }");
        Package.AddText("assets/vmodels/b.prefab", "{ \"template\": \"box\" }");
        LoadManifest();
    }

    private VPrefabPool Prefabs => V.Pool<VPrefabPool>()!;
    private VTransformPool Transforms => V.Pool<VTransformPool>()!;

    /// <summary>A model wrapper driven every frame, counting its update events.</summary>
    private (VAsyncGameObject wrapper, List<GameObject?> events) Driven()
    {
        var w = new VAsyncGameObject(Prefabs);
        var events = new List<GameObject?>();
        // Stores the model as it is at the moment of the event, so a give-back shows up as a null
        // entry in the list.
        w.onAsyncGameObjectUpdate += x => events.Add(x.asyncGameObject);
        // The system stays registered after the wrapper is destroyed, so the check stops it from
        // updating a dead wrapper in later frames.
        Runtime.AddSystem(FramePhase.Update, () => { if (!w.isDestroyed) w.DoUpdate(); });
        return (w, events);
    }

    /// <summary>
    /// Ownership decides what destruction does. A holder taken from the transform pool goes back,
    /// so the count returns to `before`; an object passed in by the caller is left alone, neither
    /// destroyed nor moved under another parent.
    /// </summary>
    [Fact]
    public void A_holder_is_borrowed_at_the_origin_on_layer_0_and_given_back_not_destroyed()
    {
        var before = Transforms.UsingCount(VTransformPool.PlaceholderPath);
        var w = new VSyncGamObject();
        var holder = w.gameobject!;
        Assert.Equal(before + 1, Transforms.UsingCount(VTransformPool.PlaceholderPath));
        Assert.Equal("Ostrel.VSyncGamObject", holder.Name);
        Assert.Equal((Vector3.Zero, 0f, Vector3.One, 0), (holder.Transform.Position, holder.Transform.Angle, holder.Transform.LocalScale, holder.Layer));
        Assert.Same(Transforms, w.pool);

        w.DoDestroy();
        Assert.Null(w.transform);
        Assert.Equal(before, Transforms.UsingCount(VTransformPool.PlaceholderPath));
        // A frame passes before the check, so that a destruction put off to a later point in the
        // frame would be noticed too.
        Step();
        Assert.False(holder.IsDestroyed);

        var given = new GameObject("mine");
        var mine = new VSyncGamObject(given);
        mine.DoDestroy();
        Step();
        Assert.False(given.IsDestroyed);
        Assert.Null(given.Transform.Parent);
    }

    /// <summary>
    /// The constructor cannot wait for a load, so the template is preloaded first. The clone is
    /// then there without another frame, and destroying the wrapper brings the use count from 1
    /// back to 0.
    /// </summary>
    [Fact]
    public void A_wrapper_over_a_loaded_template_takes_a_clone_at_once_and_gives_it_back()
    {
        var loaded = false;
        Prefabs.PreLoadAsset(BoxA, (_, _) => loaded = true);
        Until(() => loaded);
        var w = new VSyncGamObject(BoxA, Prefabs);
        var clone = w.gameobject!;
        Assert.Equal((Vector3.Zero, Vector3.One, 0), (clone.Transform.Position, clone.Transform.LocalScale, clone.Layer));
        Assert.Same(Prefabs, w.pool);
        Assert.Equal(1, Prefabs.UsingCount(BoxA));
        w.DoDestroy();
        Assert.Equal(0, Prefabs.UsingCount(BoxA));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// One case for each missing precondition: no path, no pool, and a template that was not
    /// preloaded (only its path is known). Each one logs and leaves `gameobject` null instead of
    /// throwing, and `DoDestroy` must cope with having nothing to return.
    /// </summary>
    [Theory]
    [InlineData("", true, "需要指定从 VPrefabPool 内存池,获取资源的地址……")]
    [InlineData(BoxA, false, BoxA + " 需要指定获取对象的内存池……")]
    [InlineData(BoxB, true, "需要使用 VPrefabPool 预加载 " + BoxB)]
    public void A_wrapper_by_path_without_its_pool_path_or_loaded_template_logs_and_has_no_object(string path, bool withPool, string error)
    {
        var w = new VSyncGamObject(path, withPool ? Prefabs : null);
        Assert.Null(w.gameobject);
        Assert.Contains(error, Lines(LogLevel.Error));
        w.DoDestroy();
    }

    /// <summary>
    /// Two requests for the same path end in one model, one loan and one event. A forced load
    /// returns the model and starts over, which adds two events, one with null and one with the new
    /// model, making three in all.
    /// </summary>
    [Fact]
    public void The_same_path_loads_once_and_a_forced_load_gives_the_model_back_and_loads_again()
    {
        var (w, events) = Driven();
        w.LoadGameObject(BoxA);
        w.LoadGameObject(BoxA);
        Until(() => w.asyncGameObject is not null);
        Step(3);
        Assert.Equal(1, Prefabs.UsingCount(BoxA));
        var first = w.asyncGameObject!;
        Assert.Same(w.transform, first.Transform.Parent);
        Assert.Single(events);

        w.LoadGameObject(BoxA, forceUpdate: true);
        // No frame has passed since the forced call, so the model must have been returned inside
        // `LoadGameObject` itself.
        Assert.Null(w.asyncGameObject);
        Assert.Equal(0, Prefabs.UsingCount(BoxA));
        Until(() => w.asyncGameObject is not null);
        Assert.Equal(new GameObject?[] { first, null, w.asyncGameObject }, events);
        Assert.Equal(1, Prefabs.UsingCount(BoxA));

        w.DoDestroy();
        Assert.Equal(0, Prefabs.UsingCount(BoxA));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// A single step sends out the request for A before the path changes to B, so A's answer
    /// arrives late. It must not replace B or stay on loan, which the counts (0, 1) show. The
    /// second half does the same with a wrapper destroyed while waiting, which must raise no event
    /// either.
    /// </summary>
    [Fact]
    public void A_late_model_of_an_older_path_or_of_a_destroyed_wrapper_goes_straight_back()
    {
        var (w, _) = Driven();
        w.LoadGameObject(BoxA);
        Step();
        w.LoadGameObject(BoxB);
        Until(() => w.asyncGameObject is not null);
        // The extra frames leave time for the late answer for A, which could otherwise arrive
        // after the assertions.
        Step(4);
        Assert.Equal("b", w.asyncGameObject!.Name);
        Assert.Equal((0, 1), (Prefabs.UsingCount(BoxA), Prefabs.UsingCount(BoxB)));

        var (gone, goneEvents) = Driven();
        gone.LoadGameObject(BoxA);
        Step();
        gone.DoDestroy();
        Step(8);
        Assert.Equal(0, Prefabs.UsingCount(BoxA));
        Assert.Empty(goneEvents);
        Assert.Null(gone.asyncGameObject);
    }

    /// <summary>
    /// An empty path without force does not cancel the pending request for B, so B still arrives.
    /// </summary>
    [Fact]
    public void An_empty_path_after_a_clean_asks_for_nothing_and_a_wrapper_without_a_pool_never_loads()
    {
        var (w, _) = Driven();
        w.LoadGameObject(BoxA);
        Until(() => w.asyncGameObject is not null);
        w.LoadGameObject(BoxB);
        w.LoadGameObject("");
        // This wait relies on the path change having already detached the model of A. If A were
        // still attached, the wait would end at once and the name check would see the old model.
        Until(() => w.asyncGameObject is not null);
        Assert.Equal("b", w.asyncGameObject!.Name);

        var none = new VAsyncGameObject(null);
        // The error is already there before any load is asked for, so the constructor reports the
        // missing pool.
        Assert.Contains("内存池为空,无法执行加载……", Lines(LogLevel.Error));
        none.LoadGameObject(BoxA);
        none.DoUpdate();
        Step(8);
        Assert.Null(none.asyncGameObject);
        Assert.Equal(1, Prefabs.UsingCount(BoxB));
        Assert.Equal(0, Prefabs.UsingCount(BoxA));
    }

    /// <summary>
    /// The camera is removed without waiting for a frame, because the borrowed object goes back for
    /// reuse and must not carry a camera to its next user. A camera handed in by the caller stays
    /// alive.
    /// </summary>
    [Fact]
    public void A_camera_wrapper_adds_a_camera_to_a_borrowed_object_and_removes_it_at_once()
    {
        var cam = new VCamera();
        var holder = cam.gameobject!;
        Assert.NotNull(holder.GetComponent<Camera>());
        cam.DoDestroy();
        Assert.Null(holder.GetComponent<Camera>());

        var own = new GameObject("own").AddComponent<Camera>();
        var wrapped = new VCamera(own);
        wrapped.DoDestroy();
        Assert.False(own.IsDestroyed);
    }

    private sealed class TimedState : VGameObjectState
    {
        public TimedState(VStateMachine machine) : base(machine) { }
        public override int _exitMillSecond => 500;
    }

    /// <summary>
    /// Records the enter and leave notices in the order in which the machine passes them to its
    /// owner.
    /// </summary>
    private sealed class Owner : VGameObject
    {
        public readonly List<string> told = new();
        protected override VGameObjectMachine CreateMachine() => new(this);
        protected override void OnEnterState(Type stateType) => told.Add("enter " + stateType.Name);
        protected override void OnLeaverState(Type stateType) => told.Add("leave " + stateType.Name);
    }

    /// <summary>
    /// The clock is replaced, so time moves only when `now` is changed. At exactly 500 ms the state
    /// stays, however often it is updated; at 501 ms it leaves. Destroying the owner also destroys
    /// its machine and clears the reference.
    /// </summary>
    [Fact]
    public void A_timed_state_leaves_its_machine_only_after_more_than_its_time_out()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Runtime.Time.UtcNow = () => now;
        var owner = new Owner();
        var machine = owner.machine!;
        Assert.Same(owner, machine.GetGameObject<Owner>());
        machine.RegistState(new TimedState(machine));
        Assert.True(machine.Enter<TimedState>(null));

        now = now.AddMilliseconds(500);
        owner.DoUpdate();
        owner.DoUpdate();
        Assert.True(machine.isInState<TimedState>());
        now = now.AddMilliseconds(1);
        owner.DoUpdate();
        owner.DoUpdate();
        Assert.False(machine.isInState<TimedState>());
        Assert.Equal(new[] { "enter TimedState", "leave TimedState" }, owner.told);

        owner.DoDestroy();
        Assert.Null(owner.machine);
        Assert.True(machine.isDestroyed);
    }

    /// <summary>
    /// The contacts are scripted, since the ball at (0, 2) with radius 0.1 touches neither body.
    /// They reach the handlers when the world steps, so both lists are checked only after `Step`.
    /// </summary>
    [Fact]
    public void The_relays_raise_the_contacts_and_overlaps_of_their_objects_body()
    {
        var matrix = new LayerMatrix();
        matrix.SetCollision(1, 2, true);
        using var world = new PhysicsWorld(matrix);
        var wall = new GameObject("wall");
        var holder = wall.AddComponent<VBody2D>();
        // The body is attached before the relay is added, and the relay's `collider` is then used
        // as the wall's side of the contact.
        holder.Attach(world.CreateBox(BodyKind.Static, Vector2.Zero, Vector2.One, 0f, 1), false);
        var relay = wall.AddComponent<VCollision2DDivertor>();
        var hits = new List<PhysicsBody>();
        relay.onCollisionEnter2D += e => hits.Add(e.Other);
        var sensor = new GameObject("sensor");
        sensor.AddComponent<VBody2D>().Attach(world.CreateCircle(BodyKind.Kinematic, new Vector2(5, 0), 0.5f, 1, true), true);
        var trigger = sensor.AddComponent<VTrigger2DDivertor>();
        var entered = new List<PhysicsBody>();
        trigger.onTriggerEnter2D += other => entered.Add(other);

        var ball = world.CreateCircle(BodyKind.Dynamic, new Vector2(0, 2), 0.1f, 2)!;
        var contacts = new ScriptedContactSource(world);
        contacts.ContactBegin(relay.collider!, ball, Vector2.UnitY, Vector2.Zero);
        contacts.TriggerBegin(trigger.collider!, ball);
        world.Step(0.02f);
        Assert.Equal(new[] { ball }, hits);
        Assert.Equal(new[] { ball }, entered);

        EngineObject.DestroyImmediate(wall);
        // Three bodies were created: wall, sensor and ball. Destroying the wall object takes its
        // body out of the world at once, which leaves two.
        Assert.Equal(2, world.BodyCount);
    }
}
