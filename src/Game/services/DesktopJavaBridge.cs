using System.Globalization;
using Engine;

namespace Tessel;

/// <summary>
/// The desktop's Android side: a rewarded video or an interstitial is a short in-game ad with a
/// countdown and a close button, the online parameters come from the packaged file, the exit
/// dialog is an in-game confirm that quits the application, a toast is the game's own toast,
/// and the analytics calls go to <see cref="JavaSide.Analytics"/>. Banners and native ads are
/// kept as state. Answers reach the receiver as messages on later frames.
/// </summary>
public sealed class DesktopJavaBridge : JavaSide
{
    /// <summary>Unscaled seconds a rewarded video runs before its reward.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>Unscaled seconds an interstitial counts down.</summary>
    public const float InterstitialSeconds = 3f;

    /// <summary>The ad platform named in this side's ad messages.</summary>
    public const string AdPlatformName = "desktop";

    /// <summary>Texts of the exit confirm: the question, the quitting answer and the staying one.</summary>
    public const int ExitQuestionText = 300008, ExitYesText = 300003, ExitNoText = 300009;

    /// <summary>Texts of the ad: the video's and the interstitial's titles and ends, the close, the seconds left.</summary>
    public const int VideoTitleText = 121005, AdTitleText = 121006, RewardEarnedText = 121007, AdFinishedText = 121008,
        AdCloseText = 101005, SecondsText = 121009;

    private readonly IReadOnlyDictionary<string, string> _onlineParams;
    private DesktopSdkOverlay? _overlay;

    /// <summary>A desktop side on <paramref name="runtime"/> answering online parameters from <paramref name="onlineParams"/>.</summary>
    public DesktopJavaBridge(Runtime runtime, IReadOnlyDictionary<string, string> onlineParams) : base(runtime) =>
        _onlineParams = onlineParams;

    /// <summary>A desktop side with the packaged online parameters.</summary>
    public static DesktopJavaBridge FromPackage(Runtime runtime) => new(runtime, OnlineParamsFile.Load(OnlineParamsFile.PackagePath));

    public override string Name => "desktop";

    protected override string AdPlatform => AdPlatformName;

    /// <summary>The agent's check flag as this side answers it.</summary>
    public bool CheckCtrl { get; set; }

    /// <summary>Whether home may show interstitials, as last told.</summary>
    public bool HomeShowsInterstitial { get; private set; }

    /// <summary>The banner on screen: null for none, else whether it is the top one.</summary>
    public bool? BannerTop { get; private set; }

    /// <summary>The native ad's rectangle (width, height, x, y); null when hidden.</summary>
    public (int Width, int Height, int X, int Y)? NativeRect { get; private set; }

    /// <summary>The overlay of the ads and the exit confirm, made on first need.</summary>
    public DesktopSdkOverlay Overlay => _overlay is { IsDestroyed: false } ? _overlay : _overlay = DesktopSdkOverlay.Create();

    protected override object? AnswerAgent(string method, object?[] args)
    {
        switch (method)
        {
            case "onLoadAds":
                SendAdMessage(QZADMethod.onAdLoadSucceeded, QZADType.TYPE_INTERSTITIAL);
                SendAdMessage(QZADMethod.onAdLoadSucceeded, QZADType.TYPE_VIDEO);
                return null;
            case "onCreate":
            case "statisticalWindowEvent":
                return null;
            case "getGeo":
                return Region();
            case "showExit":
                Overlay.ShowConfirm(Text(ExitQuestionText, "Quit the game?"), Text(ExitYesText, "Quit"), Text(ExitNoText, "Cancel"),
                    () => SendToReceiver(nameof(PavexAndroidSDK.GetExitListenerCallBack), "onExit"),
                    () => SendToReceiver(nameof(PavexAndroidSDK.GetExitListenerCallBack), "onNo"));
                return null;
            case "exit":
                Log.Info("desktop: the agent ends the application");
                Runtime.Quit();
                return null;
            case "showInterstitial":
                ShowAd(QZADType.TYPE_INTERSTITIAL);
                return null;
            case "showVideo":
                ShowAd(QZADType.TYPE_VIDEO);
                return null;
            case "hasVideo":
                return !AdOnScreen;
            case "setHomeShowInterstitial":
                HomeShowsInterstitial = args.Length > 0 && args[0] is true;
                return null;
            case "showBanner":
                BannerTop = args.Length > 1 && args[1] is PavexSdk.TopGravity;
                return null;
            case "hideBanner":
                BannerTop = null;
                return null;
            case "showNative":
                if (args.Length >= 5 && args[1] is int w && args[2] is int h && args[3] is int x && args[4] is int y) NativeRect = (w, h, x, y);
                return null;
            case "hideNative":
                NativeRect = null;
                return null;
            case "getOnlineParam":
                return args.Length > 0 && args[0] is string key && _onlineParams.TryGetValue(key, out var text) ? text : "";
            case "hasOffer":
                return false;
            case "showOffer":
                Log.Info("desktop: there is no offer wall here");
                return null;
            case "getCheckCtrl":
                return CheckCtrl;
            default:
                return Unknown(PavexSdk.SdkAgentClass, method);
        }
    }

    protected override void ShowToast(string text) => MToast.Show(text);

    // The game language's text; before the text table is in, the English words, so the dialog never shows blank.
    private static string Text(int id, string english)
    {
        var text = Ostrel.VTools.TextSource is null ? "" : Ostrel.VTools.GetLanguageText(id);
        return text.Length > 0 ? text : english;
    }

    private bool AdOnScreen => _overlay is { IsDestroyed: false } overlay && overlay.IsShowingAd;

    private void ShowAd(string adType)
    {
        if (AdOnScreen)
        {
            Log.Warning("desktop: an ad is already on screen; " + adType + " not shown");
            return;
        }
        var video = adType == QZADType.TYPE_VIDEO;
        SendAdMessage(QZADMethod.onAdShow, adType);
        Overlay.ShowAd(video ? Text(VideoTitleText, "Rewarded video") : Text(AdTitleText, "Advertisement"),
            video ? Text(RewardEarnedText, "Reward earned") : Text(AdFinishedText, "Ad finished"),
            Text(AdCloseText, "Close"), Text(SecondsText, "{0} s"),
            video ? VideoSeconds : InterstitialSeconds,
            () =>
            {
                if (video) SendAdMessage(QZADMethod.onRewarded, adType);
            },
            () => SendAdMessage(QZADMethod.onAdClosed, adType));
    }

    private static string Region()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_overlay is { IsDestroyed: false } overlay) EngineObject.Destroy(overlay.GameObject);
    }
}
