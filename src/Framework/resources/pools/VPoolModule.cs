using Engine;

namespace Ostrel;

/// <summary>
/// Creates the framework's pools under one "Pool" root kept across scenes, drives them every frame
/// in registration order, answers which pool serves a type, and collects what nobody holds
/// (<see cref="GC"/>, when a scene load starts). Destroyed with the entry; the root stays and the
/// next pool module finds it by name.
/// </summary>
public class VPoolModule : VModule
{
    /// <summary>Name of the pools' root object.</summary>
    public const string POOL_GAMEOBJECT_NAME = "Pool";

    private readonly GameObject _poolGroupRoot;

    /// <summary>Finds the "Pool" root or creates it, kept across scene loads.</summary>
    public VPoolModule()
    {
        _poolGroupRoot = FindOrCreatePoolRoot();
    }

    /// <summary>The root every pool's asset root hangs under.</summary>
    public GameObject poolGroupRoot => _poolGroupRoot;

    /// <summary>The "Pool" root of the current engine: found by name among the kept objects, else created and kept.</summary>
    public static GameObject FindOrCreatePoolRoot()
    {
        foreach (var root in Runtime.Current.Scenes.Persistent.RootObjects)
            if (root.Name == POOL_GAMEOBJECT_NAME && root) return root;
        var go = new GameObject(POOL_GAMEOBJECT_NAME);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>Creates and registers the twelve pools: manifests, tables, shaders, transforms, textures, audio, components, panels, atlases, prefabs, effects, UI effects.</summary>
    public override void Initialize()
    {
        var parent = _poolGroupRoot.Transform;
        AddLogic(new VMainfestPool(parent), true);
        AddLogic(new VSheetDataPool(parent), true);
        AddLogic(new VShaderPool(parent), true);
        AddLogic(new VTransformPool(parent), true);
        AddLogic(new VTexturePool(parent), true);
        AddLogic(new VAudioPool(parent), true);
        AddLogic(new VComponentPool(parent), true);
        AddLogic(new VPanelPool(parent), true);
        AddLogic(new VAtlasPool(parent), true);
        AddLogic(new VPrefabPool(parent), true);
        AddLogic(new VEffectPool(parent), true);
        AddLogic(new VUIEffectPool(parent), true);
    }

    /// <summary>Registers a logic and, when that succeeds, drives it every frame.</summary>
    public override bool AddLogic(VLogic? logic, bool replaceParent)
    {
        if (!base.AddLogic(logic, replaceParent)) return false;
        AddToDirveList(logic);
        return true;
    }

    /// <summary>The pool of type T or of a registered subtype; null when none.</summary>
    public T? GetPool<T>() where T : VNoneInstancePool => GetLogic<T>();

    /// <summary>The pool of a type or a registered subtype; null when none or not a pool.</summary>
    public VNoneInstancePool? GetPool(Type? t) => GetLogic(t) as VNoneInstancePool;

    /// <summary>Collects every pool (nothing forced), in registration order. Runs when a scene load starts.</summary>
    public void GC()
    {
        foreach (var logic in allLogicList.ToArray())
            if (logic is VNoneInstancePool pool && !pool.isDestroyed) pool.GC(false);
    }
}
