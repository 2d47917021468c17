namespace Engine.Physics;

/// <summary>Which solver a <see cref="PhysicsWorld"/> runs on. Both serve the same facade: bodies,
/// layers, events after the step, deferred removals and casts.</summary>
public enum PhysicsSolverKind
{
    /// <summary>The general rigid-body solver.</summary>
    RigidBody = 0,

    /// <summary>The ball solver: dynamic solid circles swept against non-dynamic shapes, exact
    /// reflections, no contacts between balls; dynamic bodies of other shapes are refused.</summary>
    BallSweep = 1,
}
