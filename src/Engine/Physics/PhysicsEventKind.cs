namespace Engine.Physics;

/// <summary>The six event kinds a step can raise on a pair of bodies.</summary>
internal enum PhysicsEventKind
{
    ContactBegin,
    ContactStay,
    ContactEnd,
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
}
