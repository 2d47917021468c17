namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer, a transform and components.
/// Created in the active scene as a root unless parented.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>Number of layers of the collision matrix and camera culling masks.</summary>
    public const int LayerCount = 32;

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept by every change that can move it (SetActive, SetParent), so a draw or an update asks no chain.
    private bool _activeInTree = true;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    private GameObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.GameObject = this;
        _components.Add(transform);
        Scene = Runtime.Current.Scenes.AdoptNewRoot(this);
    }

    /// <summary>Creates an object whose transform is of a derived kind (a UI rect, say).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object under <paramref name="parent"/> with local placement kept.</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public Transform Transform { get; }

    /// <summary>The scene this object (its root) lives in.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Layer 0..31; selects camera culling and physics collision pairs.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value >= LayerCount)
            {
                Log.Error($"GameObject {Name}: layer {value} out of range");
                return;
            }
            _layer = value;
            WorldDrawState.Changed();
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics bodies re-filter).</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>Sets the layer of this object and all descendants, inactive ones included.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.GameObject.SetLayerRecursively(layer);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInTree && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged();
    }

    internal void OnHierarchyActiveMaybeChanged()
    {
        // The whole subtree first: a callback below may read any descendant's state.
        WorldDrawState.Changed();
        RecomputeActiveInTree();
        RefreshEnabledTree();
    }

    private void RecomputeActiveInTree()
    {
        _activeInTree = _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
        foreach (var child in Transform.Children) child.GameObject.RecomputeActiveInTree();
    }

    // Callbacks may add, remove or reparent, so each level walks a copy.
    private void RefreshEnabledTree()
    {
        var rt = Runtime.Current;
        using (var components = new RentedCopy<Component>(_components))
            for (int i = 0; i < components.Count; i++) rt.RefreshEnabled(components[i]);
        if (Transform.ChildCount == 0) return;
        using var children = new RentedCopy<Transform>(Transform.ChildrenList);
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshEnabledTree();
    }

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            Log.Error($"AddComponent {c.GetType().Name} on destroyed object {Name}");
            return c;
        }
        c.GameObject = this;
        _components.Add(c);
        Runtime.Current.Register(c);
        return c;
    }

    /// <summary>The first live component assignable to T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>
    /// Calls a method named <paramref name="method"/> taking one string (or none) on every live
    /// component; false when no component has it. Used for messages addressed to a named object.
    /// </summary>
    public bool SendMessage(string method, string? argument)
    {
        var handled = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, new[] { typeof(string) }, null);
            if (m is not null)
            {
                m.Invoke(c, new object?[] { argument });
                handled = true;
                continue;
            }
            m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            if (m is not null)
            {
                m.Invoke(c, null);
                handled = true;
            }
        }
        return handled;
    }

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindActive(name);

    /// <summary>Every live component of type T on active objects in loaded scenes.</summary>
    public static List<T> FindAll<T>() where T : class => Runtime.Current.FindAll<T>();

    /// <summary>The first live component of type T on an active object in loaded scenes, or null.</summary>
    public static T? FindFirst<T>() where T : class => Runtime.Current.FindAll<T>().FirstOrDefault();

    /// <summary>
    /// Clones <paramref name="template"/> under <paramref name="parent"/>: a new object tree with
    /// the same names, flags and placement, and the template's components copied by a registered
    /// cloner. Objects built in code usually clone through their own builder instead.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var clone = template.CloneTree(parent);
        return clone;
    }

    private GameObject CloneTree(Transform? parent)
    {
        var t = Transform;
        var go = new GameObject(Name, (Transform)Activator.CreateInstance(t.GetType())!);
        go._layer = _layer;
        go._activeSelf = _activeSelf;
        go._activeInTree = _activeSelf;
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = t.LocalPosition;
        go.Transform.LocalAngle = t.LocalAngle;
        go.Transform.LocalScale = t.LocalScale;
        if (t is ICloneableState tc) tc.CopyStateTo(go.Transform);
        foreach (var c in _components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is ICloneableState cs) cs.CopyStateTo(copy);
            copy.SetEnabledSilently(c.Enabled);
            go.AttachComponent(copy);
        }
        foreach (var child in t.Children) child.GameObject.CloneTree(go.Transform);
        return go;
    }
}

/// <summary>A component or transform that can copy its settings into a fresh instance when cloned.</summary>
public interface ICloneableState
{
    void CopyStateTo(Component target);
}
