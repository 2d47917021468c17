using Engine;

namespace Ostrel;

/// <summary>
/// Creates bundles by short path, shares them by reference count and drives them every frame in
/// its update; resolves manifest dependencies (a cycle is reported and its bundles turn invalid),
/// tracks loading progress, and destroys the bundles nobody holds when <see cref="GC"/> runs once
/// the transit scene has loaded. Pools and the scene loader are its callers.
/// </summary>
public class VLoadModule : VModule
{
    /// <summary>Registry key prefix of refused paths; no bundle name can start with it.</summary>
    private const string RefusedKey = "\0refused:";

    private readonly Dictionary<EProject, Dictionary<string, VBundle>> _project2BundleName2BundleDict = new();
    private readonly List<VBundle> _loadingBundleList = new();
    private readonly List<string> _creatingStack = new();
    private readonly HashSet<string> _cycleMembers = new(StringComparer.Ordinal);
    private float _progress = 1f;
    private GameObject? _templateRoot;
    private IVBundleSource? _bundleSource;

    /// <summary>Raised in the update when bundles start loading after none were.</summary>
    public event Action? onEnterLoading;

    /// <summary>Raised in each update while bundles load, with the mean progress.</summary>
    public event Action<float>? onLoadingProgress;

    /// <summary>Raised in the update in which the last loading bundle finished.</summary>
    public event Action? onExitLoading;

    /// <summary>Where bundle files come from; by default the download cache, then the package.</summary>
    public IVBundleSource bundleSource
    {
        get => _bundleSource ??= VLocalBundleSource.CreateDefault();
        set => _bundleSource = value;
    }

    /// <summary>The loaded manifest of a project; by default the manifest pool's.</summary>
    public Func<EProject, VManifest?> manifestLookup { get; set; } = static project => V.Pool<VMainfestPool>()?.GetManifest(project);

    /// <summary>
    /// Told of every bundle created, or asked for while not yet finished, so the running load step
    /// can wait for it; null when no step runs.
    /// </summary>
    public Action<VBundle>? bundleCollector { get; set; }

    /// <summary>Mean progress of the loading bundles; 1 when none loads.</summary>
    public float progress => _progress;

    /// <summary>The bundles still loading.</summary>
    public IReadOnlyList<VBundle> loadingBundleList => _loadingBundleList;

    /// <summary>Inactive holder, kept across scenes, of templates not yet taken by a pool.</summary>
    internal Transform templateRoot
    {
        get
        {
            if (_templateRoot is null || _templateRoot.IsDestroyed)
            {
                _templateRoot = new GameObject("Bundles");
                EngineObject.DontDestroyOnLoad(_templateRoot);
                _templateRoot.SetActive(false);
            }
            return _templateRoot.Transform;
        }
    }

    /// <summary>
    /// Gives the bundle of <paramref name="configPath"/> and asks for its main asset; the callback runs
    /// on a later frame with the bundle, whose asset is then loaded or which is invalid. A refused
    /// path gives an invalid bundle. Without a callback nothing happens and null is given.
    /// </summary>
    public VBundle? LoadAsset(string? configPath, VBundleCallBack? loadedAssetCallBack)
    {
        if (loadedAssetCallBack is null) return null;
        VBundle bundle;
        if (!VAssetPath.TryGetBundleName(configPath, out var bundleName)) bundle = RefusedBundle(configPath ?? "");
        else bundle = CreateBundle(EProject.Resources, VDefine.project_resources_bundle_folder_name, bundleName, null);
        bundle.AsyncLoadAsset(loadedAssetCallBack);
        if (!bundle.hasAsset)
        {
            if (!_loadingBundleList.Contains(bundle)) _loadingBundleList.Add(bundle);
            bundleCollector?.Invoke(bundle);
        }
        return bundle;
    }

    /// <summary>The bundle of a short path with a callback on the bundle itself (not its asset).</summary>
    public VBundle? LoadBundle(string? configPath, VBundleCallBack? loadedBundleCallBack)
    {
        if (!VAssetPath.TryGetBundleName(configPath, out var bundleName)) return null;
        return CreateBundle(EProject.Resources, VDefine.project_resources_bundle_folder_name, bundleName, loadedBundleCallBack);
    }

    /// <summary>Gives back one reference of the bundle of <paramref name="configPath"/>; it stays loaded until the next <see cref="GC"/>.</summary>
    public void UnLoadBundle(string? configPath)
    {
        var bundle = GetBundle(configPath);
        if (bundle is not null && bundle.refCount > 0) bundle.RemoveDepend();
    }

    /// <summary>The live bundle of a short path, or null; never logs and never creates.</summary>
    public VBundle? GetBundle(string? configPath)
    {
        if (configPath is null) return null;
        if (configPath.StartsWith(VAssetPath.Prefix, StringComparison.Ordinal)
            && VAssetPath.IsSafeBundleName(configPath[VAssetPath.Prefix.Length..])
            && Map(EProject.Resources).TryGetValue(configPath[VAssetPath.Prefix.Length..], out var bundle))
            return bundle;
        return Map(EProject.Min).GetValueOrDefault(RefusedKey + configPath);
    }

