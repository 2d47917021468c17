using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One collider of the ball solver: a circle, or a convex polygon of up to four vertices (a segment is
/// two vertices with opposite normals), kept in body coordinates and, after every pose change, in
/// world coordinates with outward normals and bounds. Polygons carry a thin skin, as the rigid-body
/// solver's polygons do, so a ball settles at the same distance from a block and the aim line agrees.
/// </summary>
internal sealed class SweepShape
{
    /// <summary>Skin around polygons and segments (units).</summary>
    public const float PolygonSkin = 0.01f;

    private readonly Vector2[] _local;
    private readonly Vector2[] _world;
    private readonly Vector2[] _normals;

    private SweepShape(Vector2[] local, float radius)
    {
        _local = local;
        _world = new Vector2[local.Length];
        _normals = new Vector2[local.Length];
        Radius = radius;
    }

    /// <summary>True for a circle (no vertices).</summary>
    public bool IsCircle => _local.Length == 0;

    /// <summary>Circle radius, or the polygon skin.</summary>
    public float Radius { get; }

    /// <summary>World centre of a circle; the body position for a polygon.</summary>
    public Vector2 Centre { get; private set; }

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => _world;

    public ReadOnlySpan<Vector2> Normals => _normals;

    /// <summary>Stamp of the last grid query that reached this shape (dedupes shapes in several cells).</summary>
    public int QueryStamp;

    public static SweepShape Circle(float radius) => new(Array.Empty<Vector2>(), radius);

    /// <summary>A convex polygon, vertices counter-clockwise, or a segment of two vertices.</summary>
    public static SweepShape Polygon(params Vector2[] local) => new(local, PolygonSkin);

    public static SweepShape Box(Vector2 half) =>
        Polygon(new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y));

    /// <summary>Places the shape at a pose (world position, radians counter-clockwise).</summary>
    public void Place(Vector2 position, float rotation)
    {
        Centre = position;
        if (IsCircle)
        {
            Min = position - new Vector2(Radius);
            Max = position + new Vector2(Radius);
            return;
        }
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < _local.Length; i++)
        {
            var l = _local[i];
            var w = position + new Vector2(c * l.X - s * l.Y, s * l.X + c * l.Y);
            _world[i] = w;
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        if (_local.Length == 2)
        {
            var along = _world[1] - _world[0];
            var n = Vector2.Normalize(new Vector2(along.Y, -along.X));
            _normals[0] = n;
            _normals[1] = -n;
        }
        else
        {
            for (int i = 0; i < _local.Length; i++)
            {
                var e = _world[(i + 1) % _local.Length] - _world[i];
                _normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            }
        }
        Min = min - new Vector2(Radius);
        Max = max + new Vector2(Radius);
    }

    /// <summary>First touch of a circle of the radius moving from origin along unit dir, up to distance.</summary>
    public bool Cast(Vector2 origin, float radius, Vector2 dir, float distance, out float t, out Vector2 normal) =>
        IsCircle
            ? ShapeCast.AgainstCircle(Centre, Radius + radius, origin, dir, distance, out t, out normal)
            : ShapeCast.AgainstConvex(_world, _normals, Radius + radius, origin, dir, distance, out t, out normal);

    /// <summary>Distance from a point to the shape's core (0 inside), with the nearest core point.</summary>
    public float DistanceTo(Vector2 p, out Vector2 nearest)
    {
        if (IsCircle)
        {
            var d = p - Centre;
            float length = d.Length();
            if (length <= Radius)
            {
                nearest = p;
                return 0f;
            }
            nearest = Centre + d * (Radius / length);
            return length - Radius;
        }
        int n = _world.Length;
        bool inside = n > 2;
        for (int i = 0; i < n && inside; i++)
            if (Vector2.Dot(_normals[i], p - _world[i]) > 0f) inside = false;
        if (inside)
        {
            nearest = p;
            return 0f;
        }
        float best = float.PositiveInfinity;
        nearest = p;
        for (int i = 0; i < n; i++)
        {
            var q = ShapeCast.ClosestOnSegment(_world[i], _world[(i + 1) % n], p);
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                nearest = q;
            }
        }
        return MathF.Max(0f, best - Radius);
    }

    /// <summary>Whether two shapes touch, skins included (separating axes for two polygons).</summary>
    public static bool Overlap(SweepShape a, SweepShape b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y) return false;
        if (a.IsCircle) return b.DistanceTo(a.Centre, out _) < a.Radius;
        if (b.IsCircle) return a.DistanceTo(b.Centre, out _) < b.Radius;
        float reach = a.Radius + b.Radius;
        return Separation(a, b) < reach && Separation(b, a) < reach;
    }

    // The largest gap along a's face normals between a and b.
    private static float Separation(SweepShape a, SweepShape b)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < a._world.Length; i++)
        {
            float nearest = float.PositiveInfinity;
            foreach (var v in b._world) nearest = MathF.Min(nearest, Vector2.Dot(a._normals[i], v - a._world[i]));
            best = MathF.Max(best, nearest);
        }
        return best;
    }
}
