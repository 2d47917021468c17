using System.Numerics;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// The aim preview's path: a small circle cast from the launch point along the aim, reflected off what it
/// hits, up to a number of casts. Pure over the physics world; the preview draws it and tests and the
/// autoplay read it. Runs in any phase outside a physics step.
/// </summary>
public static class TrajectoryCast
{
    /// <summary>Radius of the cast circle and of the offset from each hit point (world units).</summary>
    public const float CircleRadius = 0.08f;

    /// <summary>Longest cast (world units).</summary>
    public const float MaxDistance = 100f;

    /// <summary>Hits closer than this to the cast's start (world units) are the surface just bounced off.</summary>
    public const float StartSkin = 1e-4f;

    /// <summary>What the cast sees: walls, the bottom wall and blocks.</summary>
    public static readonly LayerMask HitMask = LayerMask.Of(PlayLayers.LayerWall, PlayLayers.LayerDownWall, PlayLayers.LayerBlock);

    /// <summary>One bounce point: the circle's centre at the contact, the layer hit and the collider.</summary>
    public readonly record struct PathPoint(Vector2 point, int layer, PhysicsBody body);

    /// <summary>
    /// Casts from <paramref name="origin"/> at <paramref name="angleDegrees"/> up to <paramref name="maxTrack"/> times,
    /// filling <paramref name="points"/> (cleared first) with the bounce points; from the second cast on, a hit on
    /// the bottom wall ends the path after its point. Returns the number of points.
    /// </summary>
    public static int Cast(IPhysicsWorld world, Vector2 origin, float angleDegrees, int maxTrack, List<PathPoint> points, List<CircleCastHit>? scratch = null)
    {
        points.Clear();
        scratch ??= new List<CircleCastHit>();
        float a = angleDegrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var from = origin;
        for (int i = 0; i < maxTrack; i++)
        {
            var hit = FirstHit(world, from, dir, scratch);
            if (hit is null) break;
            var h = hit.Value;
            dir = Vector2.Normalize(Vector2.Reflect(dir, h.Normal));
            from = h.Point + h.Normal * CircleRadius;
            points.Add(new PathPoint(from, h.Body.Layer, h.Body));
            if (i >= 1 && h.Body.Layer == PlayLayers.LayerDownWall) break;
        }
        return points.Count;
    }

    /// <summary>Direction angle of a vector in degrees (0 right, 90 up), in −90..270.</summary>
    public static float DirectionAngle(Vector2 d)
    {
        if (d.X == 0f) return d.Y >= 0f ? 90f : -90f;
        float angle = MathF.Atan(d.Y / d.X) * (180f / MathF.PI);
        return d.X < 0f ? angle + 180f : angle;
    }

    private static CircleCastHit? FirstHit(IPhysicsWorld world, Vector2 from, Vector2 dir, List<CircleCastHit> scratch)
    {
        int n = world.CircleCastAll(from, CircleRadius, dir, MaxDistance, HitMask, scratch);
        for (int i = 0; i < n; i++)
        {
            var h = scratch[i];
            // After a bounce the circle starts on the surface; that surface (or one it leaves) is not a new hit.
            if (h.Distance <= StartSkin || Vector2.Dot(h.Normal, dir) >= 0f) continue;
            return h;
        }
        return null;
    }
}
