using System.Numerics;
using Engine;

namespace Ostrel;

/// <summary>
/// A wrapper whose object is there at once: the one the caller gives, used unchanged, or a bare
/// object borrowed from the transform pool, named after the wrapper and reset to the origin on
/// layer 0. A borrowed object goes back to its pool at destruction, never destroyed.
/// </summary>
public class VSyncGamObject : VGameObject
{
    /// <summary>The pool the object was borrowed from, or null.</summary>
    protected VMultInstancePool? _syncPool;

    /// <summary>The short path the object was borrowed by.</summary>
    protected string _syncBundlePath = "";

    /// <summary>The object the caller gave, or null.</summary>
    protected GameObject? _specifyGameObject;

    private bool _ownsObject;

    /// <summary>Wraps <paramref name="specifyGameObject"/>, or a bare object from the transform pool when none is given.</summary>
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
    /// Wraps an instance of <paramref name="shortPath"/> taken at once from <paramref name="pool"/> (which must
    /// hold it loaded already); with neither a pool nor a path, a bare object of the transform pool. A missing
    /// pool or path, or a pool with no instance ready, is logged and leaves the wrapper without an object.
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
        SetUp(instance);
        _gameobject = instance;
    }

    private void BorrowBare()
    {
        var pool = V.Pool<VTransformPool>();
        _syncPool = pool;
        _syncBundlePath = VTransformPool.PlaceholderPath;
        var borrowed = pool?.GetInstance(_syncBundlePath);
        if (borrowed is null)
        {
            // Without a transform pool (tests, a torn-down entry) the wrapper makes its own object and destroys it itself.
            borrowed = new GameObject(name);
            _ownsObject = true;
            _syncPool = null;
        }
        SetUp(borrowed);
        _gameobject = borrowed;
    }

    /// <summary>The object the caller gave, or null.</summary>
    public GameObject? specifyGameObject => _specifyGameObject;

    /// <summary>The pool the object was borrowed from, or null.</summary>
    public virtual VMultInstancePool? pool => _syncPool;

    private void SetUp(GameObject go)
    {
        go.Name = name;
        go.Transform.Position = Vector3.Zero;
        go.Transform.Angle = 0f;
        go.Transform.LocalScale = Vector3.One;
        go.SetLayerRecursively(0);
        if (!go.ActiveSelf) go.SetActive(true);
    }

    /// <summary>First call: gives a borrowed object back to its pool; then the base teardown.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _specifyGameObject is null && _gameobject is not null)
        {
            if (_ownsObject) EngineObject.Destroy(_gameobject);
            else if (_syncPool is { isDestroyed: false } p) p.RetrieveInstance(_gameobject, false);
        }
        if (!isDestroyed)
        {
            _gameobject = null;
            _specifyGameObject = null;
        }
        base.DoDestroy();
    }
}
