using Engine;

namespace Tessel.Play;

/// <summary>
/// The speed-up of a turn that drags on: a clock that starts at the shot and raises the engine's time
/// scale by levels. Driven by the ball manager's late update while no volley is launching.
/// </summary>
public abstract class AddSpeedStrategy
{
    /// <summary>Clock value that means "not timing".</summary>
    public const float NotTiming = -1f;

    /// <summary>Raised with the new level whenever the time scale changes.</summary>
    public Action<int>? onChangeTimeScale;

    protected float _addSpeedTimeClock = NotTiming;
    protected int _addSpeedLevel = 1;

    /// <summary>Seconds counted since the volley ended; below 0 when not timing.</summary>
    public float addSpeedTimeClock => _addSpeedTimeClock;

    /// <summary>The current speed level (1, 2, 4 or 6).</summary>
    public int addSpeedLevel => _addSpeedLevel;

    /// <summary>One frame of the plan.</summary>
    public abstract void DoUpdate();

    /// <summary>Stops timing and returns to time scale 1.</summary>
    public void ResetState()
    {
        _addSpeedTimeClock = NotTiming;
        ChangeTimeScale(1);
    }

    /// <summary>Starts the clock at 0 (the shot).</summary>
    public void BeginTiming() => _addSpeedTimeClock = 0f;

    /// <summary>Sets the engine's time scale to a new level and reports it; nothing when the level is unchanged.</summary>
    public void ChangeTimeScale(int speed)
    {
        if (speed == _addSpeedLevel) return;
        _addSpeedLevel = speed;
        Time.TimeScale = speed;
        onChangeTimeScale?.Invoke(speed);
    }
}

/// <summary>The speed-up plan: ×2 at 2 s, ×4 at 4 s and ×6 at 6 s on the clock.</summary>
public sealed class APlanAddSpeedStrategy : AddSpeedStrategy
{
    /// <summary>A frame longer than this (s) counts as <see cref="HitchStep"/>: a hitch must not skip the levels.</summary>
    public const float MaxStep = 1f;

    /// <summary>Seconds a hitch frame adds to the clock.</summary>
    public const float HitchStep = 0.05f;

    /// <summary>Clock thresholds (s) and their levels, highest first.</summary>
    public static readonly IReadOnlyList<(float at, int level)> Plan = new[] { (6f, 6), (4f, 4), (2f, 2) };

    public override void DoUpdate()
    {
        if (_addSpeedTimeClock < 0f) return;
        // Above ×1 the game frame is stretched by the scale itself, so the plan counts real time there.
        float step = Time.TimeScale <= 1f ? Time.DeltaTime : Time.UnscaledDeltaTime;
        if (step > MaxStep) step = HitchStep;
        _addSpeedTimeClock += step;
        for (int i = 0; i < Plan.Count; i++)
        {
            var (at, level) = Plan[i];
            if (_addSpeedTimeClock < at) continue;
            ChangeTimeScale(level);
            return;
        }
    }
}
