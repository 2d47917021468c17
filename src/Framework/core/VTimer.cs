using Engine;

namespace Ostrel;

/// <summary>
/// An interval timer on game time that its owner polls; it changes only when polled or set.
/// Constructed with −1 it does not run until <see cref="SetTimer"/>.
/// </summary>
public sealed class VTimer
{
    /// <summary>The constructor value that makes a timer that does not run.</summary>
    public const float NotRunning = -1f;

    private float _intervalTime;
    private bool _isStart;
    private double _expireTime;

    /// <summary>Starts a timer of <paramref name="time"/> seconds from now, or a stopped one for −1.</summary>
    public VTimer(float time)
    {
        if (time == NotRunning) return;
        SetTimer(time);
    }

    /// <summary>The interval in seconds.</summary>
    public float intervalTime => _intervalTime;

    /// <summary>Whether the timer runs.</summary>
    public bool isStart => _isStart;

    /// <summary>Seconds until expiry, never below 0; 0 when not running.</summary>
    public float remaindTime => _isStart ? (float)Math.Max(_expireTime - Time.GameTimeAsDouble, 0) : 0f;

    /// <summary>Seconds elapsed since the timer was set: the interval less the time remaining.</summary>
    public float lastTime => _intervalTime - remaindTime;

    /// <summary>Runs the timer with a new interval of <paramref name="second"/> seconds from now.</summary>
    public void SetTimer(float second)
    {
        _intervalTime = second;
        _isStart = true;
        _expireTime = Time.GameTimeAsDouble + second;
    }

    /// <summary>Moves the expiry later by <paramref name="time"/> seconds (earlier when negative); does not start a stopped timer.</summary>
    public void AddTimer(float time) => _expireTime += time;

    /// <summary>
    /// True once the interval has run out; with <paramref name="reStart"/> the next interval then
    /// starts from now. Without restart an expired timer answers true on every later call.
    /// </summary>
    public bool IsExpired(bool reStart)
    {
        if (!_isStart) return false;
        var now = Time.GameTimeAsDouble;
        if (now < _expireTime) return false;
        if (reStart) _expireTime = now + _intervalTime;
        return true;
    }
}
