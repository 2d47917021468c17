namespace Ostrel;

/// <summary>The keys of config.ini; a key in the file names its member, in any case.</summary>
public enum EConfig
{
    NONE = 0,
    CDN = 1,
    UPDATE_MODE = 2,
    WWW_SYNC_NUM = 3,
    SHOW_LOG = 4,
    SHOW_GUI = 5,
    TIME_SCALE = 6,
    CLEAN_CACHE = 7,
    CLEAN_ARCHIVE = 8,
    FORCE_LANGUAGE = 9,
    REQUEST_MIN_ASSET_VERSION_INFO = 10,
}

/// <summary>When the download server's assets may be used.</summary>
public enum EUpdateMode
{
    /// <summary>Always.</summary>
    Request = 0,
    /// <summary>Whenever any network is reported.</summary>
    Auto = 1,
    /// <summary>Only on a local-area network.</summary>
    Wifi = 2,
    /// <summary>Never.</summary>
    Off = 3,
}

/// <summary>The network the machine reports: none, a carrier's data network, or a local-area network.</summary>
public enum ENetwork
{
    None = 0,
    Carrier = 1,
    Lan = 2,
}
