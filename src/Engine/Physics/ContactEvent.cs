using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One solid contact as seen by <see cref="Self"/>: raised after the physics step that began, kept or
/// ended it. <see cref="Normal"/> is the surface normal of <see cref="Other"/> at the contact, pointing
/// toward Self (what Self bounces off). An ended contact has no points and a zero normal.
/// </summary>
public readonly struct ContactEvent
{
    private readonly Vector2 _point0;
    private readonly Vector2 _point1;

    public ContactEvent(PhysicsBody self, PhysicsBody other, Vector2 normal, int pointCount, Vector2 point0, Vector2 point1)
    {
        Self = self;
        Other = other;
        Normal = normal;
        PointCount = Math.Clamp(pointCount, 0, 2);
        _point0 = point0;
        _point1 = point1;
    }

    /// <summary>The body this event is delivered to.</summary>
    public PhysicsBody Self { get; }

    /// <summary>The body touched. It may have been destroyed earlier in the same dispatch; its layer and
    /// user data stay readable.</summary>
    public PhysicsBody Other { get; }

    /// <summary>Unit normal from Other toward Self.</summary>
    public Vector2 Normal { get; }

    /// <summary>Contact points in world units (0, 1 or 2).</summary>
    public int PointCount { get; }

    /// <summary>The first contact point, or zero when there is none.</summary>
    public Vector2 Point => _point0;

    /// <summary>Contact point 0 or 1; zero for an index outside <see cref="PointCount"/>.</summary>
    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _point0,
        1 when PointCount > 1 => _point1,
        _ => Vector2.Zero,
    };
}
