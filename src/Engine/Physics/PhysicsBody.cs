using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One collider with its body, owned by one component (<see cref="UserData"/>). Created by the world,
/// lives until <see cref="Destroy"/> or the world's disposal. Pose setters teleport (the body jumps
/// without sweeping); velocity and forces act during the next fixed step. Contact and trigger events
/// are raised after each step, never inside it, so handlers may destroy, create, re-layer or teleport
/// bodies. Calls on a destroyed body are logged and ignored.
/// <see cref="Suspend"/> takes a body out of the world as destroying it would, but keeps it, its
/// settings and its handlers for <see cref="Resume"/>, which brings it back as a new body at rest:
/// what pools reuse instead of building bodies again. A suspended body can be re-layered; moving or
/// pushing it is logged and ignored.
/// </summary>
public sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;
    private int _layer;

    internal PhysicsBody(PhysicsWorld world, Body native, Fixture fixture, int id, BodyKind kind, int layer, bool isSensor, object? userData)
        : this(world, id, kind, layer, isSensor, userData)
    {
        Native = native;
        Fixture = fixture;
        native.Tag = this;
    }

    /// <summary>A body of the ball solver, placed at its pose.</summary>
    internal PhysicsBody(PhysicsWorld world, BallSweepSolver sweep, SweepShape shape, Vector2 position, float rotation, int id, BodyKind kind, int layer, bool isSensor, object? userData)
        : this(world, id, kind, layer, isSensor, userData)
    {
        _sweep = sweep;
        Shape = shape;
        SweepPosition = position;
        SweepRotation = rotation;
        if (kind == BodyKind.Dynamic) SweepMass = MathF.PI * shape.Radius * shape.Radius;
        shape.Place(position, rotation);
    }

    private PhysicsBody(PhysicsWorld world, int id, BodyKind kind, int layer, bool isSensor, object? userData)
    {
        _world = world;
        Id = id;
        Kind = kind;
        _layer = layer;
        IsSensor = isSensor;
        UserData = userData;
    }

    /// <summary>Raised after the step in which a solid contact began.</summary>
    public event Action<ContactEvent>? ContactBegan;

    /// <summary>Raised after every later step in which the contact still touches.</summary>
    public event Action<ContactEvent>? ContactStayed;

    /// <summary>Raised after the step in which the contact ended, or after the next step when the other
    /// body was destroyed or re-layered away.</summary>
    public event Action<ContactEvent>? ContactEnded;

    /// <summary>Raised after the step in which a sensor overlap began.</summary>
    public event Action<TriggerEvent>? TriggerBegan;

    /// <summary>Raised after every later step in which the overlap persists.</summary>
    public event Action<TriggerEvent>? TriggerStayed;

    /// <summary>Raised after the step in which the overlap ended.</summary>
    public event Action<TriggerEvent>? TriggerEnded;

    // The rigid-body solver's body and fixture; null on the ball solver.
    internal Body? Native { get; }

    internal Fixture? Fixture { get; }

    // The ball solver's state; unused on the rigid-body solver.
    private readonly BallSweepSolver? _sweep;
    internal SweepShape? Shape { get; }
    internal Vector2 SweepPosition;
    internal float SweepRotation;
    internal Vector2 SweepVelocity;
    internal Vector2 SweepForce;
    internal float SweepMass;

    /// <summary>Order of joining its world (made, or back from suspension); stable ordering for events
    /// and cast ties.</summary>
    public int Id { get; internal set; }

    /// <summary>How the body moves.</summary>
    public BodyKind Kind { get; }

    /// <summary>Whether the collider only reports overlaps (trigger) instead of bouncing.</summary>
    public bool IsSensor { get; }

    /// <summary>The owning component, handed back in events and casts.</summary>
    public object? UserData { get; set; }

    /// <summary>True once destroyed; events are no longer delivered to it.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while suspended: out of the world, kept for <see cref="Resume"/>.</summary>
    public bool IsSuspended { get; internal set; }

    // Counts the body's stays in the world, so events of an earlier stay are not delivered to a later one.
    internal int Life;

    internal bool CanReceive(int life) => !IsDestroyed && !IsSuspended && Life == life;

    /// <summary>The world that made the body.</summary>
    public IPhysicsWorld World => _world;

    /// <summary>Physics layer 0..31; a change re-filters the body's contacts from the next step on.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (!CheckAlive("set layer")) return;
            if (!LayerMatrix.IsValidLayer(value))
            {
                Log.Error($"PhysicsBody: layer {value} is outside 0..{LayerMatrix.LayerCount - 1}; keeping {_layer}");
                return;
            }
            if (value == _layer) return;
            _layer = value;
            if (!IsSuspended) Refilter();
        }
    }

    /// <summary>Position of the body origin in world units; setting it teleports the body.</summary>
    public Vector2 Position
    {
        get => Native is null ? SweepPosition : PhysicsUnits.FromSolver(Native.Position);
        set => SetTransform(value, Rotation);
    }

    /// <summary>Rotation in radians, counter-clockwise; setting it teleports the body.</summary>
    public float Rotation
    {
        get => Native?.Rotation ?? SweepRotation;
        set => SetTransform(Position, value);
    }

    /// <summary>Teleports the body (moved by its transform, not swept). Used each frame by components
    /// whose objects are moved by the scene graph.</summary>
    public void SetTransform(Vector2 position, float rotation)
    {
        if (!CheckInWorld("set transform")) return;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
        {
            Log.Error($"PhysicsBody: transform ({position.X}, {position.Y}, {rotation}) is not finite; ignored");
            return;
        }
        if (Native is null)
        {
            Teleport(position, rotation);
            return;
        }
        var at = PhysicsUnits.ToSolver(position);
        // Followers are placed every step; a body already there is left as it is, as the ball solver does.
        if (Native.Position == at && Native.Rotation == rotation && (Kind == BodyKind.Static || Native.Awake)) return;
        Native.SetTransform(at, rotation);
        if (Kind != BodyKind.Static) Native.Awake = true;
    }

    // Ball solver: a shape that really moved is placed again and the grid is rebuilt before the next sweep.
    internal void Teleport(Vector2 position, float rotation)
    {
        if (position == SweepPosition && rotation == SweepRotation) return;
        SweepPosition = position;
        SweepRotation = rotation;
        if (Kind == BodyKind.Dynamic) return;
        Shape!.Place(position, rotation);
        _sweep!.Moved();
    }

    /// <summary>Linear velocity in world units per second of game time.</summary>
    public Vector2 LinearVelocity
    {
        get => Native is null ? SweepVelocity : PhysicsUnits.FromSolver(Native.LinearVelocity);
        set
        {
            if (!CheckInWorld("set velocity")) return;
            if (Kind == BodyKind.Static) return;
            if (Native is null) SweepVelocity = value;
            else Native.LinearVelocity = PhysicsUnits.ToSolver(value);
        }
    }

    /// <summary>Mass of a dynamic body (kilograms per the solver); non-dynamic bodies report 0.</summary>
    public float Mass
    {
        get => Native is null ? SweepMass : Native.Mass;
        set
        {
            if (!CheckAlive("set mass")) return;
            if (Kind != BodyKind.Dynamic) return;
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"PhysicsBody: mass {value} refused");
                return;
            }
            if (Native is null) SweepMass = value;
            else Native.Mass = value;
        }
    }

    /// <summary>Adds a force at the centre of mass for the next fixed step only (cleared after it).</summary>
    public void ApplyForce(Vector2 force)
    {
        if (!CheckInWorld("apply force")) return;
        if (Kind != BodyKind.Dynamic) return;
        if (Native is null) SweepForce += force;
        else Native.ApplyForce(PhysicsUnits.ToSolver(force));
    }

    /// <summary>Removes the body; deferred to the end of the dispatch when called from an event handler.
    /// A second call logs an error.</summary>
    public void Destroy() => _world.Destroy(this);

    /// <summary>Takes the body out of the world as <see cref="Destroy"/> does (its contacts end for the
    /// other side after the next step) and keeps it for <see cref="Resume"/>. False (logged) when it is
    /// destroyed or already suspended.</summary>
    public bool Suspend() => _world.Suspend(this);

    /// <summary>Brings a suspended body back at <paramref name="position"/>, at rest and with a new
    /// <see cref="Id"/>, on the layer it has now, as if it had just been made. False (logged) when it is
    /// not suspended.</summary>
    public bool Resume(Vector2 position) => _world.Resume(this, position);

    /// <summary>Makes the solver re-check this body's pairs: live contacts are filtered again at the
    /// next step and new pairs may form. The library only exposes this through its filter setters.</summary>
    internal void Refilter()
    {
        // The ball solver reads the matrix at every step.
        if (Fixture is null) return;
        short group = Fixture.CollisionGroup;
        Fixture.CollisionGroup = (short)(group == 1 ? 2 : 1);
        Fixture.CollisionGroup = group;
    }

    internal void RaiseContact(PhysicsEventKind kind, in ContactEvent e)
    {
        var handler = kind switch
        {
            PhysicsEventKind.ContactBegin => ContactBegan,
            PhysicsEventKind.ContactStay => ContactStayed,
            _ => ContactEnded,
        };
        handler?.Invoke(e);
    }

    internal void RaiseTrigger(PhysicsEventKind kind, in TriggerEvent e)
    {
        var handler = kind switch
        {
            PhysicsEventKind.TriggerBegin => TriggerBegan,
            PhysicsEventKind.TriggerStay => TriggerStayed,
            _ => TriggerEnded,
        };
        handler?.Invoke(e);
    }

    private bool CheckAlive(string what)
    {
        if (!IsDestroyed) return true;
        Log.Error($"PhysicsBody {Id}: cannot {what} on a destroyed body");
        return false;
    }

    private bool CheckInWorld(string what)
    {
        if (!CheckAlive(what)) return false;
        if (!IsSuspended) return true;
        Log.Error($"PhysicsBody {Id}: cannot {what} on a suspended body");
        return false;
    }

    public override string ToString() => $"PhysicsBody#{Id}({Kind}, layer {_layer}{(IsSensor ? ", sensor" : "")})";
}
