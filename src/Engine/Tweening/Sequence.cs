namespace Engine.Tweening;

/// <summary>
/// Tweens placed on one timeline and played as one tween: <see cref="Append"/> after the end,
/// <see cref="Join"/> alongside the last appended one, <see cref="Insert"/> at a time. The
/// sequence owns its children: they are no longer advanced on their own, and each child's
/// OnComplete runs whenever the timeline passes its end going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public required Tween Tween;
        public required double Start;
        public double LastTime = double.NegativeInfinity;
        public bool Fired;
    }

    private readonly List<Item> _items = new();
    private double _lastAppendStart;

    internal Sequence() : base(null, 0f, Ease.Linear, null, null) { }

    /// <summary>Places <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration, true);

    /// <summary>Places <paramref name="tween"/> at the start of the last appended tween.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastAppendStart, false);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(tween, Math.Max(0f, atSeconds), false);

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var mark = new Tween(null, 0f, Ease.Linear, null, null);
        mark.OnComplete(callback);
        return Place(mark, Duration, false, adopt: false);
    }

    private Sequence Place(Tween tween, double start, bool isAppend, bool adopt = true)
    {
        if (ReferenceEquals(tween, this) || tween.Owner is not null || !tween.IsActive || double.IsInfinity(tween.TotalDuration))
        {
            Log.Error("Sequence: a tween can join one sequence once, while active and with a finite number of loops");
            return this;
        }
        if (adopt) TweenManager.Current.Adopt(tween);
        tween.Owner = this;
        _items.Add(new Item { Tween = tween, Start = start });
        if (isAppend) _lastAppendStart = start;
        Duration = (float)Math.Max(Duration, start + tween.TotalDuration);
        return this;
    }

    private protected override void Apply(float easedProgress)
    {
        var position = easedProgress * (double)Duration;
        // Children the timeline has just gone back past return to their start, latest first,
        // so earlier children that animate the same value win.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var time = position - item.Start;
            if (time >= 0 || item.LastTime < 0) continue;
            item.LastTime = time;
            item.Fired = false;
            if (Skip(item.Tween)) continue;
            item.Tween.Render(item.Tween.Delay);
        }
        foreach (var item in _items)
        {
            var time = position - item.Start;
            if (time < 0) continue;
            item.LastTime = time;
            if (Skip(item.Tween)) continue;
            var atEnd = item.Tween.Render(time);
            if (atEnd && !item.Fired)
            {
                item.Fired = true;
                item.Tween.RunCompleteCallbacks();
            }
            else if (!atEnd) item.Fired = false;
        }
    }

    private static bool Skip(Tween child) => !child.IsActive || child.TargetDestroyed;
}
