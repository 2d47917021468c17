using System.Numerics;

namespace Tessel.Play;

/// <summary>The scatter pick-up's new push for a ball, as a launch force.</summary>
public static class ScatterRule
{
    /// <summary>Largest turn of a falling ball's mirrored direction (degrees, either way).</summary>
    public const float MaxTurnDegrees = 5f;

    /// <summary>Widest upward spread of a rising ball (degrees from the right).</summary>
    public const float UpwardSpreadDegrees = 180f;

    private const float Deg2Rad = 0.017453292f;

    /// <summary>
    /// A falling ball (v.y &lt; 0) leaves upward along its direction mirrored about the horizontal and turned by
    /// up to 5°; any other gets a random upward direction. The angle comes from atan2 so a vertical fall
    /// (v.x = 0) gives exactly −90°.
    /// </summary>
    public static Vector2 Redirect(Vector2 velocity, float speed, Random random)
    {
        if (velocity.Y < 0f)
        {
            float theta = MathF.Atan2(velocity.Y, velocity.X) / Deg2Rad;
            float r = (float)(random.NextDouble() * 2.0 - 1.0) * MaxTurnDegrees;
            float phi = (theta + r) * Deg2Rad;
            return new Vector2(MathF.Cos(phi) * speed, -MathF.Sin(phi) * speed);
        }
        float up = (float)random.NextDouble() * UpwardSpreadDegrees * Deg2Rad;
        return new Vector2(MathF.Cos(up) * speed, MathF.Sin(up) * speed);
    }
}
