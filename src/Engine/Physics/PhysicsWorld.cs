using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// <see cref="IPhysicsWorld"/> on the rigid-body solver or on the ball solver (<see cref="Solver"/>).
/// One per scene, disposed with it. Step order: re-filter after a matrix change, solve, gather stays,
/// run the sensor overlap test, deliver every collected event to both sides, then carry out removals
/// requested during delivery. The ball solver reads the matrix each step and removes bodies at once.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld
{
    /// <summary>The fixed physics step of game time (s).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Surface friction of every collider: balls slide freely along walls and blocks.</summary>
    public const float SurfaceFriction = 0f;

    /// <summary>Surface restitution of every collider: bounces keep their speed. The solver treats
    /// impacts slower than 1 unit/s along the normal as resting, whatever the restitution.</summary>
    public const float SurfaceRestitution = 1f;

    /// <summary>Density used to build shapes; dynamic bodies then take their mass from <see cref="PhysicsBody.Mass"/>.</summary>
    private const float ShapeDensity = 1f;

    private World _world;
    private readonly BallSweepSolver? _sweep;
    private Vector2 _sweepGravity;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _sensors = new();
    private readonly List<PhysicsBody> _pendingRemovals = new();
    private readonly List<PhysicsBody> _suspended = new();
    private readonly SensorOverlapTracker _overlaps;
    private int _nextId = 1;
    private int _matrixVersion;
    private bool _disposed;

    /// <summary>The solver new worlds run on when none is named (a start-up setting).</summary>
    public static PhysicsSolverKind DefaultSolver { get; set; } = PhysicsSolverKind.RigidBody;

    public PhysicsWorld(LayerMatrix? layers = null, PhysicsSolverKind? solver = null)
    {
        Layers = layers ?? new LayerMatrix();
        Solver = solver ?? DefaultSolver;
        if (Solver == PhysicsSolverKind.BallSweep) _sweep = new BallSweepSolver(Layers);
        _matrixVersion = Layers.Version;
        _world = NewNative(new AVec(0f, 0f));
        _overlaps = new SensorOverlapTracker(this);
    }

    private World NewNative(AVec gravity)
    {
        var world = new World(gravity);
        world.ContactManager.ContactFilter = ShouldCollide;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        return world;
    }

    /// <summary>
    /// Starts the solver afresh around the bodies in the world now, taken in an order of their own (kind,
    /// layer, place), not the order they happened to be made in, and given new ids in it. The rigid-body
    /// solver keeps history: shape ids handed out again from a reuse list, a bounds tree shaped by every
    /// body that came and went, pooled contacts; it sorts new contacts by those ids and solves them in that
    /// order, and both solvers break ties by body id. So the same bodies in the same places could play
    /// differently after other play, or when a board was rebuilt from a record instead of built row by
    /// row. Bodies keep their pose, velocity and handlers; contacts touching now end and begin again, so it
    /// is meant for moments when nothing touches (a volley's start). Refused (logged) while the solver runs
    /// or events are delivered.
    /// </summary>
    public void Renew()
    {
        if (_disposed) return;
        if (IsDispatching || _world.IsLocked)
        {
            Log.Error("PhysicsWorld: cannot renew the solver while it runs or delivers events");
            return;
        }
        var order = _bodies.OrderBy(b => b.Kind).ThenBy(b => b.Layer).ThenBy(b => b.IsSensor)
            .ThenBy(b => b.Position.Y).ThenBy(b => b.Position.X).ThenBy(b => b.Rotation).ThenBy(b => b.Id).ToList();
        _bodies.Clear();
        _bodies.AddRange(order);
        _sensors.Clear();
        _sensors.AddRange(order.Where(b => b.IsSensor));
        // New ids, never one used before, so a log's body stays one body.
        foreach (var body in order) body.Id = _nextId++;
        _overlaps.Rekey();
        if (_sweep is not null)
        {
            _sweep.Reorder(order);
            return;
        }
        var old = _world;
        var fresh = NewNative(old.Gravity);
        foreach (var body in order)
        {
            var native = body.Native!;
            float mass = native.Mass;
            var velocity = native.LinearVelocity;
            float spin = native.AngularVelocity;
            native.Remove(body.Fixture!);
            old.Remove(native);
            // Bare body first, then its collider, as a new body is built.
            fresh.Add(native);
            native.Add(body.Fixture!);
            if (body.Kind == BodyKind.Dynamic) native.Mass = mass;
            native.LinearVelocity = velocity;
            native.AngularVelocity = spin;
            if (body.Kind != BodyKind.Static) native.Awake = true;
        }
        old.ContactManager.BeginContact = null;
        old.ContactManager.EndContact = null;
        old.Clear();
        _world = fresh;
        // The fresh pairs are filtered by the matrix as it is now.
        _matrixVersion = Layers.Version;
    }

    public Vector2 Gravity
    {
        get => _sweep is null ? PhysicsUnits.FromSolver(_world.Gravity) : _sweepGravity;
        set
        {
            if (_sweep is null) _world.Gravity = PhysicsUnits.ToSolver(value);
            else _sweepGravity = value;
        }
    }

    /// <summary>The solver this world runs on.</summary>
    public PhysicsSolverKind Solver { get; }

    public LayerMatrix Layers { get; }

    public int BodyCount => _bodies.Count;

    /// <summary>Number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while events are being delivered; removals wait until it ends.</summary>
    public bool IsDispatching { get; private set; }

    internal World Native => _world;

    internal List<PhysicsBody> Sensors => _sensors;

    internal BallSweepSolver? Sweep => _sweep;

    public PhysicsBody? CreateCircle(BodyKind kind, Vector2 position, float radius, int layer, bool isSensor = false, object? userData = null)
    {
        if (!CheckCreate("circle", position, layer) || !CheckSize(radius, radius)) return null;
        if (_sweep is not null) return RegisterSweep(SweepShape.Circle(radius), position, 0f, kind, layer, isSensor, userData);
        var body = _world.CreateBody(PhysicsUnits.ToSolver(position), 0f, ToNative(kind));
        var fixture = body.CreateCircle(PhysicsUnits.ToSolver(radius), ShapeDensity);
        return Register(body, fixture, kind, layer, isSensor, userData);
    }

    public PhysicsBody? CreateBox(BodyKind kind, Vector2 position, Vector2 size, float rotation, int layer, bool isSensor = false, object? userData = null)
    {
        if (!CheckCreate("box", position, layer) || !CheckSize(size.X, size.Y)) return null;
        if (_sweep is not null) return RegisterSweep(SweepShape.Box(size * 0.5f), position, rotation, kind, layer, isSensor, userData);
        var body = _world.CreateBody(PhysicsUnits.ToSolver(position), rotation, ToNative(kind));
        var fixture = body.CreateRectangle(PhysicsUnits.ToSolver(size.X), PhysicsUnits.ToSolver(size.Y), ShapeDensity, AVec.Zero);
        return Register(body, fixture, kind, layer, isSensor, userData);
    }

    public PhysicsBody? CreateRightTriangle(BodyKind kind, Vector2 position, Vector2 size, RightAngleCorner corner, float rotation, int layer, bool isSensor = false, object? userData = null)
    {
        if (!CheckCreate("triangle", position, layer) || !CheckSize(size.X, size.Y)) return null;
        float hx = PhysicsUnits.ToSolver(size.X) * 0.5f, hy = PhysicsUnits.ToSolver(size.Y) * 0.5f;
        // Counter-clockwise, right angle at the named corner.
        var vertices = corner switch
        {
            RightAngleCorner.BottomLeft => new Vertices { new(-hx, -hy), new(hx, -hy), new(-hx, hy) },
            RightAngleCorner.BottomRight => new Vertices { new(-hx, -hy), new(hx, -hy), new(hx, hy) },
            RightAngleCorner.TopRight => new Vertices { new(hx, -hy), new(hx, hy), new(-hx, hy) },
            RightAngleCorner.TopLeft => new Vertices { new(-hx, -hy), new(hx, hy), new(-hx, hy) },
            _ => null,
        };
        if (vertices is null)
        {
            Log.Error($"PhysicsWorld: unknown triangle corner {corner}");
            return null;
        }
        if (_sweep is not null)
        {
            var corners = new Vector2[3];
            for (int i = 0; i < 3; i++) corners[i] = PhysicsUnits.FromSolver(vertices[i]);
            return RegisterSweep(SweepShape.Polygon(corners), position, rotation, kind, layer, isSensor, userData);
        }
        var body = _world.CreateBody(PhysicsUnits.ToSolver(position), rotation, ToNative(kind));
        var fixture = body.CreatePolygon(vertices, ShapeDensity);
        return Register(body, fixture, kind, layer, isSensor, userData);
    }

    public PhysicsBody? CreateEdge(Vector2 start, Vector2 end, int layer, object? userData = null)
    {
        if (!CheckCreate("edge", start, layer)) return null;
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y) || Vector2.DistanceSquared(start, end) < 1e-8f)
        {
            Log.Error($"PhysicsWorld: edge from {start} to {end} is degenerate");
            return null;
        }
        if (_sweep is not null) return RegisterSweep(SweepShape.Polygon(start, end), Vector2.Zero, 0f, BodyKind.Static, layer, false, userData);
        var body = _world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var fixture = body.CreateEdge(PhysicsUnits.ToSolver(start), PhysicsUnits.ToSolver(end));
        return Register(body, fixture, BodyKind.Static, layer, false, userData);
    }

    public bool Destroy(PhysicsBody body)
    {
        if (!CheckOwn(body, "destroy")) return false;
        body.IsDestroyed = true;
        if (body.IsSuspended)
        {
            // Already out of the world; a leaving that waits for the dispatch to end removes it then.
            body.IsSuspended = false;
            _suspended.Remove(body);
            return true;
        }
        TakeOut(body);
        if (_sweep is not null) return true;
        if (IsDispatching || _world.IsLocked) _pendingRemovals.Add(body);
        else _world.Remove(body.Native!);
        return true;
    }

    /// <summary>Takes a body out of the world but keeps it for <see cref="Resume"/>; see
    /// <see cref="PhysicsBody.Suspend"/>.</summary>
    public bool Suspend(PhysicsBody body)
    {
        if (!CheckOwn(body, "suspend")) return false;
        if (body.IsSuspended)
        {
            Log.Error($"PhysicsWorld: {body} is already suspended");
            return false;
        }
        body.IsSuspended = true;
        _suspended.Add(body);
        TakeOut(body);
        if (_sweep is not null)
        {
            body.SweepVelocity = Vector2.Zero;
            body.SweepForce = Vector2.Zero;
        }
        else if (IsDispatching || _world.IsLocked) _pendingRemovals.Add(body);
        else LeaveNative(body);
        return true;
    }

    /// <summary>Brings a suspended body back at a position, at rest, as a new body; see
    /// <see cref="PhysicsBody.Resume"/>.</summary>
    public bool Resume(PhysicsBody body, Vector2 position)
    {
        if (!CheckOwn(body, "resume")) return false;
        if (!body.IsSuspended)
        {
            Log.Error($"PhysicsWorld: {body} is not suspended");
            return false;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Error($"PhysicsWorld: {body} cannot resume at {position}");
            return false;
        }
        if (_world.IsLocked)
        {
            Log.Error($"PhysicsWorld: cannot resume {body} while the solver runs");
            return false;
        }
        if (_sweep is not null)
        {
            body.Teleport(position, body.SweepRotation);
            body.SweepVelocity = Vector2.Zero;
            body.SweepForce = Vector2.Zero;
            _sweep.Add(body);
        }
        else
        {
            // Suspended and resumed inside one dispatch: it leaves now, so it comes back as a new body would.
            if (_pendingRemovals.Remove(body)) LeaveNative(body);
            JoinNative(body, position);
        }
        body.IsSuspended = false;
        _suspended.Remove(body);
        body.Life++;
        body.Id = _nextId++;
        _bodies.Add(body);
        if (body.IsSensor) _sensors.Add(body);
        return true;
    }

    public void Step(float dt)
    {
        if (_disposed)
        {
            Log.Error("PhysicsWorld: step after dispose");
            return;
        }
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            Log.Error($"PhysicsWorld: step of {dt} s refused");
            return;
        }
        if (_sweep is not null)
        {
            StepCount++;
            _sweep.Step(dt, _sweepGravity, _events);
            _overlaps.Update(_events);
            Dispatch();
            return;
        }
        if (Layers.Version != _matrixVersion)
        {
            _matrixVersion = Layers.Version;
            foreach (var body in _bodies) body.Refilter();
        }

        StepCount++;
        _world.Step(dt);
        CollectStays();
        _overlaps.Update(_events);
        Dispatch();
    }

    /// <summary>Destroys every body; the world takes no more steps.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _world.Clear();
        _sweep?.Clear();
        foreach (var body in _bodies) body.IsDestroyed = true;
        foreach (var body in _suspended)
        {
            body.IsDestroyed = true;
            body.IsSuspended = false;
        }
        _bodies.Clear();
        _suspended.Clear();
        _sensors.Clear();
        _pendingRemovals.Clear();
        _events.Clear();
        _touching.Clear();
        _overlaps.Clear();
    }

    private PhysicsBody Register(Body native, Fixture fixture, BodyKind kind, int layer, bool isSensor, object? userData)
    {
        fixture.IsSensor = isSensor;
        fixture.Friction = SurfaceFriction;
        fixture.Restitution = SurfaceRestitution;
        native.LinearDamping = 0f;
        native.AngularDamping = 0f;
        if (kind == BodyKind.Dynamic)
        {
            native.FixedRotation = true;
            native.IsBullet = true;
        }
        if (kind != BodyKind.Static) native.SleepingAllowed = false;

        var body = new PhysicsBody(this, native, fixture, _nextId++, kind, layer, isSensor, userData);
        _bodies.Add(body);
        if (isSensor) _sensors.Add(body);
        return body;
    }

    private PhysicsBody? RegisterSweep(SweepShape shape, Vector2 position, float rotation, BodyKind kind, int layer, bool isSensor, object? userData)
    {
        if (kind == BodyKind.Dynamic && (!shape.IsCircle || isSensor))
        {
            Log.Error("PhysicsWorld: the ball solver moves solid circles only; a dynamic body of another kind was refused");
            return null;
        }
        var body = new PhysicsBody(this, _sweep!, shape, position, rotation, _nextId++, kind, layer, isSensor, userData);
        _sweep!.Add(body);
        _bodies.Add(body);
        if (isSensor) _sensors.Add(body);
        return body;
    }

    private bool CheckOwn(PhysicsBody body, string what)
    {
        if (!ReferenceEquals(body.World, this))
        {
            Log.Error($"PhysicsWorld: cannot {what} {body}: it belongs to another world");
            return false;
        }
        if (body.IsDestroyed)
        {
            Log.Error($"PhysicsWorld: cannot {what} {body}: it was already destroyed");
            return false;
        }
        return true;
    }

    // Out of the lists the step, the sensor test and the counts read; the solver's own removal follows.
    private void TakeOut(PhysicsBody body)
    {
        _bodies.Remove(body);
        if (body.IsSensor) _sensors.Remove(body);
        _overlaps.Forget(body);
        _sweep?.Remove(body, _events);
    }

    // The collider leaves before the body, so the body goes back in bare and its collider joins after it,
    // in the order a new body is built: the solver then finds its pairs exactly as for a new body.
    private void LeaveNative(PhysicsBody body)
    {
        var native = body.Native!;
        float mass = native.Mass;
        native.Remove(body.Fixture!);
        _world.Remove(native);
        native.ResetDynamics();
        if (body.Kind == BodyKind.Dynamic) native.Mass = mass;
    }

    private void JoinNative(PhysicsBody body, Vector2 position)
    {
        var native = body.Native!;
        float mass = native.Mass;
        native.Position = PhysicsUnits.ToSolver(position);
        _world.Add(native);
        native.Add(body.Fixture!);
        if (body.Kind == BodyKind.Dynamic) native.Mass = mass;
        native.ResetDynamics();
        if (body.Kind != BodyKind.Static) native.Awake = true;
    }

    private bool CheckCreate(string what, Vector2 position, int layer)
    {
        if (_disposed)
        {
            Log.Error($"PhysicsWorld: cannot create a {what} after dispose");
            return false;
        }
        if (_world.IsLocked)
        {
            Log.Error($"PhysicsWorld: cannot create a {what} while the solver runs");
            return false;
        }
        if (!LayerMatrix.IsValidLayer(layer))
        {
            Log.Error($"PhysicsWorld: {what} layer {layer} is outside 0..{LayerMatrix.LayerCount - 1}");
            return false;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Error($"PhysicsWorld: {what} position {position} is not finite");
            return false;
        }
        return true;
    }

    private static bool CheckSize(float x, float y)
    {
        if (float.IsFinite(x) && float.IsFinite(y) && x > 0f && y > 0f) return true;
        Log.Error($"PhysicsWorld: collider size ({x}, {y}) must be positive");
        return false;
    }

    private static BodyType ToNative(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => BodyType.Dynamic,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Body.Tag is not PhysicsBody pa || b.Body.Tag is not PhysicsBody pb) return false;
        if (pa.IsDestroyed || pb.IsDestroyed || pa.IsSuspended || pb.IsSuspended) return false;
        return Layers.Collides(pa.Layer, pb.Layer);
    }
}
