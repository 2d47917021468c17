using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// How every in-level screen asks for a rewarded video: when one is ready the outcome actions are
/// armed and the video shown; otherwise the "no video" toast with its caveat icon. The outcome
/// arrives from the SDK's receiver on a later frame.
/// </summary>
public static class MRewardedVideo
{
    /// <summary>Toast when no video is ready.</summary>
    public const int NoVideoText = 102009;

    /// <summary>Toast when a video was closed before its end.</summary>
    public const int NotFinishedText = 102012;

    /// <summary>Icon of both toasts.</summary>
    public const string CaveatSprite = "img_caveat";

    /// <summary>True (and the video shown) when one is ready; false after the toast.</summary>
    public static bool Show(Action rewarded, Action failed, bool toastDirect = false)
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            Toast(NoVideoText, toastDirect);
            return false;
        }
        PavexAdCallBack.SetVideoCallBack(rewarded, failed);
        PavexSDKUtil.PavexShowVideo();
        return true;
    }

    /// <summary>The toast of <paramref name="textId"/> with the caveat icon.</summary>
    public static void Toast(int textId, bool direct) =>
        MScreenContext.ui?.OpenPanel<MErrorTipPanel>(direct, null,
            new object[] { new ErrorTipArgs(MScreenContext.Text(textId), MScreenContext.Sprite(EAtlasType.Game_Atlas, CaveatSprite)) });
}
