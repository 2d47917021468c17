namespace Engine.Tweening;

/// <summary>
/// A value animated over time, advanced by the tween system in the Update phase (after the
/// components' Update). Lifecycle: created (first advanced on the next frame when made during
/// one), delay, one or more passes, then complete (OnComplete runs) or killed (nothing runs).
/// A tween whose target object is destroyed stops silently. Settings chain:
/// <c>Tweens.Scale(t, 2, 0.5f).SetDelay(0.2f).SetLoops(4, LoopType.Yoyo).OnComplete(done)</c>.
/// </summary>
public class Tween
{
    /// <summary>Seconds of slack when deciding that a pass has reached its end.</summary>
    internal const double EndSlack = 1e-6;

    private readonly Action? _begin;
    private readonly Action<float>? _apply;
    private List<Action>? _onComplete;
    private double _time;
    private int _lastLoop = -1;
    private bool _begun;

    internal Tween(object? target, float duration, Ease ease, Action? begin, Action<float>? apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Ease = ease;
        _begin = begin;
        _apply = apply;
    }

    /// <summary>The object animated; <see cref="Tweens.Kill"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first pass (once, not per loop).</summary>
    public float Delay { get; private set; }

    /// <summary>Shape of each pass's progress.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Number of passes; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>What happens between passes.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when advanced by unscaled time (runs while the time scale is 0).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True once the last pass ended or the tween was killed with completion.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once killed without completion (or its target was destroyed).</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Still waiting or running.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds advanced so far, delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Owner { get; internal set; }

    /// <summary>Frame count of the frame the tween was made in; -1 when made between frames.</summary>
    internal long BornInFrame { get; set; } = -1;

    /// <summary>Seconds from the start of the delay to the end of the last pass (infinite when looping forever).</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Waits <paramref name="seconds"/> before the first pass; start values are read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Sets the shape of each pass.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the number of passes (-1: forever; 0 counts as 1) and what happens between them.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Chooses unscaled time (true: runs during a pause) or game time (false, the default).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets the object the tween belongs to (for kill by target and the destroyed check).</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when killed).</summary>
    public Tween OnComplete(Action callback)
    {
        (_onComplete ??= new()).Add(callback);
        return this;
    }

    /// <summary>
    /// Stops the tween; with <paramref name="complete"/> it first jumps to its end (the end of a
    /// pass when looping forever) and runs OnComplete, unless its target is already destroyed.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || TargetDestroyed)
        {
            IsKilled = true;
            return;
        }
        EnsureBegun();
        if (Loops < 0) ApplyAt(0, 1.0);
        else ApplyEnd();
        Finish();
    }

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetDestroyed => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Advances by <paramref name="delta"/> seconds; true when the tween has just completed.</summary>
    internal bool Advance(float delta)
    {
        _time += delta;
        if (!Render(_time)) return false;
        Finish();
        return true;
    }

    internal void MarkKilled() => IsKilled = true;

    /// <summary>Shows the tween at <paramref name="time"/> seconds since its delay began; true at or past its end.</summary>
    internal bool Render(double time)
    {
        if (time < Delay - EndSlack) return false;
        EnsureBegun();
        var local = Math.Max(0.0, time - Delay);
        if (Loops >= 0 && local >= (double)Duration * Loops - EndSlack)
        {
            ApplyEnd();
            return true;
        }
        if (Duration <= 0) return false;
        var loop = (int)Math.Floor(local / Duration);
        // A pass that ended between two frames is shown at its end first, so end states
        // (and a sequence's callbacks) are never skipped.
        if (_lastLoop >= 0 && loop > _lastLoop) ApplyAt(_lastLoop, 1.0);
        _lastLoop = loop;
        ApplyAt(loop, (local - loop * (double)Duration) / Duration);
        return false;
    }

    /// <summary>Applies eased progress (0 start, 1 end; OutBack goes a little past 1).</summary>
    private protected virtual void Apply(float easedProgress) => _apply?.Invoke(easedProgress);

    /// <summary>Runs the completion callbacks; a failing callback is logged and the rest still run.</summary>
    internal void RunCompleteCallbacks()
    {
        if (_onComplete is null) return;
        foreach (var cb in _onComplete.ToArray())
        {
            try { cb(); }
            catch (Exception e) { Log.Error($"tween OnComplete: {e}"); }
        }
    }

    internal void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        _begin?.Invoke();
    }

    private void Finish()
    {
        IsComplete = true;
        RunCompleteCallbacks();
    }

    private void ApplyEnd()
    {
        var last = Loops < 0 ? 0 : Loops - 1;
        ApplyAt(last, 1.0);
    }

    private void ApplyAt(int loop, double fraction)
    {
        var t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1.0 - fraction : fraction;
        Apply(Easing.Evaluate(Ease, (float)t));
    }
}
