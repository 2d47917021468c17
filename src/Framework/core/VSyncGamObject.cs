using Engine;

namespace Ostrel;

/// <summary>
/// A wrapper that has its engine object from construction: the one the caller gives, or a bare object
/// borrowed from the transform pool (a fresh object when no pool module runs), placed at the origin on
/// layer 0. Destroying the wrapper gives a borrowed object back to its pool; a given object is left alone.
/// </summary>
public class VSyncGamObject : VGameObject
{
    /// <summary>The pool a borrowed object came from, or null.</summary>
    protected VMultInstancePool? _syncPool;

    /// <summary>The short path a borrowed object was asked by.</summary>
    protected string _syncBundlePath = "";

    /// <summary>The object the caller gave, or null.</summary>
    protected GameObject? _specifyGameObject;

    // Made here because no transform pool ran: destroyed with the wrapper instead of given back.
    private bool _madeHere;

    /// <summary>Wraps <paramref name="specifyGameObject"/>, or a bare object of the transform pool when none is given.</summary>
    public VSyncGamObject(GameObject? specifyGameObject = null)
    {
        _specifyGameObject = specifyGameObject;
        if (specifyGameObject is not null)
        {
            _gameobject = specifyGameObject;
            return;
        }
        BorrowBare();
    }

    /// <summary>
    /// Wraps an instance of <paramref name="shortPath"/> taken at once from <paramref name="pool"/>; without a
    /// pool and without a path, a bare object of the transform pool. A missing pool or path, or a pool that
    /// has no instance ready, is logged and leaves the wrapper without an object.
    /// </summary>
    public VSyncGamObject(string shortPath, VMultInstancePool? pool)
    {
        var hasPath = !string.IsNullOrEmpty(shortPath);
        if (pool is not null && !hasPath)
        {
            Log.Error("需要指定从 " + pool.GetType().Name + " 内存池,获取资源的地址……");
            return;
        }
        if (pool is null && hasPath)
        {
            Log.Error(shortPath + " 需要指定获取对象的内存池……");
            return;
        }
        if (pool is null)
        {
            BorrowBare();
            return;
        }
        var instance = pool.GetInstance(shortPath);
        if (instance is null)
        {
            Log.Error("需要使用 " + pool.GetType().Name + " 预加载 " + shortPath);
            return;
        }
        _syncPool = pool;
        _syncBundlePath = shortPath;
        _gameobject = instance;
        PlaceAtOrigin(instance);
    }

    /// <summary>The object the caller gave, or null.</summary>
    public GameObject? specifyGameObject => _specifyGameObject;

    /// <summary>The pool the object was borrowed from, or null.</summary>
    public virtual VMultInstancePool? pool => _syncPool;

    /// <summary>The first time: gives a borrowed object back to its pool (not destroying it) and forgets both objects; then the base.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            var go = _gameobject;
            if (go is not null && _specifyGameObject is null)
            {
                if (_madeHere) EngineObject.Destroy(go);
                else _syncPool?.RetrieveInstance(go, false);
            }
            _gameobject = null;
            _specifyGameObject = null;
        }
        base.DoDestroy();
    }

    private void BorrowBare()
    {
        var transforms = V.Pool<VTransformPool>();
        var go = transforms?.GetInstance(VTransformPool.PlaceholderPath);
        if (go is null)
        {
            go = new GameObject(name);
            _madeHere = true;
        }
        else
        {
            _syncPool = transforms;
            _syncBundlePath = VTransformPool.PlaceholderPath;
            go.Name = name;
            if (!go.ActiveSelf) go.SetActive(true);
        }
        _gameobject = go;
        PlaceAtOrigin(go);
    }

    private static void PlaceAtOrigin(GameObject go)
    {
        go.Transform.Position = System.Numerics.Vector3.Zero;
        go.Transform.Angle = 0f;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        VTools.SetLayer(go, 0, true);
    }
}
