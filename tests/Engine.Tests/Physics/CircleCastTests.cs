/*
 * Checks circle casts against scenes whose hit distances can be worked out by hand. A hit's
 * distance is the travel of the circle's centre, so it equals the gap to the surface less the cast
 * radius and, for boxes, triangles and edges, less the skin. The tests also cover which bodies a
 * cast may see, how hits are ordered, and what happens when it starts on or inside a collider or
 * has no direction.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class CircleCastTests : PhysicsTestBase
{
    // Polygon colliders carry a thin skin the solver keeps balls outside of (units).
    private const float Skin = 0.01f;
    private const float CastRadius = 0.08f;

    [Fact]
    public void The_cast_hits_the_nearest_collider_with_its_face_normal()
    {
        var world = NewWorld();
        var near = world.CreateBox(BodyKind.Static, new Vector2(5.5f, 0f), new Vector2(1f, 1f), 0f, SolidLayer, userData: "near")!;
        world.CreateBox(BodyKind.Static, new Vector2(8.5f, 0f), new Vector2(1f, 1f), 0f, SolidLayer);

        // The direction has length 2 on purpose: the distance must still come out in units. The
        // near face is at x = 5, so the hit is at 5 - 0.08 - 0.01 = 4.91 and the fraction is
        // 0.0491.
        var hit = world.CircleCast(new Vector2(0f, 0.2f), CastRadius, new Vector2(2f, 0f), 100f, LayerMask.Of(SolidLayer));

        Assert.NotNull(hit);
        Assert.Same(near, hit.Value.Body);
        Assert.Equal(new Vector2(-1f, 0f), hit.Value.Normal);
        Assert.Equal(5f - CastRadius - Skin, hit.Value.Distance, 4);
        Assert.Equal(hit.Value.Distance / 100f, hit.Value.Fraction, 6);
        Assert.Equal(5f - Skin, hit.Value.Point.X, 4);
        // The centroid is the circle's centre at the hit, one cast radius from the point along the
        // normal.
        Assert.Equal(hit.Value.Point + hit.Value.Normal * CastRadius, hit.Value.Centroid);
    }

    [Fact]
    public void The_mask_sensors_and_the_distance_limit_what_the_cast_sees()
    {
        var world = NewWorld();
        world.CreateBox(BodyKind.Static, new Vector2(2.5f, 0f), new Vector2(1f, 1f), 0f, GhostLayer);
        world.CreateBox(BodyKind.Kinematic, new Vector2(4.5f, 0f), new Vector2(1f, 1f), 0f, SolidLayer, isSensor: true);
        var far = world.CreateBox(BodyKind.Static, new Vector2(8.5f, 0f), new Vector2(1f, 1f), 0f, SolidLayer)!;
        var all = new List<CircleCastHit>();

        // The ghost box at x = 2 is outside the mask and the box at x = 4 is a sensor, so the
        // first hit is the far one.
        Assert.Same(far, world.CircleCast(Vector2.Zero, CastRadius, Vector2.UnitX, 100f, LayerMask.Of(SolidLayer))?.Body);
        // The far face is at x = 8, so the circle would touch it only after about 7.91, beyond the
        // 7 allowed.
        Assert.Null(world.CircleCast(Vector2.Zero, CastRadius, Vector2.UnitX, 7f, LayerMask.Of(SolidLayer)));
        Assert.Null(world.CircleCast(Vector2.Zero, CastRadius, -Vector2.UnitX, 100f, LayerMask.All));
        // With every layer in the mask the ghost box appears, but the sensor still doesn't. Hits
        // are listed nearest first.
        Assert.Equal(2, world.CircleCastAll(Vector2.Zero, CastRadius, Vector2.UnitX, 100f, LayerMask.All, all));
        Assert.Equal(GhostLayer, all[0].Body.Layer);
        Assert.Same(far, all[1].Body);
    }

    public static TheoryData<RightAngleCorner, Vector2> Hypotenuses => new()
    {
        // The outward normal of the long side points away from the right angle.
        { RightAngleCorner.BottomLeft, new Vector2(1f, 1f) },
        { RightAngleCorner.BottomRight, new Vector2(-1f, 1f) },
        { RightAngleCorner.TopRight, new Vector2(-1f, -1f) },
        { RightAngleCorner.TopLeft, new Vector2(1f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Hypotenuses))]
    public void A_cast_onto_a_triangle_meets_its_long_side_in_each_orientation(RightAngleCorner corner, Vector2 outward)
    {
        var world = NewWorld();
        var triangle = world.CreateRightTriangle(BodyKind.Static, Vector2.Zero, Vector2.One, corner, 0f, SolidLayer)!;
        var expected = Vector2.Normalize(outward);

        // Starts 3 units out along the expected normal and aims back at the centre, so the long
        // side is met head on.
        var hit = world.CircleCast(expected * 3f, CastRadius, -expected, 10f, LayerMask.Of(SolidLayer));

        Assert.Same(triangle, hit?.Body);
        Assert.Equal(expected.X, hit!.Value.Normal.X, 4);
        Assert.Equal(expected.Y, hit.Value.Normal.Y, 4);
        // The long side passes through the cell's centre.
        Assert.Equal(3f - CastRadius - Skin, hit.Value.Distance, 3);
    }

    [Fact]
    public void A_cast_meets_circles_and_edges()
    {
        var world = NewWorld();
        world.CreateCircle(BodyKind.Static, new Vector2(0f, 4f), 0.5f, SolidLayer);
        world.CreateEdge(new Vector2(-3f, -2f), new Vector2(3f, -2f), SolidLayer);

        var up = world.CircleCast(Vector2.Zero, CastRadius, Vector2.UnitY, 10f, LayerMask.Of(SolidLayer));
        var down = world.CircleCast(Vector2.Zero, CastRadius, -Vector2.UnitY, 10f, LayerMask.Of(SolidLayer));
        // An edge is solid from both sides: met from below, its normal points down, towards the
        // caster.
        var fromBelow = world.CircleCast(new Vector2(0f, -5f), CastRadius, Vector2.UnitY, 10f, LayerMask.Of(SolidLayer));

        // A circle has no skin, so the distance is 3.5 - 0.08 = 3.42, while the edge below gives 2
        // - 0.08 - 0.01 = 1.91.
        Assert.Equal(3.5f - CastRadius, up!.Value.Distance, 4);
        Assert.Equal(-1f, up.Value.Normal.Y, 4);
        Assert.Equal(2f - CastRadius - Skin, down!.Value.Distance, 4);
        Assert.Equal(1f, down.Value.Normal.Y, 4);
        Assert.Equal(-1f, fromBelow!.Value.Normal.Y, 4);
    }

    [Fact]
    public void Reflected_casts_restart_from_each_contact_without_sticking_to_it()
    {
        var world = NewWorld();
        AddBoxWalls(world, new Vector2(4.5f, 5.5f));
        var origin = new Vector2(0f, -5f);
        var direction = Vector2.Normalize(new Vector2(1f, 1.7f));
        var mask = LayerMask.Of(SolidLayer);

        for (int bounce = 0; bounce < 6; bounce++)
        {
            var hit = world.CircleCast(origin, CastRadius, direction, 100f, mask);
            Assert.NotNull(hit);
            // Each new cast starts touching the wall just hit. Since it moves away, that wall must
            // not be reported again at a distance near zero.
            Assert.True(hit.Value.Distance > 0.5f, $"bounce {bounce} stuck at {hit.Value.Distance}");
            direction = Vector2.Reflect(direction, hit.Value.Normal);
            origin = hit.Value.Point + hit.Value.Normal * CastRadius;
            Assert.InRange(origin.X, -4.5f, 4.5f);
            Assert.InRange(origin.Y, -5.5f, 5.5f);
        }
    }

    [Fact]
    public void A_cast_starting_inside_a_collider_hits_it_at_zero()
    {
        var world = NewWorld();
        var block = world.CreateBox(BodyKind.Static, Vector2.Zero, new Vector2(2f, 2f), 0f, SolidLayer)!;

        // The start is 0.8 inside the nearest face, so the circle lies wholly within the box.
        var hit = world.CircleCast(new Vector2(0.2f, 0f), CastRadius, Vector2.UnitY, 5f, LayerMask.Of(SolidLayer));

        Assert.Same(block, hit?.Body);
        Assert.Equal(0f, hit!.Value.Distance);
    }

    [Fact]
    public void A_zero_direction_is_refused_with_an_error()
    {
        var world = NewWorld();
        world.CreateBox(BodyKind.Static, Vector2.Zero, Vector2.One, 0f, SolidLayer);

        Assert.Null(world.CircleCast(new Vector2(3f, 0f), CastRadius, Vector2.Zero, 5f, LayerMask.All));
        // The block is out of reach of the start, so null alone could mean a plain miss; the
        // logged error shows that the cast was refused.
        Assert.Equal(1, Logs.Count(LogLevel.Error));
    }
}
