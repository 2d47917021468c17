using Engine;

namespace Tessel;

/// <summary>
/// App events of the social network: the daily login and the ad impressions. A screen about to ask
/// for an ad marks its position; the impression goes out with that position at the bridge's first
/// click, reward or close report after the mark. Every send and mark first asks whether the social
/// SDK is initialised and does nothing when it is not. Class-wide state for the process; main thread.
/// </summary>
public static class MFBEvent
{
    public const string ImpressionPosition = "ImpressionPosition";
    public const string ImpressionDate = "ImpressionDate";
    public const string Clicking = "Clicking";

    /// <summary>Event names.</summary>
    public const string LoginImpressionEvent = "LoginImpressionEvent", BannerImpressionEvent = "BannerImpressionEvent",
        InterstitialImpressionEvent = "InterstitialImpressionEvent", VideoImpressionEvent = "VideoImpressionEvent",
        NativeImpressionEvent = "NativeImpressionEvent";

    private static int _preLoginDay = -1;

    /// <summary>The pending interstitial event's parameters.</summary>
    public static readonly Dictionary<string, string> InTerstitialParams = NewParams();

    /// <summary>The pending rewarded-video event's parameters.</summary>
    public static readonly Dictionary<string, string> VideoParams = NewParams();

    /// <summary>Whether an interstitial impression waits to be sent.</summary>
    public static bool _InterIsReady2Send { get; private set; }

    /// <summary>Whether a rewarded-video impression waits to be sent.</summary>
    public static bool _VideoIsReady2Send { get; private set; }

    private static bool SdkReady => MSocialAppEvents.IsInitialized;

    /// <summary>The login: the level text, the day and the coins rounded down to tens.</summary>
    public static void LogLoginEvent(string level, int coin)
    {
        if (!SdkReady) return;
        MSocialAppEvents.LogAppEvent(LoginImpressionEvent, null, new Dictionary<string, string>
        {
            ["ImpressionLevel"] = level,
            [ImpressionDate] = DayText(),
            ["ImpressionCoin"] = (coin / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "0",
        });
    }

    /// <summary>A banner shown in a level.</summary>
    public static void LogBannerFight()
    {
        if (!SdkReady) return;
        MSocialAppEvents.LogAppEvent(BannerImpressionEvent, null, new Dictionary<string, string> { [ImpressionPosition] = "Ingame", [ImpressionDate] = DayText() });
    }

    /// <summary>A native ad shown on the pause screen.</summary>
    public static void LogNativePause() => LogNative("IngamePause");

    /// <summary>A native ad shown on the result screen.</summary>
    public static void LogNativeOver() => LogNative("GameResult");

    public static void LogInterstitalStartLevel() => MarkInter("GameStart");
    public static void LogInterstitalGameOver() => MarkInter("GameOver");
    public static void LogInterstitalGameOverNext() => MarkInter("GameResultNextNRestart");
    public static void LogInterstitalPause() => MarkInter("GamePause");
    public static void LogInterstitalInGameQuit() => MarkInter("IngameQuit");
    public static void LogInterstitalGameReplay() => MarkInter("IngameRestart");
    public static void LogInterstitalGameResultAuit() => MarkInter("GameResultQuit");

    /// <summary>The level-start pop-up's extra-balls video.</summary>
    public static void LogVideoStart() => MarkVideo("GameStart");

    /// <summary>The daily gift's video.</summary>
    public static void LogVideoLogin() => MarkVideo("DailyLogin");

    /// <summary>The revive screen's video.</summary>
    public static void LogVideoRevive() => MarkVideo("Revive");

    /// <summary>The HUD's free-gems button.</summary>
    public static void LogVideoHome() => MarkVideo("Main");

    /// <summary>The HUD's prop video.</summary>
    public static void LogVideoShop() => MarkVideo("Shop");

    /// <summary>The prize boxes and the prop prize.</summary>
    public static void LogVideoBoxAgain() => MarkVideo("PrizeAgain");

    /// <summary>The result screen's video.</summary>
    public static void LogVideoOver() => MarkVideo("GameResult");

    public static void setInterClicking(string result) => InTerstitialParams[Clicking] = result;
    public static void setVideoClicking(string result) => VideoParams[Clicking] = result;

    /// <summary>Sends the marked interstitial impression, once.</summary>
    public static void SendInterEvent()
    {
        if (!SdkReady || !_InterIsReady2Send) return;
        InTerstitialParams[ImpressionDate] = DayText();
        MSocialAppEvents.LogAppEvent(InterstitialImpressionEvent, 1f, new Dictionary<string, string>(InTerstitialParams));
        _InterIsReady2Send = false;
        Log.Info("Interstitial发送FB事件成功");
    }

    /// <summary>Sends the marked rewarded-video impression, once.</summary>
    public static void SendVideoEvent()
    {
        if (!SdkReady || !_VideoIsReady2Send) return;
        VideoParams[ImpressionDate] = DayText();
        MSocialAppEvents.LogAppEvent(VideoImpressionEvent, 1f, new Dictionary<string, string>(VideoParams));
        _VideoIsReady2Send = false;
        Log.Info("Video发送FB事件成功");
    }

    public static void InterClickCallBack(QZADArgs args) => SendInter("clicked");
    public static void InterCloseCallBack(QZADArgs args) => SendInter("close");
    public static void VideoClickCallBack(QZADArgs args) => SendVideo("clicked");
    public static void VideoRewardCallBack(QZADArgs args) => SendVideo("rewarded");
    public static void VideoCloseCallBack(QZADArgs args) => SendVideo("close");

    /// <summary>The day text: the login-day count, taken once per process, then "thDay".</summary>
    public static string DayText()
    {
        if (_preLoginDay < 0) _preLoginDay = PlayerBaseData.Instance?.GetLoginDaysInDisk().Length ?? 0;
        return _preLoginDay.ToString(System.Globalization.CultureInfo.InvariantCulture) + "thDay";
    }

    private static void SendInter(string clicking)
    {
        setInterClicking(clicking);
        SendInterEvent();
    }

    private static void SendVideo(string clicking)
    {
        setVideoClicking(clicking);
        SendVideoEvent();
    }

    private static void LogNative(string position)
    {
        if (!SdkReady) return;
        MSocialAppEvents.LogAppEvent(NativeImpressionEvent, 1f, new Dictionary<string, string> { [ImpressionPosition] = position, [ImpressionDate] = DayText() });
    }

    private static void MarkInter(string position)
    {
        if (!SdkReady) return;
        InTerstitialParams[ImpressionPosition] = position;
        _InterIsReady2Send = true;
    }

    private static void MarkVideo(string position)
    {
        if (!SdkReady) return;
        VideoParams[ImpressionPosition] = position;
        _VideoIsReady2Send = true;
    }

    private static Dictionary<string, string> NewParams() => new()
    {
        [ImpressionPosition] = "GameStart",
        [Clicking] = "close",
        [ImpressionDate] = "-1thDay",
    };

    /// <summary>Back to process start. Tests only.</summary>
    internal static void ResetForTests()
    {
        _preLoginDay = -1;
        foreach (var (key, value) in NewParams())
        {
            InTerstitialParams[key] = value;
            VideoParams[key] = value;
        }
        _InterIsReady2Send = false;
        _VideoIsReady2Send = false;
    }
}

/// <summary>The design event kept with the app events.</summary>
public static class MGAEvent
{
    /// <summary>A revive paid with coins: "Revive:" and <paramref name="second"/>.</summary>
    public static void DesignRevive(string second) => MGameAnalytics.NewDesignEvent("Revive:" + second);
}
