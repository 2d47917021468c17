using Engine;

namespace Ostrel;

/// <summary>
/// A multi-instance pool: keeps each loaded template under its asset root and lends clones of it.
/// Returned clones are parked, inactive, under "Instances" and lent again first-in first-out. The
/// use count of a path counts its lent clones; a collection keeps a template and its parked clones
/// while any clone is lent. Lending callbacks run at a later update of the pool. A template that
/// fails to load gives its pre-instancing callbacks their turn and its borrowers null.
/// </summary>
public class VMultInstancePool : VNoneInstancePool
{
    /// <summary>Most clones a pre-instancing may ask for.</summary>
    public const uint MaxPreInstances = 1000;

    private const string GetAssetRefused = "对于多实例内存池，请调用GetInstance(),获取资源……";
    private const string RetrieveAssetRefused = "对于多实例内存池，请调用RetrieveInstance(),进行资源回收……";

    private static readonly object[] NoArgs = Array.Empty<object>();

    private readonly Dictionary<string, List<(VPreLoadCallBack? callBack, object[] args)>> _path2PreInstanceCallBack = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(VGetInstanceCallBack? callBack, object[] args)>> _path2GetInstanceCallBack = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _path2IdleGameObjectListDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _path2UsingGameObjectListDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, uint> _path2PreInstanceCountDict = new(StringComparer.Ordinal);
    private readonly GameObject _instanceRoot;
    private readonly List<string> tempPathList = new();

    /// <summary>A pool named <paramref name="pollName"/> with its "Instances" holder.</summary>
    public VMultInstancePool(string pollName, Transform? parent = null) : base(pollName, parent)
    {
        _instanceRoot = GameObject.Create("Instances", assetRoot.Transform);
        VTools.SetLayer(_instanceRoot, assetRoot.Layer, true);
    }

    /// <summary>The holder of parked clones.</summary>
    public GameObject instanceRoot => _instanceRoot;

    /// <summary>Parked clones of a path.</summary>
    public int IdleCount(string shortPath) => _path2IdleGameObjectListDict.TryGetValue(shortPath, out var l) ? l.Count : 0;

    /// <summary>Lent clones of a path.</summary>
    public int UsingCount(string shortPath) => _path2UsingGameObjectListDict.TryGetValue(shortPath, out var l) ? l.Count : 0;

    /// <summary>The pending pre-instancing target of a path, or null when none is pending.</summary>
    public uint? PendingPreInstances(string shortPath) => _path2PreInstanceCountDict.TryGetValue(shortPath, out var n) ? n : null;

