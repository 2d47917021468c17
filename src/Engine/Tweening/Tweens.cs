using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Makes tweens on the current engine: delayed calls, moves, scales, fades, z-rotations and
/// tweens of any float or vector through a getter and a setter. Every tween is advanced in the
/// Update phase; one made during a frame first moves on the next frame, so a delayed call of 0
/// runs on the next frame. Start values are read when the delay ends.
/// </summary>
public static class Tweens
{
    private static TweenManager M => TweenManager.Current;

    /// <summary>Ease of new value tweens (delayed calls and sequences are linear).</summary>
    public static Ease DefaultEase
    {
        get => M.DefaultEase;
        set => M.DefaultEase = value;
    }

    /// <summary>Tweens waiting or running, sequence children not counted.</summary>
    public static int ActiveCount => M.ActiveCount;

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game or unscaled time.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var t = new Tween(null, Checked(delay), Ease.Linear, null, null);
        t.OnComplete(callback).SetUnscaled(unscaled);
        return M.Add(t);
    }

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration)
    {
        if (transform is null) return Refused(nameof(Move));
        return To(transform, () => transform.Position, v => transform.Position = v, to, duration);
    }

    /// <summary>Moves the local position (relative to the parent) to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration)
    {
        if (transform is null) return Refused(nameof(MoveLocal));
        return To(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration);
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        if (transform is null) return Refused(nameof(Scale));
        return To(transform, () => transform.LocalScale, v => transform.LocalScale = v, to, duration);
    }

    /// <summary>Scales the local scale uniformly to <paramref name="to"/> on x, y and z.</summary>
    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the local angle about z to <paramref name="toDegrees"/> (no wrapping: 350 to 10 turns back 340 degrees).</summary>
    public static Tween RotateLocalZ(Transform transform, float toDegrees, float duration)
    {
        if (transform is null) return Refused(nameof(RotateLocalZ));
        return To(transform, () => transform.LocalAngle, v => transform.LocalAngle = v, toDegrees, duration);
    }

    /// <summary>Fades an alpha (kept within 0..1) of anything through its accessors; <paramref name="target"/> owns the tween.</summary>
    public static Tween Fade(object? target, Func<float> getAlpha, Action<float> setAlpha, float to, float duration)
    {
        if (getAlpha is null || setAlpha is null) return Refused(nameof(Fade));
        return To(target, getAlpha, a => setAlpha(Math.Clamp(a, 0f, 1f)), Math.Clamp(to, 0f, 1f), duration);
    }

    /// <summary>Tweens any float through its accessors.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => To(null, getter, setter, to, duration);

    /// <summary>Tweens any 2D vector (an anchored position, say) through its accessors.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        if (getter is null || setter is null) return Refused(nameof(To));
        var from = Vector2.Zero;
        return M.Add(new Tween(null, Checked(duration), M.DefaultEase, () => from = getter(), t => setter(from + (to - from) * t)));
    }

    /// <summary>Tweens any 3D vector through its accessors.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => To(null, getter, setter, to, duration);

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendInterval and AppendCallback.</summary>
    public static Sequence Sequence() => M.Add(new Sequence());

    /// <summary>Kills every tween of <paramref name="target"/> (for a game object, also of its components); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => target is null ? 0 : M.Kill(target, complete);

    /// <summary>Kills every tween of the current engine.</summary>
    public static void KillAll(bool complete = false) => M.KillAll(complete);

    /// <summary>True while <paramref name="target"/> (or, for a game object, one of its components) has an active tween.</summary>
    public static bool IsTweening(object target) => target is not null && M.IsTweening(target);

    private static Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (getter is null || setter is null) return Refused(nameof(To));
        var from = 0f;
        return M.Add(new Tween(target, Checked(duration), M.DefaultEase, () => from = getter(), t => setter(from + (to - from) * t)));
    }

    private static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        if (getter is null || setter is null) return Refused(nameof(To));
        var from = Vector3.Zero;
        return M.Add(new Tween(target, Checked(duration), M.DefaultEase, () => from = getter(), t => setter(from + (to - from) * t)));
    }

    private static float Checked(float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0) return seconds;
        Log.Error($"tween: duration {seconds} refused, using 0");
        return 0f;
    }

    // A tween that never runs, so a bad call still chains; its callbacks never fire.
    private static Tween Refused(string what)
    {
        Log.Error($"tween {what}: no target or accessor given");
        var t = new Tween(null, 0f, Ease.Linear, null, null);
        t.MarkKilled();
        return t;
    }
}
