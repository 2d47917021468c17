using System.Globalization;
using System.Text;
using Engine;

namespace Tessel;

public static partial class PavexSDKUtil
{
    /// <summary>Uniform random number in 0..1 for the probability gates; tests replace it.</summary>
    public static Func<float> Random01 { get; set; } = () => Random.Shared.NextSingle();

    /// <summary>
    /// The value of <paramref name="keyStr"/> in an online-parameter text of "{key=value}"
    /// blocks: the first matching block wins; blanks (space, line feed, tab) are dropped, a
    /// carriage return is kept; empty when the key is missing (logged) or the text is empty.
    /// </summary>
    public static string ParseUMengOnlineConfig(string? str, string? keyStr)
    {
        if (string.IsNullOrEmpty(str) || string.IsNullOrEmpty(keyStr))
        {
            Log.Info("CorvaneOnlineConfigSTR is unable !");
            Log.Info("Can't Get " + keyStr + " OnlineSTR");
            return "";
        }
        var key = new StringBuilder();
        var value = new StringBuilder();
        var inBlock = false;
        var afterEquals = false;
        foreach (var c in str)
        {
            if (c == '{')
            {
                inBlock = true;
                continue;
            }
            if (c == '}')
            {
                if (string.Equals(keyStr, key.ToString(), StringComparison.Ordinal)) return value.ToString();
                key.Clear();
                value.Clear();
                inBlock = false;
                afterEquals = false;
                continue;
            }
            if (!inBlock) continue;
            var blank = c is ' ' or '\n' or '\t';
            if (!afterEquals)
            {
                if (c == '=') afterEquals = true;
                else if (!blank) key.Append(c);
            }
            else if (!blank)
            {
                value.Append(c);
            }
        }
        Log.Info("Can't Get " + keyStr + " OnlineSTR");
        return "";
    }

    /// <summary>
    /// The banner gate, on the group "in_app_ad_opts": "banner_start" holds the banner back until
    /// that many level starts (0: until the rating prompt was shown or the player rated), then
    /// "ad_banner" 0 hides it, 2 waits for the rating, anything else shows a banner of
    /// <paramref name="bannerType"/>. True when a banner was shown. A number field that is not a
    /// whole number shows nothing.
    /// </summary>
    public static bool ShowBannerAD(int playTrack, bool isShowOrRate, int bannerType) =>
        BannerGate(AD_BANNER, playTrack, isShowOrRate, bannerType);

    /// <summary>The banner gate with <paramref name="paramsKey"/> in place of "ad_banner".</summary>
    public static void ShowBannerAD(string paramsKey, int playTrack, bool isShowOrRate, int bannerType) =>
        BannerGate(paramsKey, playTrack, isShowOrRate, bannerType);

    /// <summary>
    /// The interstitial gate, on "in_app_ad_opts": the start gate on "interstitial_start", then
    /// "ad_interstitial" as x: 0 never, below 1 with probability x, from 1 every ceil(x) level
    /// starts. True when an interstitial of <paramref name="type"/> was asked for.
    /// </summary>
    public static bool ShowInterstialAD(int playTrack, bool isShowOrRate, int type) =>
        ShowInterstialAD(AD_INTERSTITIAL, playTrack, isShowOrRate, type);

    /// <summary>The interstitial gate with <paramref name="paramsKey"/> in place of "ad_interstitial".</summary>
    public static bool ShowInterstialAD(string paramsKey, int playTrack, bool isShowOrRate, int type)
    {
        var group = PavexGetOnlineParam(IN_APP_AD_OPTS);
        if (!PassesStart(group, INTERSTITIAL_START, playTrack, isShowOrRate)) return false;
        if (!IsDue(ParseUMengOnlineConfig(group, paramsKey), playTrack)) return false;
        PavexShowInterstitial(type);
        return true;
    }

