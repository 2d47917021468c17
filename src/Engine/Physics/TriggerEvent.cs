namespace Engine.Physics;

/// <summary>One sensor overlap as seen by <see cref="Self"/>, raised after the physics step that began,
/// kept or ended it. Either side may be the sensor.</summary>
public readonly record struct TriggerEvent(PhysicsBody Self, PhysicsBody Other);
