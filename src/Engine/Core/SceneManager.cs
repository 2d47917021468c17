namespace Engine;

/// <summary>
/// The loaded scenes: the active one and the persistent one that holds objects kept across
/// loads. Scenes are built by code registered under a name; loading replaces the active scene
/// and drops its non-persistent roots.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a scene load takes before activation, so callers see progress.</summary>
    public const int LoadFrames = 2;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Runtime _runtime;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad");
        Active = new Scene("Init");
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the roots kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Registers the code that builds the scene <paramref name="name"/> when it loads.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Starts loading <paramref name="name"/>; the new scene replaces the active one a few frames
    /// later (at the end-of-frame commit). An unknown name fails on the next frame.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name) { FramesLeft = LoadFrames };
        _pending.Add(op);
        return op;
    }

    /// <summary>Advanced once per frame at the end-of-frame commit.</summary>
    internal void AdvanceLoads()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (!_builders.TryGetValue(op.SceneName, out var build))
            {
                _pending.Remove(op);
                op.Error = $"scene '{op.SceneName}' is not registered";
                Log.Error("LoadScene: " + op.Error);
                op.Progress = 1f;
                op.Finish();
                continue;
            }
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, 0.9f * (LoadFrames - op.FramesLeft) / LoadFrames);
            if (op.FramesLeft > 0) continue;
            _pending.Remove(op);
            Activate(op.SceneName, build);
            op.Progress = 1f;
            op.Finish();
        }
    }

    /// <summary>Replaces the active scene at once (tests and the first scene of a run).</summary>
    public Scene LoadImmediate(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"LoadScene: scene '{name}' is not registered");
            return Active;
        }
        Activate(name, build);
        return Active;
    }

    private void Activate(string name, Action<Scene> build)
    {
        var old = Active;
        foreach (var root in old._roots.ToArray()) _runtime.DestroyNow(root);
        old._roots.Clear();
        old.IsLoaded = false;
        Active = new Scene(name);
        build(Active);
    }

    internal Scene AdoptNewRoot(GameObject go)
    {
        Active._roots.Add(go);
        return Active;
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene._roots.Remove(root);
        Persistent._roots.Add(root);
        SetSceneRecursive(root, Persistent);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.Children) SetSceneRecursive(c.GameObject, scene);
    }

    internal void OnParentChanged(GameObject go, bool wasRoot, Transform? newParent)
    {
        if (wasRoot) go.Scene._roots.Remove(go);
        if (newParent is null)
        {
            Active._roots.Add(go);
            SetSceneRecursive(go, Active);
        }
        else
        {
            SetSceneRecursive(go, newParent.GameObject.Scene);
        }
    }

    internal void OnRootDestroyed(GameObject go) => go.Scene._roots.Remove(go);

    internal int RootIndex(GameObject go) => go.Scene._roots.IndexOf(go);

    /// <summary>All roots of the loaded scenes: the active one, then the persistent one.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Active._roots.ToArray()) yield return r;
        foreach (var r in Persistent._roots.ToArray()) yield return r;
    }

    internal GameObject? FindActive(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
