/*
 * Checks that PhysicsUnits scales lengths and vectors by its pixel figure, and that the setter
 * ignores a figure that is zero, negative or not finite.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsUnitsTests : PhysicsTestBase
{
    [Fact]
    public void Pixels_and_units_convert_both_ways_with_the_camera_figure()
    {
        var units = new PhysicsUnits(108f);

        Assert.Equal(216f, units.ToPixels(2f));
        // The negative y stays negative: the conversion scales and does not flip an axis.
        Assert.Equal(new Vector2(54f, -108f), units.ToPixels(new Vector2(0.5f, -1f)));
        Assert.Equal(1.5f, units.ToUnits(162f), 5);
        Assert.Equal(new Vector2(1f, 2f), units.ToUnits(new Vector2(108f, 216f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_pixel_figure_is_refused_and_the_old_one_kept(float bad)
    {
        var units = new PhysicsUnits(120f);

        // Refusal is silent to the caller: no exception, just a logged error.
        units.PixelsPerUnit = bad;

        Assert.Equal(120f, units.PixelsPerUnit);
        Assert.Equal(1, Logs.Count(LogLevel.Error));
    }
}
