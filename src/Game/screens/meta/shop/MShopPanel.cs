using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The shop: three tabs over recycling lists, the products (gem packs and the free-gems video), the
/// gift bags and the ball skins. Skins are bought with gems or unlocked with a video; tapping an owned
/// skin puts it in use. Each opening may pop the gift-bag offer. Driven by the UI module.
/// </summary>
public sealed class MShopPanel : MPanel
{
    /// <summary>Template name of the shop.</summary>
    public const string PrefabName = "shop_panel";

    /// <summary>Columns of the three lists.</summary>
    public const int _ballscolumnMax = 3, _moneycolumnMax = 3, _giftbagColumnMax = 1;

    /// <summary>Cell sizes of the three lists.</summary>
    public static readonly Vector2 BallCell = new(185, 265), MoneyCell = new(200, 300), GiftbagCell = new(628, 394);

    /// <summary>Padding around each cell of the three lists.</summary>
    public static readonly RectOffset BallPadding = new(20, 20, 20, 20), MoneyPadding = new(20, 20, 20, 40), GiftbagPadding = new(20, 20, 56, 20);

    /// <summary>Product rows that are never listed.</summary>
    public static readonly int[] NeverListed = { 20001, 20002 };

    /// <summary>Sounds of the back button and of a skin tap.</summary>
    public const int BackSound = 10003, SelectSound = 10017;

    /// <summary>Texts: too few gems, no video, the tabs, the new label, the new-skin tip.</summary>
    public const int NotEnoughGemsText = 102003, NoVideoText = 102009, SkinTabText = 102007, MoneyTabText = 102008,
        GiftbagTabText = 102022, NewItemText = 102014, TipTitleText = 110001, SkinTipText = 110004;

    /// <summary>The chosen tab stands a little larger; the others keep this share of their colour.</summary>
    public const float ChosenTabScale = 1.08f, OtherTabShade = 0.45f;

    /// <summary>Seconds a tab's stay timer counts before it stops.</summary>
    public const float StayLimit = 5f;

    private MShopPanelView? MV;
    private shopPanelMsg? _shopPanelMsg;
    private float stayInGEM, stayInPACK;
    private bool startTimeGEM, startTimePACK;
    private Sprite? _storebg_a, _storebg_b, _storebg_c;
    private UGUIEndlessScrollV<MItemShopComponent, BallRowData>? _ballsEndlessScrollV;
    private readonly List<ProductRowData> _productRowDatas = new();
    private UGUIEndlessScrollV<MItemPurchaseComp, ProductRowData>? _moneyEndlessScrollV;
    private UGUIEndlessScrollV<MItemGiftBagComp, ProductRowData>? _giftbagEndlessScrollV;
    private List<BallRowData> _balls = new();
    private MArchiveModule? _coinSource;
    private int _tab = -1;
    private Button?[] _tabButtons = Array.Empty<Button?>();
    private Color[] _tabColors = Array.Empty<Color>();

    /// <summary>The shop (full screen, stacked by open order).</summary>
    public MShopPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The tab shown (0 products, 1 gift bags, 2 skins), -1 before the first.</summary>
    public int shownTab => _tab;

    /// <summary>The skin list in display order, as built at the last opening.</summary>
    public IReadOnlyList<BallRowData> skinRows => _balls;

    /// <summary>The product rows listed.</summary>
    public IReadOnlyList<ProductRowData> productRows => _productRowDatas;

    /// <summary>The three lists; null while not built.</summary>
    public UGUIEndlessScrollV<MItemShopComponent, BallRowData>? skinList => _ballsEndlessScrollV;

    /// <summary>The product list.</summary>
    public UGUIEndlessScrollV<MItemPurchaseComp, ProductRowData>? productList => _moneyEndlessScrollV;

    /// <summary>The gift-bag list.</summary>
    public UGUIEndlessScrollV<MItemGiftBagComp, ProductRowData>? giftbagList => _giftbagEndlessScrollV;

    /// <summary>The stay counters of the product and gift-bag tabs (seconds, unscaled).</summary>
    public (float gems, float packs) stay => (stayInGEM, stayInPACK);

    /// <summary>Opens the shop animated with no argument (the tab follows the day's openings).</summary>
    public static void OpenShop() => MScreenContext.ui?.OpenPanel<MShopPanel>(false, null, null);

    /// <summary>Opens the shop animated on its ball-skin tab.</summary>
    public static void OpenSkins() => MScreenContext.ui?.OpenPanel<MShopPanel>(false, null, new object[] { new shopPanelMsg(shopPanelMsg.SkinTab) });

    /// <summary>The cell templates it builds.</summary>
    public override List<string> PreLoadComponents(object[] args)
    {
        var list = base.PreLoadComponents(args);
        foreach (var name in new[] { MItemShopComponent.PrefabName, MItemPurchaseComp.PrefabName, MItemGiftBagComp.PrefabName })
            list.Add(VUIModule.ShortPathOf(name, EUIAsset.Component));
        return list;
    }

