using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>An event collected during a step and delivered to both sides after it. NormalAB points from
/// A toward B, as the solver reports it.</summary>
internal readonly record struct PendingEvent(
    PhysicsEventKind Kind,
    PhysicsBody A,
    PhysicsBody B,
    Vector2 NormalAB,
    int PointCount,
    Vector2 Point0,
    Vector2 Point1)
{
    public bool IsTrigger => Kind >= PhysicsEventKind.TriggerBegin;

    public static PendingEvent Trigger(PhysicsEventKind kind, PhysicsBody a, PhysicsBody b) =>
        new(kind, a, b, Vector2.Zero, 0, Vector2.Zero, Vector2.Zero);
}
