using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Synthetic contacts and triggers for tests of gameplay: each call queues one event that the world
/// delivers to both bodies after its next step, exactly as a solver contact would be. The normal is
/// given as <paramref name="self"/> receives it (from other toward self); other gets its opposite.
/// </summary>
public sealed class ScriptedContactSource
{
    private readonly PhysicsWorld _world;

    public ScriptedContactSource(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>Queues a contact begin between self and other touching at point.</summary>
    public bool ContactBegin(PhysicsBody self, PhysicsBody other, Vector2 normal, Vector2 point) =>
        QueueContact(PhysicsEventKind.ContactBegin, self, other, normal, point);

    /// <summary>Queues a contact stay.</summary>
    public bool ContactStay(PhysicsBody self, PhysicsBody other, Vector2 normal, Vector2 point) =>
        QueueContact(PhysicsEventKind.ContactStay, self, other, normal, point);

    /// <summary>Queues a contact end.</summary>
    public bool ContactEnd(PhysicsBody self, PhysicsBody other) =>
        Queue(PendingEvent.Trigger(PhysicsEventKind.ContactEnd, self, other));

    /// <summary>Queues a trigger begin.</summary>
    public bool TriggerBegin(PhysicsBody self, PhysicsBody other) =>
        Queue(PendingEvent.Trigger(PhysicsEventKind.TriggerBegin, self, other));

    /// <summary>Queues a trigger stay.</summary>
    public bool TriggerStay(PhysicsBody self, PhysicsBody other) =>
        Queue(PendingEvent.Trigger(PhysicsEventKind.TriggerStay, self, other));

    /// <summary>Queues a trigger end.</summary>
    public bool TriggerEnd(PhysicsBody self, PhysicsBody other) =>
        Queue(PendingEvent.Trigger(PhysicsEventKind.TriggerEnd, self, other));

    private bool QueueContact(PhysicsEventKind kind, PhysicsBody self, PhysicsBody other, Vector2 normal, Vector2 point)
    {
        float length = normal.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            Log.Error($"ScriptedContactSource: normal {normal} is not a direction");
            return false;
        }
        // Stored as the solver does: from A (self) toward B (other).
        return Queue(new PendingEvent(kind, self, other, -normal / length, 1, point, Vector2.Zero));
    }

    private bool Queue(in PendingEvent e)
    {
        if (!ReferenceEquals(e.A.World, _world) || !ReferenceEquals(e.B.World, _world) || e.A == e.B)
        {
            Log.Error($"ScriptedContactSource: {e.A} and {e.B} must be two bodies of this world");
            return false;
        }
        _world.Enqueue(e);
        return true;
    }
}
