using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The hub between levels: play (the next level, or the saved one to continue), level select, the
/// shop, skins, tasks, the player, the daily gift (also by itself after a minute of play) and settings,
/// and the gem count. Buttons whose screen this build lacks do nothing but log. Driven by the UI module.
/// </summary>
public sealed class MHomePanel : MPanel
{
    /// <summary>Template name of the home screen.</summary>
    public const string PrefabName = "home_panel";

    /// <summary>Texts: "Stage", "Play", "Level ", "Continue".</summary>
    public const int StageText = 100002, PlayText = 100005, LevelText = 100006, ContinueText = 100007;

    /// <summary>Ball row whose skin the share offer gives first.</summary>
    public const int ShareRewardBall = 10015;

    /// <summary>Title, body and button texts of the share offer.</summary>
    public const int ShareTitleText = 111001, ShareContentText = 111002, ShareButtonText = 111003;

    /// <summary>Colour of the share offer's button.</summary>
    public static readonly Color ShareButtonColor = new(0.1764706f, 0.65882355f, 1f, 1f);

    /// <summary>Event sent by the share button.</summary>
    public const string ShareEvent = "Facebook_btn";

    /// <summary>Types left open when home opens.</summary>
    public static readonly string[] IgnoreTypeNames = { nameof(MHomePanel), "MOldToNewPanel", "MDataErrorPanel" };

    private MHomePanelView? MV;
    private MItemIconComponent? _itemIcon;
    private bool _continues;
    private int _continueKey;

    /// <summary>The home screen (full screen, stacked by open order).</summary>
    public MHomePanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Whether play restores the saved level (else it starts the next one).</summary>
    public bool continues => _continues;

