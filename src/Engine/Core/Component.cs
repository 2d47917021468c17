namespace Engine;

/// <summary>
/// A behaviour attached to a game object. Lifecycle: Awake when attached to an active object,
/// OnEnable, Start before its first update, then each frame FixedUpdate (per fixed step), Update,
/// LateUpdate and OnGUI; OnDisable and OnDestroy when destroyed (at the end of the frame).
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal int _phaseMask;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    /// <summary>A disabled component receives no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            WorldDrawState.Changed();
            Runtime.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>When first attached to an active object (or when the object first becomes active).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Before the component's first Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Once per fixed physics step of game time, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>The GUI tick, after late update and the end-of-frame commit.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal bool WantsUpdate => _started && IsActiveAndEnabled;
}
