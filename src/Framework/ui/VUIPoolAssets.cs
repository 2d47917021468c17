using Engine;

namespace Ostrel;

/// <summary>
/// The UI asset pool over the pool module: panels, components and UI effects are clones lent by
/// the panel, component and UI-effect pools; atlases and textures are loaded into the atlas and
/// texture pools. Templates then come from bundles through the load module. The pool module
/// drives its pools, so <see cref="Update"/> has nothing to do. Main thread.
/// </summary>
public sealed class VUIPoolAssets : IVUIAssetPool
{
    /// <inheritdoc />
    public void PreLoad(EUIAsset kind, string shortPath, int count, Action<string, bool> onDone)
    {
        var pool = PoolOf(kind);
        if (pool is null)
        {
            Log.Error("VUIPoolAssets: no pool serves " + kind + " assets (" + shortPath + ")");
            // Still answered on a later update, never inside the request.
            V.CallBackModule()?.AddCallBack(0f, _ => onDone(shortPath, false));
            return;
        }
        if (pool is VMultInstancePool multi)
            multi.PreInstances(shortPath, (uint)Math.Max(1, count), (p, _) => onDone(p, multi.IsAssetExists(p)));
        else
            pool.PreLoadAsset(shortPath, (p, _) => onDone(p, pool.IsAssetExists(p)));
    }

    /// <inheritdoc />
    public GameObject? Take(EUIAsset kind, string shortPath)
    {
        if (PoolOf(kind) is not VMultInstancePool multi) return null;
        var go = multi.GetInstance(shortPath);
        // Lent clones keep their template's active flag; the borrower shows it when it is ready.
        go?.SetActive(false);
        return go;
    }

    /// <inheritdoc />
    public void GiveBack(EUIAsset kind, string shortPath, GameObject? instance, bool destroy)
    {
        if (instance is null || !instance) return;
        if (PoolOf(kind) is VMultInstancePool multi)
        {
            instance.SetActive(false);
            multi.RetrieveInstance(instance, destroy);
        }
        else EngineObject.Destroy(instance);
    }

    /// <inheritdoc />
    public void Update() { }

    private static VNoneInstancePool? PoolOf(EUIAsset kind) => kind switch
    {
        EUIAsset.Panel => V.Pool<VPanelPool>(),
        EUIAsset.Component => V.Pool<VComponentPool>(),
        EUIAsset.UIEffect => V.Pool<VUIEffectPool>(),
        EUIAsset.Atlas => V.Pool<VAtlasPool>(),
        EUIAsset.Texture => V.Pool<VTexturePool>(),
        _ => null,
    };
}
