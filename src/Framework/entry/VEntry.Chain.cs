using System.Reflection;
using Engine;

namespace Ostrel;

// The start-up chain: configuration reads, initialisation, cache passes, launch sequence.
public partial class VEntry
{
    /// <summary>Seconds the server configuration read may take outside Request mode.</summary>
    public const double ServerConfigTimeoutSeconds = 2;

    /// <summary>The download cache the version marker and CLEAN_CACHE clear.</summary>
    public virtual VBundleCache bundleCache => VBundleCache.Default;

    /// <summary>The time-out of the last server configuration read, in seconds (0: none); tests read it.</summary>
    public double serverConfigTimeout { get; private set; } = -1;

    /// <summary>
    /// Initialisation: the log switch, CLEAN_CACHE, the modules (registered, then initialised in slot
    /// order), the game machine, the language fallback, then the first loading panel. Modules must not
    /// cache texts in their Initialize: the language may still fall back to English after it.
    /// </summary>
    public virtual void Initialize()
    {
        V.logEnable = config.show_log;
        if (!config.show_log) Log.MinLevel = LogLevel.Warning;
        if (config.clean_cache)
        {
            var prefs = VStorage.Prefs;
            prefs.DeleteKey(EPlayerPrefs.Valid_full_manifest_version_code.Key());
            prefs.DeleteKey(EPlayerPrefs.Valid_full_asset_from_remote.Key());
            prefs.DeleteKey(Platform.Version);
            prefs.Save();
            bundleCache.Clear();
        }
        AddAllModules();
        _registry.InitializeModules();
        OnModulesInitialized();
        UseRecordedAssetSet();
        _gameMachine = CreateGameMachine();
        _gameMachine.Initialize();
        if (V.logEnable) Log.Info("系统语言 " + Platform.SystemLanguage);
        var language = config.currentLanguage.LowerName();
        if (!TextTableHasColumn(language))
        {
            Log.Warning("当前语言配置表不包含," + config.currentLanguage + "游戏使用" + "English" + "运行");
            config.currentLanguage = ELanguage.English;
        }
        if (V.logEnable) Log.Info("游戏语言 " + config.currentLanguage);
        VLoadingPanels.OpenFirst(StartAssetPasses);
    }

    // Bundles come from the download cache checked against the manifest of the recorded set: the
    // cached (server) manifest once a complete server set was recorded, else the package's.
    private static void UseRecordedAssetSet()
    {
        var load = V.LoadModule();
        if (load is null) return;
        load.bundleSource = VLocalBundleSource.CreateDefault(static () => VAssetsCacheState.preFullAssetsIsRemote);
    }

    private void MarkApplicationVersion()
    {
        var prefs = VStorage.Prefs;
        if (prefs.HasKey(Platform.Version)) return;
        prefs.SetString(Platform.Version, VersionMarkerValue);
        prefs.DeleteKey(EPlayerPrefs.Valid_full_manifest_version_code.Key());
        prefs.DeleteKey(EPlayerPrefs.Valid_full_asset_from_remote.Key());
        prefs.Save();
        bundleCache.Clear();
    }

    private void TryBeginChain()
    {
        if (_ostrel_start_up || !_firstFrameDone || !VLaunchManager.startScreenShown) return;
        _ostrel_start_up = true;
        // The start-up runs flat out: a step whose work is done moves on without waiting for the frame rate.
        Time.TargetFrameRate = 0;
        LoadLocalConfig();
    }

    private void LoadLocalConfig()
    {
        var path = config.local_config_file_path;
        Runtime.Current.Web.Get(path, 0, request =>
        {
            if (!this) { request.Dispose(); return; }
            if (request.Result == Engine.Web.WebResult.Success) config.AttachConfigs(request.Text, false);
            else Log.Error("本地配置文件 " + path + " 加载失败,error " + request.Error);
            request.Dispose();
            config.CheckPackageConfig();
            if (config.canGetServerAssets) LoadServerConfig();
            else Initialize();
        });
    }

