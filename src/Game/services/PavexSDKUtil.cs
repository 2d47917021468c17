using Engine;

namespace Tessel;

/// <summary>
/// The facade every screen and service calls for the Android side: videos, banners, native ads
/// and interstitials, online parameters, analytics events, the exit dialog, the offer wall and
/// the region. Each forwarder fetches the bridge singleton and calls it; without the bridge a
/// query answers its "nothing" value. No state. Main thread, any frame phase.
/// </summary>
public static partial class PavexSDKUtil
{
    public const string IN_APP_OPTS = "in_app_opts";
    public const string RATE_POP = "rate_pop";
    public const string RATE_POP_TYPE = "rate_pop_type";
    public const string GUIDE_ICON_SWT = "guide_icon_swt";
    public const string RESULT_ICON_SWT = "result_icon_swt";
    public const string GUIDE_ICON_TYPE = "guide_icon_type";
    public const string IN_APP_AD_OPTS = "in_app_ad_opts";
    public const string INTERSTITIAL_START = "interstitial_start";
    public const string AD_INTERSTITIAL = "ad_interstitial";
    public const string BANNER_START = "banner_start";
    public const string AD_BANNER = "ad_banner";
    public const string AD_NATIVE = "ad_native";
    public const string NATIVE_START = "native_start";

    /// <summary>True when a rewarded video is ready to show; no side effect.</summary>
    public static bool PavexHasVideo() => Sdk()?.HasVideo() ?? false;

    /// <summary>Shows the rewarded video; arm the outcome with <see cref="PavexAdCallBack.SetVideoCallBack"/> first.</summary>
    public static void PavexShowVideo() => Sdk()?.ShowVideo();

    /// <summary>Shows the "main" interstitial.</summary>
    public static void PavexShowInterstitial() => Sdk()?.ShowInterstitial();

    /// <summary>Shows an interstitial of kind 1 or 2 (another kind: the plain one).</summary>
    public static void PavexShowInterstitial(int type) => Sdk()?.ShowInterstitial(type);

    /// <summary>Shows the banner: type 1 at the top, any other at the bottom.</summary>
    public static void PavexShowBanner(int type)
    {
        if (type == 1) Sdk()?.ShowBannerTop();
        else Sdk()?.ShowBanner();
    }

    /// <summary>Hides the banner.</summary>
    public static void PavexHideBanner() => Sdk()?.HideBanner();

    /// <summary>Shows a native ad in a rectangle (placement "main").</summary>
    public static void PavexShowNative(int width, int height, int x, int y) => Sdk()?.ShowNative(width, height, x, y, QZADPage.PAGE_MAIN);

    /// <summary>Hides the native ad.</summary>
    public static void PavexHideNative() => Sdk()?.HideNative();

    /// <summary>Tells the agent to load its ads (the entry, on entering the level scene).</summary>
    public static void PavexChooseAge() => Sdk()?.ChooseKidADs();

    /// <summary>Tells the agent whether home may show interstitials.</summary>
    public static void PavexSetShowHomeAD(bool need2show) => Sdk()?.SetHomeShowInterstitial(need2show);

    /// <summary>The text of an online-parameter group; empty when there is none.</summary>
    public static string PavexGetOnlineParam(string str) => Sdk()?.GetOnlineParam(str) ?? "";

    /// <summary>True when the offer wall has tasks.</summary>
    public static bool HasTaskOffer() => Sdk()?.HasTaskList() ?? false;

    /// <summary>Opens the offer wall.</summary>
    public static void ShowTaskOffer(string enterType) => Sdk()?.ShowTaskOffer(enterType);

    /// <summary>Opens the exit dialog (home's back key).</summary>
    public static void PavexShowExit() => Sdk()?.ShowExit();

    /// <summary>Sends a named event to the event analytics.</summary>
    public static void PavexOnEvent(string firstStr) => Sdk()?.onEvent(firstStr);

    /// <summary>Sends a named event with a parameter to the event analytics.</summary>
    public static void PavexOnEvent(string firstStr, string secondStr) => Sdk()?.onEvent(firstStr, secondStr);

    /// <summary>Reports a level start (level as text) to the game analytics.</summary>
    public static void PavexStartLevel(string level) => Sdk()?.startLevel(level);

    /// <summary>Reports a level completion to the game analytics.</summary>
    public static void PavexFinishLevel(string level) => Sdk()?.finishLevel(level);

    /// <summary>Reports a level failure to the game analytics.</summary>
    public static void PavexFailLevel(string level) => Sdk()?.failLevel(level);

    /// <summary>Reports the player's level to the game analytics.</summary>
    public static void PavexUMSetPlayerLevel(int level) => Sdk()?.UMSetPlayerLevel(level);

    /// <summary>Reports the use of an item (name, count, price) to the game analytics.</summary>
    public static void PavexUMUse(string item, int amount, double price) => Sdk()?.UMUse(item, amount, price);

    /// <summary>The agent's check flag; true without the Android side.</summary>
    public static bool PavexGetCheckCtrl() => Sdk()?.GetCheckCtrl() ?? true;

    /// <summary>The player's region; null without the Android side.</summary>
    public static string? Getgeo() => Sdk()?.GetGeo();

    private static PavexSdk? Sdk()
    {
        var sdk = PavexSdk.Instance;
        if (sdk is null) Log.Warning("PavexSDKUtil: the SDK bridge is gone; the call does nothing");
        return sdk;
    }
}
