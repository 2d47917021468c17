using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>Turns a guide line toward a moving finger icon; runs every frame after all updates.</summary>
public sealed class GuideHelp2Anim : Component
{
    /// <summary>Degrees per radian, as the guide has always used it.</summary>
    private const float RadToDeg = 57.29578f;

    /// <summary>Height of the line's pivot above the finger icon's origin, in canvas units.</summary>
    private const float PivotHeight = 24f;

    /// <summary>Narrowest and widest guide angles, in degrees.</summary>
    private const float MinAngle = 10f, MaxAngle = 170f;

    /// <summary>The finger icon's rectangle.</summary>
    public RectTransform? guidefiger;

    /// <summary>The guide line's rectangle.</summary>
    public RectTransform? guideline;

    /// <summary>
    /// The guide angle of <paramref name="d"/> in degrees: 0 for (0, 0); otherwise
    /// atan(d.y ÷ d.x), plus 180 when d.x is negative, limited to 10..170.
    /// </summary>
    public static float Deal2CheckAngle(Vector2 d)
    {
        if (d == Vector2.Zero) return 0f;
        var a = MathF.Atan(d.Y / d.X) * RadToDeg;
        if (d.X < 0) a += 180f;
        return Math.Clamp(a, MinAngle, MaxAngle);
    }

    protected override void LateUpdate()
    {
        if (guidefiger is null || guideline is null) return;
        var d = guidefiger.AnchoredPosition - new Vector2(0, PivotHeight);
        guideline.LocalAngle = Deal2CheckAngle(d) - 90f;
    }
}
