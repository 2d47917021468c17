using System.Globalization;
using Engine;
using Engine.Web;

namespace Ostrel;

/// <summary>The stage of a cache pass.</summary>
public enum ECheckState
{
    CachingManifest = 0,
    CachingAssets = 1,
    Complete = 2,
}

/// <summary>
/// A cache pass, run as a game state: fetches the bundle manifest under a fresh version, then every
/// bundle it lists that the download cache does not hold at the manifest's hash, several at a time,
/// retrying failures up to <see cref="_retry_max_count"/> requests. Every fetched bundle is checked
/// against the manifest's MD5 before it is kept; a mismatch counts as a failed request. A complete
/// pass records the valid manifest version and whether the set came from the server (the package
/// pass never replaces a server set). Ends Complete when the set is complete, else in failure, so
/// its callback hears which. Driven by the game machine's update.
/// </summary>
public abstract partial class VAssetsCacheState : VGameState
{
    /// <summary>Seconds a remote request may take once a complete set exists (outside Request mode).</summary>
    public const double KnownSetTimeoutSeconds = 3;

    /// <summary>Seconds any other remote request may take, so a silent server never holds the start-up.</summary>
    public const double RemoteTimeoutSeconds = 30;

    /// <summary>Share of the range the manifest stage fills.</summary>
    public const float ManifestStageShare = 0.1f;

    /// <summary>Where the bundle stage starts within the range.</summary>
    public const float BundleStageStart = 0.2f;

    /// <summary>Share of the range the bundle stage fills.</summary>
    public const float BundleStageShare = 0.8f;

    /// <summary>Requests a unit may make before the pass gives it up.</summary>
    public const int DefaultRetryMaxCount = 3;

    private static int _preFullAssetsIsRemote = -1;
    private static int _pre_manifest_version_code;

    private bool _isFullAsset;
    private bool _hasNewAssetCache;
    private ECheckState _checkState = ECheckState.Complete;
    private readonly List<CacheUnit> _waitingCacheList = new();
    private readonly List<CacheUnit> _inCachingList = new();
    private readonly Dictionary<EProject, VManifest?> _project2MainfestDict = new();
    private readonly Dictionary<EProject, byte[]> _project2MainfestBytes = new();
    private string _currentCheckStateDes = "开始验证资源信息……";
    private float _fixedProgress;
    private float _currentCheckTotalProgress;
    private float _currentCheckLoadedProgress;
    private float _currentCheckInLoadingProgress;
    private DateTime _enterStartDTime;
    private int _requestsStarted;

    static VAssetsCacheState() => V.AddResetHook(static () =>
    {
        _preFullAssetsIsRemote = -1;
        _pre_manifest_version_code = 0;
    });

    /// <summary>A pass of <paramref name="machine"/>.</summary>
    protected VAssetsCacheState(VStateMachine? machine) : base(machine)
    {
    }

    /// <summary>The root the pass reads from: the package's bundle folder or the download server's.</summary>
    protected virtual string _assets_root => "";

    /// <summary>Requests a unit may make before it is given up.</summary>
    protected virtual int _retry_max_count => DefaultRetryMaxCount;

    /// <summary>The root of this pass.</summary>
    public string assetsRoot => _assets_root;

    /// <summary>Whether the root is the download server (its address contains "http").</summary>
    public bool isRemote => _assets_root.Contains("http", StringComparison.Ordinal);

