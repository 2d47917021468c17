using Engine.Tweening;
namespace Engine.UI;

/// <summary>What a UI clip track drives on its target object.</summary>
public enum UiProperty
{
    /// <summary>Local scale x and y together.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Anchored position x.</summary>
    PositionX,
    /// <summary>Anchored position y.</summary>
    PositionY,
    /// <summary>Local angle in degrees.</summary>
    Rotation,
    /// <summary>The canvas group's alpha (a group is added when missing).</summary>
    GroupAlpha,
    /// <summary>The alpha of the first graphic's colour.</summary>
    GraphicAlpha,
}

/// <summary>One keyframe: a value at a time, reached from the previous key along <see cref="Ease"/>.</summary>
public readonly record struct UiKey(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes of one property of one object, addressed by a path below the animator ("" for itself).</summary>
public sealed class UiTrack
{
    private readonly List<UiKey> _keys = new();

    /// <summary>A track for the object at <paramref name="path"/> below the animator ("" for itself).</summary>
    public UiTrack(string path, UiProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    public string Path { get; }

    public UiProperty Property { get; }

    public IReadOnlyList<UiKey> Keys => _keys;

    /// <summary>Adds a key (kept in time order); returns the track for chaining.</summary>
    public UiTrack Key(float time, float value, Ease ease = Ease.Linear)
    {
        var k = new UiKey(time, value, ease);
        var i = _keys.FindIndex(x => x.Time > time);
        if (i < 0) _keys.Add(k); else _keys.Insert(i, k);
        return this;
    }

    /// <summary>The value at <paramref name="time"/> seconds; held before the first key and after the last.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time > b.Time) continue;
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0 ? 1f : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(b.Ease, t);
        }
        return _keys[^1].Value;
    }
}

/// <summary>A named animation of UI properties: a length in seconds and its tracks (a panel's "opening", say).</summary>
public sealed class UiClip
{
    private readonly List<UiTrack> _tracks = new();

    /// <summary>A clip named as the state it plays, <paramref name="length"/> seconds long.</summary>
    public UiClip(string name, float length, bool loop = false)
    {
        Name = name ?? "";
        Length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end; 0 completes on the first update.</summary>
    public float Length { get; }

    /// <summary>Looping clips never complete.</summary>
    public bool Loop { get; }

    public IReadOnlyList<UiTrack> Tracks => _tracks;

    /// <summary>Adds a track of keys for a property of the object at <paramref name="path"/>; returns the track.</summary>
    public UiTrack Track(UiProperty property, string path = "")
    {
        var t = new UiTrack(path, property);
        _tracks.Add(t);
        return t;
    }
}

/// <summary>A set of named states (clips) shared by animators; the default panel controller is one of these.</summary>
public sealed class UiAnimatorController
{
    private readonly Dictionary<string, UiClip> _states = new(StringComparer.Ordinal);

    /// <summary>An empty controller; add states with <see cref="AddState"/>.</summary>
    public UiAnimatorController(string name) => Name = name ?? "";

    public string Name { get; }

    /// <summary>The state an animator plays when it is enabled with nothing playing; null for none.</summary>
    public string? DefaultState { get; set; }

    public IEnumerable<string> StateNames => _states.Keys;

    /// <summary>Adds (or replaces) the state named after the clip; returns the controller for chaining.</summary>
    public UiAnimatorController AddState(UiClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    /// <summary>Whether a state of that name exists.</summary>
    public bool HasState(string name) => name is not null && _states.ContainsKey(name);

    /// <summary>The clip of a state, or null.</summary>
    public UiClip? GetState(string name) => name is not null && _states.TryGetValue(name, out var c) ? c : null;
}
