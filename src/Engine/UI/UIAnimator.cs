namespace Engine.UI;

/// <summary>Which clock an animator runs on.</summary>
public enum UiAnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: panels keep animating during a pause.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the named states of its controller on its object and the objects below it, one state at
/// a time, advancing in Update. <see cref="NormalizedTime"/> reaches 1 at a state's end (and keeps
/// growing); <see cref="StateCompleted"/> is raised once then. A state started this frame first
/// advances on the next frame, so its first pose is its start.
/// </summary>
public sealed class UIAnimator : Component
{
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private readonly List<(UiTrack Track, float From)> _fadeFrom = new();
    private UiClip? _clip;
    private float _time;
    private float _fadeDuration;
    private float _fadeTime;
    private double _startedAt = -1;
    private bool _completed;

    /// <summary>The states this animator can play.</summary>
    public UiAnimatorController? Controller { get; set; }

    /// <summary>Which clock advances the states.</summary>
    public UiAnimatorUpdateMode UpdateMode { get; set; } = UiAnimatorUpdateMode.UnscaledTime;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now, or null.</summary>
    public string? CurrentStateName => _clip?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float CurrentTime => _time;

    /// <summary>Progress of the current state: 0 at its start, 1 at its end (a zero-length state reads 1 once updated).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_clip is null) return 0f;
            if (_clip.Length <= 0) return _completed ? 1f : 0f;
            return _time / _clip.Length;
        }
    }

    /// <summary>True when the current state has the given name.</summary>
    public bool IsInState(string name) => _clip is not null && _clip.Name == name;

    /// <summary>Raised with the state's name when a non-looping state reaches its end.</summary>
    public event Action<string>? StateCompleted;

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string name) => Controller?.HasState(name) == true;

    /// <summary>Layered form for callers that name a layer; only layer 0 exists.</summary>
    public bool HasState(int layer, string name) => layer == 0 && HasState(name);

    /// <summary>Starts a state from its beginning and applies its first pose now; false (with a warning) when it does not exist.</summary>
    public bool Play(string name)
    {
        var clip = Controller?.GetState(name);
        if (clip is null)
        {
            Log.Warning($"UIAnimator on '{Name}': no state '{name}'");
            return false;
        }
        _fadeFrom.Clear();
        _fadeDuration = 0;
        Begin(clip);
        Apply();
        return true;
    }

    /// <summary>
    /// Moves to a state blending from the current pose over <paramref name="duration"/> seconds
    /// (0 switches at once, like <see cref="Play"/>).
    /// </summary>
    public bool CrossFade(string name, float duration)
    {
        if (duration <= 0) return Play(name);
        var clip = Controller?.GetState(name);
        if (clip is null)
        {
            Log.Warning($"UIAnimator on '{Name}': no state '{name}'");
            return false;
        }
        _fadeFrom.Clear();
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target is not null) _fadeFrom.Add((track, Read(target, track.Property)));
        }
        _fadeDuration = duration;
        _fadeTime = 0;
        Begin(clip);
        Apply();
        return true;
    }

    /// <summary>Stops playing; the pose stays as it is.</summary>
    public void Stop()
    {
        _clip = null;
        _fadeFrom.Clear();
    }

    private void Begin(UiClip clip)
    {
        _clip = clip;
        _time = 0;
        _completed = false;
        _startedAt = Runtime.Current.Time.UnscaledTime;
    }

    protected internal override void OnEnable()
    {
        if (_clip is null && Controller?.DefaultState is { } d && Controller.HasState(d)) Play(d);
    }

    protected internal override void Update()
    {
        if (_clip is null) return;
        var time = Runtime.Current.Time;
        // Frames start by advancing the clock, so a state begun during this frame (or its Update) waits for the next.
        if (time.UnscaledTime <= _startedAt) return;
        var dt = (UpdateMode == UiAnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed;
        Advance(dt);
    }

    /// <summary>Moves the current state on by <paramref name="seconds"/> and applies the pose.</summary>
    public void Advance(float seconds)
    {
        var clip = _clip;
        if (clip is null) return;
        _time += MathF.Max(0, seconds);
        if (_fadeDuration > 0)
        {
            _fadeTime += MathF.Max(0, seconds);
            if (_fadeTime >= _fadeDuration) _fadeFrom.Clear();
        }
        Apply();
        if (!clip.Loop && !_completed && _time >= clip.Length)
        {
            _completed = true;
            try { StateCompleted?.Invoke(clip.Name); }
            catch (Exception e) { Log.Error($"UIAnimator '{Name}' state-complete listener: {e}"); }
        }
    }

    private void Apply()
    {
        var clip = _clip;
        if (clip is null) return;
        var t = clip.Loop && clip.Length > 0 ? _time % clip.Length : MathF.Min(_time, clip.Length);
        var blend = _fadeFrom.Count > 0 && _fadeDuration > 0 ? Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f) : 1f;
        var tracks = clip.Tracks;
        // By index: the read-only list's enumerator would be boxed every frame.
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Target(track.Path);
            if (target is null) continue;
            var v = track.Evaluate(t);
            if (blend < 1f)
            {
                foreach (var (ft, from) in _fadeFrom)
                    if (ReferenceEquals(ft, track)) { v = from + (v - from) * blend; break; }
            }
            Write(target, track.Property, v);
        }
    }

    private Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        if (_targets.TryGetValue(path, out var t) && t is not null && !t.IsDestroyed) return t;
        t = Transform.Find(path);
        if (t is null) Log.Warning($"UIAnimator on '{Name}': no object at '{path}'");
        _targets[path] = t;
        return t;
    }

    private static float Read(Transform t, UiProperty p) => p switch
    {
        UiProperty.Scale or UiProperty.ScaleX => t.LocalScale.X,
        UiProperty.ScaleY => t.LocalScale.Y,
        UiProperty.PositionX => t is RectTransform r ? r.AnchoredPosition.X : t.LocalPosition.X,
        UiProperty.PositionY => t is RectTransform r ? r.AnchoredPosition.Y : t.LocalPosition.Y,
        UiProperty.Rotation => t.LocalAngle,
        UiProperty.GroupAlpha => t.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f,
        UiProperty.GraphicAlpha => t.GameObject.GetComponent<Graphic>()?.Color.A ?? 1f,
        _ => 0f,
    };

    private static void Write(Transform t, UiProperty p, float v)
    {
        switch (p)
        {
            case UiProperty.Scale: t.LocalScale = new System.Numerics.Vector3(v, v, t.LocalScale.Z); break;
            case UiProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case UiProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case UiProperty.PositionX:
                if (t is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                else t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case UiProperty.PositionY:
                if (t is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                else t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case UiProperty.Rotation: t.LocalAngle = v; break;
            case UiProperty.GroupAlpha: t.GameObject.GetOrAddComponent<CanvasGroup>().Alpha = v; break;
            case UiProperty.GraphicAlpha:
                if (t.GameObject.GetComponent<Graphic>() is { } g) g.Color = g.Color with { A = v };
                break;
        }
    }
}