    /// <summary>Once: view, tab backgrounds, buttons, the product list and the gem count's subscription.</summary>
    public override void DoStart()
    {
        MV = GetView<MShopPanelView>();
        _storebg_a = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_store_a");
        _storebg_b = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_store_b");
        _storebg_c = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_store_c");
        MV?.moneyshop_button?.OnClick.AddListener(ShowProducts);
        MV?.giftbag_button?.OnClick.AddListener(ShowGiftBags);
        MV?.skinshop_button?.OnClick.AddListener(ShowSkins);
        // In tab order (products, gift bags, skins), each with the colour its template gave it.
        _tabButtons = new[] { MV?.moneyshop_button, MV?.giftbag_button, MV?.skinshop_button };
        _tabColors = _tabButtons.Select(b => b?.GetComponent<Image>()?.Color ?? Color.White).ToArray();
        BuildProducts();
        MV?.back_button?.OnClick.AddListener(OnBack);
        _coinSource = MScreenContext.Current?.archive;
        if (_coinSource is not null) _coinSource.onUpdateCoinText += OnUpdateCoins;
    }

    /// <summary>The tab texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.moneyshop_text is { } m) m.Content = MScreenContext.Text(MoneyTabText);
        if (MV?.skinshop_text is { } s) s.Content = MScreenContext.Text(SkinTabText);
        if (MV?.giftbag_text is { } g) g.Content = MScreenContext.Text(GiftbagTabText);
        if (MV?.newItem_text is { } n) n.Content = MScreenContext.Text(NewItemText);
    }

    /// <summary>Opens: gems, the skin and gift-bag lists, the gift-bag pop test, the tab, then counts the opening.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        OnUpdateCoins(ctx.archive.GameCoin);
        BuildSkins();
        BuildGiftBags();
        Deal2RefleshSkinItem();
        Deal2RefleshMoneyItem();
        MV?.newItem_image?.GameObject.SetActive(true);
        var opened = ctx.archive.MDailyOpenShopTimes;
        if (V.Module<GiftbagControlModule>() is { } bags && bags.Deal2ShowPack_Shop(opened))
        {
            ctx.Design(GiftbagControlModule.ShopPopEvent);
            MScreenContext.ui?.OpenPanel<MGiftBagPopPanel>(false, null, null);
        }
        if (args is { Length: > 0 })
        {
            if (args[0] is shopPanelMsg msg)
            {
                _shopPanelMsg = msg;
                ShowTab(msg.startState);
            }
            else _shopPanelMsg = null;
        }
        else ShowTab(opened % 2 == 1 ? shopPanelMsg.ProductTab : shopPanelMsg.GiftBagTab);
        PavexSDKUtil.PavexHideNative();
        ctx.archive.MDailyOpenShopTimes = opened + 1;
    }

    /// <summary>Every frame: the running stay timer, on unscaled time.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (startTimeGEM)
        {
            stayInGEM += Time.UnscaledDeltaTime;
            if (stayInGEM > StayLimit) startTimeGEM = false;
        }
        if (startTimePACK)
        {
            stayInPACK += Time.UnscaledDeltaTime;
            if (stayInPACK > StayLimit) startTimePACK = false;
        }
    }

    /// <summary>Closing removes the skin and gift-bag lists; the product list scrolls back to the top.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        RemoveSkins();
        RemoveGiftBags();
        _moneyEndlessScrollV?.ResetItemPostion();
    }

    /// <summary>The back key: as the back button.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnBack();
    }

    /// <summary>Unsubscribes and removes the three lists, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (_coinSource is not null) _coinSource.onUpdateCoinText -= OnUpdateCoins;
            _coinSource = null;
            RemoveSkins();
            RemoveGiftBags();
            _moneyEndlessScrollV?.RemoveEndlessControll();
            _moneyEndlessScrollV = null;
        }
        MV = null;
        base.DoDestroy();
    }

    /// <summary>Redraws every shown skin cell.</summary>
    public void Deal2RefleshSkinItem() => _ballsEndlessScrollV?.RefleshAllShowingItemsState();

    /// <summary>Redraws every shown product cell.</summary>
    public void Deal2RefleshMoneyItem() => _moneyEndlessScrollV?.RefleshAllShowingItemsState();

    /// <summary>Redraws every shown gift-bag cell.</summary>
    public void Deal2RefleshGiftbagItem() => _giftbagEndlessScrollV?.RefleshAllShowingItemsState();

    /// <summary>Moves the in-use frame onto the skin cell <paramref name="cell"/>.</summary>
    public void SelectedItem(RectTransform cell)
    {
        if (MV?.selectskin_recttransform is not { } frame) return;
        frame.SetAsLastSibling();
        frame.AnchoredPosition = cell.AnchoredPosition + new Vector2(0, 80);
        frame.LocalAngle = 0;
        frame.LocalScale = Vector3.One;
        frame.SizeDelta = new Vector2(185, 185);
        frame.GameObject.SetActive(true);
    }

    /// <summary>Puts the owned ball <paramref name="key"/> in use and redraws the shown skins.</summary>
    public void UseBall(int key)
    {
        if (MScreenContext.Current is not { } ctx) return;
        ctx.archive.PrecentBallKey = key;
        Deal2RefleshSkinItem();
    }

    /// <summary>
    /// Buys the ball <paramref name="key"/> for <paramref name="price"/> gems: refused with the toast when
    /// gems are short; a ball already owned is not charged. The gems are taken once, after the ball is owned.
    /// </summary>
    public void UnlockByGems(int key, int price)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        if (!ctx.archive.CheckCoins(price))
        {
            MScreenContext.ui?.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs(MScreenContext.Text(NotEnoughGemsText), null) });
            Log.Info("<color=green> 抱歉，你金币不够！ </color>");
            return;
        }
        if (!ctx.archive.Try2UnlockBall(key)) return;
        ctx.archive.CostCoins(price);
        if (ctx.scene?.blockMgr is BaseStageBlockMgr { isGameStart_ServerStatistics: true }) ctx.archive.Save_UseCoin_inGame(price);
        OpenBallTip(key);
        UseBall(key);
        var id = MScreenContext.Number(key);
        ctx.Design("Skin:Gem");
        PavexSDKUtil.PavexOnEvent("shop_buy_theme", id);
        ctx.services.GaResourceSink("diamond", price, "buyskin", id);
        V.Module<MTaskModule>()?.GetUnlockSkinTask()?.AddTaskProcess(1);
    }

    /// <summary>Unlocks the ball <paramref name="key"/> with a rewarded video; without a ready video, the toast.</summary>
    public void UnlockByVideo(int key)
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            NoVideoToast();
            return;
        }
        PavexAdCallBack.SetVideoCallBack(() => OnSkinVideoRewarded(key), OnVideoNotFinished);
        PavexSDKUtil.PavexShowVideo();
    }

    /// <summary>The toast of no ready video, with its warning icon.</summary>
    public static void NoVideoToast() =>
        MScreenContext.ui?.OpenPanel<MErrorTipPanel>(false, null, new object[]
        {
            new ErrorTipArgs(MScreenContext.Text(NoVideoText), MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_caveat")),
        });

    /// <summary>A video closed before its end: nothing happens.</summary>
    public static void OnVideoNotFinished() => Log.Info("没看完视频 就当无事发生过");

    private void OnSkinVideoRewarded(int key)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || !ctx.archive.Try2UnlockBall(key)) return;
        ctx.Design("Skin:Video");
        ctx.Design("Video:Skin");
        OpenBallTip(key);
        UseBall(key);
    }

    private static void OpenBallTip(int key) =>
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Ball, key, 1, MScreenContext.Text(TipTitleText), MScreenContext.Text(SkinTipText)),
        });

    private void OnBack()
    {
        MScreenContext.Current?.services.PlayAudio(BackSound);
        CloseSelfPanel(false);
    }

    private void OnUpdateCoins(int coins)
    {
        if (MV?.diamond_text is { } t) t.Content = MScreenContext.Number(coins);
    }

    private void ShowTab(int tab)
    {
        switch (tab)
        {
            case shopPanelMsg.ProductTab: ShowProducts(); break;
            case shopPanelMsg.GiftBagTab: ShowGiftBags(); break;
            case shopPanelMsg.SkinTab: ShowSkins(); break;
        }
    }

    private void ShowProducts()
    {
        SetTab(shopPanelMsg.ProductTab, _storebg_a);
        startTimeGEM = true;
        startTimePACK = false;
    }

    private void ShowGiftBags()
    {
        SetTab(shopPanelMsg.GiftBagTab, _storebg_c);
        MV?.newItem_image?.GameObject.SetActive(false);
        startTimeGEM = false;
        startTimePACK = true;
    }

    private void ShowSkins()
    {
        SetTab(shopPanelMsg.SkinTab, _storebg_b);
        startTimeGEM = false;
        startTimePACK = false;
    }

    private void SetTab(int tab, Sprite? background)
    {
        _tab = tab;
        MV?.money_scrollrect?.GameObject.SetActive(tab == shopPanelMsg.ProductTab);
        MV?.giftbag_scrollrect?.GameObject.SetActive(tab == shopPanelMsg.GiftBagTab);
        MV?.skin_scrollrect?.GameObject.SetActive(tab == shopPanelMsg.SkinTab);
        if (MV?.tagbg_image is { } bg && background is not null) bg.Sprite = background;
        MarkTab(tab);
        stayInGEM = 0;
        stayInPACK = 0;
    }

    /// <summary>Whether tab <paramref name="tab"/>'s button is drawn as the chosen one.</summary>
    public bool IsTabMarked(int tab) =>
        tab >= 0 && tab < _tabButtons.Length && _tabButtons[tab]?.GetComponent<Image>() is { } img && img.Color == _tabColors[tab];

    // The chosen tab in its full colour and a little larger; the others shaded toward the ground.
    private void MarkTab(int tab)
    {
        for (var i = 0; i < _tabButtons.Length; i++)
        {
            if (_tabButtons[i] is not { } b) continue;
            var chosen = i == tab;
            var c = _tabColors[i];
            if (b.GetComponent<Image>() is { } img)
                img.Color = chosen ? c : new Color(c.R * OtherTabShade, c.G * OtherTabShade, c.B * OtherTabShade, c.A);
            b.Transform.LocalScale = new System.Numerics.Vector3(chosen ? ChosenTabScale : 1f);
        }
    }

    private void BuildProducts()
    {
        _productRowDatas.Clear();
        if (MMetaSheets.Get<ProductSheetData>() is { } table)
            foreach (var row in table.rows)
                if (row.productSort >= 0 && row.productGameType != GiftbagControlModule.GiftBagType && Array.IndexOf(NeverListed, row.key) < 0)
                    _productRowDatas.Add(row);
        _productRowDatas.Sort(static (a, b) => a.productSort.CompareTo(b.productSort));
        if (MV?.money_scrollrect is not { } scroll) return;
        var content = scroll.Content;
        _moneyEndlessScrollV = new UGUIEndlessScrollV<MItemPurchaseComp, ProductRowData>(scroll, ViewHeight(scroll), _moneycolumnMax, MoneyCell, MoneyPadding,
            _productRowDatas, false, row => new MItemPurchaseComp(content, row), true);
    }

    private void BuildSkins()
    {
        RemoveSkins();
        _balls = SkinOrder(MScreenContext.Current?.sheets.Ball?.rows, MScreenContext.Current?.archive);
        if (MV?.skin_scrollrect is not { } scroll) return;
        var content = scroll.Content;
        if (content is not null) content.AnchoredPosition = Vector2.Zero;
        _ballsEndlessScrollV = new UGUIEndlessScrollV<MItemShopComponent, BallRowData>(scroll, ViewHeight(scroll), _ballscolumnMax, BallCell, BallPadding,
            _balls, true, row => new MItemShopComponent(content, row), true);
    }

    /// <summary>
    /// The skins in shop order: owned special balls first by their special index, then the regular
    /// balls with a shop index by it. Special balls not owned and balls without a shop index are left
    /// out, but an owned ball without a shop place comes last: a skin the player was given can always be put on.
    /// </summary>
    public static List<BallRowData> SkinOrder(IReadOnlyList<BallRowData>? rows, MArchiveModule? archive)
    {
        var special = new List<BallRowData>();
        var regular = new List<BallRowData>();
        var given = new List<BallRowData>();
        if (rows is not null)
            foreach (var row in rows)
            {
                if (row.specialIndex >= 0)
                {
                    if (archive?.IsUnlockedBall(row.key) == true) special.Add(row);
                }
                else if (row.shopIndex >= 0) regular.Add(row);
                else if (archive?.IsUnlockedBall(row.key) == true) given.Add(row);
            }
        special.Sort(static (a, b) => a.specialIndex.CompareTo(b.specialIndex));
        regular.Sort(static (a, b) => a.shopIndex.CompareTo(b.shopIndex));
        special.AddRange(regular);
        special.AddRange(given);
        return special;
    }

    private void BuildGiftBags()
    {
        RemoveGiftBags();
        if (V.Module<GiftbagControlModule>()?.AllGiftData is not { } bags || MV?.giftbag_scrollrect is not { } scroll) return;
        var content = scroll.Content;
        _giftbagEndlessScrollV = new UGUIEndlessScrollV<MItemGiftBagComp, ProductRowData>(scroll, ViewHeight(scroll), _giftbagColumnMax, GiftbagCell, GiftbagPadding,
            bags, false, row => new MItemGiftBagComp(content, row), true);
    }

    private void RemoveSkins()
    {
        _ballsEndlessScrollV?.RemoveEndlessControll();
        _ballsEndlessScrollV = null;
        MV?.selectskin_recttransform?.GameObject.SetActive(false);
    }

    private void RemoveGiftBags()
    {
        _giftbagEndlessScrollV?.RemoveEndlessControll();
        _giftbagEndlessScrollV = null;
    }

    private static float ViewHeight(ScrollRect scroll) => (scroll.Transform as RectTransform)?.Size.Y ?? 0f;
}