    /// <summary>The native-ad gate: start gate on "native_start", "ad_native" read like "ad_interstitial". True when shown.</summary>
    public static bool ShowNativeAD(int playTrack, bool isShowOrRate, int width, int height, int x, int y)
    {
        var group = PavexGetOnlineParam(IN_APP_AD_OPTS);
        if (!PassesStart(group, NATIVE_START, playTrack, isShowOrRate)) return false;
        if (!IsDue(ParseUMengOnlineConfig(group, AD_NATIVE), playTrack)) return false;
        PavexShowNative(width, height, x, y);
        return true;
    }

    /// <summary>
    /// The rating gate, on "in_app_opts": true once "rate_pop" level starts are reached and the
    /// player has neither seen the prompt nor rated; <paramref name="isShow5StarPanel"/> is true
    /// when "rate_pop_type" is 1 and the check flag is off.
    /// </summary>
    public static bool ShowRateBoard(int playTrack, bool isShowOrRate, out bool isShow5StarPanel)
    {
        isShow5StarPanel = false;
        if (isShowOrRate) return false;
        var group = PavexGetOnlineParam(IN_APP_OPTS);
        if (!TryWhole(ParseUMengOnlineConfig(group, RATE_POP), out var ratePop) || ratePop == 0 || ratePop > playTrack) return false;
        isShow5StarPanel = TryWhole(ParseUMengOnlineConfig(group, RATE_POP_TYPE), out var type) && type == 1 && !PavexGetCheckCtrl();
        return true;
    }

    /// <summary>The home icon's type from "in_app_opts" ("guide_icon_swt", "guide_icon_type"); -1 for none.</summary>
    public static int GetInfo2HomeIcon() => IconType(GUIDE_ICON_SWT);

    /// <summary>The result screen icon's type from "in_app_opts" ("result_icon_swt", "guide_icon_type"); -1 for none.</summary>
    public static int GetInfo2OverIcon() => IconType(RESULT_ICON_SWT);

    private static int IconType(string switchKey)
    {
        var group = PavexGetOnlineParam(IN_APP_OPTS);
        if (!TryWhole(ParseUMengOnlineConfig(group, switchKey), out var on) || on <= 0) return -1;
        return TryWhole(ParseUMengOnlineConfig(group, GUIDE_ICON_TYPE), out var type) ? type : -1;
    }

    private static bool BannerGate(string valueKey, int playTrack, bool isShowOrRate, int bannerType)
    {
        var group = PavexGetOnlineParam(IN_APP_AD_OPTS);
        Log.Info("isShowOrRate = " + (isShowOrRate ? "True" : "False"));
        Log.Info("onlineParams = " + group);
        if (!PassesStart(group, BANNER_START, playTrack, isShowOrRate)) return false;
        var text = ParseUMengOnlineConfig(group, valueKey);
        Log.Info("AD_BANNER =" + text);
        if (text.Length == 0) return false;
        if (!TryWhole(text, out var m))
        {
            Log.Warning("banner gate: " + valueKey + " \"" + text + "\" is not a whole number; no banner");
            return false;
        }
        Log.Info("AD_BANNER number =" + m);
        if (m == 0)
        {
            PavexHideBanner();
            return false;
        }
        if (m == 2 && !isShowOrRate) return false;
        PavexShowBanner(bannerType);
        return true;
    }

    // The start gate: a present start n holds back until n level starts, and n = 0 until the rating.
    private static bool PassesStart(string group, string startKey, int playTrack, bool isShowOrRate)
    {
        var text = ParseUMengOnlineConfig(group, startKey);
        if (text.Length == 0) return true;
        if (!TryWhole(text, out var n))
        {
            Log.Warning("ad gate: " + startKey + " \"" + text + "\" is not a whole number; nothing shown");
            return false;
        }
        Log.Info(startKey == BANNER_START ? "bannerStart = " + n : startKey + " = " + n);
        return n <= playTrack && (n != 0 || isShowOrRate);
    }

    // The frequency rule: 0 never, below 1 a probability, from 1 every ceil(x) level starts.
    private static bool IsDue(string text, int playTrack)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || double.IsNaN(x) || x <= 0) return false;
        if (x < 1) return Random01() <= (float)x;
        var every = Math.Ceiling(x);
        return every <= int.MaxValue && playTrack % (int)every == 0;
    }

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
