using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// One product cell of the shop: a gem pack with its price, or the free-gems cell that gives 50 gems
/// for a rewarded video (no daily limit). Gem packs have no purchase here: there is no store to pay
/// through, so a tap on the cell or its price tells the player so in a toast.
/// </summary>
public sealed class MItemPurchaseComp : MListCell<ProductRowData>
{
    /// <summary>Component template name.</summary>
    public const string PrefabName = "store_purchase_comp";

    /// <summary>Product game types: the free-gems video cell and a gem pack.</summary>
    public const int FreeGemsType = -1, GemPackType = 1;

    /// <summary>Gems the free-gems cell gives.</summary>
    public const int FreeGems = 50;

    /// <summary>Colours of the cell (select mark, background; free cell; greyed; default tag).</summary>
    public static readonly Color SelectColor = Color.FromBytes(72, 177, 144), BgColor = Color.FromBytes(29, 29, 29),
        FreeSelectColor = Color.FromBytes(252, 120, 56), FreeBgColor = Color.FromBytes(227, 162, 34),
        GreyColor = Color.FromBytes(115, 115, 115), DefaultTagColor = Color.FromBytes(111, 164, 52);

    /// <summary>Toast when no video is ready, and the reward tip's texts.</summary>
    public const int NoVideoText = 102009, TipTitleText = 110001, TipContentText = 110002;

    private readonly MStorePurchaseCompView? MV;

    /// <summary>A cell under <paramref name="parent"/> showing <paramref name="row"/>.</summary>
    public MItemPurchaseComp(Transform? parent, ProductRowData row) : base(PrefabName, parent, row)
    {
        MV = GetView<MStorePurchaseCompView>();
        RefleshMessageSelf();
    }

    /// <summary>The product shown.</summary>
    public ProductRowData data => row;

    /// <summary>"$ " and the price in cents as a number with at most seven digits and no trailing zeros (499 is "$ 4.99", 200 "$ 2").</summary>
    public static string PriceText(int cents) => "$ " + (cents / 100f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The corner label's colour: the row's red, green and blue when it gives all three, else the default.</summary>
    public static Color TagColor(IReadOnlyList<int>? rgb) =>
        rgb is { Count: >= 3 } ? Color.FromBytes((byte)Math.Clamp(rgb[0], 0, 255), (byte)Math.Clamp(rgb[1], 0, 255), (byte)Math.Clamp(rgb[2], 0, 255)) : DefaultTagColor;

    /// <summary>The gem picture for the gems a pack holds.</summary>
    public static string IconSprite(int productCount) => productCount switch
    {
        >= 15000 => "img_shop_box_b",
        >= 6500 => "img_shop_box_a",
        >= 2400 => "img_shop_diamond5",
        >= 1150 => "img_shop_diamond4",
        >= 550 => "img_shop_diamond3",
        >= 200 => "img_shop_diamond2",
        _ => "img_diamond1",
    };

    /// <inheritdoc />
    protected override void Redraw()
    {
        if (MV is null) return;
        var r = row;
        MV.price_button?.OnClick.RemoveAllListeners();
        MV.bg_button?.OnClick.RemoveAllListeners();
        SetButtons(true);
        SetColors(SelectColor, BgColor);
        MV.itemImage_image?.GameObject.SetActive(false);
        MV.itemprice_text?.GameObject.SetActive(true);
        if (MV.itemprice_text is { } price) price.Content = PriceText(r.productNMoney);
        MV.free_image?.GameObject.SetActive(r.productTag > 0);
        if (r.productTag > 0)
        {
            if (MV.free_image is { } tag) tag.Color = TagColor(r.SaleColor);
            if (MV.free_text is { } tagText) tagText.Content = MScreenContext.Text(r.productTag);
        }
        switch (r.productGameType)
        {
            case FreeGemsType:
                SetIcon("img_shop_diamond1");
                MV.itemprice_text?.GameObject.SetActive(false);
                if (MV.BPrice_text is { } free) free.Content = MScreenContext.Number(FreeGems);
                SetColors(FreeSelectColor, FreeBgColor);
                MV.itemImage_image?.GameObject.SetActive(true);
                MV.price_button?.OnClick.AddListener(OnWatchAds);
                MV.bg_button?.OnClick.AddListener(OnWatchAds);
                if (!PavexSDKUtil.PavexHasVideo())
                {
                    SetButtons(false);
                    SetColors(GreyColor, GreyColor);
                }
                break;
            case GemPackType:
                SetIcon(IconSprite(r.productCount));
                MV.price_button?.OnClick.AddListener(MScreenContext.NoPurchases);
                MV.bg_button?.OnClick.AddListener(MScreenContext.NoPurchases);
                if (MV.BPrice_text is { } count) count.Content = MScreenContext.Number(r.productCount);
                break;
        }
        if (MV.icon_image is { } icon) icon.SetNativeSize();
    }

    /// <summary>Drops the buttons' listeners.</summary>
    protected override void OnRecycled()
    {
        MV?.price_button?.OnClick.RemoveAllListeners();
        MV?.bg_button?.OnClick.RemoveAllListeners();
    }

    private void SetIcon(string sprite)
    {
        if (MV?.icon_image is { } icon) icon.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, sprite) ?? icon.Sprite;
    }

    private void SetButtons(bool on)
    {
        if (MV?.price_button is { } p) p.Interactable = on;
        if (MV?.bg_button is { } b) b.Interactable = on;
    }

    private void SetColors(Color select, Color bg)
    {
        if (MV?.select_image is { } s) s.Color = select;
        if (MV?.bg_button?.GetComponent<Engine.UI.Image>() is { } img) img.Color = bg;
    }

    private void OnWatchAds()
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MShopPanel.NoVideoToast();
            return;
        }
        PavexAdCallBack.SetVideoCallBack(OnFreeGemsRewarded, MShopPanel.OnVideoNotFinished);
        PavexSDKUtil.PavexShowVideo();
        Log.Info("成功调用 OnWatchAds");
    }

    private static void OnFreeGemsRewarded()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.archive.AddCoin(FreeGems);
        ctx.Design("Video:Shop");
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Coin, 0, FreeGems, MScreenContext.Text(TipTitleText), MScreenContext.Text(TipContentText)),
        });
    }
}
