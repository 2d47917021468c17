using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>An event collected during a step and delivered to both sides after it. NormalAB points from
/// A toward B, as the solver reports it. Each side's life is taken when the event is made, so an event
/// of a body's earlier stay in the world never reaches it after a return from suspension.</summary>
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

    public int LifeA { get; } = A.Life;

    public int LifeB { get; } = B.Life;

    public static PendingEvent Trigger(PhysicsEventKind kind, PhysicsBody a, PhysicsBody b) =>
        new(kind, a, b, Vector2.Zero, 0, Vector2.Zero, Vector2.Zero);
}