    /// <summary>
    /// Makes parked clones up to min(1000, max(pending target, <paramref name="count"/>)); the callback
    /// runs at a later update once they exist. Loads the template without taking a use when needed.
    /// </summary>
    public virtual void PreInstances(string shortPath, uint count, VPreLoadCallBack? callBack, params object[]? args)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        var pending = _path2PreInstanceCountDict.GetValueOrDefault(shortPath);
        // The larger of the two read as signed counts, then capped as unsigned: a count past the
        // signed range reads as negative and asks for no more than is pending.
        _path2PreInstanceCountDict[shortPath] = Math.Min(MaxPreInstances, (uint)Math.Max((int)pending, (int)count));
        ListOf(_path2PreInstanceCallBack, shortPath).Add((callBack, args ?? NoArgs));
        EnsureLists(shortPath);
        if (!HasEntry(shortPath) || IsLoading(shortPath))
        {
            PreLoadAsset(shortPath, null);
            return;
        }
        if (AssetOf(shortPath) is GameObject template && template)
        {
            var idle = _path2IdleGameObjectListDict[shortPath];
            while (idle.Count < _path2PreInstanceCountDict[shortPath]) idle.Add(GameObject.Instantiate(template, _instanceRoot.Transform));
        }
        _path2PreInstanceCountDict.Remove(shortPath);
    }

    /// <summary>A parked clone, or a new clone of a loaded template, lent at once; null when the template is not loaded. Never loads.</summary>
    public virtual GameObject? GetInstance(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return null;
        EnsureLists(shortPath);
        GameObject? clone = null;
        var idle = _path2IdleGameObjectListDict[shortPath];
        while (idle.Count > 0 && clone is null)
        {
            var first = idle[0];
            idle.RemoveAt(0);
            if (!first) continue;
            first.Transform.SetParent(null, true);
            clone = first;
        }
        if (clone is null && AssetOf(shortPath) is GameObject template && template)
            clone = GameObject.Instantiate(template);
        if (clone is null) return null;
        _path2UsingGameObjectListDict[shortPath].Add(clone);
        AddUse(shortPath);
        return clone;
    }

    /// <summary>Lends one clone per request to the callback at a later update, loading the template when needed. Ignored without a callback.</summary>
    public virtual void GetInstance(string shortPath, VGetInstanceCallBack? callBack, params object[]? callBackParams)
    {
        if (callBack is null || string.IsNullOrEmpty(shortPath)) return;
        EnsureLists(shortPath);
        ListOf(_path2GetInstanceCallBack, shortPath).Add((callBack, callBackParams ?? NoArgs));
        PreLoadAsset(shortPath, null);
    }

    /// <summary>
    /// Takes a lent clone back: parks it, or destroys it with <paramref name="destroy"/>; either way
    /// its use is given back. False with an error for a clone this pool has not lent (a second give-back, say); nothing changes then.
    /// </summary>
    public virtual bool RetrieveInstance(GameObject? instance, bool destroy)
    {
        if (instance is null) return false;
        foreach (var (path, lent) in _path2UsingGameObjectListDict)
        {
            int at = IndexOf(lent, instance);
            if (at < 0) continue;
            lent.RemoveAt(at);
            // Giving the use back can change the dictionaries, so the walk ends here.
            RemoveUse(path);
            if (destroy)
            {
                EngineObject.Destroy(instance);
            }
            else if (instance)
            {
                instance.Transform.SetParent(_instanceRoot.Transform, true);
                _path2IdleGameObjectListDict[path].Add(instance);
            }
            return true;
        }
        // A second give-back of the same clone lands here: it is a caller's bug, so it is an error.
        Log.Error(GetType().FullName + " 回收资源失败~");
        return false;
    }

    private static int IndexOf(List<GameObject> list, GameObject instance)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], instance)) return i;
        return -1;
    }

    /// <summary>Refused: a multi-instance pool lends clones. The callback still gets null, after a zero delay.</summary>
    public override void GetAsset(string shortPath, VGetAssetCallBack? callBack, params object[]? callBackArgs)
    {
        Log.Error(GetAssetRefused);
        if (callBack is null) return;
        var args = callBackArgs ?? NoArgs;
        var callBacks = V.CallBackModule();
        if (callBacks is null) Log.Error(GetType().FullName + ": no callback module; the refused request of " + shortPath + " gets no answer");
        else callBacks.AddCallBack(0f, _ => Call(callBack, shortPath, null, args));
    }

    /// <summary>Refused: gives null.</summary>
    public override T? GetAsset<T>(string shortPath) where T : class
    {
        Log.Error(GetAssetRefused);
        return null;
    }

    /// <summary>Refused: gives false.</summary>
    public override bool RetrieveAsset(string shortPath)
    {
        Log.Error(RetrieveAssetRefused);
        return false;
    }

    /// <summary>Refused: gives false.</summary>
    public override bool RetrieveAsset(object? asset)
    {
        Log.Error(RetrieveAssetRefused);
        return false;
    }

    /// <summary>Unloads a template with every clone, parked and lent; waiting pre-instancing and lending requests are dropped uncalled.</summary>
    public override void UnLoadAsset(string shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return;
        _path2PreInstanceCountDict.Remove(shortPath);
        _path2PreInstanceCallBack.Remove(shortPath);
        _path2GetInstanceCallBack.Remove(shortPath);
        if (_path2IdleGameObjectListDict.Remove(shortPath, out var idle))
            foreach (var o in idle) EngineObject.Destroy(o);
        if (_path2UsingGameObjectListDict.Remove(shortPath, out var lent))
            foreach (var o in lent) EngineObject.Destroy(o);
        base.UnLoadAsset(shortPath);
    }

    /// <summary>Drops unused targets and parked clones of paths nobody holds, then unloads those paths (everything with <paramref name="forceAll"/>).</summary>
    public override void GC(bool forceAll)
    {
        foreach (var path in _path2PreInstanceCountDict.Keys.ToArray())
            if (forceAll || GetAssetUseCount(path) == 0) _path2PreInstanceCountDict.Remove(path);
        foreach (var path in _path2IdleGameObjectListDict.Keys.ToArray())
        {
            if (!forceAll && GetAssetUseCount(path) != 0) continue;
            foreach (var o in _path2IdleGameObjectListDict[path]) EngineObject.Destroy(o);
            _path2IdleGameObjectListDict.Remove(path);
        }
        if (forceAll)
        {
            foreach (var lent in _path2UsingGameObjectListDict.Values)
                foreach (var o in lent) EngineObject.Destroy(o);
            _path2UsingGameObjectListDict.Clear();
        }
        base.GC(forceAll);
    }

    /// <inheritdoc />
    public override void OnAssetLoadBack(VBundle bundle)
    {
        base.OnAssetLoadBack(bundle);
        var path = bundle.configPath;
        if (!HasEntry(path)) return;
        var asset = AssetOf(path);
        if (asset is GameObject template)
        {
            template.Transform.SetParent(assetRoot.Transform, false);
            if (_path2PreInstanceCountDict.Remove(path, out var target))
            {
                EnsureLists(path);
                var idle = _path2IdleGameObjectListDict[path];
                for (var i = 0; i < target; i++) idle.Add(GameObject.Instantiate(template, _instanceRoot.Transform));
            }
            return;
        }
        if (asset is not null) Log.Error("非GameObject类型用了多实例内存池!");
        // No template to clone: the pre-instancing is over and waiting callbacks get their turn.
        _path2PreInstanceCountDict.Remove(path);
    }

    /// <summary>Every frame: the shared deliveries, then pre-instancing callbacks whose clones exist, then lending.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        DeliverPreInstances();
        DeliverInstances();
    }

    private void DeliverPreInstances()
    {
        tempPathList.Clear();
        if (_path2PreInstanceCallBack.Count == 0) return;
        tempPathList.AddRange(_path2PreInstanceCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (_path2PreInstanceCountDict.ContainsKey(path) || !_path2PreInstanceCallBack.Remove(path, out var list)) continue;
            foreach (var (cb, args) in list) Call(cb, path, args);
        }
        tempPathList.Clear();
    }

    private void DeliverInstances()
    {
        tempPathList.Clear();
        if (_path2GetInstanceCallBack.Count == 0) return;
        tempPathList.AddRange(_path2GetInstanceCallBack.Keys);
        foreach (var path in tempPathList)
        {
            if (!HasEntry(path) || IsLoading(path) || !_path2GetInstanceCallBack.Remove(path, out var list)) continue;
            EnsureLists(path);
            foreach (var (cb, args) in list)
            {
                var clone = TakeForLending(path);
                if (clone is not null)
                {
                    clone.SetActive(true);
                    _path2UsingGameObjectListDict[path].Add(clone);
                    AddUse(path);
                }
                try { cb?.Invoke(path, clone, args); }
                catch (Exception e) { Log.Error("pool callback failed,path=" + path + ": " + e); }
            }
        }
        tempPathList.Clear();
    }

    private GameObject? TakeForLending(string path)
    {
        var idle = _path2IdleGameObjectListDict[path];
        while (idle.Count > 0)
        {
            var first = idle[0];
            idle.RemoveAt(0);
            if (!first) continue;
            first.Transform.SetParent(null, false);
            return first;
        }
        return AssetOf(path) is GameObject template && template ? GameObject.Instantiate(template) : null;
    }

    private void EnsureLists(string path)
    {
        if (!_path2IdleGameObjectListDict.ContainsKey(path)) _path2IdleGameObjectListDict[path] = new List<GameObject>();
        if (!_path2UsingGameObjectListDict.ContainsKey(path)) _path2UsingGameObjectListDict[path] = new List<GameObject>();
    }
}
