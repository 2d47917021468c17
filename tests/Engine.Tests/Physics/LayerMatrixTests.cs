/*
 * Checks which layers a LayerMatrix lets meet and which layers a LayerMask holds. Pairs are set in
 * one order and read back over the full grid in both, and layer numbers out of range must change
 * nothing.
 */
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class LayerMatrixTests : PhysicsTestBase
{
    [Fact]
    public void Ignore_all_then_enabled_pairs_meet_both_ways_and_nothing_else()
    {
        var matrix = new LayerMatrix();
        matrix.IgnoreAll();
        var pairs = new[] { (12, 11), (12, 8), (15, 9), (31, 0) };
        foreach (var (a, b) in pairs) Assert.True(matrix.SetCollision(a, b, true));

        int meeting = 0;
        for (int a = 0; a < LayerMatrix.LayerCount; a++)
            for (int b = 0; b < LayerMatrix.LayerCount; b++)
            {
                bool expected = pairs.Any(p => (p.Item1 == a && p.Item2 == b) || (p.Item1 == b && p.Item2 == a));
                Assert.Equal(expected, matrix.Collides(a, b));
                if (matrix.Collides(a, b)) meeting++;
            }
        // No pair joins a layer to itself, so each turns up twice in the grid, as (a, b) and (b,
        // a): 4 pairs give 8.
        Assert.Equal(2 * pairs.Length, meeting);
        Assert.Equal(new LayerMask((1u << 11) | (1u << 8)), matrix.MaskOf(12));
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(3, 32)]
    public void Layers_outside_the_range_are_refused_with_an_error(int a, int b)
    {
        var matrix = new LayerMatrix();
        int version = matrix.Version;

        Assert.False(matrix.SetCollision(a, b, false));
        Assert.False(matrix.Collides(a, b));
        Assert.Equal(version, matrix.Version);
        // Both calls above are refused, but they log one error between them.
        Assert.Equal(1, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void Masks_hold_exactly_their_layers()
    {
        var mask = LayerMask.Of(8, 9, 11, 31);
        Assert.True(mask.Contains(8) && mask.Contains(9) && mask.Contains(11) && mask.Contains(31));
        // 32 and -1 need a range check: C# takes only the low five bits of the shift count for a
        // uint, so a bare 1u << -1 would test bit 31, which this mask holds.
        Assert.False(mask.Contains(10) || mask.Contains(0) || mask.Contains(32) || mask.Contains(-1));
        Assert.True(LayerMask.All.Contains(31));
        Assert.False(LayerMask.None.Contains(0));
    }
}