    /// <summary>
    /// The registered bundle (one more reference) or a new one (one reference), its manifest
    /// dependencies created first; filed in the registry, the drive list and the loading list.
    /// </summary>
    public VBundle CreateBundle(EProject project, string folderName, string bundleName, VBundleCallBack? loadBundlCallBack)
    {
        var map = Map(project);
        if (map.TryGetValue(bundleName, out var registered))
        {
            registered.Depend();
            return registered;
        }
        VBundle bundle;
        var manifest = manifestLookup(project);
        if (manifest is not null)
        {
            var deps = new List<VBundle>();
            _creatingStack.Add(bundleName);
            foreach (var dep in manifest.GetDirectDependencies(bundleName))
            {
                var at = _creatingStack.IndexOf(dep);
                if (at >= 0)
                {
                    // Each bundle on the loop would wait for itself: report it and fail them all.
                    var loop = _creatingStack.GetRange(at, _creatingStack.Count - at);
                    Log.Error("bundle dependency cycle: " + string.Join(" -> ", loop) + " -> " + dep);
                    foreach (var member in loop) _cycleMembers.Add(member);
                    continue;
                }
                deps.Add(CreateBundle(project, folderName, dep, null));
            }
            _creatingStack.RemoveAt(_creatingStack.Count - 1);
            if (!manifest.Contains(bundleName) && bundleName != VAssetPath.ManifestBundleName)
                Log.Warning("bundle " + bundleName + " is not listed in the manifest; it loads unchecked from the package");
            bundle = bundleName == VAssetPath.ManifestBundleName
                ? new VManifestBundle(this, folderName, bundleName, loadBundlCallBack)
                : new VAssetBundle(this, manifest, deps, folderName, bundleName, loadBundlCallBack, manifest.GetAssetBundleHash(bundleName));
            if (_cycleMembers.Remove(bundleName)) bundle.MarkInvalid("dependency cycle");
        }
        else if (bundleName == VAssetPath.ManifestBundleName)
        {
            bundle = new VManifestBundle(this, folderName, bundleName, loadBundlCallBack);
        }
        else
        {
            // Loading the manifest first is the launch order; a bundle asked for sooner still loads, without dependencies.
            Log.Warning("no manifest loaded; bundle " + bundleName + " loads without dependencies");
            bundle = new VAssetBundle(this, null, new List<VBundle>(), folderName, bundleName, loadBundlCallBack, null);
        }
        FileBundle(map, bundleName, bundle);
        return bundle;
    }

    /// <summary>Destroys every bundle with no reference whose progress is 1. Run once the transit scene has loaded.</summary>
    public void GC()
    {
        foreach (var project in _project2BundleName2BundleDict.Keys.ToArray())
        {
            var map = _project2BundleName2BundleDict[project];
            foreach (var name in map.Keys.ToArray())
            {
                var bundle = map[name];
                if (bundle.refCount != 0 || bundle.progress < 1f) continue;
                map.Remove(name);
                _loadingBundleList.Remove(bundle);
                RemoveFromDirveList(bundle, false);
                bundle.DoDestroy();
            }
        }
    }

    /// <summary>Every frame: drives the bundles and tracks the loading progress.</summary>
    public override void DoUpdate()
    {
        if (_loadingBundleList.Count > 0 && _progress >= 1f)
        {
            _progress = 0f;
            onEnterLoading?.Invoke();
        }
        base.DoUpdate();
        if (_loadingBundleList.Count == 0) return;
        var sum = 0f;
        for (var i = _loadingBundleList.Count - 1; i >= 0; i--)
        {
            var p = _loadingBundleList[i].progress;
            if (p >= 1f || _loadingBundleList[i].isDestroyed) _loadingBundleList.RemoveAt(i);
            else sum += p;
        }
        _progress = _loadingBundleList.Count > 0 ? sum / _loadingBundleList.Count : 1f;
        onLoadingProgress?.Invoke(_progress);
        if (_progress >= 1f) onExitLoading?.Invoke();
    }

    /// <summary>Aborts every fetch in flight, destroys every bundle with its asset, then destroys as a module.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            foreach (var map in _project2BundleName2BundleDict.Values)
                foreach (var bundle in map.Values.ToArray()) bundle.ForceDestroy();
            _project2BundleName2BundleDict.Clear();
            _loadingBundleList.Clear();
            RemoveFromDirveList(null, true, false);
            if (_templateRoot is not null) EngineObject.DestroyImmediate(_templateRoot);
            _templateRoot = null;
        }
        base.DoDestroy();
    }

    private VBundle RefusedBundle(string configPath)
    {
        var map = Map(EProject.Min);
        var key = RefusedKey + configPath;
        if (map.TryGetValue(key, out var known))
        {
            known.Depend();
            return known;
        }
        var bundle = new VAssetBundle(this, null, new List<VBundle>(), VDefine.project_resources_bundle_folder_name, key, null, null)
        {
            // Its callbacks answer the path the caller asked for.
            configPath = configPath,
        };
        bundle.MarkInvalid("refused path");
        FileBundle(map, key, bundle);
        return bundle;
    }

    private void FileBundle(Dictionary<string, VBundle> map, string bundleName, VBundle bundle)
    {
        map[bundleName] = bundle;
        AddToDirveList(bundle);
        _loadingBundleList.Add(bundle);
        bundleCollector?.Invoke(bundle);
    }

    private Dictionary<string, VBundle> Map(EProject project)
    {
        if (!_project2BundleName2BundleDict.TryGetValue(project, out var map))
        {
            map = new Dictionary<string, VBundle>(StringComparer.Ordinal);
            _project2BundleName2BundleDict[project] = map;
        }
        return map;
    }
}
