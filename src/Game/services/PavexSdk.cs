using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The bridge to the Android side: handles of the activity and of the agent and analytics
/// classes, taken from <see cref="JavaBridge.Current"/> when the component is created and fixed
/// from then on. A posted operation runs its underscore twin later on the Android UI thread and
/// does nothing without the activity; a direct one calls at once. Game code goes through
/// <see cref="PavexSDKUtil"/>, except for the toast. Main thread, any frame phase.
/// </summary>
public class PavexSdk : PavexSingleton<PavexSdk>
{
    /// <summary>The SDK provider's agent: ads, online parameters, exit dialog, offer wall, region, check flag.</summary>
    public const string SdkAgentClass = "com.quazel.sdk.SDKAgent";
    /// <summary>The game analytics: levels, player level, item use.</summary>
    public const string UmengGameClass = "com.umeng.analytics.game.UMGameAgent";
    /// <summary>The event analytics.</summary>
    public const string UmengEventClass = "com.umeng.analytics.MobclickAgent";
    /// <summary>The system toast.</summary>
    public const string ToastClass = "android.widget.Toast";
    /// <summary>The Java text class the toast's text is handed over as.</summary>
    public const string JavaStringClass = "java.lang.String";
    /// <summary>The listener constructed for the agent's exit dialog.</summary>
    public const string ExitListenerClass = "pavex.android.sdk.MSDKExitListener";

    /// <summary>Android's gravity value of a top banner.</summary>
    public const int TopGravity = 48;

    /// <summary>The toast text when the caller gives none.</summary>
    public const string EmptyToastText = "error";

    private JavaObject? activity;
    private JavaClass? sdkClass;
    private JavaClass? umengClass;
    private JavaClass? umengEventClass;
    private static bool _isInitPlanformAD;
    private int _nativeWidth;
    private int _nativeHeight;
    private int _nativeX;
    private int _nativeY;
    private string _toastData = "";
    private JavaObject? _context;
    private IJavaBridge _bridge = new NoneJavaBridge();

    /// <summary>The bridge this component took at its creation.</summary>
    public IJavaBridge Bridge => _bridge;

    /// <summary>True when the activity was found at creation.</summary>
    public bool HasActivity => activity is not null;

    protected override void Awake() => Bind();

    /// <summary>Binds the SDK to the bridge installed now. Tests that install a scripted side after start-up.</summary>
    internal static void RebindForTests() => Instance?.Bind();

    private void Bind()
    {
        _bridge = JavaBridge.Current;
        activity = null;
        _context = null;
        sdkClass = umengClass = umengEventClass = null;
        if (!_bridge.IsAndroid)
        {
            Log.Info("PavexSdk: no Android side (" + _bridge.Name + "); ads, online parameters and the exit dialog are off");
            return;
        }
        activity = _bridge.CurrentActivity;
        if (activity is not null) _context = _bridge.Call<JavaObject>(activity, "getApplicationContext");
        sdkClass = _bridge.FindClass(SdkAgentClass);
        umengClass = _bridge.FindClass(UmengGameClass);
        umengEventClass = _bridge.FindClass(UmengEventClass);
        Log.Info("PavexSdk: Android side " + _bridge.Name + ", activity " + (activity is null ? "missing" : "found"));
    }

    /// <summary>Asks the agent to load its ads (posted).</summary>
    public void ChooseKidADs() => Post(nameof(_ChooseKidADs), _ChooseKidADs);

    private void _ChooseKidADs() => SafeCall("onLoadAds", activity);

    /// <summary>The player's region from the agent; null without the activity.</summary>
    public string? GetGeo() => activity is null ? null : SafeCall<string>("getGeo");

    /// <summary>Opens the agent's exit dialog (posted); its answer comes back as GetExitListenerCallBack.</summary>
    public void ShowExit() => Post(nameof(_ShowExit), _ShowExit);

    private void _ShowExit() => SafeCall("showExit", activity, _bridge.New(ExitListenerClass));

    /// <summary>Asks for the "main" interstitial (posted).</summary>
    public void ShowInterstitial() => Post("_ShowInterstitial", () => SafeCall("showInterstitial", QZADPage.PAGE_MAIN));

