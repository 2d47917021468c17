using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The reward tip every grant opens: gems, a skin or a prop with a title and a text. It closes
/// itself after 10 s of game time (a pause keeps it up) or when either button is pressed. A tip
/// asked for while one is showing is not shown (the UI module refuses an open panel); the grant
/// itself is already made by the caller, so nothing is lost but the second picture.
/// </summary>
public sealed class MGiftTipsPanel : MPanel
{
    /// <summary>Template name of the tip.</summary>
    public const string PrefabName = "giftTips_panel";

    /// <summary>Seconds of game time a tip stays.</summary>
    public const float ShowSeconds = 10f;

    /// <summary>Seconds of game time a tip opened without arguments stays.</summary>
    public const float NoArgsShowSeconds = 0.1f;

    /// <summary>Default body text.</summary>
    public const int DefaultContentText = 113001;

    /// <summary>Label of the confirming button.</summary>
    public const int OkText = 110003;

    private VTimer? _closeTimeCounter;
    private GiftTipsArgs? _itemGiftArgs;
    private MGiftPanelView? MV;

    /// <summary>The reward tip (full screen, stacked by open order).</summary>
    public MGiftTipsPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The arguments shown now; null when opened without readable ones.</summary>
    public GiftTipsArgs? shownArgs => _itemGiftArgs;

    /// <summary>Whether a self-close is due.</summary>
    public bool closeDue => _closeTimeCounter is not null;

    /// <summary>Binds both buttons to the close; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MGiftPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
        MV?.share_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>Sets the default texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.content_text is { } content) content.Content = MScreenContext.Text(DefaultContentText);
        if (MV?.nopic_text is { } nopic) nopic.Content = MScreenContext.Text(OkText);
    }

    /// <summary>Opens, then shows the grant of <c>args[0]</c> and starts the close timer.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _itemGiftArgs = null;
        _closeTimeCounter = null;
        if (args is null)
        {
            _closeTimeCounter = new VTimer(NoArgsShowSeconds);
            return;
        }
        if (args.Length == 0 || args[0] is not GiftTipsArgs tip) return;
        _itemGiftArgs = tip;
        if (MV?.content_text is { } content) content.Content = tip.content_text;
        if (MV?.title_text is { } title) title.Content = tip.title_text;
        ShowGiftInfo(tip.giftType, tip.Key, tip.count);
        _closeTimeCounter = new VTimer(ShowSeconds);
    }

    /// <summary>Fills the group of <paramref name="type"/> and hides the other two; an unknown type changes nothing.</summary>
    public void ShowGiftInfo(EGiftType type, int key, int count)
    {
        if (MV is null) return;
        switch (type)
        {
            case EGiftType.Coin:
                ShowGroups(true, false, false);
                if (MV.num_text is { } num) num.Content = "+" + MScreenContext.Number(count);
                break;
            case EGiftType.Ball:
                ShowGroups(false, true, false);
                var row = MScreenContext.Current?.sheets.Ball?.GetRowData(key, tryGet: true);
                if (row is null) Log.Error("奖励皮肤的key ：" + MScreenContext.Number(key) + "不存在！");
                else if (MV.ball_image is { } ball && MScreenContext.Sprite(Ostrel.EAtlasType.Ball_Atlas, MPropBtnUtil.BallSpriteName(row.resPath)) is { } s) ball.Sprite = s;
                break;
            case EGiftType.Prop:
                ShowGroups(false, false, true);
                if (MV.PropCount_text is { } pc) pc.Content = "x " + MScreenContext.Number(count);
                var prop = MScreenContext.Current?.propbtn?.GetRowData(key, tryGet: true);
                if (MV.Prop_image is { } pi && MScreenContext.Sprite(Ostrel.EAtlasType.Game_Atlas, prop?.picname) is { } ps) pi.Sprite = ps;
                break;
        }
    }

    /// <summary>Every frame: closes the tip once its timer has run out.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_closeTimeCounter is { } t && t.IsExpired(false)) OnClose();
    }

    /// <summary>Starts closing; the timer is dropped so the tip does not close twice.</summary>
    public override void Close(bool direct)
    {
        _closeTimeCounter = null;
        base.Close(direct);
    }

    /// <summary>Unbinds the buttons, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            MV?.share_button?.OnClick.RemoveListener(OnClose);
        }
        MV = null;
        base.DoDestroy();
    }

    private void ShowGroups(bool gems, bool ball, bool prop)
    {
        MV?.gift_recttransform?.GameObject.SetActive(gems);
        MV?.ball_recttransform?.GameObject.SetActive(ball);
        MV?.Prop_recttransform?.GameObject.SetActive(prop);
    }

    private void OnClose()
    {
        _closeTimeCounter = null;
        CloseSelfPanel(false);
    }
}
