/*
 * Checks how the game-object wrappers deal with a pool whose answers come late, out of date, empty
 * or not at all. A hand-operated pool queues each request, and the test decides when the oldest
 * one is answered, so cases that depend on timing need no frames. The usual path is
 * `LoadGameObject` to set the wanted path, `DoUpdate` to send the request, and `Answer` to deliver
 * a model. Other tests cover borrowed holders, the camera wrapper, physics relays that must not
 * allocate when they change bodies, and a state with a time limit.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>Game-object wrappers over a pool whose answers the test delivers by hand.</summary>
public sealed class GameObjectWrapperTests : StartupFixture
{
    /// <summary>A pool that keeps each request until the test answers it, and counts what it lends and takes back.</summary>
    private sealed class ManualPool : VMultInstancePool
    {
        /// <summary>
        /// Kept in the order of asking. The answering methods take index 0, so with two requests
        /// open the first answer belongs to the older one.
        /// </summary>
        public readonly List<(string path, VGetInstanceCallBack cb, object[] args)> requests = new();
        /// <summary>
        /// `lent` counts the models handed out and `givenBack` the returns; when they are equal,
        /// nothing is still on loan.
        /// </summary>
        public int lent, givenBack;

        public ManualPool() : base("Manual") { }

        public override void GetInstance(string shortPath, VGetInstanceCallBack? callBack, params object[]? callBackParams)
        {
            // Nothing is answered here, which keeps the wrapper in its loading state until the
            // test acts. A request without a callback is dropped, as there would be nobody to
            // answer, and missing parameters become an empty array so the callback gets no null.
            if (callBack is not null) requests.Add((shortPath, callBack, callBackParams ?? Array.Empty<object>()));
        }

        public override bool RetrieveInstance(GameObject? instance, bool destroy)
        {
            // Only counts: the returned object is neither destroyed nor kept for reuse, so each
            // `Answer` delivers a different model.
            givenBack++;
            return true;
        }

        /// <summary>Answers the oldest request with none, as a pool whose load failed.</summary>
        public void AnswerNone()
        {
            var (path, cb, args) = requests[0];
            // The request leaves the queue before its callback runs, so a new request made from
            // within the callback joins the queue cleanly and none is answered twice.
            requests.RemoveAt(0);
            cb(path, null, args);
        }

        /// <summary>Answers the oldest request with a fresh model.</summary>
        public GameObject Answer()
        {
            var (path, cb, args) = requests[0];
            requests.RemoveAt(0);
            var model = new GameObject("model:" + path);
            // Counted before the callback, because a wrapper that no longer wants the model
            // returns it during that call.
            lent++;
            cb(path, model, args);
            return model;
        }
    }

    private sealed class Ball : VAsyncGameObject
    {
        public Ball(VMultInstancePool? pool) : base(pool) { }
    }

    private readonly ManualPool _pool;

    // Built after the fixture's engine exists: a pool makes its root object.
    public GameObjectWrapperTests() => _pool = new ManualPool();

    /// <summary>
    /// Asking again for a path that is already requested adds no second request. The forced call
    /// with an empty path returns the model and raises an event with no model attached.
    /// </summary>
    [Fact]
    public void The_same_path_asks_once_and_a_forced_reload_gives_the_model_back_and_raises_twice()
    {
        var ball = new Ball(_pool);
        var events = 0;
        ball.onAsyncGameObjectUpdate += _ => events++;
        ball.LoadGameObject("bundle_resources/assets/vmodels/balls/ball_a.prefab");
        ball.DoUpdate();
        ball.LoadGameObject("bundle_resources/assets/vmodels/balls/ball_a.prefab");
        ball.DoUpdate();
        Assert.Single(_pool.requests);
        var model = _pool.Answer();
        Assert.Same(model, ball.asyncGameObject);
        Assert.Same(ball.transform, model.Transform.Parent);
        Assert.Equal(1, events);
        events = 0;
        ball.LoadGameObject("", true);
        Assert.Equal(1, _pool.givenBack);
        Assert.Null(ball.asyncGameObject);
        Assert.Equal(1, events);
        // After a clean the path is empty: an empty path asks for nothing more.
        ball.DoUpdate();
        Assert.Empty(_pool.requests);
        ball.LoadGameObject("bundle_resources/assets/vmodels/balls/ball_a.prefab", true);
        ball.DoUpdate();
        _pool.Answer();
        // The count was reset to 0 before the clean, so the 2 is one event for the clean and one
        // for the new model. The forced load in between found no model to return and raised none.
        Assert.Equal(2, events);
    }

    /// <summary>
    /// Both requests are open when the first answer, for the old path, arrives. It goes straight
    /// back to the pool and the wrapper stays empty until the second answer brings the model it now
    /// wants.
    /// </summary>
    [Fact]
    public void A_late_model_of_an_old_path_goes_back_and_the_new_one_is_attached()
    {
        var ball = new Ball(_pool);
        ball.LoadGameObject("bundle_resources/old.prefab");
        ball.DoUpdate();
        ball.LoadGameObject("bundle_resources/new.prefab");
        ball.DoUpdate();
        _pool.Answer();
        Assert.Equal(1, _pool.givenBack);
        Assert.Null(ball.asyncGameObject);
        var fresh = _pool.Answer();
        Assert.Same(fresh, ball.asyncGameObject);
    }

    /// <summary>
    /// The forced call repeats a load that is still open, so two requests for one path are waiting.
    /// The path cannot tell their answers apart; the wrapper has to know which request is the
    /// newest. The first answer is returned and loading goes on until the second.
    /// </summary>
    [Fact]
    public void A_forced_reload_of_the_same_path_in_flight_keeps_only_the_newest_answer_and_loads_until_it_comes()
    {
        var ball = new Ball(_pool);
        Assert.False(ball.isAsyncLoading);
        ball.LoadGameObject("bundle_resources/a.prefab");
        // Loading counts from the call to `LoadGameObject`, before `DoUpdate` has sent anything to
        // the pool.
        Assert.True(ball.isAsyncLoading);
        ball.DoUpdate();
        ball.LoadGameObject("", true);
        ball.DoUpdate();
        Assert.Equal(2, _pool.requests.Count);
        var stale = _pool.Answer();
        Assert.Null(ball.asyncGameObject);
        Assert.Equal(1, _pool.givenBack);
        Assert.True(ball.isAsyncLoading);
        var fresh = _pool.Answer();
        Assert.Same(fresh, ball.asyncGameObject);
        Assert.NotSame(stale, fresh);
        Assert.False(ball.isAsyncLoading);
    }

    /// <summary>
    /// An answer without a model still ends the load, or the caller would wait forever, but it
    /// raises no event because nothing changed. A wrapper destroyed with its request open, and one
    /// that has no pool, both report that they are not loading.
    /// </summary>
    [Fact]
    public void An_answer_of_none_ends_the_load_without_a_model_and_a_destroyed_wrapper_never_counts_as_loading()
    {
        var ball = new Ball(_pool);
        var events = 0;
        ball.onAsyncGameObjectUpdate += _ => events++;
        ball.LoadGameObject("bundle_resources/missing.prefab");
        ball.DoUpdate();
        _pool.AnswerNone();
        Assert.False(ball.isAsyncLoading);
        Assert.Null(ball.asyncGameObject);
        Assert.Equal(0, events);

        var gone = new Ball(_pool);
        gone.LoadGameObject("bundle_resources/a.prefab");
        gone.DoUpdate();
        gone.DoDestroy();
        Assert.False(gone.isAsyncLoading);
        Assert.False(new Ball(null).isAsyncLoading);
    }

    /// <summary>
    /// The answer arrives after the wrapper is gone. The model must go back during that call, which
    /// makes both counts 1; otherwise it would stay on loan with no owner.
    /// </summary>
    [Fact]
    public void Destroying_before_the_model_arrives_leaves_nothing_attached_and_nothing_borrowed()
    {
        var ball = new Ball(_pool);
        ball.LoadGameObject("bundle_resources/a.prefab");
        ball.DoUpdate();
        ball.DoDestroy();
        _pool.Answer();
        Assert.Null(ball.asyncGameObject);
        Assert.Equal(_pool.lent, _pool.givenBack);
    }

    [Fact]
    public void Without_a_pool_the_wrapper_logs_and_never_loads()
    {
        var ball = new Ball(null);
        ball.LoadGameObject("bundle_resources/a.prefab");
        ball.DoUpdate();
        Assert.Contains("内存池为空,无法执行加载……", Lines(LogLevel.Error));
        Assert.Null(ball.asyncGameObject);
    }

    [Fact]
    public void A_bare_wrapper_borrows_a_reset_object_named_after_it_and_gives_it_back()
    {
        var transforms = new VTransformPool();
        var poolModule = new PoolHost(transforms);
        // Has to be set before the wrapper is created, because the constructor without arguments
        // is given no pool and finds the transform pool through `V`.
        V.entry = poolModule;
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(3, 4, 0);
        var wrapper = new VSyncGamObject();
        var go = wrapper.gameobject!;
        Assert.Equal(typeof(VSyncGamObject).FullName, go.Name);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(0, go.Layer);
        Assert.Equal(1, transforms.UsingCount(VTransformPool.PlaceholderPath));
        wrapper.DoDestroy();
        Assert.False(go.IsDestroyed);
        Assert.Equal(0, transforms.UsingCount(VTransformPool.PlaceholderPath));
        // A second destruction is reported in the log instead of throwing.
        wrapper.DoDestroy();
        Assert.Contains("对象已经被释放过了！", Lines(LogLevel.Error));
    }

    /// <summary>
    /// No frame passes between destroying the wrapper and the check, so the component has to be
    /// removed immediately. The wrapper also drops its own reference to the camera.
    /// </summary>
    [Fact]
    public void A_camera_wrapper_without_a_camera_adds_one_and_removes_it_at_destruction()
    {
        var cam = new VCamera();
        var go = cam.gameobject!;
        Assert.NotNull(go.GetComponent<Camera>());
        cam.DoDestroy();
        Assert.Null(go.GetComponent<Camera>());
        Assert.Null(cam.camera);
    }

    /// <summary>
    /// Each relay is attached by hand to the body it listens for, and the event names the other
    /// side of the contact. Scripted contacts are delivered by the next world step, so the results
    /// are read after it.
    /// </summary>
    [Fact]
    public void Divertors_pass_contact_and_trigger_enters_with_the_other_body()
    {
        using var world = new PhysicsWorld();
        var self = world.CreateCircle(BodyKind.Dynamic, Vector2.Zero, 0.5f, 12)!;
        var other = world.CreateBox(BodyKind.Static, new Vector2(5, 0), Vector2.One, 0, 11)!;
        var go = new GameObject("ball");
        var collisions = go.AddComponent<VCollision2DDivertor>();
        var triggers = go.AddComponent<VTrigger2DDivertor>();
        collisions.Attach(self);
        triggers.Attach(self);
        PhysicsBody? hit = null, overlapped = null;
        collisions.onCollisionEnter2D += e => hit = e.Other;
        triggers.onTriggerEnter2D += b => overlapped = b;
        var script = new ScriptedContactSource(world);
        script.ContactBegin(self, other, Vector2.UnitX, new Vector2(0.5f, 0));
        script.TriggerBegin(self, other);
        world.Step(PhysicsWorld.FixedStep);
        Assert.Same(other, hit);
        Assert.Same(other, overlapped);

        // Moving between bodies makes its handlers once: a relay that leaves a body leaves no garbage.
        var spare = world.CreateCircle(BodyKind.Dynamic, new Vector2(0, 3), 0.5f, 12)!;
        // Both relays have now been on each body once before the measurement starts, so whatever
        // is created on first use is not counted in it.
        collisions.Attach(spare);
        triggers.Attach(spare);
        // Counts allocations of the current thread only, so work on other threads cannot disturb
        // the expected difference of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Ten turns end with i = 9, which is odd, so both relays finish on `spare`, the body
            // named in the next scripted contact.
            collisions.Attach(i % 2 == 0 ? self : spare);
            triggers.Attach(i % 2 == 0 ? self : spare);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        hit = null;
        script.ContactBegin(spare, other, Vector2.UnitX, new Vector2(0.5f, 3));
        script.ContactBegin(self, other, Vector2.UnitX, new Vector2(0.5f, 0));
        world.Step(PhysicsWorld.FixedStep);
        Assert.Same(other, hit);
    }

    /// <summary>
    /// The machine has no owner here, so the limit works without a game object. The test moves the
    /// clock itself: an update at 500 ms keeps the state, and one update at 501 ms is enough to
    /// leave it.
    /// </summary>
    [Fact]
    public void A_state_with_a_time_out_leaves_only_after_more_than_its_time()
    {
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Runtime.Time.UtcNow = () => now;
        // The time-out notice is looked for at Info level below, so logging is switched on before
        // the state runs.
        V.logEnable = true;
        var machine = new VGameObjectMachine(null);
        var state = new TimedState(machine);
        machine.RegistState(state);
        Assert.True(machine.Enter<TimedState>(null));
        now = now.AddMilliseconds(500);
        machine.DoUpdate();
        Assert.Same(state, machine.trunkState);
        now = now.AddMilliseconds(1);
        machine.DoUpdate();
        Assert.Null(machine.trunkState);
        Assert.Contains("state time out 500 millsecond", Lines(LogLevel.Info));
    }

    private sealed class TimedState : VGameObjectState
    {
        public TimedState(VStateMachine machine) : base(machine) { }
        public override int _exitMillSecond => 500;
    }

    /// <summary>
    /// The smallest entry a pooled wrapper needs: a registry with one pool module that holds the
    /// given transform pool. The test keeps its own reference to that pool to read the counts.
    /// </summary>
    private sealed class PoolHost : IVEntry
    {
        private readonly VModuleRegistry _registry = new();
        public PoolHost(VTransformPool pool)
        {
            var module = new VPoolModule();
            module.AddLogic(pool, true);
            _registry.AddModule(module);
        }
        public VConfig config { get; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");
        public T? GetModule<T>() where T : class => _registry.GetModule<T>();
    }
}