    /// <summary>Asks for an interstitial of kind 1 or 2, any other kind the plain one (posted).</summary>
    public void ShowInterstitial(int type) => Post("_ShowInterstitial", () =>
    {
        if (type is 1 or 2) SafeCall("showInterstitial", true, type, QZADPage.PAGE_MAIN);
        else SafeCall("showInterstitial", QZADPage.PAGE_MAIN);
    });

    /// <summary>Tells the agent whether home may show interstitials (posted).</summary>
    public void SetHomeShowInterstitial(bool type) => Post(nameof(SetHomeShowInterstitial), () => SafeCall("setHomeShowInterstitial", type));

    /// <summary>
    /// Shows a native ad in the given rectangle (posted). The rectangle is stored at once and read
    /// when the twin runs, so a later request before that wins; <paramref name="page"/> is ignored.
    /// </summary>
    public void ShowNative(int width, int height, int x, int y, string page)
    {
        _nativeWidth = width;
        _nativeHeight = height;
        _nativeX = x;
        _nativeY = y;
        Post(nameof(_ShowNative), _ShowNative);
    }

    private void _ShowNative() => SafeCall("showNative", activity, _nativeWidth, _nativeHeight, _nativeX, _nativeY, QZADPage.PAGE_MAIN);

    /// <summary>Hides the native ad (posted).</summary>
    public void HideNative() => Post(nameof(HideNative), () => SafeCall("hideNative", activity));

    /// <summary>Shows the bottom banner (posted).</summary>
    public void ShowBanner() => Post(nameof(ShowBanner), () => SafeCall("showBanner", activity));

    /// <summary>Shows the top banner (posted).</summary>
    public void ShowBannerTop() => Post(nameof(ShowBannerTop), () => SafeCall("showBanner", activity, TopGravity));

    /// <summary>Hides the banner (posted).</summary>
    public void HideBanner() => Post(nameof(HideBanner), () => SafeCall("hideBanner", activity));

    /// <summary>Shows the "main" rewarded video (posted); its outcome comes back as ad messages.</summary>
    public void ShowVideo() => Post(nameof(_ShowVideo), _ShowVideo);

    private void _ShowVideo() => SafeCall("showVideo", QZADPage.PAGE_MAIN);

    /// <summary>True when a rewarded video is ready; false without the activity.</summary>
    public bool HasVideo() => activity is not null && SafeCall<bool>("hasVideo", QZADPage.PAGE_MAIN);

    /// <summary>The text of an online-parameter group; empty without the activity or an answer.</summary>
    public string GetOnlineParam(string key) => activity is null ? "" : SafeCall<string>("getOnlineParam", key) ?? "";

    /// <summary>True when the offer wall has tasks; false without the activity.</summary>
    public bool HasTaskList() => activity is not null && SafeCall<bool>("hasOffer", 0, true, null);

    /// <summary>Opens the offer wall.</summary>
    public void ShowTaskOffer(string enterType)
    {
        if (activity is null) return;
        Log.Info("调用JAVA端API--ShowTaskOffer--enterType=" + enterType);
        SafeCall("showOffer", 0, enterType);
    }

    /// <summary>The agent's check flag; true without the activity.</summary>
    public bool GetCheckCtrl()
    {
        var value = activity is null || SafeCall<bool>("getCheckCtrl");
        Log.Info("<color=red>getCheckCtrl = " + (value ? "True" : "False") + "</color>");
        return value;
    }

    /// <summary>Ends the application through the agent (posted).</summary>
    public void Exit() => Post(nameof(Exit), () => SafeCall("exit", activity));

    /// <summary>Initialises the agent's ads once (posted); the game's flows leave it to the agent.</summary>
    public void InitSDKPlanformAD()
    {
        if (_isInitPlanformAD || activity is null) return;
        _isInitPlanformAD = true;
        Post(nameof(InitSDKPlanformAD), () => SafeCall("onCreate", activity, 2));
    }

