using Engine;

namespace Ostrel;

/// <summary>
/// A main-asset load of a bundle: decoded at once for ordinary assets, or a scene load that
/// replaces the current scene. Its bundle looks at it on even frames only.
/// </summary>
internal sealed class VAssetRequest
{
    private readonly SceneLoadOperation? _sceneLoad;

    private VAssetRequest(object? asset, SceneLoadOperation? sceneLoad)
    {
        this.asset = asset;
        _sceneLoad = sceneLoad;
    }

    /// <summary>A load that has finished with <paramref name="asset"/> (null when it failed).</summary>
    public static VAssetRequest Done(object? asset) => new(asset, null);

    /// <summary>A scene load in flight.</summary>
    public static VAssetRequest Scene(SceneLoadOperation op) => new(null, op);

    /// <summary>True once finished.</summary>
    public bool isDone => _sceneLoad?.IsDone ?? true;

    /// <summary>True for a scene load.</summary>
    public bool isScene => _sceneLoad is not null;

    /// <summary>0..1.</summary>
    public float progress => _sceneLoad?.Progress ?? 1f;

    /// <summary>The decoded asset of an ordinary load.</summary>
    public object? asset { get; }
}
