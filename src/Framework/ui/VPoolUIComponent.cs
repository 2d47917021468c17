using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A UI component whose object is borrowed from the component pool by template name, placed
/// under a parent on the parent's layer and shown; it gives the object back when destroyed.
/// The game's widgets (rows, items, buttons) derive from it.
/// </summary>
public class VPoolUIComponent : VUIComponent
{
    private readonly string _prefabName;
    private readonly IVUIAssetPool? _pool;

    /// <summary>Borrows an instance of the component template <paramref name="prefabName"/> and puts it under <paramref name="parent"/>.</summary>
    public VPoolUIComponent(string prefabName, Transform? parent) : base(null)
    {
        _prefabName = prefabName ?? "";
        _pool = V.UIModule()?.assetPool;
        if (_pool is null)
        {
            Log.Error(GetType().FullName + ": no UI module to borrow " + _prefabName + " from");
            return;
        }
        var go = _pool.Take(EUIAsset.Component, shortPath);
        if (go is null)
        {
            Log.Error(GetType().FullName + ": the component " + shortPath + " could not be made");
            return;
        }
        if (parent is not null)
        {
            go.SetLayerRecursively(parent.GameObject.Layer);
            if (!ReferenceEquals(go.Transform.Parent, parent)) go.Transform.SetParent(parent, true);
        }
        Wrap(go);
        if (recttransform is { } rt)
        {
            rt.AnchoredPosition3D = Vector3.Zero;
            rt.LocalScale = Vector3.One;
            rt.LocalAngle = 0;
            go.SetActive(true);
        }
    }

    /// <summary>The component template's name.</summary>
    public string prefabName => _prefabName;

    /// <summary>Whether the object is destroyed instead of kept idle when given back.</summary>
    public virtual bool destroyInstance => false;

    private string shortPath => VUIModule.ShortPathOf(_prefabName, EUIAsset.Component);

    /// <summary>Gives the object back to the component pool, then destroys as a component.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && gameobject is { } go && go) _pool?.GiveBack(EUIAsset.Component, shortPath, go, destroyInstance);
        base.DoDestroy();
    }
}
