using System.Reflection;

namespace Engine;

/// <summary>
/// The running engine: scenes, time, input, the backend, engine systems and every component.
/// <see cref="Frame"/> is the one place the frame order is written: input, early systems,
/// fixed steps (FixedUpdate then physics), Update, LateUpdate, commit of destroys and scene
/// loads, GUI, draw.
/// </summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    private readonly List<Component> _all = new();
    // Per frame method, the components whose type overrides it, in creation order: the sweeps skip the rest.
    private readonly List<Component>[] _byPhase = { new(), new(), new(), new() };
    // Set when a component is destroyed; the end-of-frame sweep drops the destroyed only then.
    private bool _destroyedSinceSweep;
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private List<EngineObject> _destroyQueue = new();
    private List<EngineObject> _destroying = new();
    private readonly Dictionary<FramePhase, List<(int Order, Action Run)>> _systems = new();
    // What each phase runs, copied when its systems change: a system may add or remove systems while it runs.
    private readonly Dictionary<FramePhase, Action[]> _systemRuns = new();
    private readonly List<Component> _iter = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private bool _focused = true;
    private bool _paused;

    private Runtime(IBackend backend, IClock clock)
    {
        Backend = backend;
        Clock = clock;
        Scenes = new SceneManager(this);
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) _systems[p] = new();
        _lastClock = clock.Seconds;
    }

    /// <summary>The engine of this process (tests create a fresh one per test).</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime: call Runtime.Create first");

    public static bool HasCurrent => _current is not null;

    /// <summary>
    /// Starts a fresh engine and makes it current; the previous one is dropped without callbacks.
    /// Headless with a fake clock unless told otherwise.
    /// </summary>
    public static Runtime Create(IBackend? backend = null, IClock? clock = null)
    {
        _current?.DisposeServices();
        _current = new Runtime(backend ?? new NullBackend(), clock ?? new FakeClock());
        Platform.ScreenWidth = _current.Backend.Width;
        Platform.ScreenHeight = _current.Backend.Height;
        return _current;
    }

    public IBackend Backend { get; }
    public IClock Clock { get; }
    public SceneManager Scenes { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once the quit callbacks have run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Registers an engine system at a frame phase; lower order runs first. Returns a remover.</summary>
    public Action AddSystem(FramePhase phase, Action run, int order = 0)
    {
        var list = _systems[phase];
        var entry = (order, run);
        var i = list.FindIndex(e => e.Order > order);
        if (i < 0) list.Add(entry); else list.Insert(i, entry);
        _systemRuns.Remove(phase);
        return () =>
        {
            list.Remove(entry);
            _systemRuns.Remove(phase);
        };
    }

    /// <summary>Adds a screen overlay (a UI canvas); returns a remover.</summary>
    public Action AddOverlay(IScreenOverlay overlay)
    {
        _overlays.Add(overlay);
        return () => _overlays.Remove(overlay);
    }

    /// <summary>Asks the application to quit at the end of this frame (quit callbacks run first).</summary>
    public void Quit() => QuitRequested = true;

    internal void Register(Component c)
    {
        c._phaseMask = PhaseMaskOf(c.GetType());
        _all.Add(c);
        WorldDrawState.Changed();
        for (var i = 0; i < _byPhase.Length; i++)
            if ((c._phaseMask & (1 << i)) != 0) _byPhase[i].Add(c);
        IndexForRender(c);
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.GameObject is null || c.IsDestroyed) return;
        var goActive = c.GameObject.ActiveInHierarchy;
        if (goActive && !c._awoken)
        {
            c._awoken = true;
            Safe(c, Hook.Awake);
            if (c.IsDestroyed) return;
        }
        var should = goActive && c.Enabled && c._awoken;
        if (should && !c._enabledCalled)
        {
            c._enabledCalled = true;
            Safe(c, Hook.OnEnable);
            ShownOrHidden(c);
            if (!c._started && !_startQueue.Contains(c)) _startQueue.Add(c);
        }
        else if (!should && c._enabledCalled)
        {
            c._enabledCalled = false;
            Safe(c, Hook.OnDisable);
            ShownOrHidden(c);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyPending) return;
        if (obj is Transform)
        {
            Log.Error("Destroy: a transform cannot be destroyed alone; destroy its object");
            return;
        }
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.Transform.ChildCount > 0)
                {
                    using var children = new RentedCopy<Transform>(go.Transform.ChildrenList);
                    for (int i = 0; i < children.Count; i++) DestroyNow(children[i].GameObject);
                }
                using (var components = new RentedCopy<Component>(go.ComponentList))
                    for (int i = components.Count - 1; i >= 0; i--) DestroyComponent(components[i]);
                go.IsDestroyed = true;
                if (go.Transform.Parent is { } parent) parent.DetachChild(go.Transform);
                else Scenes.OnRootDestroyed(go);
                break;
            case Transform:
                Log.Error("DestroyImmediate: a transform cannot be destroyed alone");
                break;
            case Component comp:
                DestroyComponent(comp);
                comp.GameObject.RemoveComponentEntry(comp);
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c._enabledCalled)
        {
            c._enabledCalled = false;
            Safe(c, Hook.OnDisable);
            ShownOrHidden(c);
        }
        if (c._awoken) Safe(c, Hook.OnDestroy);
        c.IsDestroyed = true;
        WorldDrawState.Changed();
        _destroyedSinceSweep = true;
        _startQueue.Remove(c);
    }

    // A component of an interface element turning on or off (a graphic, a group, a mask, the element
    // itself) changes what its canvas draws.
    private static void ShownOrHidden(Component c)
    {
        if (c.GameObject?.Transform is UI.RectTransform rt) UI.Canvas.MarkDrawDirty(rt);
    }

    /// <summary>Every live component of type T on active objects.</summary>
    internal List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    private enum Hook { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // Named hooks rather than delegates: showing and hiding objects calls these often, and a delegate
    // per call would be garbage.
    private static void Safe(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.Start: c.Start(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject?.Name}': {e}");
        }
    }

    private static void SafeSystem(Action call, FramePhase phase)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"engine system at {phase}: {e}");
        }
    }

    private static readonly string[] _phaseMethods = { "FixedUpdate", "Update", "LateUpdate", "OnGUI" };
    private static readonly Dictionary<Type, int> _phaseMasks = new();

    private static int PhaseIndex(string phase) => Array.IndexOf(_phaseMethods, phase);

    /// <summary>Which per-frame methods a component type overrides, so the sweeps skip the rest.</summary>
    private static int PhaseMaskOf(Type type)
    {
        lock (_phaseMasks)
        {
            if (_phaseMasks.TryGetValue(type, out var mask)) return mask;
            for (var i = 0; i < _phaseMethods.Length; i++)
                if (Overrides(type, _phaseMethods[i])) mask |= 1 << i;
            _phaseMasks[type] = mask;
            return mask;
        }
    }

    private static readonly Dictionary<(Type, string), bool> _overrides = new();

    /// <summary>Whether <paramref name="type"/> overrides the lifecycle method, cached per type.</summary>
    private static bool Overrides(Type type, string method)
    {
        if (_overrides.TryGetValue((type, method), out var yes)) return yes;
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        yes = m is not null && m.DeclaringType != typeof(Component);
        _overrides[(type, method)] = yes;
        return yes;
    }
}
