using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// How the reward screens run a rewarded video: the "no video" toast when none is ready, else
/// the outcome armed and the video shown. An outcome runs at most once per showing, so a reward
/// message repeated by the Android side never pays twice. Also the tables these screens read.
/// </summary>
public static class MRewardVideo
{
    /// <summary>Toasts: no video ready, video not watched to the end.</summary>
    public const int NoVideoText = 102009, FailedText = 102012;

    /// <summary>Icon of both toasts.</summary>
    public const string CaveatIcon = "img_caveat";

    /// <summary>Where the daily tables come from (tests); the sheet pool when not set.</summary>
    public static Func<Type, IVSheetData?>? sheetSource { get; set; }

    /// <summary>The LoginFreeGift table, or null when it is not loaded.</summary>
    public static LoginFreeGiftSheetData? LoginFreeGift => Sheet<LoginFreeGiftSheetData>();

    /// <summary>The Advideo table, or null when it is not loaded.</summary>
    public static AdvideoSheetData? Advideo => Sheet<AdvideoSheetData>();

    private static T? Sheet<T>() where T : class, IVSheetData =>
        sheetSource is { } source ? source(typeof(T)) as T : V.Pool<VSheetDataPool>()?.GetSheet<T>();

    /// <summary>Whether a rewarded video is ready.</summary>
    public static bool HasVideo() => PavexSDKUtil.PavexHasVideo();

    /// <summary>The toast of <paramref name="textId"/> with the caveat icon.</summary>
    public static void Caveat(int textId, bool direct) =>
        MScreenContext.ui?.OpenPanel<MErrorTipPanel>(direct, null, new object[]
        {
            new ErrorTipArgs(MScreenContext.Text(textId), MScreenContext.Sprite(EAtlasType.Game_Atlas, CaveatIcon)),
        });

    /// <summary>A screen's video failed: its button takes taps again and the "not watched to the end" toast shows.</summary>
    public static Action GiveBack(Func<Button?> button) => () =>
    {
        if (button() is { } b) b.Interactable = true;
        Caveat(FailedText, true);
    };

    /// <summary>
    /// Shows the video when one is ready (true), arming <paramref name="success"/> and
    /// <paramref name="failure"/> for this showing only; otherwise the "no video" toast (false).
    /// </summary>
    public static bool Watch(Action success, Action failure)
    {
        if (!HasVideo())
        {
            Caveat(NoVideoText, false);
            return false;
        }
        var settled = false;
        PavexAdCallBack.SetVideoCallBack(() =>
        {
            if (settled) return;
            settled = true;
            success();
        }, () =>
        {
            if (settled) return;
            settled = true;
            failure();
        });
        PavexSDKUtil.PavexShowVideo();
        Log.Info("成功调用 OnWatchAds");
        return true;
    }
}
