using Engine;

namespace Ostrel;

/// <summary>
/// Runs one loading sequence at a time: <see cref="EnterLoading"/> leaves the current scene and starts
/// the sequence, the module's update drives it, and its late update drops it once it reached 1 (after
/// the launch sequence the archive starts reading the save). Keeps the launch sequence.
/// </summary>
public class VSceneLoadModule : VModule
{
    private readonly VLaunchLoader _launchLoader;
    private VMultBatchLoader? _currentLoader;

    /// <summary>A module with a plain launch sequence. Its construction has no side effect.</summary>
    public VSceneLoadModule() : this(null)
    {
    }

    /// <summary>A module with <paramref name="launchLoader"/> as its launch sequence (a plain one when null).</summary>
    public VSceneLoadModule(VLaunchLoader? launchLoader)
    {
        _launchLoader = launchLoader ?? new VLaunchLoader();
    }

    /// <summary>The launch sequence the entry runs at start-up.</summary>
    public VLaunchLoader launchLoader => _launchLoader;

    /// <summary>The sequence being driven, or null.</summary>
    public VMultBatchLoader? currentLoader => _currentLoader;

    /// <summary>
    /// Starts <paramref name="loader"/> (the game machine's update calls it). The same loader still
    /// running is accepted unchanged. A loader that cannot start is refused before the current scene
    /// is left, so a refusal never leaves the game without a scene.
    /// </summary>
    public bool EnterLoading(VMultBatchLoader? loader, object? args_ = null)
    {
        if (loader is null) return false;
        if (ReferenceEquals(loader, _currentLoader) && !VMultBatchLoader.IsFinished(loader.progress)) return true;
        if (loader.isDestroyed || loader.currentState != EWMultBatchLoaderState.Waiting) return false;
        V.SceneMudule()?.LeaveCurrent();
        V.PoolModule()?.GC();
        if (!loader.Enter()) return false;
        if (_currentLoader is not null && !ReferenceEquals(_currentLoader, loader))
        {
            RemoveFromDirveList(_currentLoader, false);
            if (!_currentLoader.isDestroyed && !ReferenceEquals(_currentLoader, _launchLoader)) _currentLoader.DoDestroy();
        }
        _currentLoader = loader;
        AddToDirveList(loader);
        return true;
    }

    /// <summary>After the frame's updates: drops a finished sequence (not destroying it); after the launch sequence the archive reads the save.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_currentLoader is null || !VMultBatchLoader.IsFinished(_currentLoader.progress) || _currentLoader.currentState != EWMultBatchLoaderState.Waiting) return;
        if (_currentLoader is VLaunchLoader) V.ArchiveModule()?.ReadAll();
        RemoveFromDirveList(_currentLoader, false);
        _currentLoader = null;
    }

    /// <summary>Destroys the current and the launch sequence, then destroys as a module.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (_currentLoader is { isDestroyed: false } current && !ReferenceEquals(current, _launchLoader)) current.DoDestroy();
            if (!_launchLoader.isDestroyed) _launchLoader.DoDestroy();
            _currentLoader = null;
        }
        base.DoDestroy();
    }
}
