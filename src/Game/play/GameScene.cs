using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Base of the level scene: a scene of the scene module, with its cameras by type, the running timed
/// effects and its Scene table row. Started once when entered, driven by the scene module (or by a
/// test's frame systems), destroyed once.
/// </summary>
public abstract class GameScene : VScene
{
    private readonly Dictionary<Type, object?> _type2LCameraDict = new();
    private readonly List<VEffect> _effectList = new();
    private readonly SceneRowData _sceneRowData;

    protected GameScene(SceneRowData sceneRow, VSceneLoader? sceneLoader) : base(sceneLoader)
    {
        _sceneRowData = sceneRow;
    }

    /// <summary>The scene's row of the Scene table.</summary>
    public SceneRowData sceneRowData => _sceneRowData;

    /// <summary>The Scene row's key.</summary>
    public int gameSceneKey => _sceneRowData.key;

    /// <summary>The timed effects still running.</summary>
    public IReadOnlyList<VEffect> effects => _effectList;

    /// <summary>Stores a camera under its type.</summary>
    protected void SetCamera<T>(T camera) where T : class => _type2LCameraDict[typeof(T)] = camera;

    /// <summary>The first camera whose type is T or derives from it, or null.</summary>
    public T? GetCamera<T>() where T : class
    {
        foreach (var (type, camera) in _type2LCameraDict)
            if (camera is T t && typeof(T).IsAssignableFrom(type)) return t;
        return null;
    }

    /// <summary>Keeps a timed effect running: the scene updates it every frame until it is destroyed.</summary>
    public void AddEffect(VEffect? effect)
    {
        if (effect is null || effect.isDestroyed) return;
        _effectList.Add(effect);
    }

    /// <summary>Destroys every running effect (a level start or restart).</summary>
    public void DestroyAllEffect()
    {
        var effects = _effectList.ToArray();
        _effectList.Clear();
        foreach (var effect in effects)
            if (!effect.isDestroyed) effect.DoDestroy();
    }

    /// <summary>Update: the running effects by index; one destroyed since is dropped in place.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        for (var i = 0; i < _effectList.Count; i++)
        {
            var effect = _effectList[i];
            if (!effect.isDestroyed) effect.DoUpdate();
            if (effect.isDestroyed)
            {
                _effectList.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Destroys the effects, then destroys as a scene.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) DestroyAllEffect();
        base.DoDestroy();
    }
}