    /// <summary>Binds the fixed buttons and the gem count; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MHomePanelView>();
        if (MV is null) return;
        MV.stage_button?.OnClick.AddListener(OnClickStage);
        MV.fb_button?.OnClick.AddListener(OnClickShare);
        MV.shop_button?.OnClick.AddListener(OnClickShop);
        MV.coin_button?.OnClick.AddListener(OnClickShop);
        MV.skin_button?.OnClick.AddListener(OnClickSkin);
        MV.setting_button?.OnClick.AddListener(() => MScreenContext.ui?.OpenPanel<MSettingpanel>(true, null, null));
        MV.player_button?.OnClick.AddListener(OnClickPlayer);
        MV.task_button?.OnClick.AddListener(() => Lead<MTaskPanel>(true, MV?.taskredpoint_recttransform));
        MV.daily_button?.OnClick.AddListener(OnClickDaily);
        MV.qxtask_button?.OnClick.AddListener(OnClickTaskOffer);
        if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText += UpdateCoin;
    }

    /// <summary>Sets the fixed texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.continue_text is { } c) c.Content = MScreenContext.Text(PlayText);
        if (MV?.stage_text is { } s) s.Content = MScreenContext.Text(StageText);
        MOverPanel.Caption(MV?.shop_button, MOverPanel.ShopCaption);
        MOverPanel.Caption(MV?.skin_button, MOverPanel.SkinCaption);
        MOverPanel.Caption(MV?.task_button, MTaskPanel.TitleText);
        MOverPanel.Caption(MV?.daily_button, MOverPanel.DailyCaption);
    }

    /// <summary>Opens: the continue check, the red points, the other screens closed, the gems.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        MV?.fbp_recttransform?.GameObject.SetActive(false);
        ContinueCheck();
        var archive = MScreenContext.Current?.archive;
        MV?.shopredpoint_recttransform?.GameObject.SetActive(true);
        MV?.dailyredpoint_recttransform?.GameObject.SetActive(archive is null || !(archive.DailyGiftTrack != 0 && archive.DailyGiftAdTrack != 0));
        MV?.taskredpoint_recttransform?.GameObject.SetActive(!(MM.MTaskModule()?.AllFinished() ?? false));
        MV?.qxtask_button?.GameObject.SetActive(false);
        CloseOthers();
        MGetServerTime.Instance?.GetServerTime(null);
        UpdateCoin(0);
    }

    /// <summary>The offer wall: shown by the SDK when it has offers, else its button goes.</summary>
    public void OnClickTaskOffer()
    {
        if (PavexSDKUtil.HasTaskOffer()) PavexSDKUtil.ShowTaskOffer(TaskOfferEntry);
        else MV?.qxtask_button?.GameObject.SetActive(false);
        Log.Info("首页调用ShowTaskOffer");
    }

    /// <summary>Where the offer wall is entered from, as the SDK is told.</summary>
    public const string TaskOfferEntry = "gamestart";

    /// <summary>Once open: the cross-promotion icon when the online options show it; after a full minute of play in this run, today's gift opens by itself until it is taken; the native ad is hidden.</summary>
    public override void Opened()
    {
        base.Opened();
        ShowItemIcon();
        if (MScreenContext.Current is { } ctx && ctx.archive.DailyGiftTrack == 0 && PlayerBaseData.Instance is { thisLogPlayTime: >= 1 })
            MScreenContext.ui?.OpenPanel<MDailyGiftPanel>(false, null, null);
        PavexSDKUtil.PavexHideNative();
    }

    /// <summary>Hides the icon and unbinds the play button (the next opening binds it again), then closes.</summary>
    public override void Close(bool direct)
    {
        if (_itemIcon is { isDestroyed: false }) _itemIcon.HideIcon();
        MV?.play_button?.OnClick.RemoveAllListeners();
        base.Close(direct);
    }

    /// <summary>The back key: the exit dialog.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        PavexSDKUtil.PavexShowExit();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText -= UpdateCoin;
        if (!isDestroyed) _itemIcon?.DoDestroy();
        _itemIcon = null;
        MV = null;
        base.DoDestroy();
    }

    /// <summary>
    /// Whether the saved level can be continued: its level number is from 1 to below the number of
    /// levels and its key is that level's key. <paramref name="level"/> is the number the home shows.
    /// </summary>
    public static bool CanContinue(StageBlocksMessage? record, int unlockedStageCount, IReadOnlyList<LevelInfoRowData> levels, out int level)
    {
        var sortIndex = record?._sortIndex ?? 0;
        if (sortIndex >= 1 && sortIndex < levels.Count)
        {
            level = sortIndex;
            return record!._key == levels[sortIndex - 1].key;
        }
        level = unlockedStageCount;
        return false;
    }

    private void ContinueCheck()
    {
        var ctx = MScreenContext.Current;
        var play = MV?.play_button;
        play?.OnClick.RemoveAllListeners();
        if (ctx is null) return;
        var record = ctx.archive.GetStageMessageFromJsonUtility();
        _continues = CanContinue(record, ctx.archive.UnlockedStageCount, ctx.levels, out var level);
        _continueKey = record?._key ?? 0;
        if (record is { _sortIndex: >= 1 } && record._sortIndex < ctx.levels.Count)
            Log.Info(_continues ? "存档信息顺序与key值正确，从存档打开，打开游戏界面。" : "存档信息顺序与key值错乱，重新打开关卡，清楚存档，打开游戏界面。");
        if (MV?.level_text is { } lt) lt.Content = MScreenContext.Text(LevelText) + MScreenContext.Number(level);
        if (MV?.continue_text is { } ct) ct.Content = MScreenContext.Text(_continues ? ContinueText : PlayText);
        play?.OnClick.AddListener(_continues ? OnClickContinue : OnClickPlay);
    }

    private void OnClickPlay()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        var u = Math.Max(ctx.archive.UnlockedStageCount, 1);
        if (u > ctx.levels.Count) return;
        var row = ctx.levels[u - 1];
        if (row.sortIndex <= u && ctx.scene is { } scene && scene.StartGame(BlockMgrType.stageBlockMgr, row.key))
            MScreenContext.ui?.OpenPanel<MGamePanel>(false, null, null);
        ctx.archive.MADStartLevel += 1;
        ctx.Design("Start:Quick");
    }

    private void OnClickContinue()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        ctx.Design("Start:Quick");
        ctx.scene?.RestoreGame(BlockMgrType.stageBlockMgr, _continueKey);
        MScreenContext.ui?.OpenPanel<MGamePanel>(false, null, null);
    }

    private void OnClickShare()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        if (ctx.archive.IsClickFacebook)
        {
            StoreShareAddress(ctx);
            PavexSDKUtil.PavexOnEvent(ShareEvent);
            return;
        }
        ctx.dataAsset.Easy2VerifyReward(ShareRewardBall, out var reward, out var type);
        var gift = type == 1 ? EGiftType.Ball : EGiftType.Coin;
        var style = new ButtonStyle(MScreenContext.Text(ShareButtonText), ShareButtonColor, MScreenContext.Sprite(EAtlasType.Game_Atlas, "icon_share"));
        MScreenContext.ui?.OpenPanel<MGotFBRewardPanel>(false, null, new object[]
        {
            new RewardPanelArgs(gift, reward, MScreenContext.Text(ShareTitleText), MScreenContext.Text(ShareContentText), style, () => GrantShare(gift, reward)),
        });
    }

    // The share offer is taken once: the flag is set before the grant, so it can never be granted twice.
    private void GrantShare(EGiftType gift, int reward)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || ctx.archive.IsClickFacebook) return;
        ctx.archive.IsClickFacebook = true;
        if (gift == EGiftType.Coin) ctx.archive.AddCoin(reward);
        else ctx.archive.Try2UnlockBall(reward);
        StoreShareAddress(ctx);
        PavexSDKUtil.PavexOnEvent(ShareEvent);
        MV?.fbp_recttransform?.GameObject.SetActive(false);
    }

    private void ShowItemIcon()
    {
        if (V.Module<MCorvaneModule>() is not { } corvane || !corvane.IsNeed2ShowIcon() || MV?.icon_recttransform is not { } parent) return;
        if (_itemIcon is null || _itemIcon.isDestroyed) _itemIcon = new MItemIconComponent(this, parent, MIconType.homeIcon);
        if (MScreenContext.Current is { } ctx) ctx.archive.ShowIconTrack += 1;
        _itemIcon.ShowOtherGameIcon(PavexSDKUtil.GetInfo2HomeIcon());
    }

    // The share's address from the online options is kept in the save; nothing opens it.
    private static void StoreShareAddress(MScreenContext ctx)
    {
        if (V.Module<MCorvaneModule>() is { } corvane) ctx.archive.FacebookEventURL = corvane.GetFacebookEventURL();
    }

    private void OnClickStage()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.ClosePanel(this, true, _ => MScreenContext.ui?.OpenPanel<MChallengePanel>(true, null, null));
    }

    private void OnClickShop()
    {
        MScreenContext.Current?.Click();
        MScreenContext.Current?.Design("ShopBtn:Main");
        MV?.shopredpoint_recttransform?.GameObject.SetActive(false);
        MShopPanel.OpenShop();
    }

    private static void OnClickSkin()
    {
        MScreenContext.Current?.Click();
        MShopPanel.OpenSkins();
    }

    private static void OnClickPlayer()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MPlayerPanel>(false, null, null);
    }

    private void OnClickDaily()
    {
        MV?.dailyredpoint_recttransform?.GameObject.SetActive(false);
        MScreenContext.ui?.OpenPanel<MDailyGiftPanel>(false, null, null);
    }

    private static void Lead<T>(bool sound, RectTransform? redPoint) where T : VPanel
    {
        if (sound) MScreenContext.Current?.Click();
        redPoint?.GameObject.SetActive(false);
        MScreenContext.ui?.OpenPanel<T>(false, null, null);
    }

    private void UpdateCoin(int _)
    {
        if (MV?.coin_text is { } t && MScreenContext.Current is { } ctx) t.Content = MScreenContext.Number(ctx.archive.GameCoin);
    }

    private static void CloseOthers()
    {
        var module = MScreenContext.ui;
        if (module is null) return;
        var keep = new List<Type>();
        foreach (var logic in module.allLogicList)
            if (logic is VPanel p && Array.IndexOf(IgnoreTypeNames, p.GetType().Name) >= 0) keep.Add(p.GetType());
        module.ClosePanel(keep.ToArray(), true);
    }
}
