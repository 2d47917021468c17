/*
 * Sweeps a circle along a straight line and reports the bodies it meets, nearest first.
 * CircleCastAll checks the input, normalises the direction and passes the work to the ball
 * solver's own cast or to CastOnRigidBodies. The latter gathers fixtures by bounding box, then
 * CastAgainst tests each one by its exact shape. The scratch lists are kept between calls, so two
 * casts on one world must not run at the same time.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

using Transform = nkast.Aether.Physics2D.Common.Transform;

public sealed partial class PhysicsWorld
{
    private readonly List<Fixture> _castCandidates = new();
    private readonly List<CircleCastHit> _castScratch = new();
    /// <summary>
    /// Built on first use and kept, so later casts allocate no new closure. It captures this world
    /// rather than the native one, so it still works after Renew swaps the solver.
    /// </summary>
    private QueryReportFixtureDelegate? _collectCandidate;

    /// <summary>
    /// Runs the full cast and takes the first sorted hit. Null means either that nothing was hit or
    /// that the input was refused.
    /// </summary>
    public CircleCastHit? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask)
    {
        if (CircleCastAll(origin, radius, direction, distance, mask, _castScratch) == 0) return null;
        return _castScratch[0];
    }

    /// <summary>
    /// Clears the caller's list before any check, so a refused cast leaves it empty and returns 0.
    /// </summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, List<CircleCastHit> results)
    {
        results.Clear();
        if (_disposed) return 0;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(radius) || radius < 0f
            || !float.IsFinite(distance) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y))
        {
            Log.Error($"PhysicsWorld: circle cast from {origin} radius {radius} along {direction} for {distance} refused");
            return 0;
        }
        float length = direction.Length();
        if (length < 1e-6f)
        {
            Log.Error("PhysicsWorld: circle cast with a zero direction");
            return 0;
        }
        // No travel means no hits, and this also keeps the later t / distance from dividing by
        // zero.
        if (distance <= 0f) return 0;
        // Only the heading of the direction counts: (0, 5) with distance 2 sweeps two units, not
        // ten.
        var dir = direction / length;
        if (_sweep is not null) _sweep.Cast(origin, radius, dir, distance, mask, results);
        else CastOnRigidBodies(origin, radius, dir, distance, mask, results);
        // List.Sort is not stable, so equal distances are ordered by body id to keep the result
        // repeatable.
        results.Sort(static (x, y) =>
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Body.Id.CompareTo(y.Body.Id);
        });
        return results.Count;
    }

    private void CastOnRigidBodies(Vector2 origin, float radius, Vector2 dir, float distance, LayerMask mask, List<CircleCastHit> results)
    {
        var end = origin + dir * distance;

        // The box must hold the circle at both ends of the sweep. From (0, 0) along (1, 0) for 3
        // with radius 0.5 it spans (-0.5, -0.5) to (3.5, 0.5), plus the polygon skin.
        float reach = radius + Settings.PolygonRadius;
        var lower = Vector2.Min(origin, end) - new Vector2(reach);
        var upper = Vector2.Max(origin, end) + new Vector2(reach);
        var bounds = new AABB(PhysicsUnits.ToSolver(lower), PhysicsUnits.ToSolver(upper));
        _castCandidates.Clear();
        _collectCandidate ??= f => { _castCandidates.Add(f); return true; };
        _world.QueryAABB(_collectCandidate, ref bounds);

        foreach (var fixture in _castCandidates)
        {
            // Destroyed or suspended bodies can still be in the native world until a dispatch
            // ends, so their flags are checked here.
            if (fixture.IsSensor || fixture.Body.Tag is not PhysicsBody body || body.IsDestroyed || body.IsSuspended) continue;
            if (!mask.Contains(body.Layer)) continue;
            fixture.Body.GetTransform(out Transform xf);
            if (CastAgainst(fixture.Shape, ref xf, origin, dir, radius, distance, out float t, out Vector2 normal))
            {
                var centroid = origin + dir * t;
                // The contact point lies one radius back from the circle's centre, against the
                // normal. A hit at t = 1 of distance 4 gives the fraction 0.25.
                results.Add(new CircleCastHit(body, centroid - normal * radius, normal, centroid, t, t / distance));
            }
        }
    }

    /// <summary>
    /// Adds the cast radius to the shape's own, so the sweep becomes a moving point against a grown
    /// shape.
    /// </summary>
    private static bool CastAgainst(Shape shape, ref Transform xf, Vector2 origin, Vector2 dir, float radius, float distance, out float t, out Vector2 normal)
    {
        switch (shape)
        {
            case CircleShape circle:
            {
                var centre = PhysicsUnits.FromSolver(Transform.Multiply(circle.Position, ref xf));
                return ShapeCast.AgainstCircle(centre, PhysicsUnits.FromSolver(circle.Radius) + radius, origin, dir, distance, out t, out normal);
            }
            case PolygonShape polygon:
            {
                int n = polygon.Vertices.Count;
                Span<Vector2> vertices = stackalloc Vector2[n];
                Span<Vector2> normals = stackalloc Vector2[n];
                for (int i = 0; i < n; i++)
                {
                    vertices[i] = PhysicsUnits.FromSolver(Transform.Multiply(polygon.Vertices[i], ref xf));
                    AVec localNormal = polygon.Normals[i];
                    // Normals are only rotated, never translated, because they are directions.
                    normals[i] = Vector2.Normalize(PhysicsUnits.FromSolver(Complex.Multiply(ref localNormal, ref xf.q)));
                }
                return ShapeCast.AgainstConvex(vertices, normals, PhysicsUnits.FromSolver(polygon.Radius) + radius, origin, dir, distance, out t, out normal);
            }
            case EdgeShape edge:
            {
                Span<Vector2> vertices = stackalloc Vector2[2];
                Span<Vector2> normals = stackalloc Vector2[2];
                vertices[0] = PhysicsUnits.FromSolver(Transform.Multiply(edge.Vertex1, ref xf));
                vertices[1] = PhysicsUnits.FromSolver(Transform.Multiply(edge.Vertex2, ref xf));
                var along = vertices[1] - vertices[0];
                // An edge is passed as a two-sided polygon: along (1, 0) gives the normals (0, -1)
                // and (0, 1), so it can be hit from either side.
                var n0 = Vector2.Normalize(new Vector2(along.Y, -along.X));
                normals[0] = n0;
                normals[1] = -n0;
                return ShapeCast.AgainstConvex(vertices, normals, PhysicsUnits.FromSolver(edge.Radius) + radius, origin, dir, distance, out t, out normal);
            }
            default:
                t = 0f;
                normal = Vector2.Zero;
                return false;
        }
    }
}
