using Engine;

namespace Ostrel;

/// <summary>
/// A shared-asset pool: keys loaded assets by short path, lends the asset itself and counts its
/// borrowers. Loads go through the load module; every callback runs at a later update of the pool
/// (driven by the pool module), never inside the request. Paths nobody borrows are unloaded by
/// <see cref="GC"/> when a scene load starts. A failed load is kept as a null asset: its callbacks
/// still run (borrowers get null) and the next request loads it again.
/// </summary>
public class VNoneInstancePool : VLogic
{
    private static readonly object[] NoArgs = Array.Empty<object>();

    private readonly GameObject _assetRoot;
    private readonly Dictionary<string, object?> _path2AssetDict = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _asset2pathDict = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<(VPreLoadCallBack? callBack, object[] args)>> _path2LoadAssetCallBack = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(VGetAssetCallBack? callBack, object[] args)>> _path2GetAssetCallBack = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _shortPath2UseCountDict = new(StringComparer.Ordinal);
    private readonly List<string> _inLoadingPathList = new();
    private readonly List<string> tempPathList = new();

    /// <summary>A pool named <paramref name="pollName"/>, its inactive asset root under <paramref name="parent"/> (the pool module's root when null).</summary>
    public VNoneInstancePool(string pollName, Transform? parent = null)
    {
        poolName = pollName;
        _assetRoot = GameObject.Create(pollName, parent ?? VPoolModule.FindOrCreatePoolRoot().Transform);
        _assetRoot.SetActive(false);
    }

    /// <summary>The pool's name, also its root object's.</summary>
    public string poolName { get; }

    /// <summary>The pool's inactive root object.</summary>
    public GameObject assetRoot => _assetRoot;

    /// <summary>The load module the pool asks; null without a live entry.</summary>
    protected static VLoadModule? loadModule => V.LoadModule();

    /// <summary>The asset map: loaded assets by short path (null after a failed load).</summary>
    protected IReadOnlyDictionary<string, object?> path2AssetDict => _path2AssetDict;

