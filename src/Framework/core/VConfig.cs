using System.Globalization;
using System.Net.NetworkInformation;
using Engine;

namespace Ostrel;

/// <summary>
/// The start-up settings, read from the package's config.ini and then, when server assets are
/// allowed, from the download server's copy; a later value replaces an earlier one, except the
/// update mode, which only the package copy sets. Also the game language. Built once by the entry
/// before its initialisation; read from any frame afterwards.
/// </summary>
public partial class VConfig
{
    /// <summary>Largest time scale a config file may set.</summary>
    public const float MaxTimeScale = 10f;

    /// <summary>Fewest parallel cache downloads.</summary>
    public const int MinWwwSyncNum = 10;

    /// <summary>Most parallel cache downloads.</summary>
    public const int MaxWwwSyncNum = 100;

    private readonly IVPreferences? _preferences;
    private readonly Func<ENetwork> _network;
    private readonly string _streamingAssets;
    private string _pack_asset_root_path = "";
    private string _server_asset_root_path = "";
    private string _server_config_file_path = "";

    /// <summary>
    /// Sets the defaults and chooses the first language. <paramref name="preferences"/> holds a stored
    /// language choice; <paramref name="network"/> reports the network (the machine's interfaces when
    /// not given); <paramref name="streamingAssets"/> is the package's asset folder.
    /// </summary>
    public VConfig(IVPreferences? preferences = null, Func<ENetwork>? network = null, string? streamingAssets = null)
    {
        _preferences = preferences;
        _network = network ?? ProbeNetwork;
        _streamingAssets = streamingAssets ?? Platform.PackageFolder;
        foreach (var language in Enum.GetValues<ELanguage>())
            systemLanguage2StringDict.TryAdd(language, language.LowerName());
        local_config_file_path = _streamingAssets + "/" + VDefine.config_file;
        Log.Info("本机config.ini文件地址:" + local_config_file_path);

        currentLanguage = ELanguages.System;
        if (TryStoredLanguage(out var stored)) currentLanguage = stored;
        else if (currentLanguage == ELanguage.ChineseSimplified) currentLanguage = ELanguage.Chinese;
    }

    /// <summary>Separator of key and value.</summary>
    public string separator = "=";

    /// <summary>Base address of the download server.</summary>
    public string cdn_url = "";

    /// <summary>When server assets may be used.</summary>
    public EUpdateMode assets_update_mode = EUpdateMode.Wifi;

    /// <summary>Most cache downloads in flight at once.</summary>
    public int www_max_num = 20;

    /// <summary>Full logging; copied into <see cref="V.logEnable"/> at initialisation.</summary>
    public bool show_log = true;

    /// <summary>Whether the entry passes the on-screen GUI tick on.</summary>
    public bool show_gui;

    /// <summary>Last time scale read from a file.</summary>
    public float time_scale = 1f;

    /// <summary>Clear the asset caches at start.</summary>
    public bool clean_cache;

    /// <summary>The game language.</summary>
    public ELanguage currentLanguage;

    /// <summary>Each language's name in lower case.</summary>
    public readonly Dictionary<ELanguage, string> systemLanguage2StringDict = new();

    /// <summary>Address of the package copy of config.ini.</summary>
    public string local_config_file_path { get; }

    /// <summary>Root of the package's asset bundles, computed on first read.</summary>
    public string pack_asset_root_path
    {
        get
        {
            if (_pack_asset_root_path.Length == 0)
            {
                _pack_asset_root_path = _streamingAssets + "/android/";
                Log.Info("安装包自带资源目录:" + _pack_asset_root_path);
            }
            return _pack_asset_root_path;
        }
    }

    /// <summary>Root of the download server's asset bundles; computed again after each CDN setting.</summary>
    public string server_asset_root_path
    {
        get
        {
            if (_server_asset_root_path.Length == 0)
            {
                _server_asset_root_path = cdn_url + (cdn_url.EndsWith('/') ? "" : "/") + "android/";
                Log.Info("CDN资源目录:" + _server_asset_root_path);
            }
            return _server_asset_root_path;
        }
    }

    /// <summary>Address of the download server's copy of config.ini; computed on first read and kept.</summary>
    public string server_config_file_path
    {
        get
        {
            if (_server_config_file_path.Length == 0)
            {
                _server_config_file_path = server_asset_root_path + VDefine.config_file;
                Log.Info("服务器config.ini文件地址:" + _server_config_file_path);
            }
            return _server_config_file_path;
        }
    }

    /// <summary>Whether server assets may be used now, by the update mode and the network; evaluated on each read.</summary>
    public bool canGetServerAssets => assets_update_mode switch
    {
        EUpdateMode.Request => true,
        EUpdateMode.Auto => _network() != ENetwork.None,
        EUpdateMode.Wifi => _network() == ENetwork.Lan,
        _ => false,
    };

    /// <summary>Sets the game language and stores it as the player's choice; nothing when it is already current.</summary>
    public void ChangeLanguage(ELanguage language)
    {
        if (language == currentLanguage) return;
        currentLanguage = language;
        if (_preferences is null) Log.Warning("VConfig: no preference store, the language choice is not kept");
        else _preferences.SetInt(EPlayerPrefs.Pre_language.Key(), (int)language);
    }

    private bool TryStoredLanguage(out ELanguage language)
    {
        language = ELanguage.Unknown;
        var key = EPlayerPrefs.Pre_language.Key();
        if (_preferences is null || !_preferences.HasKey(key)) return false;
        var number = _preferences.GetInt(key, (int)ELanguage.Unknown);
        if (!Enum.IsDefined(typeof(ELanguage), number))
        {
            Log.Warning("VConfig: stored language " + number.ToString(CultureInfo.InvariantCulture) + " is not a language, ignored");
            return false;
        }
        language = (ELanguage)number;
        return true;
    }

    private bool HasStoredLanguage => _preferences?.HasKey(EPlayerPrefs.Pre_language.Key()) == true;

    private static ENetwork ProbeNetwork()
    {
        try
        {
            // A desktop has no carrier network: any working interface but loopback counts as local.
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return ENetwork.Lan;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("VConfig: network interfaces unreadable: " + e.Message);
        }
        return ENetwork.None;
    }
}
