namespace Tessel;

/// <summary>How a scripted rewarded video ends.</summary>
public enum EVideoOutcome
{
    /// <summary>Shown and watched to the end: "onAdShow", "onRewarded", "onAdClosed".</summary>
    Watched,
    /// <summary>Shown and closed early: "onAdShow", "onAdClosed".</summary>
    Skipped,
    /// <summary>Ready, but it fails to play: "onAdClosed" alone.</summary>
    Failed,
    /// <summary>No video to show: hasVideo answers false and a show request sends nothing.</summary>
    NoFill,
    /// <summary>Shown and still playing: "onAdShow" alone; the test sends the rest with <see cref="ScriptedJavaBridge.Send"/>.</summary>
    Playing,
}

/// <summary>
/// An Android side for tests: each video ends as <see cref="NextVideo"/> says, interstitials are
/// shown and closed, online parameters, region, check flag and offer wall answer what the test
/// set, and every call, toast and analytics call is recorded. Its messages reach the receiver on
/// the next frame, in order.
/// </summary>
public sealed class ScriptedJavaBridge : JavaSide
{
    /// <summary>The ad platform named in this side's ad messages.</summary>
    public const string AdPlatformName = "scripted";

    private bool _isAndroid = true;
    private readonly List<string> _toasts = new();

    public ScriptedJavaBridge(Engine.Runtime runtime) : base(runtime)
    {
    }

    public override string Name => "scripted";

    protected override string AdPlatform => AdPlatformName;

    /// <summary>False stands in for a platform without an Android side: the bridge takes no handle.</summary>
    public override bool IsAndroid => _isAndroid;

    /// <summary>Sets the platform check.</summary>
    public void SetAndroid(bool isAndroid) => _isAndroid = isAndroid;

    /// <summary>Classes this side lacks; the bridge's handle of each stays empty.</summary>
    public HashSet<string> MissingClasses { get; } = new();

    /// <summary>How the next videos end; kept until changed.</summary>
    public EVideoOutcome NextVideo { get; set; } = EVideoOutcome.Watched;

    /// <summary>The online-parameter groups by key; a missing group reads empty.</summary>
    public Dictionary<string, string> OnlineParams { get; } = new();

    /// <summary>Unscaled time of each online-parameter read so far.</summary>
    public List<double> OnlineParamReadTimes { get; } = new();

    public string? Geo { get; set; } = "US";
    public bool CheckCtrl { get; set; }
    public bool HasOffer { get; set; }

    /// <summary>Texts of the toasts shown, in order.</summary>
    public IReadOnlyList<string> Toasts => _toasts;

    /// <summary>How many times the agent's exit ran.</summary>
    public int Exits { get; private set; }

    /// <summary>The word the exit dialog answers with: "onExit" or anything else for no.</summary>
    public string ExitAnswer { get; set; } = "onExit";

    /// <summary>Sends a raw message to the receiver on the next frame, as the Android side would.</summary>
    public void Send(string method, string text) => SendToReceiver(method, text);

    /// <summary>The agent calls of one method, oldest first.</summary>
    public IEnumerable<JavaCall> AgentCalls(string method) =>
        Calls.Where(c => c.Kind == EJavaCallKind.CallStatic && c.ClassName == PavexSdk.SdkAgentClass && c.Method == method);

    protected override bool HasClass(string className) => !MissingClasses.Contains(className) && base.HasClass(className);

    protected override object? AnswerAgent(string method, object?[] args)
    {
        switch (method)
        {
            case "hasVideo":
                return NextVideo != EVideoOutcome.NoFill;
            case "showVideo":
                PlayVideo();
                return null;
            case "showInterstitial":
                SendAdMessage(QZADMethod.onAdShow, QZADType.TYPE_INTERSTITIAL);
                SendAdMessage(QZADMethod.onAdClosed, QZADType.TYPE_INTERSTITIAL);
                return null;
            case "getOnlineParam":
                OnlineParamReadTimes.Add(Engine.Time.UnscaledTimeAsDouble);
                return args.Length > 0 && args[0] is string key && OnlineParams.TryGetValue(key, out var text) ? text : "";
            case "getGeo":
                return Geo;
            case "getCheckCtrl":
                return CheckCtrl;
            case "hasOffer":
                return HasOffer;
            case "showExit":
                SendToReceiver(nameof(PavexAndroidSDK.GetExitListenerCallBack), ExitAnswer);
                return null;
            case "exit":
                Exits++;
                return null;
            default:
                // The remaining agent calls only need recording.
                return null;
        }
    }

    protected override void ShowToast(string text) => _toasts.Add(text);

    private void PlayVideo()
    {
        switch (NextVideo)
        {
            case EVideoOutcome.Watched:
                SendAdMessage(QZADMethod.onAdShow, QZADType.TYPE_VIDEO);
                SendAdMessage(QZADMethod.onRewarded, QZADType.TYPE_VIDEO);
                SendAdMessage(QZADMethod.onAdClosed, QZADType.TYPE_VIDEO);
                break;
            case EVideoOutcome.Skipped:
                SendAdMessage(QZADMethod.onAdShow, QZADType.TYPE_VIDEO);
                SendAdMessage(QZADMethod.onAdClosed, QZADType.TYPE_VIDEO);
                break;
            case EVideoOutcome.Failed:
                SendAdMessage(QZADMethod.onAdClosed, QZADType.TYPE_VIDEO);
                break;
            case EVideoOutcome.Playing:
                SendAdMessage(QZADMethod.onAdShow, QZADType.TYPE_VIDEO);
                break;
            case EVideoOutcome.NoFill:
                break;
        }
    }
}
