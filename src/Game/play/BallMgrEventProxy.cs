using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// The ball events the level scene and the head-up display follow: the ball label and launch point, the
/// speed-up level, all balls home, and the shoot state. One per level scene; raised synchronously on the
/// main thread from the ball manager's update or late update.
/// </summary>
public sealed class BallMgrEventProxy
{
    /// <summary>Ball count, extra-ball count and the launch point (world units).</summary>
    public event Action<int, int, Vector2>? onChangeBallPosition;

    /// <summary>The speed-up level (1, 2, 4, 6).</summary>
    public event Action<int>? onChangeTimeScale;

    /// <summary>Every ball of the turn is home.</summary>
    public event Action? onRecycledAllBall;

    /// <summary>A volley starts (true) or ends (false); the second flag is false only in a repeat while temporary balls are in play.</summary>
    public event Action<bool, bool>? onChangeShootState;

    /// <summary>Raises <see cref="onChangeBallPosition"/>.</summary>
    public void NotifyChangeBallPositionUI(int ballCount, int extraballCount, Vector2 position) =>
        onChangeBallPosition?.Invoke(ballCount, extraballCount, position);

    /// <summary>Raises <see cref="onChangeTimeScale"/>.</summary>
    public void NotifyChangeTimeScale(int timeScale) => onChangeTimeScale?.Invoke(timeScale);

    /// <summary>Raises <see cref="onRecycledAllBall"/>.</summary>
    public void NotifyRecycledAllBall() => onRecycledAllBall?.Invoke();

    /// <summary>Raises <see cref="onChangeShootState"/>.</summary>
    public void NotifyChangeShootState(bool isShooting, bool hasExtralBall) => onChangeShootState?.Invoke(isShooting, hasExtralBall);
}
