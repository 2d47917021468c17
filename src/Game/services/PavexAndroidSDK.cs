using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The receiver of the Android side's messages, addressed by its object's name. It comes with the
/// start-up scene (<see cref="CreateReceiverObject"/>), keeps its object across scene loads once
/// started, and turns each message into the callbacks of <see cref="PavexAdCallBack"/>. Messages
/// arrive on the main thread at a frame's early update; malformed ones are logged and ignored.
/// </summary>
public class PavexAndroidSDK : PavexSingleton<PavexAndroidSDK>
{
    /// <summary>The name of the object that carries the receiver; the Android side sends to it.</summary>
    public const string ObjectName = "PavexAndroidSDK";

    /// <summary>Largest offer-wall reward count taken; a larger one is refused as a faulty or forged message.</summary>
    public const int MaxTaskRewardCount = 100_000;

    /// <summary>The messages the receiver takes; nothing else is ever delivered to it.</summary>
    public static readonly IReadOnlySet<string> MessageNames = new HashSet<string>
    {
        nameof(GetSDKMessage), nameof(GetExitListenerCallBack), nameof(GetGDRPListenerCallBack), nameof(GetTaskRewardsCallBack),
    };

    /// <summary>Builds the receiver's object in the active scene; the start-up scene's composition calls it once.</summary>
    public static PavexAndroidSDK CreateReceiverObject() => new GameObject(ObjectName).AddComponent<PavexAndroidSDK>();

    protected override void Start() => EngineObject.DontDestroyOnLoad(GameObject);

    /// <summary>An ad event "method,type,platform"; parts beyond the third are ignored.</summary>
    public void GetSDKMessage(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length < 3)
        {
            Log.Warning("广告回调 ignored, not \"method,type,platform\": \"" + text + "\"");
            return;
        }
        var args = new QZADArgs(parts[0], parts[1], parts[2]);
        Dispatch(args);
        Log.Info("广告回调" + args.methodName + "," + args.adType + "," + args.adPlatform);
    }

    /// <summary>The exit dialog's answer: "onExit" quits through the agent; any other word is only logged.</summary>
    public void GetExitListenerCallBack(string? text)
    {
        Log.Info("退出回调 ： " + text);
        if (text == "onExit") PavexSdk.Instance?.Exit();
    }

    /// <summary>The consent listener's answer; only logged.</summary>
    public void GetGDRPListenerCallBack(string? text) => Log.Info("欧盟监听回调 ： " + text);

    /// <summary>An offer-wall reward "name,count"; a count that is no whole number in 1..<see cref="MaxTaskRewardCount"/> grants nothing.</summary>
    public void GetTaskRewardsCallBack(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("offer-wall reward ignored: empty message");
            return;
        }
        var parts = text.Split(',');
        if (parts.Length != 2)
        {
            Log.Warning("offer-wall reward ignored, not \"name,count\": \"" + text + "\"");
            return;
        }
        Log.Info("Reward Name = " + parts[0]);
        Log.Info("Reward Count = " + parts[1]);
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warning("offer-wall reward ignored: count \"" + parts[1] + "\" is not a whole number");
            return;
        }
        if (count <= 0 || count > MaxTaskRewardCount)
        {
            Log.Error("offer-wall reward refused: count " + count + " of \"" + parts[0] + "\" is outside 1.." + MaxTaskRewardCount);
            return;
        }
        PavexAdCallBack.RaiseTaskRewards(parts[0], count);
    }

    private static void Dispatch(QZADArgs args)
    {
        switch (args.adType, args.methodName)
        {
            case (QZADType.TYPE_INTERSTITIAL, QZADMethod.onAdLoadSucceeded):
                PavexAdCallBack.Raise(PavexAdCallBack.OnLoadSucceedInterstitialADCallBack, args, nameof(PavexAdCallBack.OnLoadSucceedInterstitialADCallBack));
                break;
            case (QZADType.TYPE_INTERSTITIAL, QZADMethod.onAdShow):
                PavexAdCallBack.Raise(PavexAdCallBack.OnShowInterstitialADCallBack, args, nameof(PavexAdCallBack.OnShowInterstitialADCallBack));
                break;
            case (QZADType.TYPE_INTERSTITIAL, QZADMethod.onAdClicked):
                PavexAdCallBack.Raise(PavexAdCallBack.OnClickInterstitialADCallBack, args, nameof(PavexAdCallBack.OnClickInterstitialADCallBack));
                break;
            case (QZADType.TYPE_INTERSTITIAL, QZADMethod.onAdClosed):
                PavexAdCallBack.Raise(PavexAdCallBack.OnCloseInterstitialADCallBack, args, nameof(PavexAdCallBack.OnCloseInterstitialADCallBack));
                break;
            case (QZADType.TYPE_VIDEO, QZADMethod.onAdLoadSucceeded):
                PavexAdCallBack.Raise(PavexAdCallBack.OnLoadSucceedVideoADCallBack, args, nameof(PavexAdCallBack.OnLoadSucceedVideoADCallBack));
                break;
            case (QZADType.TYPE_VIDEO, QZADMethod.onAdShow):
                PavexAdCallBack.Raise(PavexAdCallBack.OnShowVideoADCallBack, args, nameof(PavexAdCallBack.OnShowVideoADCallBack));
                break;
            case (QZADType.TYPE_VIDEO, QZADMethod.onAdClicked):
                PavexAdCallBack.Raise(PavexAdCallBack.OnClickVideoADCallBack, args, nameof(PavexAdCallBack.OnClickVideoADCallBack));
                break;
            case (QZADType.TYPE_VIDEO, QZADMethod.onRewarded):
                PavexAdCallBack.VideoCallBackSuccess();
                PavexAdCallBack.Raise(PavexAdCallBack.OnRewardVideoADCallBack, args, nameof(PavexAdCallBack.OnRewardVideoADCallBack));
                break;
            case (QZADType.TYPE_VIDEO, QZADMethod.onAdClosed):
                PavexAdCallBack.VideoCallBackFail();
                PavexAdCallBack.Raise(PavexAdCallBack.OnCloseVideoADCallBack, args, nameof(PavexAdCallBack.OnCloseVideoADCallBack));
                break;
            default:
                Log.Info("广告回调 without a callback: " + args.methodName + "," + args.adType);
                break;
        }
    }
}
