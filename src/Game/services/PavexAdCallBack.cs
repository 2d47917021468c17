using Engine;

namespace Tessel;

/// <summary>
/// The ad callbacks the receiver raises on the main thread (early update) when the Android side
/// reports an ad event, and the success and failure actions of the rewarded video being watched.
/// Every slot is a multicast delegate: add and remove handlers, or empty it by assigning null.
/// </summary>
public static class PavexAdCallBack
{
    /// <summary>Key of the pending success action.</summary>
    public const string VIDEO_SUCCESS = "0";

    /// <summary>Key of the pending failure action.</summary>
    public const string VIDEO_FAIL = "1";

    /// <summary>An offer-wall reward: its name and a count already checked to be sensible.</summary>
    public static Action<string, int>? OnGetTaskRewardsCallBack;

    public static Action<QZADArgs>? OnLoadSucceedInterstitialADCallBack;
    public static Action<QZADArgs>? OnShowInterstitialADCallBack;
    public static Action<QZADArgs>? OnClickInterstitialADCallBack;
    public static Action<QZADArgs>? OnCloseInterstitialADCallBack;

    public static Action<QZADArgs>? OnLoadSucceedVideoADCallBack;
    public static Action<QZADArgs>? OnShowVideoADCallBack;
    public static Action<QZADArgs>? OnClickVideoADCallBack;
    /// <summary>Raised after the pending success action has run.</summary>
    public static Action<QZADArgs>? OnRewardVideoADCallBack;
    /// <summary>Raised after the pending failure action (if still armed) has run.</summary>
    public static Action<QZADArgs>? OnCloseVideoADCallBack;

    private static readonly Dictionary<string, Action?> _dict2VideoCallBack = new();

    /// <summary>
    /// Arms the actions of the next rewarded video: <paramref name="rewardedAction"/> runs on its
    /// reward, <paramref name="failedAciton"/> when it closes without one. Replaces both earlier
    /// actions; a null argument leaves its entry empty. Call it just before showing the video.
    /// </summary>
    public static void SetVideoCallBack(Action? rewardedAction, Action? failedAciton)
    {
        _dict2VideoCallBack[VIDEO_SUCCESS] = rewardedAction;
        _dict2VideoCallBack[VIDEO_FAIL] = failedAciton;
    }

    /// <summary>
    /// The reward arrived: runs the success action and disarms the failure action. The success
    /// action stays armed, so a repeated reward message runs it again.
    /// </summary>
    public static void VideoCallBackSuccess()
    {
        if (!_dict2VideoCallBack.TryGetValue(VIDEO_SUCCESS, out var success) || success is null) return;
        RunGuarded(success, "video success action");
        if (_dict2VideoCallBack.ContainsKey(VIDEO_FAIL)) _dict2VideoCallBack[VIDEO_FAIL] = null;
        Log.Info("广告视频回调，成功获取奖励");
    }

    /// <summary>The video closed: runs the failure action once if it is still armed, and disarms it.</summary>
    public static void VideoCallBackFail()
    {
        if (!_dict2VideoCallBack.TryGetValue(VIDEO_FAIL, out var fail) || fail is null) return;
        _dict2VideoCallBack[VIDEO_FAIL] = null;
        RunGuarded(fail, "video failure action");
        Log.Info("广告视频回调，中途关闭视频");
    }

    /// <summary>True while an action is armed under <paramref name="key"/>.</summary>
    public static bool IsArmed(string key) => _dict2VideoCallBack.TryGetValue(key, out var action) && action is not null;

    /// <summary>Raises one ad slot; a failing handler is logged and the others still run.</summary>
    internal static void Raise(Action<QZADArgs>? slot, QZADArgs args, string slotName)
    {
        if (slot is null) return;
        foreach (var handler in slot.GetInvocationList())
        {
            try { ((Action<QZADArgs>)handler)(args); }
            catch (Exception e) { Log.Error(slotName + " handler failed: " + e); }
        }
    }

    /// <summary>Raises the offer-wall slot; a failing handler is logged and the others still run.</summary>
    internal static void RaiseTaskRewards(string name, int count)
    {
        var slot = OnGetTaskRewardsCallBack;
        if (slot is null) return;
        foreach (var handler in slot.GetInvocationList())
        {
            try { ((Action<string, int>)handler)(name, count); }
            catch (Exception e) { Log.Error(nameof(OnGetTaskRewardsCallBack) + " handler failed: " + e); }
        }
    }

    private static void RunGuarded(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error(what + " failed: " + e); }
    }

    /// <summary>Empties every slot and both pending actions.</summary>
    internal static void ResetForTests()
    {
        OnGetTaskRewardsCallBack = null;
        OnLoadSucceedInterstitialADCallBack = OnShowInterstitialADCallBack = OnClickInterstitialADCallBack = OnCloseInterstitialADCallBack = null;
        OnLoadSucceedVideoADCallBack = OnShowVideoADCallBack = OnClickVideoADCallBack = OnRewardVideoADCallBack = OnCloseVideoADCallBack = null;
        _dict2VideoCallBack.Clear();
    }
}
