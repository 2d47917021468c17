namespace Ostrel;

/// <summary>
/// A scene of the game: a logic the scene module drives while it is current (update, physics step,
/// late update). Entered once its loader is done; destroyed when the next scene change leaves it,
/// which gives its scene bundle back to the load module.
/// </summary>
public class VScene : VLogic
{
    private VSceneLoader? _sceneLoader;

    /// <summary>A scene brought in by <paramref name="sceneLoader"/>.</summary>
    public VScene(VSceneLoader? sceneLoader)
    {
        _sceneLoader = sceneLoader;
    }

    /// <summary>The loader that brought the scene in; null once destroyed.</summary>
    public VSceneLoader? sceneLoader => _sceneLoader;

    /// <summary>Gives the scene bundle back, forgets the loader, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _sceneLoader is not null) V.LoadModule()?.UnLoadBundle(_sceneLoader.sceneBundlePath);
        _sceneLoader = null;
        base.DoDestroy();
    }
}

/// <summary>A scene that stands alone; the system creates none.</summary>
public class VSingleScene : VScene
{
    /// <summary>A scene brought in by <paramref name="sceneLoader"/>.</summary>
    public VSingleScene(VSceneLoader? sceneLoader) : base(sceneLoader)
    {
    }
}
