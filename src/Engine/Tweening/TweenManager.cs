namespace Engine.Tweening;

/// <summary>
/// The tween system of one engine runtime: holds the running tweens and advances them once per
/// frame in the Update phase, each on its own clock (game or unscaled time).
/// </summary>
internal sealed class TweenManager
{
    private static TweenManager? _current;

    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    private TweenManager(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Update, Update);
    }

    /// <summary>The system of the current runtime, made and registered on first use.</summary>
    public static TweenManager Current
    {
        get
        {
            var rt = Runtime.Current;
            if (_current is null || !ReferenceEquals(_current._runtime, rt)) _current = new TweenManager(rt);
            return _current;
        }
    }

    /// <summary>Ease given to new value tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.BornInFrame = _runtime.InFrame ? _runtime.Time.FrameCount : -1;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Hands a tween over to a sequence: it stops being advanced here.</summary>
    public void Adopt(Tween tween) => _tweens.Remove(tween);

    public int Kill(object target, bool complete)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || !Matches(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && Matches(t.Target, target)) return true;
        return false;
    }

    /// <summary>A tween belongs to an object when it targets it or one of its components.</summary>
    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        return target is GameObject go && tweenTarget is Component c && ReferenceEquals(c.GameObject, go);
    }

    private void Update()
    {
        if (_tweens.Count == 0) return;
        var time = _runtime.Time;
        var frame = time.FrameCount;
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            if (!t.IsActive || t.Owner is not null || t.BornInFrame == frame) continue;
            if (t.TargetDestroyed)
            {
                t.MarkKilled();
                continue;
            }
            t.Advance(t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        _snapshot.Clear();
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
