using Engine;
using Engine.Audio;

namespace Ostrel;

/// <summary>Told when a bundle (or its main asset) is ready or has turned invalid.</summary>
public delegate void VBundleCallBack(VBundle bundle);

/// <summary>
/// One bundle of one project, shared by reference count and driven by the load module every frame:
/// created (one reference) → requesting (once its dependencies are loaded) → loaded, or invalid
/// after three failed requests → main asset requested → asset loaded, or invalid. Completion is
/// looked at on even frames only, and a callback never runs in the frame that filed it.
/// </summary>
public abstract class VBundle : VLogic
{
    /// <summary>Failed requests after which a bundle turns invalid.</summary>
    public const int MaxFailedRequests = 3;

    /// <summary>Progress shown while callbacks still wait to be told.</summary>
    public const float WaitingProgress = 0.99f;

    private readonly List<(long frame, VBundleCallBack callback)> _asyncLoadBundleCallBacks = new();
    private readonly List<(long frame, VBundleCallBack callback)> _asyncLoadAssetCallBacks = new();

    private IVBundleRequest? _webRequest;
    private VBundleFile? _assetbundle;
    private VAssetRequest? _assetRequest;
    private object? _asset;
    private bool _inValidBundle;
    private bool _requestAsset;
    private int _refCount = 1;
    private int _faiCount;

    /// <summary>A bundle of <paramref name="bundleName"/> with one reference; with a callback, its request starts at once.</summary>
    protected VBundle(VLoadModule module, string folderName, string bundleName, VBundleCallBack? loadBundleCallBack, string? hash128)
    {
        this.module = module;
        this.folderName = folderName;
        this.bundleName = bundleName;
        configPath = folderName + "/" + bundleName;
        this.hash128 = hash128;
        if (loadBundleCallBack is not null) LoadBundle(loadBundleCallBack);
    }

    /// <summary>The load module that owns the bundle.</summary>
    protected VLoadModule module { get; }

    /// <summary>The project prefix, "bundle_resources".</summary>
    public string folderName { get; }

    /// <summary>The bundle name: the short path without its prefix.</summary>
    public string bundleName { get; }

    /// <summary>The asset's short path (for a refused path, the path as it was given).</summary>
    public string configPath { get; internal set; }

    /// <summary>The manifest's MD5 of the bundle (its version); null when none is known.</summary>
    public string? hash128 { get; }

    /// <summary>Users holding the bundle; never below 0.</summary>
    public int refCount => _refCount;

    /// <summary>Failed requests so far.</summary>
    public int failCount => _faiCount;

    /// <summary>True when the bundle or its main asset cannot be had; it then counts as finished.</summary>
    public bool isInvalid => _inValidBundle;

    /// <summary>True once the bundle file has been fetched.</summary>
    public bool isLoaded => _assetbundle is not null;

    /// <summary>True while the main asset is present (a destroyed engine object is absent).</summary>
    public bool hasAsset => _asset is not null && !(_asset is EngineObject o && o.IsDestroyed);

    /// <summary>The fetched bundle file, or null.</summary>
    public VBundleFile? file => _assetbundle;

    /// <summary>The name of the main asset.</summary>
    public abstract string MainAssetName { get; }

    /// <summary>Whether the bundle's request may start.</summary>
    public virtual bool loadAble => true;

    /// <summary>Fetch progress: 0.99 while bundle callbacks wait, else 1 once loaded or invalid.</summary>
    public float bundleProgress
    {
        get
        {
            if (_assetbundle is not null || _inValidBundle) return _asyncLoadBundleCallBacks.Count > 0 ? WaitingProgress : 1f;
            if (_webRequest is null) return 0f;
            return _webRequest.isDone ? WaitingProgress : Math.Min(Math.Clamp(_webRequest.progress, 0f, 1f), WaitingProgress);
        }
    }

    /// <summary>Main-asset progress, the same way.</summary>
    public float assetProgress
    {
        get
        {
            if (hasAsset || _inValidBundle) return _asyncLoadAssetCallBacks.Count > 0 ? WaitingProgress : 1f;
            if (_assetRequest is null) return 0f;
            return _assetRequest.isDone ? WaitingProgress : Math.Min(Math.Clamp(_assetRequest.progress, 0f, 1f), WaitingProgress);
        }
    }

    /// <summary>The mean of both when the asset was asked for, else the fetch progress; finished at exactly 1.</summary>
    public float progress => _requestAsset ? (bundleProgress + assetProgress) / 2f : bundleProgress;

    /// <summary>The main asset as a T, or null when absent or of another type.</summary>
    public T? GetAsset<T>() where T : class => hasAsset ? _asset as T : null;

    /// <summary>The main asset untyped, or null.</summary>
    public object? GetAsset() => hasAsset ? _asset : null;

    /// <summary>Starts the fetch when nothing is loaded, in flight or invalid; files the callback for a later frame.</summary>
    public void LoadBundle(VBundleCallBack? callBack)
    {
        if (_assetbundle is null && _webRequest is null && !_inValidBundle)
            _webRequest = module.bundleSource.Request(bundleName, hash128);
        if (callBack is not null) _asyncLoadBundleCallBacks.Add((Time.FrameCount, callBack));
    }

    /// <summary>Asks for the main asset; the callback runs on a later frame, when the asset is loaded or the bundle invalid.</summary>
    public void AsyncLoadAsset(VBundleCallBack? callBack)
    {
        if (callBack is null) return;
        _asyncLoadAssetCallBacks.Add((Time.FrameCount, callBack));
        _requestAsset = true;
    }

