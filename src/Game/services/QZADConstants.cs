namespace Tessel;

/// <summary>The ad event names the Android side sends.</summary>
public static class QZADMethod
{
    public const string onAdLoadSucceeded = "onAdLoadSucceeded";
    public const string onAdShow = "onAdShow";
    public const string onAdClicked = "onAdClicked";
    public const string onAdClosed = "onAdClosed";
    public const string onRewarded = "onRewarded";
}

/// <summary>The ad types of the ad events.</summary>
public static class QZADType
{
    public const string TYPE_INTERSTITIAL = "interstitial";
    public const string TYPE_VIDEO = "video";
}

/// <summary>Placement names for the agent's ad calls; the bridge passes <see cref="PAGE_MAIN"/>.</summary>
public static class QZADPage
{
    public const string PAGE_GIFT = "gift";
    public const string PAGE_HOME = "home";
    public const string PAGE_MAIN = "main";
    public const string PAGE_SUCCESS = "success";
    public const string PAGE_FAIL = "failed";
    public const string PAGE_PAUSE = "pause";
    public const string PAGE_EXIT = "exit";
    public const string PAGE_LOADING = "loading";
    public const string PAGE_OTHER = "other";
    public const string PAGE_PASS = "pass";
    public const string PAGE_SWITCHIN = "switchin";
    public const string PAGE_APPOUT = "appout";
}
