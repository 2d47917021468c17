using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Swept-circle maths: a circle of radius r moving along a ray first touches a shape where the ray
/// enters the shape grown by r. Convex polygons grow into offset edges joined by vertex circles.
/// A start already overlapping deeper than <see cref="StartSkin"/> hits at 0; a start just touching a
/// surface it moves away from does not hit, so a chain of casts can restart from a contact point.
/// </summary>
internal static class ShapeCast
{
    /// <summary>Depth of overlap at the start that still counts as touching, not inside (units).</summary>
    public const float StartSkin = 0.005f;

    public static bool AgainstCircle(Vector2 centre, float grownRadius, Vector2 origin, Vector2 dir, float distance, out float t, out Vector2 normal)
    {
        var m = origin - centre;
        float mLength = m.Length();
        if (mLength < grownRadius - StartSkin)
        {
            t = 0f;
            normal = mLength > 1e-6f ? m / mLength : -dir;
            return true;
        }
        if (!RayCircle(centre, grownRadius, origin, dir, out t)) { normal = default; return false; }
        if (t > distance) { normal = default; return false; }
        normal = Vector2.Normalize(origin + dir * t - centre);
        return true;
    }

    /// <summary>Vertices counter-clockwise with the outward normal of edge i (vertex i to i+1). A segment
    /// is passed as two vertices with opposite normals.</summary>
    public static bool AgainstConvex(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> normals, float grow, Vector2 origin, Vector2 dir, float distance, out float t, out Vector2 normal)
    {
        int n = vertices.Length;
        t = 0f;
        normal = default;

        // Start overlap: inside the shape, or nearer its surface than the grown radius minus the skin.
        float separation = float.NegativeInfinity;
        int bestFace = 0;
        for (int i = 0; i < n; i++)
        {
            float s = Vector2.Dot(normals[i], origin - vertices[i]);
            if (s > separation) { separation = s; bestFace = i; }
        }
        if (n > 2 && separation <= 0f)
        {
            normal = normals[bestFace];
            return true;
        }
        float nearest = float.PositiveInfinity;
        Vector2 nearestPoint = default;
        for (int i = 0; i < n; i++)
        {
            var a = vertices[i];
            var b = vertices[(i + 1) % n];
            var p = ClosestOnSegment(a, b, origin);
            float d = Vector2.Distance(origin, p);
            if (d < nearest) { nearest = d; nearestPoint = p; }
        }
        if (nearest < grow - StartSkin)
        {
            normal = nearest > 1e-6f ? (origin - nearestPoint) / nearest : -dir;
            return true;
        }

        float best = float.PositiveInfinity;
        Vector2 bestNormal = default;
        for (int i = 0; i < n; i++)
        {
            var ni = normals[i];
            float approach = Vector2.Dot(ni, dir);
            if (approach >= 0f) continue;
            var a = vertices[i] + ni * grow;
            var b = vertices[(i + 1) % n] + ni * grow;
            float ti = Vector2.Dot(ni, a - origin) / approach;
            if (ti < -StartSkin / -approach || ti >= best) continue;
            var hit = origin + dir * ti;
            var edge = b - a;
            float along = Vector2.Dot(hit - a, edge);
            if (along < 0f || along > edge.LengthSquared()) continue;
            best = ti;
            bestNormal = ni;
        }
        for (int i = 0; i < n; i++)
        {
            if (!RayCircle(vertices[i], grow, origin, dir, out float ti) || ti >= best) continue;
            best = ti;
            bestNormal = Vector2.Normalize(origin + dir * ti - vertices[i]);
        }
        if (float.IsPositiveInfinity(best) || best > distance) return false;
        t = MathF.Max(0f, best);
        normal = bestNormal;
        return true;
    }

    /// <summary>Entry distance of a unit ray into a circle, accepting a start inside the skin only when
    /// the ray moves inward.</summary>
    private static bool RayCircle(Vector2 centre, float radius, Vector2 origin, Vector2 dir, out float t)
    {
        var m = origin - centre;
        float b = Vector2.Dot(m, dir);
        float c = Vector2.Dot(m, m) - radius * radius;
        t = 0f;
        if (b >= 0f) return false; // moving away or sideways
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            // Started within the skin and moving inward: touching now.
            if (c > 0f) return false;
            t = 0f;
        }
        return true;
    }

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        float s = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * s;
    }
}
