namespace Engine.Physics;

/// <summary>
/// Splits each frame's scaled game time into whole fixed steps, carrying the remainder to the next
/// frame, so a path depends only on game time and never on the frame rate or the time scale: one
/// frame of 0.12 s at ×6 runs exactly the six 0.02 s steps six frames at ×1 would. The frame loop owns
/// one and calls <see cref="Advance"/> in its fixed-step phase, before update.
/// </summary>
public sealed class FixedStepper
{
    /// <summary>Most steps one frame may run (s of game time = this × step); a longer hitch drops the
    /// excess instead of freezing the frame to catch up.</summary>
    public const int DefaultMaxStepsPerFrame = 150;

    // Frame deltas arrive as floats; a remainder this close to a whole step still counts as one (s).
    private const double StepTolerance = 1e-6;

    private readonly Action<float> _step;
    private double _pending;

    /// <param name="step">Runs one fixed step of the given length (normally <see cref="IPhysicsWorld.Step"/>
    /// plus the fixed-update sweep).</param>
    public FixedStepper(Action<float> step, float fixedStep = PhysicsWorld.FixedStep, int maxStepsPerFrame = DefaultMaxStepsPerFrame)
    {
        _step = step;
        if (!float.IsFinite(fixedStep) || fixedStep <= 0f)
        {
            Log.Error($"FixedStepper: step {fixedStep} refused, using {PhysicsWorld.FixedStep}");
            fixedStep = PhysicsWorld.FixedStep;
        }
        FixedStep = fixedStep;
        MaxStepsPerFrame = Math.Max(1, maxStepsPerFrame);
    }

    /// <summary>Length of one step (s of game time).</summary>
    public float FixedStep { get; }

    /// <summary>Cap on steps per <see cref="Advance"/>.</summary>
    public int MaxStepsPerFrame { get; }

    /// <summary>Game time accumulated but not yet stepped (s), always below one step.</summary>
    public double Pending => _pending;

    /// <summary>Fraction of a step accumulated, for drawing between two physics poses.</summary>
    public float Alpha => (float)(_pending / FixedStep);

    /// <summary>Adds the frame's scaled delta and runs every whole step it completes; returns how many
    /// ran. A time scale of 0 gives a delta of 0 and runs none.</summary>
    public int Advance(float scaledDelta)
    {
        if (!float.IsFinite(scaledDelta) || scaledDelta < 0f)
        {
            Log.Error($"FixedStepper: frame delta {scaledDelta} refused");
            return 0;
        }
        _pending += scaledDelta;
        int steps = 0;
        while (_pending + StepTolerance >= FixedStep)
        {
            if (steps == MaxStepsPerFrame)
            {
                Log.Warning($"FixedStepper: frame needed more than {MaxStepsPerFrame} steps; {_pending:0.###} s of game time dropped");
                _pending = 0;
                break;
            }
            _pending -= FixedStep;
            _step(FixedStep);
            steps++;
        }
        if (_pending < 0) _pending = 0;
        return steps;
    }

    /// <summary>Forgets the carried remainder (scene change).</summary>
    public void Reset() => _pending = 0;
}
