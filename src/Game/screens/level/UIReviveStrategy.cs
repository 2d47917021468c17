using Engine.UI;

namespace Tessel;

/// <summary>Which revive buttons the revive screen shows, and how, for a revive state.</summary>
public abstract class UIReviveStrategy
{
    protected readonly Button? mVideoBtn;
    protected readonly Button? mCoinBtn;

    /// <summary>A strategy over the screen's video and gem buttons.</summary>
    protected UIReviveStrategy(Button? videoBtn, Button? coinBtn)
    {
        mVideoBtn = videoBtn;
        mCoinBtn = coinBtn;
    }

    /// <summary>Arranges the buttons for <paramref name="reviveTime"/>.</summary>
    public abstract void AdaptBtnShowStyle(int reviveTime);
}

/// <summary>Both buttons shown; the video one takes taps only while a video is ready.</summary>
public sealed class FirstVideoReviveStrategy : UIReviveStrategy
{
    public FirstVideoReviveStrategy(Button? videoBtn, Button? coinBtn) : base(videoBtn, coinBtn) { }

    public override void AdaptBtnShowStyle(int reviveTime)
    {
        if (mVideoBtn is { } v)
        {
            v.GameObject.SetActive(true);
            v.Interactable = PavexSDKUtil.PavexHasVideo();
        }
        mCoinBtn?.GameObject.SetActive(true);
    }
}
