namespace Engine;

/// <summary>
/// Game time (scaled) and unscaled time of the current frame. Values are constant within a
/// frame; during fixed steps <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class TimeState
{
    /// <summary>Seconds of game time per physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest real frame taken into account, in seconds; a longer hitch is clipped.</summary>
    public const float MaxUnscaledDelta = 0.1f;

    /// <summary>Most fixed steps run in one frame (×6 at 10 fps still keeps up).</summary>
    public const int MaxFixedStepsPerFrame = 40;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds since start, at the start of this frame.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time reached by the fixed steps.</summary>
    public double FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames completed since start.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the frame is running its fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplier of game time; 0 pauses game time (unscaled time goes on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                Log.Error($"Time: time scale {value} refused");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Wall-clock source for game code (now), injectable for tests.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
}

/// <summary>Static access to the running engine's time.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    public static float GameTime => (float)S.Time;
    public static double GameTimeAsDouble => S.Time;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static double UnscaledTimeAsDouble => S.UnscaledTime;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static DateTime Now => S.Now();
    public static DateTime UtcNow => S.UtcNow();
}

/// <summary>A source of real seconds for the frame driver.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>Real time from a stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock tests advance by hand.</summary>
public sealed class FakeClock : IClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}
