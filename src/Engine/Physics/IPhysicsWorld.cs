using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of one scene, as gameplay sees it. Bodies are made here and carry their owner in
/// <see cref="PhysicsBody.UserData"/>. Contacts and triggers gathered during <see cref="Step"/> are
/// delivered to both bodies right after it, on the main thread, in the frame's fixed-step phase.
/// </summary>
public interface IPhysicsWorld : IDisposable
{
    /// <summary>World gravity in units/s²; zero unless a scene sets it.</summary>
    Vector2 Gravity { get; set; }

    /// <summary>The layer matrix this world filters with (shared by every world of the game).</summary>
    LayerMatrix Layers { get; }

    /// <summary>Live bodies (destroyed ones excluded).</summary>
    int BodyCount { get; }

    /// <summary>A circle. Dynamic circles are balls: continuous collision, restitution 1, friction 0,
    /// no damping, fixed rotation, never asleep.</summary>
    PhysicsBody? CreateCircle(BodyKind kind, Vector2 position, float radius, int layer, bool isSensor = false, object? userData = null);

    /// <summary>A box of the given full size centred on the position, rotated by radians.</summary>
    PhysicsBody? CreateBox(BodyKind kind, Vector2 position, Vector2 size, float rotation, int layer, bool isSensor = false, object? userData = null);

    /// <summary>A right triangle filling half of a size-sized cell centred on the position, with its
    /// right angle at the given corner.</summary>
    PhysicsBody? CreateRightTriangle(BodyKind kind, Vector2 position, Vector2 size, RightAngleCorner corner, float rotation, int layer, bool isSensor = false, object? userData = null);

    /// <summary>A static two-sided segment from start to end (world coordinates).</summary>
    PhysicsBody? CreateEdge(Vector2 start, Vector2 end, int layer, object? userData = null);

    /// <summary>Removes a body; inside an event dispatch the removal waits for the dispatch to end.
    /// Returns false (and logs) for a body already destroyed or from another world.</summary>
    bool Destroy(PhysicsBody body);

    /// <summary>Takes a body out of the world as <see cref="Destroy"/> does, keeping it for
    /// <see cref="Resume"/>. Returns false (and logs) for a destroyed or already suspended body.</summary>
    bool Suspend(PhysicsBody body);

    /// <summary>Brings a suspended body back at a position, at rest, with a new id, as a new body would
    /// join. Returns false (and logs) for a body that is not suspended.</summary>
    bool Resume(PhysicsBody body, Vector2 position);

    /// <summary>Advances the simulation by dt seconds of game time (the fixed step, 0.02 s), then
    /// runs the sensor overlap test and dispatches the collected events. The frame loop calls it once
    /// per fixed step; see <see cref="FixedStepper"/> for splitting a scaled frame into steps.</summary>
    void Step(float dt);

    /// <summary>The nearest solid collider on the mask that a circle of the radius touches when moved
    /// from origin along direction up to distance; null when nothing is hit. Sensors are not seen.</summary>
    CircleCastHit? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask);

    /// <summary>Every hit of the same cast, nearest first, written into results (cleared first);
    /// returns the count.</summary>
    int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, List<CircleCastHit> results);
}
