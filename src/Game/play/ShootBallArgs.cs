namespace Tessel.Play;

/// <summary>State of one volley's launch sequence: the angle, the balls still to launch and the launch clock.
/// Owned by the ball manager and advanced in its late update.</summary>
public sealed class ShootBallArgs
{
    /// <summary>Game seconds between two launched balls.</summary>
    public const float ShootInterval = 0.05f;

    /// <summary>Launch angle in degrees.</summary>
    public float shootAngle;

    /// <summary>True while balls are still being launched.</summary>
    public bool isShooting;

    /// <summary>Balls still to launch (goes to −1 on the step that ends the volley).</summary>
    public int shootedBallCount;

    /// <summary>Game seconds since the shot.</summary>
    public float shootTimeClock;

    /// <summary>Clock value at which the next ball leaves.</summary>
    public float nextShootTime = ShootInterval;

    /// <summary>Everything back to rest.</summary>
    public void ResetAllParams()
    {
        shootAngle = 0f;
        isShooting = false;
        shootedBallCount = 0;
        shootTimeClock = 0f;
        nextShootTime = ShootInterval;
    }

    /// <summary>Starts a volley of <paramref name="shootcount"/> balls at an angle.</summary>
    public void SetBeginShoot(float angle, int shootcount)
    {
        shootAngle = angle;
        shootedBallCount = shootcount;
        shootTimeClock = 0f;
        nextShootTime = ShootInterval;
        isShooting = true;
    }

    /// <summary>Stops launching; the balls not launched stay counted.</summary>
    public void SetStopShoot()
    {
        isShooting = false;
        shootTimeClock = 0f;
        nextShootTime = ShootInterval;
        shootAngle = 0f;
    }

    /// <summary>The next ball leaves one interval later.</summary>
    public void SetNextShootTime() => nextShootTime += ShootInterval;

    /// <summary>Advances the clock by game seconds.</summary>
    public void AddShootTimeClock(float time) => shootTimeClock += time;

    /// <summary>One ball fewer to launch.</summary>
    public void ReduceShootedBallCount() => shootedBallCount -= 1;
}
