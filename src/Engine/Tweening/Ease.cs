namespace Engine.Tweening;

/// <summary>Shape of a tween's progress over one pass.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Overshoots the end a little, then settles on it.</summary>
    OutBack,
    /// <summary>Pulls back a little before moving to the end.</summary>
    InBack,
    /// <summary>Holds the start value until the end (keyframes that jump).</summary>
    Step,
}

/// <summary>Maps linear progress 0..1 to eased progress (0 at 0, 1 at 1).</summary>
public static class Easing
{
    /// <summary>How far OutBack overshoots; the common 1.70158 gives about 10 %.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to 0..1 first).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f) return 4f * t * t * t;
                    var u = 1f - t;
                    return 1f - 4f * u * u * u;
                }
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.Step: return t >= 1f ? 1f : 0f;
            default: return t;
        }
    }
}
