using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The offer when a block reaches the bottom line: a three-second countdown on game time (it stands
/// still while the game is paused, another screen is on top or a video plays), a revive for gems
/// or for a rewarded video watched to the end, and the give-up once the countdown is over. Each
/// opening ends exactly once: revived (after the close), or the level lost (after the close).
/// </summary>
public sealed class MRevivePanel : MPanel
{
    /// <summary>The open argument: the revive state and the actions that revive or end the level.</summary>
    public sealed class ReviveArgs
    {
        public ReviveArgs(int reviveState, Action? getAction, Action? giveUpAction = null)
        {
            ReviveState = reviveState;
            GetAction = getAction;
            GiveUpAction = giveUpAction;
        }

        /// <summary>The block manager's revive state (1 whenever gameplay opens the screen).</summary>
        public int ReviveState { get; }

        /// <summary>Revives the level at the failing block.</summary>
        public Action? GetAction { get; }

        /// <summary>Ends the level lost; the current scene's game-over when null.</summary>
        public Action? GiveUpAction { get; }
    }

    /// <summary>Template name of the revive screen.</summary>
    public const string PrefabName = "revive_panel";

    /// <summary>Seconds of the countdown.</summary>
    public const float TIME = 3f;

    /// <summary>Gems a video reward gives when it arrives after the screen has closed.</summary>
    public const int LateVideoGems = 20;

    /// <summary>Texts: title, content, gem and video buttons.</summary>
    public const int TitleText = 105001, ContentText = 105002, CurrencyText = 105003, VideoText = 105004;

    /// <summary>The words of the second give-up button, which takes the countdown ring's place.</summary>
    public const int GiveUpText = 121011;

    /// <summary>Name of the second give-up button's label.</summary>
    public const string GiveUpLabelName = "close_btn_text";

    /// <summary>Reward tip texts.</summary>
    public const int TipTitleText = 110001, TipContentText = 110002;

    private MRevivePanelView? MV;
    private UIReviveStrategy? _UIReviveStrategy;
    private ReviveArgs? _reviveArgs;
    private float _timeClock = -1f;
    private float _speed = 1f;
    private Action? reviveCallBack;
    private bool _isCounting = true;
    private bool _ended;
    private bool _videoPending;

    /// <summary>The revive screen (full screen, stacked by open order).</summary>
    public MRevivePanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Seconds left; −1 when not counting.</summary>
    public float timeClock => _timeClock;

    /// <summary>Whether the countdown may run (false while a video plays).</summary>
    public bool isCounting => _isCounting;

    /// <summary>Opens the screen over a failing level; when it cannot open, the level is lost. The level scene's services call it.</summary>
    public static void Show(int reviveState, Action revive, Action giveUp)
    {
        if (MScreenContext.ui?.OpenPanel<MRevivePanel>(false, null, new object[] { new ReviveArgs(reviveState, revive, giveUp) }) == true) return;
        Log.Error("revive screen could not open; the level is lost");
        giveUp();
    }

    /// <summary>The gem price of a revive at <paramref name="reviveState"/>.</summary>
    public static int Cost(int reviveState) => 100 * reviveState + 100;

    /// <summary>Binds the buttons and makes the strategy; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MRevivePanelView>();
        MV?.video_button?.OnClick.AddListener(OnVideoRevive);
        MV?.currency_button?.OnClick.AddListener(OnGemRevive);
        MV?.close_button?.OnClick.AddListener(OnGiveUp);
        MV?.close_btn_button?.OnClick.AddListener(OnGiveUp);
        _UIReviveStrategy = new FirstVideoReviveStrategy(MV?.video_button, MV?.currency_button);
        ShowGiveUp(false);
    }

    /// <summary>The four texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        MScreenContext.SetText(MV.title_text, TitleText);
        MScreenContext.SetText(MV.content_text, ContentText);
        MScreenContext.SetText(MV.currency_text, CurrencyText);
        MScreenContext.SetText(MV.video_text, VideoText);
        MScreenContext.SetText(MV.close_btn_button?.Transform.Find(GiveUpLabelName)?.GameObject.GetComponent<Engine.UI.Text>(), GiveUpText);
    }

    /// <summary>Opens with <c>args[0]</c> as <see cref="ReviveArgs"/>: the buttons by strategy, the price, 3 on the clock.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _reviveArgs = args is { Length: > 0 } && args[0] is ReviveArgs a ? a : null;
        if (_reviveArgs is null) Log.Error("revive screen opened without its arguments");
        _ended = false;
        _UIReviveStrategy ??= new FirstVideoReviveStrategy(MV?.video_button, MV?.currency_button);
        _UIReviveStrategy.AdaptBtnShowStyle(_reviveArgs?.ReviveState ?? 1);
        if (MV?.currency_button is { } gem) gem.Interactable = true;
        reviveCallBack = _reviveArgs?.GetAction;
        if (MV?.cost_text is { } cost) cost.Content = MScreenContext.Number(Cost(_reviveArgs?.ReviveState ?? 1));
        if (MV?.num_text is { } num) num.Content = MScreenContext.Number((int)TIME);
        if (MV?.progress_image is { } fill) fill.FillAmount = 1f;
    }

    /// <summary>Fully open: the countdown starts.</summary>
    public override void Opened()
    {
        base.Opened();
        _isCounting = true;
        _timeClock = TIME;
    }

    /// <summary>Every frame: the countdown on game time while counting and on top.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_isCounting || _timeClock <= 0f || uiModule is null || !uiModule.IsPanelOnTop(this, false, null, false)) return;
        _timeClock -= Time.DeltaTime * _speed;
        if (MV?.progress_image is { } fill) fill.FillAmount = Math.Max(_timeClock, 0f) / TIME;
        if (MV?.num_text is { } num) num.Content = MScreenContext.Number(Math.Max((int)Math.Ceiling(_timeClock), 0));
        if (_timeClock <= 0f)
        {
            ShowGiveUp(true);
        }
    }

    /// <summary>Closing: the clock stops and the ring fills again for the next opening.</summary>
    public override void Close(bool direct)
    {
        _timeClock = -1f;
        _speed = 1f;
        if (MV?.progress_image is { } fill) fill.FillAmount = 1f;
        base.Close(direct);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.video_button?.OnClick.RemoveListener(OnVideoRevive);
            MV?.currency_button?.OnClick.RemoveListener(OnGemRevive);
            MV?.close_button?.OnClick.RemoveListener(OnGiveUp);
            MV?.close_btn_button?.OnClick.RemoveListener(OnGiveUp);
        }
        MV = null;
        base.DoDestroy();
    }

    // ---- buttons -------------------------------------------------------------------------------

    private void OnGemRevive()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || _ended) return;
        var state = _reviveArgs?.ReviveState ?? 1;
        var cost = Cost(state);
        ctx.Design("ReviveClick:GemClick");
        if (!ctx.archive.CheckCoins(cost))
        {
            MShopPanel.OpenShop();
            ctx.Design(MPropBtnComp.ShopPopEvent);
            return;
        }
        ctx.Design("ReviveClick:GemOK");
        var revive = reviveCallBack;
        if (revive is null) return;
        // One revive per opening: a second tap while closing takes nothing.
        _ended = true;
        if (MV?.currency_button is { } gem) gem.Interactable = false;
        uiModule?.ClosePanel(this, false, _ =>
        {
            revive();
            MScreenContext.Current?.archive.CostCoins(cost);
            Log.Info("花钱复活");
        });
        MGAEvent.DesignRevive(state > 3 ? "up3" : "at" + MScreenContext.Number(state));
        ShowGiveUp(false);
        ctx.services.PavexUMUse("revive", 1, cost);
    }

    private void OnVideoRevive()
    {
        var ctx = MScreenContext.Current;
        if (_ended) return;
        ctx?.Design("ReviveClick:VideoClick");
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MRewardedVideo.Toast(MRewardedVideo.NoVideoText, false);
            return;
        }
        _isCounting = false;
        if (MV?.video_button is { } v) v.Interactable = false;
        _videoPending = true;
        MRewardedVideo.Show(OnVideoRewarded, OnVideoFailed);
        MFBEvent.LogVideoRevive();
    }

    private void OnVideoRewarded()
    {
        // One result per video asked for: a repeated reward message pays nothing more.
        if (!_videoPending) return;
        _videoPending = false;
        var ctx = MScreenContext.Current;
        _timeClock = -1f;
        if (!_ended && (isOpened || isOpening))
        {
            _ended = true;
            var revive = reviveCallBack;
            uiModule?.ClosePanel(this, false, _ => revive?.Invoke());
            ctx?.services.PavexOnEvent("revive_video");
            ctx?.services.PavexUMUse("videorevive", 1, 0);
            ShowGiveUp(false);
            ctx?.Design("Video:Revive");
            ctx?.Design("ReviveClick:VideoOK");
            AdjustRecord.CountFinishedVideo();
        }
        else if (ctx is not null)
        {
            // The screen has gone (given up meanwhile): the video still pays, in gems.
            ctx.archive.GameCoin += LateVideoGems;
            MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
            {
                new GiftTipsArgs(EGiftType.Coin, 1, LateVideoGems, MScreenContext.Text(TipTitleText), MScreenContext.Text(TipContentText)),
            });
            AdjustRecord.CountFinishedVideo();
        }
    }

    private void OnVideoFailed()
    {
        if (!_videoPending) return;
        _videoPending = false;
        if (MV?.video_button is { } v) v.Interactable = true;
        _isCounting = true;
    }

    private void OnGiveUp()
    {
        if (_ended) return;
        _ended = true;
        _timeClock = -1f;
        var giveUp = _reviveArgs?.GiveUpAction;
        uiModule?.ClosePanel(this, false, _ =>
        {
            if (giveUp is not null) giveUp();
            else MScreenContext.Current?.scene?.Deal2OverGame();
        });
        ShowGiveUp(false);
    }

    private void ShowGiveUp(bool show)
    {
        MV?.close_button?.GameObject.SetActive(show);
        MV?.close_btn_button?.GameObject.SetActive(show);
        MV?.bg_progress_image?.GameObject.SetActive(!show);
    }
}
