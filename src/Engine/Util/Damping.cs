namespace Engine;

/// <summary>Smooth approaches of a value toward a target, for scrolling and gliding content.</summary>
public static class Damping
{
    /// <summary>Shortest smoothing time accepted (seconds); shorter ones would divide by nearly zero.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>
    /// Critically damped step from <paramref name="current"/> toward <paramref name="target"/>, taking
    /// about <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries between calls
    /// and is zeroed when the step would pass the target. Called once per frame with its delta.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
