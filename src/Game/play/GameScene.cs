using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Base of the level scene: its cameras by type and its Scene table row. Lifecycle as <see cref="VLogic"/>:
/// started once, driven every frame by its owner, destroyed once.
/// </summary>
public abstract class GameScene : VLogic
{
    private readonly Dictionary<Type, object?> _type2LCameraDict = new();
    private readonly SceneRowData _sceneRowData;

    protected GameScene(SceneRowData sceneRow)
    {
        _sceneRowData = sceneRow;
    }

    /// <summary>The scene's row of the Scene table.</summary>
    public SceneRowData sceneRowData => _sceneRowData;

    /// <summary>The Scene row's key.</summary>
    public int gameSceneKey => _sceneRowData.key;

    /// <summary>Stores a camera under its type.</summary>
    protected void SetCamera<T>(T camera) where T : class => _type2LCameraDict[typeof(T)] = camera;

    /// <summary>The first camera whose type is T or derives from it, or null.</summary>
    public T? GetCamera<T>() where T : class
    {
        foreach (var (type, camera) in _type2LCameraDict)
            if (camera is T t && typeof(T).IsAssignableFrom(type)) return t;
        return null;
    }
}
