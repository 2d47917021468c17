namespace Engine.UI;

/// <summary>Curves between two keyframes of a UI clip.</summary>
public enum UiEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InBack,
    OutBack,
    /// <summary>Holds the previous key's value until the next key.</summary>
    Step,
}

/// <summary>Evaluates <see cref="UiEase"/> curves on 0..1.</summary>
public static class UiEasing
{
    /// <summary>Overshoot of the back curves.</summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased fraction for <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.InQuad: return t * t;
            case UiEase.OutQuad: return 1 - (1 - t) * (1 - t);
            case UiEase.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case UiEase.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case UiEase.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            case UiEase.OutBack:
            {
                var u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            }
            case UiEase.Step: return t >= 1 ? 1 : 0;
            default: return t;
        }
    }
}
