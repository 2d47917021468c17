using System.Globalization;
using Engine;

namespace Ostrel;

public partial class VConfig
{
    private static readonly Dictionary<string, EConfig> _keys =
        Enum.GetValues<EConfig>().ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    /// <summary>
    /// Parses the whole text of one copy of config.ini and applies each setting; one bad line never
    /// stops the rest. <paramref name="fromRemote"/> is true for the download server's copy.
    /// </summary>
    public void AttachConfigs(string? configs, bool fromRemote)
    {
        if (configs is null) return;
        if (!fromRemote) _packageKeys.Clear();
        // An editor's byte-order mark would otherwise become part of the first key.
        if (configs.Length > 0 && configs[0] == '\uFEFF') configs = configs[1..];
        var lines = configs.Replace("\r\n", "\n").Split('\n');
        // What follows the file's final line break is no line.
        var count = lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;
            var pieces = line.Trim().Split(separator);
            if (pieces.Length != 2)
            {
                Log.Warning("无效配置," + line);
                continue;
            }
            var key = pieces[0].Trim();
            var value = pieces[1].Trim();
            if (!fromRemote) _packageKeys.Add(key.ToUpperInvariant());
            Log.Info((fromRemote ? "读取服务器游戏配置 key: " : "读取本地游戏配置 key: ") + key + " value: " + value);
            if (value.Length == 0) continue;
            try
            {
                OnGetOneConfig(key, value, fromRemote);
            }
            catch (Exception e)
            {
                Log.Warning("解析配置失败," + line + " (" + e.Message + ")");
            }
        }
    }

    private readonly HashSet<string> _packageKeys = new(StringComparer.Ordinal);

    /// <summary>The settings the package's own config.ini must hold.</summary>
    public static readonly EConfig[] PackageNeeds = { EConfig.UPDATE_MODE };

    /// <summary>
    /// After the package's copy is read (or could not be): each setting the package needs that it
    /// lacks is an error naming it, and server assets without a download address are switched off.
    /// </summary>
    public void CheckPackageConfig()
    {
        foreach (var need in PackageNeeds)
            if (!_packageKeys.Contains(need.ToString()))
                Log.Error("config.ini 缺少 " + need + ", 使用安装包的安全默认值");
        if (assets_update_mode != EUpdateMode.Off && string.IsNullOrEmpty(cdn_url))
        {
            Log.Error("config.ini 没有CDN地址, 不下载资源 (UPDATE_MODE " + assets_update_mode + " -> Off)");
            assets_update_mode = EUpdateMode.Off;
        }
    }

    /// <summary>
    /// Applies one setting. False when the key names no setting (logged as a warning) or the
    /// setting failed; true otherwise.
    /// </summary>
    public virtual bool OnGetOneConfig(string key, string value, bool fromRemote)
    {
        if (!_keys.TryGetValue(key.ToUpperInvariant(), out var config))
        {
            Log.Warning("未知配置项," + key);
            return false;
        }
        try
        {
            switch (config)
            {
                case EConfig.CDN: SetCdn(value, fromRemote); break;
                case EConfig.UPDATE_MODE: SetUpdateMode(value, fromRemote); break;
                case EConfig.WWW_SYNC_NUM:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num)) num = 0;
                    www_max_num = Math.Clamp(num, MinWwwSyncNum, MaxWwwSyncNum);
                    break;
                case EConfig.SHOW_LOG: show_log = IsTrue(value); break;
                case EConfig.SHOW_GUI: show_gui = IsTrue(value); break;
                case EConfig.CLEAN_CACHE: clean_cache = IsTrue(value); break;
                case EConfig.TIME_SCALE: SetTimeScale(value); break;
                case EConfig.FORCE_LANGUAGE: ForceLanguage(value); break;
            }
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool IsTrue(string value) => string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);

    private void SetCdn(string value, bool fromRemote)
    {
        // A downloaded file decides where every later bundle comes from: only a secure address is taken from it.
        if (fromRemote && !value.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("服务器配置的CDN地址不是https,已忽略:" + value);
            return;
        }
        cdn_url = value;
        _server_asset_root_path = "";
    }

    private void SetUpdateMode(string value, bool fromRemote)
    {
        if (fromRemote) return;
        switch (value.ToLowerInvariant())
        {
            case "request": assets_update_mode = EUpdateMode.Request; break;
            case "auto": assets_update_mode = EUpdateMode.Auto; break;
            case "wifi": assets_update_mode = EUpdateMode.Wifi; break;
            case "off": assets_update_mode = EUpdateMode.Off; break;
            default: Log.Warning("无效的资源更新模式配置 " + value); break;
        }
    }

    private void SetTimeScale(string value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !float.IsFinite(scale))
            scale = 1f;
        else if (scale <= 0f || scale > MaxTimeScale)
        {
            // 0 would freeze game time for good; a huge scale breaks the physics steps.
            var clamped = scale <= 0f ? 1f : MaxTimeScale;
            Log.Warning("TIME_SCALE " + value + " out of (0, " + MaxTimeScale.ToString(CultureInfo.InvariantCulture) + "], using " + clamped.ToString(CultureInfo.InvariantCulture));
            scale = clamped;
        }
        time_scale = scale;
        if (Runtime.HasCurrent) Time.TimeScale = scale;
    }

    private void ForceLanguage(string value)
    {
        if (HasStoredLanguage) return;
        var lower = value.ToLowerInvariant();
        foreach (var (language, name) in systemLanguage2StringDict)
        {
            if (name != lower) continue;
            currentLanguage = language;
            return;
        }
        currentLanguage = ELanguages.System;
        Log.Error("配置的语言 " + value + " 无效,将使用系统语言 " + currentLanguage);
    }
}
