using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The reward panel of the share offer: what is given (gems or a skin), a share button in the
/// offer's style that grants and closes, and a close button that grants nothing. Driven by the UI module.
/// </summary>
public sealed class MGotFBRewardPanel : MPanel
{
    /// <summary>Template name of the reward panel.</summary>
    public const string PrefabName = "reward_panel";

    private RewardPanelArgs? _Args;
    private MRewardPanelView? MV;

    /// <summary>The reward panel (full screen, stacked by open order).</summary>
    public MGotFBRewardPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The arguments shown now.</summary>
    public RewardPanelArgs? shownArgs => _Args;

    /// <summary>Binds both buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MRewardPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClickClose);
        MV?.share_button?.OnClick.AddListener(OnShareButton);
    }

    /// <summary>Opens with <c>args[0]</c> as <see cref="RewardPanelArgs"/>.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (args is { Length: > 0 } && args[0] is RewardPanelArgs a)
        {
            _Args = a;
            if (MV?.title_text is { } t) t.Content = a.title_text;
            if (MV?.content_text is { } c) c.Content = a.content_text;
            ShowGiftInfo(a.giftType, a.number);
            ChangeButtonStyle(a.buttonStyle);
            return;
        }
        _Args = null;
        Log.Error("Celebration_panel 打开参数不正确");
    }

    /// <summary>Forgets the arguments, then closes.</summary>
    public override void Close(bool direct)
    {
        _Args = null;
        base.Close(direct);
    }

    /// <summary>The back key closes the panel.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        CloseSelfPanel(false);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.close_button?.OnClick.RemoveListener(OnClickClose);
            MV?.share_button?.OnClick.RemoveListener(OnShareButton);
        }
        MV = null;
        base.DoDestroy();
    }

    private void ShowGiftInfo(EGiftType type, int number)
    {
        if (MV is null) return;
        switch (type)
        {
            case EGiftType.Ball:
                MV.gift_recttransform?.GameObject.SetActive(false);
                MV.ball_recttransform?.GameObject.SetActive(true);
                var row = MScreenContext.Current?.sheets.Ball?.GetRowData(number, tryGet: true);
                if (row is null) Log.Error("奖励皮肤的key ：" + MScreenContext.Number(number) + "不存在！");
                else if (MV.ball_image is { } img && MScreenContext.Sprite(EAtlasType.Ball_Atlas, MPropBtnUtil.BallSpriteName(row.resPath)) is { } s) img.Sprite = s;
                break;
            case EGiftType.Coin:
                MV.gift_recttransform?.GameObject.SetActive(true);
                MV.ball_recttransform?.GameObject.SetActive(false);
                if (MV.num_text is { } n) n.Content = "+" + MScreenContext.Number(number);
                break;
        }
    }

    private void ChangeButtonStyle(ButtonStyle style)
    {
        if (MV is null) return;
        var withPicture = style.sprite is not null;
        MV.nopic_text?.GameObject.SetActive(!withPicture);
        MV.pic_recttransform?.GameObject.SetActive(withPicture);
        if (withPicture)
        {
            if (MV.pic_image is { } p) p.Sprite = style.sprite;
            if (MV.pic_text is { } pt) pt.Content = style.button_text;
        }
        else if (MV.nopic_text is { } np) np.Content = style.button_text;
        if (MV.share_button?.GetComponent<Image>() is { } img) img.Color = style.button_color;
    }

    // The arguments are dropped before the callback runs, so a second press of a closing panel grants nothing.
    private void OnShareButton()
    {
        var callback = _Args?.share_callback;
        _Args = null;
        callback?.Invoke();
        CloseSelfPanel(false);
    }

    private void OnClickClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }
}