    /// <summary>Asks for the "home" interstitial (posted).</summary>
    public void BeginShowInterstitial() => Post(nameof(BeginShowInterstitial), () => SafeCall("showInterstitial", QZADPage.PAGE_HOME));

    /// <summary>Reports a window event to the agent.</summary>
    public void StatisticalWindowEvent(int type)
    {
        if (activity is null) return;
        Log.Info("调用JAVA端API--statisticalWindowEvent--type=" + type);
        SafeCall("statisticalWindowEvent", type);
    }

    /// <summary>Reports a level start to the game analytics.</summary>
    public void startLevel(string EventId)
    {
        Log.Info("<color=yellow>startLevel" + EventId + "</color>");
        UmengSafeCall("startLevel", EventId);
    }

    /// <summary>Reports a level completion to the game analytics.</summary>
    public void finishLevel(string EventId)
    {
        Log.Info("<color=yellow>finishLevel" + EventId + "</color>");
        UmengSafeCall("finishLevel", EventId);
    }

    /// <summary>Reports a level failure to the game analytics.</summary>
    public void failLevel(string EventId)
    {
        Log.Info("<color=yellow>failLevel" + EventId + " </color>");
        UmengSafeCall("failLevel", EventId);
    }

    /// <summary>Reports the player's level to the game analytics.</summary>
    public void UMSetPlayerLevel(int level)
    {
        Log.Info("<color=yellow>setplayerlevel = " + level + " </color>");
        UmengSafeCall("setPlayerLevel", level);
    }

    /// <summary>Reports the use of an item to the game analytics.</summary>
    public void UMUse(string item, int amount, double price) => UmengSafeCall("use", item, amount, price);

    /// <summary>Sends a named event to the event analytics; nothing without the activity.</summary>
    public void onEvent(string eventId)
    {
        Log.Info("<color=yellow>onEvent : " + eventId + "</color>");
        if (activity is null) return;
        UmengEventSafeCall("onEvent", activity, eventId);
    }

    /// <summary>Sends a named event with a parameter to the event analytics; nothing without the activity.</summary>
    public void onEvent(string eventId, string param)
    {
        Log.Info("<color=yellow>onEvent : " + eventId + "  |  " + param + "</color>");
        if (activity is null) return;
        UmengEventSafeCall("onEvent", activity, eventId, param);
    }

    /// <summary>
    /// Shows a short system toast (posted); an empty text shows "error". The text is stored at
    /// once and read when the twin runs, so a later request before that wins.
    /// </summary>
    public void ShowAndroidToast(string? data)
    {
        _toastData = string.IsNullOrEmpty(data) ? EmptyToastText : data;
        Post(nameof(_showToast), _showToast);
    }

    private void _showToast()
    {
        if (_context is null) return;
        var toastClass = _bridge.FindClass(ToastClass);
        if (toastClass is null) return;
        var duration = _bridge.GetStatic(toastClass, "LENGTH_SHORT");
        var text = _bridge.New(JavaStringClass, _toastData);
        if (_bridge.CallStatic(toastClass, "makeText", _context, text, duration) is JavaObject toast) _bridge.Call(toast, "show");
    }

    // Hands the twin to the activity's UI thread; nothing without the activity.
    private void Post(string twinName, Action twin)
    {
        if (activity is null) return;
        _bridge.Call(activity, "runOnUiThread", new JavaRunnable(twinName, twin));
    }

    private void SafeCall(string method, params object?[] args)
    {
        if (sdkClass is not null) _bridge.CallStatic(sdkClass, method, args);
    }

    private T? SafeCall<T>(string method, params object?[] args) =>
        sdkClass is null ? default : _bridge.CallStatic<T>(sdkClass, method, args);

    private void UmengSafeCall(string method, params object?[] args)
    {
        if (umengClass is not null) _bridge.CallStatic(umengClass, method, args);
    }

    /// <summary>Forgets the once-only platform initialisation; tests only.</summary>
    internal static void ResetForTests() => _isInitPlanformAD = false;

    private void UmengEventSafeCall(string method, params object?[] args)
    {
        if (umengEventClass is not null) _bridge.CallStatic(umengEventClass, method, args);
    }
}
