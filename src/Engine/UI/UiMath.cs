using System.Numerics;

namespace Engine.UI;

/// <summary>Small geometry helpers shared by drawing and hit-testing.</summary>
internal static class UiMath
{
    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>True when the matrix neither rotates nor skews (screen rectangles stay rectangles).</summary>
    public static bool IsAxisAligned(in Matrix3x2 m) => m.M12 == 0 && m.M21 == 0;
}
