namespace Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public override string ToString() => $"Scene({Name})";
}

/// <summary>A scene load in progress; polled by its owner every frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) { SceneName = name; }

    public string SceneName { get; }

    /// <summary>0..0.9 while loading, 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Null on success; the reason when the scene could not be loaded.</summary>
    public string? Error { get; internal set; }

    /// <summary>Runs on the frame the scene becomes active (or fails).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
