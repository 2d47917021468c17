using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

using Transform = nkast.Aether.Physics2D.Common.Transform;

/// <summary>
/// The overlap test the solver does not do: a sensor against a body when neither is dynamic (a trigger
/// line against blocks and pick-ups that the board moves by transform). Run once per step after the
/// solve; pairs are compared with the previous step to raise trigger begin, stay and end.
/// </summary>
internal sealed class SensorOverlapTracker
{
    private readonly PhysicsWorld _world;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private Dictionary<long, (PhysicsBody A, PhysicsBody B)> _previous = new();
    private Dictionary<long, (PhysicsBody A, PhysicsBody B)> _current = new();
    private PhysicsBody? _sensor;
    private Transform _sensorTransform;

    public SensorOverlapTracker(PhysicsWorld world)
    {
        _world = world;
        _onCandidate = OnCandidate;
    }

    /// <summary>Tests every non-dynamic sensor against what its bounds touch and appends the changes.</summary>
    public void Update(List<PendingEvent> output)
    {
        _current.Clear();
        if (_world.Sweep is { } sweep) sweep.CollectSensorOverlaps(this);
        else CollectOnRigidBodies();

        foreach (var (key, pair) in _current)
        {
            var kind = _previous.ContainsKey(key) ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerBegin;
            output.Add(PendingEvent.Trigger(kind, pair.A, pair.B));
        }
        foreach (var (key, pair) in _previous)
        {
            if (!_current.ContainsKey(key)) output.Add(PendingEvent.Trigger(PhysicsEventKind.TriggerEnd, pair.A, pair.B));
        }
        (_previous, _current) = (_current, _previous);
    }

    private void CollectOnRigidBodies()
    {
        foreach (var sensor in _world.Sensors)
        {
            if (sensor.IsDestroyed || sensor.Kind == BodyKind.Dynamic) continue;
            _sensor = sensor;
            sensor.Native!.GetTransform(out _sensorTransform);
            sensor.Fixture!.GetAABB(out AABB bounds, 0);
            _world.Native.QueryAABB(_onCandidate, ref bounds);
        }
        _sensor = null;
    }

    /// <summary>Drops a destroyed body's pairs and reports their end to the survivors after the next step.</summary>
    public void Forget(PhysicsBody body)
    {
        foreach (var (key, pair) in _previous)
        {
            if (pair.A != body && pair.B != body) continue;
            _world.Enqueue(PendingEvent.Trigger(PhysicsEventKind.TriggerEnd, pair.A, pair.B));
            _previous.Remove(key); // removing the current entry keeps the walk valid
        }
    }

    /// <summary>Keys the pairs held again after the bodies were numbered again.</summary>
    public void Rekey()
    {
        _current.Clear();
        foreach (var pair in _previous.Values)
            _current[Key(pair.A, pair.B)] = pair.A.Id < pair.B.Id ? pair : (pair.B, pair.A);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private static long Key(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Clear()
    {
        _previous.Clear();
        _current.Clear();
    }

    private bool OnCandidate(Fixture fixture)
    {
        var sensor = _sensor!;
        if (fixture.Body.Tag is not PhysicsBody other || !Wants(sensor, other, out long key)) return true;
        other.Native!.GetTransform(out Transform otherTransform);
        if (Collision.TestOverlap(sensor.Fixture!.Shape, 0, fixture.Shape, 0, ref _sensorTransform, ref otherTransform))
            Mark(key, sensor, other);
        return true;
    }

    /// <summary>Whether this test serves the pair and it is not found yet this step; gives its key.</summary>
    internal bool Wants(PhysicsBody sensor, PhysicsBody other, out long key)
    {
        key = 0;
        if (other == sensor || other.IsDestroyed || other.IsSuspended) return false;
        // Pairs with a dynamic body are the solver's own sensor contacts.
        if (other.Kind == BodyKind.Dynamic) return false;
        if (!_world.Layers.Collides(sensor.Layer, other.Layer)) return false;
        key = Key(sensor, other);
        return !_current.ContainsKey(key);
    }

    /// <summary>Records an overlapping pair for this step.</summary>
    internal void Mark(long key, PhysicsBody sensor, PhysicsBody other) =>
        _current[key] = sensor.Id < other.Id ? (sensor, other) : (other, sensor);
}
