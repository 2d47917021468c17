using Engine;

namespace Tessel;

/// <summary>Turns its object steadily on real time, so a waiting indicator moves during a pause; every Update.</summary>
public sealed class MSpinner : Component, ICloneableState
{
    /// <summary>Default turning speed, degrees per second (clockwise).</summary>
    public const float DefaultDegreesPerSecond = -270f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float degreesPerSecond = DefaultDegreesPerSecond;

    protected override void Update() => Transform.LocalAngle = (Transform.LocalAngle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;

    public void CopyStateTo(Component target)
    {
        if (target is MSpinner t) t.degreesPerSecond = degreesPerSecond;
    }
}
