using Engine;

namespace Ostrel;

/// <summary>
/// Holds the current scene and drives it with the module's sweeps. <see cref="EnterScene"/> starts a
/// scene; <see cref="LeaveCurrent"/>, run when the next loading starts, destroys it.
/// </summary>
public class VSceneModule : VModule
{
    private VScene? _currentScene;

    /// <summary>Told of each scene entered, right after its start.</summary>
    public event Action<VScene>? onEnterScene;

    /// <summary>Told of each scene left, after its destruction.</summary>
    public event Action<VScene>? onLeaveScene;

    /// <summary>The current scene, or null; screens reach the level scene through it.</summary>
    public VScene? currentScene => _currentScene;

    /// <summary>Makes <paramref name="nextScene"/> current, starts it and drives it from the next sweep; nothing for null.</summary>
    public void EnterScene(VScene? nextScene)
    {
        if (nextScene is null) return;
        _currentScene = nextScene;
        try { nextScene.DoStart(); }
        catch (Exception e) { Log.Error(nextScene.GetType().FullName + ".DoStart: " + e); }
        AddToDirveList(nextScene);
        Tell(onEnterScene, nextScene);
    }

    /// <summary>Destroys the current scene and forgets it; nothing, and nobody told, without one.</summary>
    public void LeaveCurrent()
    {
        var scene = _currentScene;
        if (scene is null) return;
        RemoveFromDirveList(scene, false);
        if (!scene.isDestroyed) scene.DoDestroy();
        _currentScene = null;
        Tell(onLeaveScene, scene);
    }

    /// <summary>Destroys the current scene, drops the listeners, then destroys as a module.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _currentScene is { isDestroyed: false } scene) scene.DoDestroy();
        _currentScene = null;
        onEnterScene = null;
        onLeaveScene = null;
        base.DoDestroy();
    }

    private static void Tell(Action<VScene>? listeners, VScene scene)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<VScene>)listener)(scene); }
            catch (Exception e) { Log.Error("VSceneModule listener failed: " + e); }
        }
    }
}