    /// <summary>Whether the last complete set came from the download server.</summary>
    public static bool preFullAssetsIsRemote
    {
        get
        {
            if (_preFullAssetsIsRemote == -1) _preFullAssetsIsRemote = VStorage.Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key());
            return _preFullAssetsIsRemote > 0;
        }
    }

    /// <summary>The manifest version of the current pass.</summary>
    public static int preManifestVersionCode => _pre_manifest_version_code;

    /// <summary>The stage of the pass.</summary>
    public ECheckState checkState => _checkState;

    /// <summary>No unit of this pass was given up.</summary>
    public bool isFullAsset => _isFullAsset;

    /// <summary>Some bundle was not cached yet.</summary>
    public bool hasNewAssetCache => _hasNewAssetCache;

    /// <summary>A status text of the stage.</summary>
    public string currentCheckStateDes => _currentCheckStateDes;

    /// <summary>Units waiting for a request slot.</summary>
    public int waitingCount => _waitingCacheList.Count;

    /// <summary>Units with a request in flight.</summary>
    public int inCachingCount => _inCachingList.Count;

    /// <summary>Requests started by this pass (retries included).</summary>
    public int requestsStarted => _requestsStarted;

    /// <summary>The manifests this pass fetched.</summary>
    public IReadOnlyDictionary<EProject, VManifest?> project2MainfestDict => _project2MainfestDict;

    /// <summary>0–10 % of the range for the manifest, a jump to 20 %, then to 100 % over the bundles.</summary>
    public override float progress
    {
        get
        {
            var start = progressStart;
            var total = progressTotal;
            if (_currentCheckTotalProgress != 0 && _checkState == ECheckState.CachingManifest)
                return start + total * (_fixedProgress + (_currentCheckLoadedProgress + _currentCheckInLoadingProgress) / _currentCheckTotalProgress * ManifestStageShare);
            if (_currentCheckTotalProgress != 0 && _checkState == ECheckState.CachingAssets)
                return start + total * (_fixedProgress + (_currentCheckLoadedProgress + _currentCheckInLoadingProgress) / _currentCheckTotalProgress * BundleStageShare);
            return start + total * _fixedProgress;
        }
    }

    /// <summary>Entry: reads the recorded set, then starts the manifest stage under a fresh version.</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        _preFullAssetsIsRemote = VStorage.Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key());
        _fixedProgress = 0f;
        _isFullAsset = true;
        _hasNewAssetCache = false;
        _requestsStarted = 0;
        _project2MainfestDict.Clear();
        _project2MainfestBytes.Clear();
        _enterStartDTime = Time.UtcNow;
        StartManifestStage();
        return true;
    }

    /// <summary>Refused while the pass runs; releases anything still in flight.</summary>
    public override bool DoLeave(VState? nextState)
    {
        if (phase == EStatePhase.Doing) return false;
        foreach (var unit in _inCachingList) unit.Dispose();
        _inCachingList.Clear();
        _waitingCacheList.Clear();
        return base.DoLeave(nextState);
    }

    /// <summary>Every machine update: starts requests up to the limit, then takes in the finished ones.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing || _checkState == ECheckState.Complete) return;
        var maxInFlight = Math.Clamp(V.GameConfig()?.www_max_num ?? 20, VConfig.MinWwwSyncNum, VConfig.MaxWwwSyncNum);
        while (_waitingCacheList.Count > 0 && _inCachingList.Count < maxInFlight)
        {
            var unit = _waitingCacheList[0];
            _waitingCacheList.RemoveAt(0);
            if (unit.cacheCount < _retry_max_count)
            {
                var again = unit.cacheCount > 0;
                unit.DoCahe(RequestTimeout(unit.url));
                _requestsStarted++;
                if (V.logEnable) Log.Info(GetType().Name + "> 开始缓存资源 " + unit.url + " hash128 " + unit.hash128 + " 是否重新缓存 " + again);
                _inCachingList.Add(unit);
            }
            else
            {
                _isFullAsset = false;
                if (V.logEnable) Log.Warning(GetType().Name + " " + unit.url + " 一直缓存失败,放弃……");
            }
        }
        _currentCheckInLoadingProgress = 0f;
        foreach (var unit in _inCachingList.ToArray())
        {
            if (!unit.isDone)
            {
                _currentCheckInLoadingProgress += unit.progress;
                continue;
            }
            if (!unit.HasBundle(GetType().Name))
            {
                Log.Error(GetType().Name + "> 重新加载 " + unit.bundleName);
                _waitingCacheList.Add(unit);
                _currentCheckTotalProgress += 1;
            }
            else TakeIn(unit);
            unit.Dispose();
            _inCachingList.Remove(unit);
            _currentCheckLoadedProgress += 1;
        }
        if (_waitingCacheList.Count > 0 || _inCachingList.Count > 0) return;
        if (_checkState == ECheckState.CachingManifest) StartBundleStage();
        else FinishPass();
    }

    private void StartManifestStage()
    {
        _checkState = ECheckState.CachingManifest;
        _currentCheckStateDes = "正在读取Mainfest……";
        var prefs = VStorage.Prefs;
        _pre_manifest_version_code = prefs.GetInt(EPlayerPrefs.Pre_manifest_version_code.Key()) + 1;
        prefs.SetInt(EPlayerPrefs.Pre_manifest_version_code.Key(), _pre_manifest_version_code);
        prefs.Save();
        _waitingCacheList.Clear();
        ResetCounters();
        if (!RootUsable()) return;
        foreach (var (project, shortPath) in VMainfestPool.project2ManifestPathDict)
        {
            var version = _pre_manifest_version_code.ToString(CultureInfo.InvariantCulture);
            _waitingCacheList.Add(new CacheUnit(project, VManifest.MAINFEST_ASSET_NAME, VAssetPath.ManifestBundleName, UrlOf(shortPath), version, true));
        }
        _currentCheckTotalProgress = _waitingCacheList.Count;
    }

    private void StartBundleStage()
    {
        _fixedProgress = BundleStageStart;
        _checkState = ECheckState.CachingAssets;
        _currentCheckStateDes = "正在缓存资源……";
        ResetCounters();
        var cache = VBundleCache.Default;
        foreach (var (project, manifest) in _project2MainfestDict)
        {
            if (manifest is null)
            {
                Log.Error(GetType().Name + "> " + project + " 没有读取到Manifest");
                continue;
            }
            foreach (var name in manifest.GetAllAssetBundles())
            {
                var hash = manifest.GetAssetBundleHash(name);
                if (cache.IsCached(name, hash)) continue;
                _hasNewAssetCache = true;
                _waitingCacheList.Add(new CacheUnit(project, VAssetPath.MainAssetName(name), name, UrlOf(VAssetPath.ShortPathOfBundle(name)), hash ?? "", false));
            }
        }
        _currentCheckTotalProgress = _waitingCacheList.Count;
    }

    private void TakeIn(CacheUnit unit)
    {
        if (unit.isManifest)
        {
            var manifest = unit.manifest;
            if (manifest is null) Log.Error(GetType().Name + "> " + unit.project + " 的Manifest无法读取");
            _project2MainfestDict[unit.project] = manifest;
            if (manifest is not null && unit.bytes is { } raw) _project2MainfestBytes[unit.project] = raw;
            return;
        }
        // The package copy is where the load module reads a package bundle from; only the server's go to the cache.
        if (isRemote && unit.bytes is { } bytes && !VBundleCache.Default.Store(unit.bundleName, bytes)) _isFullAsset = false;
    }

    private void FinishPass()
    {
        _fixedProgress = 1f;
        if (_isFullAsset)
        {
            var remote = isRemote;
            if (remote || !preFullAssetsIsRemote)
            {
                if (remote)
                {
                    foreach (var bytes in _project2MainfestBytes.Values) VBundleCache.Default.Store(VAssetPath.ManifestBundleName, bytes);
                }
                var prefs = VStorage.Prefs;
                prefs.SetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key(), remote ? 1 : 0);
                prefs.SetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key(), _pre_manifest_version_code);
                prefs.Save();
                _preFullAssetsIsRemote = remote ? 1 : 0;
                Log.Info(GetType().Name + "> 保存游戏使用的 Manifest version code " + _pre_manifest_version_code);
            }
        }
        else Log.Warning(GetType().Name + "> " + _assets_root + " 没有缓存到完整的可用资源系统……");
        _checkState = ECheckState.Complete;
        phase = _isFullAsset ? EStatePhase.Complete : EStatePhase.Break;
        Log.Info(GetType().Name + " 消耗时间:" + (long)(Time.UtcNow - _enterStartDTime).TotalMilliseconds + " 毫秒!");
    }

    private bool RootUsable()
    {
        if (!isRemote) return true;
        if (VEntry.IsAllowedServerAddress(_assets_root)) return true;
        Log.Error(GetType().Name + "> refused download server address " + _assets_root + " (https, or http to this machine only)");
        _isFullAsset = false;
        return false;
    }

    private double RequestTimeout(string url)
    {
        if (!url.Contains("http", StringComparison.Ordinal)) return 0;
        var mode = V.GameConfig()?.assets_update_mode ?? EUpdateMode.Off;
        if (mode != EUpdateMode.Request && VStorage.Prefs.HasKey(EPlayerPrefs.Valid_full_manifest_version_code.Key())) return KnownSetTimeoutSeconds;
        return RemoteTimeoutSeconds;
    }

    private string UrlOf(string shortPath)
    {
        if (!isRemote) return _assets_root + shortPath;
        return _assets_root + string.Join("/", shortPath.Split('/').Select(Uri.EscapeDataString));
    }

    private void ResetCounters()
    {
        _currentCheckTotalProgress = 0f;
        _currentCheckLoadedProgress = 0f;
        _currentCheckInLoadingProgress = 0f;
    }
}
