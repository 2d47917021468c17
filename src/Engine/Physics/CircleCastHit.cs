using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Where a cast circle first touches a collider. <see cref="Point"/> lies on the collider's surface,
/// <see cref="Centroid"/> is the circle's centre at that moment (Point + Normal × radius), and
/// <see cref="Normal"/> is the collider's outward surface normal there. A cast that starts overlapping
/// a collider hits it at distance 0.
/// </summary>
public readonly record struct CircleCastHit(
    PhysicsBody Body,
    Vector2 Point,
    Vector2 Normal,
    Vector2 Centroid,
    float Distance,
    float Fraction);