    /// <summary>
    /// The main asset decoded at once from the loaded bundle (a template's dependency, say); null
    /// when the bundle is not loaded or the asset cannot be made, which makes the bundle invalid.
    /// </summary>
    public object? SyncLoadAsset()
    {
        if (hasAsset) return _asset;
        if (_assetbundle is null || _inValidBundle) return null;
        _asset = Decode(_assetbundle);
        if (!hasAsset) MarkInvalid("its main asset could not be made");
        return GetAsset();
    }

    /// <summary>Adds one reference.</summary>
    public virtual void Depend() => _refCount++;

    /// <summary>Takes one reference away, never below 0.</summary>
    public virtual void RemoveDepend()
    {
        if (_refCount > 0) _refCount--;
    }

    /// <summary>Makes the bundle invalid: its waiting callbacks are told with no asset.</summary>
    internal void MarkInvalid(string reason)
    {
        if (_inValidBundle) return;
        Log.Error("bundle invalid,path=" + configPath + ",reason=" + reason);
        _inValidBundle = true;
    }

    /// <summary>Turns the fetched bundle into its main asset; null when it cannot.</summary>
    protected abstract object? Decode(VBundleFile bundleFile);

    /// <summary>Starts the main-asset load; a scene bundle overrides it with a scene load.</summary>
    private protected virtual VAssetRequest StartAssetRequest(VBundleFile bundleFile) => VAssetRequest.Done(Decode(bundleFile));

    /// <summary>For a scene load: whether the scene that became active is the bundle's.</summary>
    private protected virtual object? SceneLoaded() => null;

    /// <summary>Every frame from the load module: polls the fetch and the asset load, then tells waiting callbacks.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        // A settled bundle, its asset held and nothing fetched or waiting, has nothing to do: most of them, every frame.
        if (_webRequest is null && _assetRequest is null && _asyncLoadBundleCallBacks.Count == 0 && _asyncLoadAssetCallBacks.Count == 0 && hasAsset) return;
        if (hasAsset || _assetbundle is not null || _webRequest is not null || _inValidBundle)
        {
            var even = Time.FrameCount % 2 == 0;
            if (even && _webRequest is { isDone: true } request)
            {
                var error = request.error;
                if (error is not null || request.file is null)
                {
                    Log.Error("bundle laod fail,path=" + configPath + ",error=" + (error ?? "no bundle"));
                    _faiCount++;
                    if (_faiCount >= MaxFailedRequests) MarkInvalid(_faiCount + " failed requests");
                }
                else
                {
                    _assetbundle = request.file;
                }
                _webRequest = null;
            }
            if (even && _assetRequest is { isDone: true } assetRequest)
            {
                _asset = assetRequest.isScene ? SceneLoaded() : assetRequest.asset;
                if (!hasAsset) MarkInvalid(assetRequest.isScene ? "scene " + MainAssetName + " did not become active" : "no main asset " + MainAssetName);
                _assetRequest = null;
            }
            if (_asyncLoadBundleCallBacks.Count > 0)
            {
                if (_assetbundle is null && !_inValidBundle) return;
                Deliver(_asyncLoadBundleCallBacks);
                return;
            }
            if (!hasAsset && !_inValidBundle)
            {
                if (_requestAsset && _assetbundle is not null && _assetRequest is null)
                    _assetRequest = StartAssetRequest(_assetbundle);
                return;
            }
            Deliver(_asyncLoadAssetCallBacks);
        }
        else if (loadAble && _faiCount < MaxFailedRequests)
        {
            LoadBundle(null);
        }
    }

    /// <summary>Destroys a finished bundle with its asset; a bundle still loading refuses and stays.</summary>
    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (progress < 1f)
        {
            Log.Error("加载中的Bundle不允许中途释放……");
            return;
        }
        Release();
        base.DoDestroy();
    }

    /// <summary>Destroys the bundle whatever its state, aborting a fetch in flight (the module's teardown).</summary>
    internal void ForceDestroy()
    {
        if (isDestroyed) return;
        _webRequest?.Abort();
        _webRequest = null;
        _assetRequest = null;
        _asyncLoadBundleCallBacks.Clear();
        _asyncLoadAssetCallBacks.Clear();
        Release();
        base.DoDestroy();
    }

    private void Release()
    {
        switch (_asset)
        {
            case GameObject go:
                EngineObject.DestroyImmediate(go);
                break;
            case Texture texture when !texture.IsUnloaded:
                Runtime.Current.Backend.UnloadTexture(texture);
                break;
            case AudioClip clip:
                AudioEngine.Current.Backend.Release(clip);
                break;
            case Scene scene when scene.IsLoaded:
                foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
                break;
        }
        _asset = null;
        _assetbundle = null;
    }

    private void Deliver(List<(long frame, VBundleCallBack callback)> waiting)
    {
        var now = Time.FrameCount;
        var due = 0;
        while (due < waiting.Count && waiting[due].frame < now) due++;
        if (due == 0) return;
        // Callbacks may file new ones on this bundle; those belong to the current frame and wait.
        var dueList = waiting.GetRange(0, due);
        waiting.RemoveRange(0, due);
        foreach (var (_, callback) in dueList)
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                Log.Error("bundle callback failed,path=" + configPath + ": " + e);
            }
        }
    }
}