    /// <summary>Loads the asset if needed without taking a use; the callback runs at a later update once it is in the pool.</summary>
    public virtual void PreLoadAsset(string shortPath, VPreLoadCallBack? callBack, params object[]? args)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        ListOf(_path2LoadAssetCallBack, shortPath).Add((callBack, args ?? NoArgs));
        if (_inLoadingPathList.Contains(shortPath)) return;
        if (_path2AssetDict.TryGetValue(shortPath, out var asset))
        {
            if (IsLive(asset)) return;
            DropFailed(shortPath);
        }
        _inLoadingPathList.Add(shortPath);
        _shortPath2UseCountDict[shortPath] = 0;
        StartLoad(shortPath);
    }

    /// <summary>The asset at once when it is in the pool, taking one use; null (and no use) when it is not. Never loads.</summary>
    public virtual T? GetAsset<T>(string shortPath) where T : class
    {
        if (string.IsNullOrEmpty(shortPath) || !_path2AssetDict.TryGetValue(shortPath, out var asset)) return null;
        _shortPath2UseCountDict[shortPath] = _shortPath2UseCountDict.GetValueOrDefault(shortPath) + 1;
        return IsLive(asset) ? asset as T : null;
    }

    /// <summary>Takes one use and delivers the asset to the callback at a later update, loading it when needed.</summary>
    public virtual void GetAsset(string shortPath, VGetAssetCallBack? callBack, params object[]? callBackArgs)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        ListOf(_path2GetAssetCallBack, shortPath).Add((callBack, callBackArgs ?? NoArgs));
        if (_inLoadingPathList.Contains(shortPath) || (_path2AssetDict.TryGetValue(shortPath, out var asset) && IsLive(asset)))
        {
            _shortPath2UseCountDict[shortPath] = _shortPath2UseCountDict.GetValueOrDefault(shortPath) + 1;
            return;
        }
        DropFailed(shortPath);
        _inLoadingPathList.Add(shortPath);
        _shortPath2UseCountDict[shortPath] = 1;
        StartLoad(shortPath);
    }

    /// <summary>Gives one use back (never below 0, an error when none was outstanding); false with a warning for a path the pool does not know. Never unloads.</summary>
    public virtual bool RetrieveAsset(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return false;
        if (_shortPath2UseCountDict.TryGetValue(shortPath, out var count))
        {
            if (count == 0) Log.Error(GetType().FullName + ": " + shortPath + " given back with no use outstanding; count stays 0");
            _shortPath2UseCountDict[shortPath] = Math.Max(count - 1, 0);
            return true;
        }
        Log.Warning("资源Path=" + shortPath + ",不属于" + GetType().FullName + "管理,无法回收……");
        return false;
    }

    /// <summary>Gives one use of <paramref name="asset"/> back; false with a warning when the pool does not own it.</summary>
    public virtual bool RetrieveAsset(object? asset)
    {
        if (asset is null) return false;
        if (_asset2pathDict.TryGetValue(asset, out var path)) return RetrieveAsset(path);
        Log.Warning("资源类型=" + asset.GetType().FullName + ",name=" + NameOf(asset) + ",不属于" + GetType().FullName + "管理,无法回收……");
        return false;
    }

    /// <summary>
    /// Unloads a path at once whatever its use count: waiting preload callbacks are called, waiting
    /// borrowers get null, the bundle is released and the count forgotten.
    /// </summary>
    public virtual void UnLoadAsset(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        _inLoadingPathList.Remove(shortPath);
        if (_path2LoadAssetCallBack.Remove(shortPath, out var preloads))
            foreach (var (cb, args) in preloads) Call(cb, shortPath, args);
        if (_path2GetAssetCallBack.Remove(shortPath, out var borrows))
            foreach (var (cb, args) in borrows) Call(cb, shortPath, null, args);
        if (_path2AssetDict.Remove(shortPath, out var asset))
        {
            if (asset is not null) _asset2pathDict.Remove(asset);
            // A failed load holds its bundle too; giving it back lets the collection drop the invalid bundle.
            loadModule?.UnLoadBundle(shortPath);
        }
        _shortPath2UseCountDict.Remove(shortPath);
    }

    /// <summary>Unloads the path of <paramref name="asset"/>; an error when the pool does not own it.</summary>
    public virtual void UnLoadAsset(object? asset)
    {
        if (asset is not null && _asset2pathDict.TryGetValue(asset, out var path))
        {
            UnLoadAsset(path);
            return;
        }
        Log.Error("使用" + GetType().FullName + ",卸载资源name=" + NameOf(asset) + ",type=" + asset?.GetType().FullName + " 失败!");
    }

    /// <summary>Unloads every path whose use count is 0, or every path with <paramref name="forceAll"/>; paths still loading included.</summary>
    public virtual void GC(bool forceAll)
    {
        foreach (var path in _shortPath2UseCountDict.Keys.ToArray())
            if (forceAll || _shortPath2UseCountDict.GetValueOrDefault(path) == 0) UnLoadAsset(path);
    }

    /// <summary>Whether the pool holds a live asset for the path.</summary>
    public virtual bool IsAssetExists(string shortPath) =>
        !string.IsNullOrEmpty(shortPath) && _path2AssetDict.TryGetValue(shortPath, out var asset) && IsLive(asset);

    /// <summary>The path's use count; 0 for an empty or unknown path.</summary>
    public int GetAssetUseCount(string? shortPath) =>
        string.IsNullOrEmpty(shortPath) ? 0 : _shortPath2UseCountDict.GetValueOrDefault(shortPath);

    /// <summary>Whether a load of the path is in flight.</summary>
    public bool IsLoading(string shortPath) => _inLoadingPathList.Contains(shortPath);

    /// <summary>Called by the bundle when its main asset is loaded (or the bundle turned invalid).</summary>
    public virtual void OnAssetLoadBack(VBundle bundle)
    {
        var path = bundle.configPath;
        var asset = bundle.GetAsset();
        if (!_inLoadingPathList.Contains(path))
        {
            // Unloaded while in flight: nobody wants it any more.
            loadModule?.UnLoadBundle(path);
            return;
        }
        if (_path2AssetDict.ContainsKey(path)) Log.Error("资源重复加载?");
        else _path2AssetDict[path] = asset;
        if (asset is null) Log.Error("Path=" + path + ",加载到的资源为Null……");
        else if (!_asset2pathDict.TryAdd(asset, path)) Log.Error("资源重复加载?");
        _inLoadingPathList.Remove(path);
    }

    /// <summary>Every frame: preload callbacks, then borrow callbacks of paths now in the pool, then the child logics.</summary>
    public override void DoUpdate()
    {
        DeliverPreloads();
        DeliverBorrows();
        base.DoUpdate();
    }

    /// <summary>Unloads everything, destroys the asset root, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            GC(true);
            if (_assetRoot) EngineObject.DestroyImmediate(_assetRoot);
        }
        base.DoDestroy();
    }

    /// <summary>Whether a pooled value counts as present (a destroyed engine object does not).</summary>
    protected static bool IsLive(object? asset) => asset is not null && !(asset is EngineObject o && o.IsDestroyed);

    /// <summary>The asset of a path in the asset map, or null.</summary>
    protected object? AssetOf(string shortPath) => _path2AssetDict.GetValueOrDefault(shortPath);

    /// <summary>Whether the asset map holds the path (a failed load included).</summary>
    protected bool HasEntry(string shortPath) => _path2AssetDict.ContainsKey(shortPath);

    /// <summary>Registers an asset as loaded under a path with use count 0, as if a load had delivered it.</summary>
    protected void RegisterLoaded(string shortPath, object asset)
    {
        _path2AssetDict[shortPath] = asset;
        _asset2pathDict[asset] = shortPath;
        _shortPath2UseCountDict[shortPath] = 0;
    }

    /// <summary>Adds one use to a path.</summary>
    protected void AddUse(string shortPath) => _shortPath2UseCountDict[shortPath] = _shortPath2UseCountDict.GetValueOrDefault(shortPath) + 1;

    /// <summary>Takes one use from a path, never below 0.</summary>
    protected void RemoveUse(string shortPath)
    {
        if (_shortPath2UseCountDict.TryGetValue(shortPath, out var count)) _shortPath2UseCountDict[shortPath] = Math.Max(count - 1, 0);
    }

    /// <summary>Calls a callback, logging what it throws so the other callbacks still run.</summary>
    protected static void Call(VPreLoadCallBack? cb, string path, object[] args)
    {
        if (cb is null) return;
        try { cb(path, args); }
        catch (Exception e) { Log.Error("pool callback failed,path=" + path + ": " + e); }
    }

    /// <summary>Calls a borrow callback, logging what it throws.</summary>
    protected static void Call(VGetAssetCallBack? cb, string path, object? asset, object[] args)
    {
        if (cb is null) return;
        try { cb(path, asset, args); }
        catch (Exception e) { Log.Error("pool callback failed,path=" + path + ": " + e); }
    }

    /// <summary>The list under a key, created when missing.</summary>
    protected static List<T> ListOf<T>(Dictionary<string, List<T>> map, string key)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = new List<T>();
            map[key] = list;
        }
        return list;
    }

    private void DropFailed(string shortPath)
    {
        if (_path2AssetDict.Remove(shortPath, out var failed))
        {
            if (failed is not null) _asset2pathDict.Remove(failed);
            loadModule?.UnLoadBundle(shortPath);
        }
    }

    private void StartLoad(string shortPath)
    {
        var module = loadModule;
        if (module is null)
        {
            Log.Error(GetType().FullName + ": no load module, cannot load " + shortPath);
            _inLoadingPathList.Remove(shortPath);
            _path2AssetDict[shortPath] = null;
            return;
        }
        module.LoadAsset(shortPath, OnAssetLoadBack);
    }

    private void DeliverPreloads()
    {
        if (_path2LoadAssetCallBack.Count == 0)
        {
            tempPathList.Clear();
            return;
        }
        tempPathList.Clear();
        tempPathList.AddRange(_path2LoadAssetCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (!_path2AssetDict.ContainsKey(path) || !_path2LoadAssetCallBack.Remove(path, out var list)) continue;
            // A request filed for this path by one of these callbacks is kept for the next update.
            foreach (var (cb, args) in list) Call(cb, path, args);
        }
        tempPathList.Clear();
    }

    private void DeliverBorrows()
    {
        if (_path2GetAssetCallBack.Count == 0)
        {
            tempPathList.Clear();
            return;
        }
        tempPathList.Clear();
        tempPathList.AddRange(_path2GetAssetCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (!_path2AssetDict.TryGetValue(path, out var asset) || !_path2GetAssetCallBack.Remove(path, out var list)) continue;
            foreach (var (cb, args) in list) Call(cb, path, IsLive(asset) ? asset : null, args);
        }
        tempPathList.Clear();
    }

    private static string NameOf(object? asset) => asset switch
    {
        null => "null",
        EngineObject o => o.Name,
        VTextAsset t => t.name,
        _ => asset.ToString() ?? "",
    };
}
