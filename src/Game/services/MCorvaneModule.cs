using System.Globalization;
using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// The online options that are not ad placements: whether the home screen's cross-promotion icon
/// shows and whether its first click pays, the address the social share stores, and whether the
/// upgrade tip is due. Groups are read through the SDK facade on first need and kept for the
/// module's life; a missing key leaves its field unread, so the group is read again next time.
/// Main thread, any frame phase.
/// </summary>
public class MCorvaneModule : VModule
{
    public const string FB_EVENT_ICON_SWT = "FB_event_icon_swt";
    public const string IN_GAME_OPTS = "in_game_opts";
    public const string FREE_COIN_SWT = "free_coin_swt";
    public const string CHAN_UNLOCK = "challenge_accu_unlock";
    public const string PROP_UNLOCK = "prop_accu_unlock";
    public const string IN_GAME_URL = "in_game_url";
    public const string GUIDE_ICON_URL_HOME = "guide_icon_url_home";
    public const string GUIDE_ICON_URL_RESULT = "guide_icon_url_result";
    public const string FB_EVENT_ICON_URL = "FB_event_icon_url";
    public const string VERSON_UPGRATE_TIPS = "upgrade_tips";
    public const string VERSON_UPGRATE_TIPS_VERSION = "version";
    public const string Probability = "icon_show_rate";
    public const string ClickMax = "icon_click_max";
    public const string ShowMax = "icon_show_max";
    public const string IconVerson = "icon_ver";

    /// <summary>Preference of the highest announced version seen.</summary>
    public const string CheckUpdatePref = "check2updateurl";

    private readonly Func<MArchiveModule?> _archive;
    private readonly Func<PrefStore> _prefs;
    private string _facebookEvent_URL = "";
    private int _iconShowRate = -1;
    private int _maxClickTime = -1;
    private int _maxShowTime = -1;
    private string _IconVerson = "";
    private string _iconReward = "";
    private bool _badVersionLogged;

    /// <summary>The module over the running save and preference store.</summary>
    public MCorvaneModule() : this(() => V.ArchiveModule<MArchiveModule>(), () => VStorage.Prefs) { }

    /// <summary>The module over the given save and preference store.</summary>
    public MCorvaneModule(Func<MArchiveModule?> archive, Func<PrefStore> prefs)
    {
        _archive = archive;
        _prefs = prefs;
    }

    /// <summary>The icon's draw of a whole number 0..99; tests replace it.</summary>
    public Func<int> drawPercent { get; set; } = () => Random.Shared.Next(0, 100);

    /// <summary>
    /// Whether the home screen shows the icon at this opening: the options are complete, a new
    /// "icon_ver" restarts both counters, neither limit is reached, and a draw of 0..99 is at most
    /// the show rate.
    /// </summary>
    public bool IsNeed2ShowIcon()
    {
        if (_IconVerson.Length == 0 || _iconShowRate == -1 || _maxClickTime == -1 || _maxShowTime == -1)
        {
            var group = PavexSDKUtil.PavexGetOnlineParam(IN_GAME_OPTS);
            if (group.Length == 0) return false;
            Log.Info(" IsNeed2ShowIcon: " + group);
            TakeWhole(group, Probability, ref _iconShowRate);
            TakeWhole(group, ClickMax, ref _maxClickTime);
            TakeWhole(group, ShowMax, ref _maxShowTime);
            var version = PavexSDKUtil.ParseUMengOnlineConfig(group, IconVerson);
            if (version.Length > 0) _IconVerson = version;
        }
        var archive = _archive();
        if (archive is null) return false;
        if (archive.ClickIconVerson != _IconVerson)
        {
            archive.ClickIconVerson = _IconVerson;
            archive.ClickIconTrack = 0;
            archive.ShowIconTrack = 0;
            Log.Info("IconVerson Changed");
        }
        if (archive.ClickIconTrack >= _maxClickTime) return false;
        if (archive.ShowIconTrack >= _maxShowTime) return false;
        var need = _iconShowRate >= drawPercent();
        Log.Info("isNeedShow : " + (need ? "True" : "False"));
        return need;
    }

    /// <summary>Whether a click on the icon pays the first-click reward: no click yet and "free_coin_swt" above 0.</summary>
    public bool IsNeed2GetIconReward()
    {
        if (_iconReward.Length == 0)
        {
            var group = PavexSDKUtil.PavexGetOnlineParam(IN_GAME_OPTS);
            if (group.Length > 0) _iconReward = PavexSDKUtil.ParseUMengOnlineConfig(group, FREE_COIN_SWT);
            Log.Info("_iconReward = " + _iconReward + "  ||  " + group);
        }
        return _archive()?.ClickIconTrack == 0 && MADPlacementRule.TryWhole(_iconReward, out var reward) && reward > 0;
    }

    /// <summary>The share address ("in_game_url" / "FB_event_icon_url"); empty when there is none, which is read again next time.</summary>
    public string GetFacebookEventURL()
    {
        if (_facebookEvent_URL.Length > 0) return _facebookEvent_URL;
        var group = PavexSDKUtil.PavexGetOnlineParam(IN_GAME_URL);
        Log.Info("in_game_url = " + group);
        _facebookEvent_URL = PavexSDKUtil.ParseUMengOnlineConfig(group, FB_EVENT_ICON_URL);
        return _facebookEvent_URL;
    }

    /// <summary>
    /// Whether the upgrade tip is due: "upgrade_tips" announces a version above the highest one
    /// seen. The first version a player meets is only recorded; a version that is not a positive
    /// whole number counts as none.
    /// </summary>
    public bool CheckAPKVerson()
    {
        var group = PavexSDKUtil.PavexGetOnlineParam(VERSON_UPGRATE_TIPS);
        if (group.Length == 0) return false;
        var text = PavexSDKUtil.ParseUMengOnlineConfig(group, VERSON_UPGRATE_TIPS_VERSION);
        if (text.Length == 0) return false;
        if (!MADPlacementRule.TryWhole(text, out var version))
        {
            if (!_badVersionLogged) Log.Warning("upgrade_tips: version \"" + text + "\" is not a whole number; no upgrade tip");
            _badVersionLogged = true;
            return false;
        }
        if (version <= 0) return false;
        var prefs = _prefs();
        if (!prefs.HasKey(CheckUpdatePref))
        {
            Store(prefs, version);
            return false;
        }
        if (prefs.GetInt(CheckUpdatePref) >= version) return false;
        Store(prefs, version);
        return true;
    }

    /// <summary>Whether an address taken from the online options may be opened: an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void Store(PrefStore prefs, int version)
    {
        prefs.SetInt(CheckUpdatePref, version);
        prefs.Save();
        Log.Info(CheckUpdatePref + " = " + version.ToString(CultureInfo.InvariantCulture));
    }

    // A key that is missing leaves the field as it was; one that is not a whole number too (logged).
    private static void TakeWhole(string group, string key, ref int field)
    {
        var text = PavexSDKUtil.ParseUMengOnlineConfig(group, key);
        if (text.Length == 0) return;
        if (MADPlacementRule.TryWhole(text, out var value)) field = value;
        else Log.Warning(IN_GAME_OPTS + ": " + key + " \"" + text + "\" is not a whole number; the icon stays off");
    }
}