    private void LoadServerConfig()
    {
        var path = config.server_config_file_path;
        serverConfigTimeout = config.assets_update_mode == EUpdateMode.Request ? 0 : ServerConfigTimeoutSeconds;
        if (!IsAllowedServerAddress(path))
        {
            Log.Error("服务器配置文件 " + path + " 加载失败,error refused address (https, or http to this machine only)");
            Initialize();
            return;
        }
        Runtime.Current.Web.Get(path, serverConfigTimeout, request =>
        {
            if (!this) { request.Dispose(); return; }
            if (request.Result == Engine.Web.WebResult.Success) config.AttachConfigs(request.Text, true);
            else Log.Error("服务器配置文件 " + path + " 加载失败,error " + request.Error);
            request.Dispose();
            Initialize();
        });
    }

    /// <summary>Whether a download-server address may be used: https, or plain http to this machine.</summary>
    public static bool IsAllowedServerAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    private static bool TextTableHasColumn(string column)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        return typeof(TextRowData).GetField(column, flags) is not null || typeof(TextRowData).GetProperty(column, flags) is not null;
    }

    private void StartAssetPasses()
    {
        if (_gameMachine is null) return;
        if (!config.canGetServerAssets)
        {
            OnAssetsUpdateComplete();
            return;
        }
        // A second reading: when the network went away meanwhile, the package pass takes the server pass's share.
        var end = packAssetProgressTotal + (config.canGetServerAssets ? 0f : cdnAssetProgressTotal);
        _gameMachine.Enter<VPackAssetsCacheState>(new VGameStateArgs(OnPackAssetCachedComplete, 0f, end));
    }

    private void OnPackAssetCachedComplete(bool isFullAsset)
    {
        if (!isFullAsset) Log.Error("游戏安装包内没有读取到一套完整的资源……");
        if (_gameMachine is null) return;
        if (!config.canGetServerAssets)
        {
            OnAssetsUpdateComplete();
            return;
        }
        _gameMachine.Enter<VCDNAssetsCacheState>(new VGameStateArgs(OnCDNAssetCachedComplete, packAssetProgressTotal, packAssetProgressTotal + cdnAssetProgressTotal));
    }

    private void OnCDNAssetCachedComplete(bool isFullAsset)
    {
        if (!isFullAsset) Log.Error("CDN服务器没有更新到一套完整的资源……");
        OnAssetsUpdateComplete();
    }

    private void OnAssetsUpdateComplete()
    {
        var prefs = VStorage.Prefs;
        var versionKey = EPlayerPrefs.Valid_full_manifest_version_code.Key();
        if (prefs.HasKey(versionKey))
        {
            var remote = prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key()) > 0;
            Log.Info("游戏使用的有效资源本本号," + prefs.GetInt(versionKey) + ",是服务器资源吗? " + (remote ? "True" : "False"));
        }
        else Log.Info("当前采用运行时缓存资源策略……");
        if (_gameMachine is null) return;
        var loader = V.SceneLoaderModule()?.launchLoader;
        if (loader is null)
        {
            _gameMachine.ReportFailure("启动加载失败: 没有场景加载模块");
            Log.Error("启动加载失败: 没有场景加载模块");
            _LaunchComplete(false);
            return;
        }
        var start = packAssetProgressTotal + cdnAssetProgressTotal;
        _gameMachine.Enter<VLoadingState>(new LoadingStateArgs(loader, _LaunchComplete, start, start + launchLoaderProgressTotal));
    }

    private void _LaunchComplete(bool flag)
    {
        _archiveModule = V.ArchiveModule();
        _archiveModule?.InitFirstLaunchInfo();
        if (_archiveModule is not null) VArchiveModule.CompleteSwitch(_archiveModule.default_setting);
        if (AliLogServer.instance is { } logService) logService.Enabled = true;
        if (!flag)
        {
            Log.Error("启动加载没有完成,游戏无法继续: " + (_gameMachine?.lastFailure ?? "unknown"));
            return;
        }
        _launchComplete = true;
        try { LaunchComplete(); }
        catch (Exception e) { Log.Error(GetType().Name + ".LaunchComplete: " + e); }
    }
}
