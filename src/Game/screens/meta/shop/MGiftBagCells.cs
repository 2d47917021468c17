using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of a gift-bag cell, in the shop and in the pop-up alike.</summary>
public class MGiftbagCellView : VUIView
{
    public Image? title_image;
    public Text? title_text;
    public Image? onsaleTag_image;
    public Text? onsaleTag_text;
    public Text? content_text;
    public Image? pack_image;
    public Text? count_text;
    public Text? price_text;
    public Button? bg_button;
    public Image? mask_image;
    public RectTransform? chain_recttransform;
    public Image? soldOut_image;
}

/// <summary>Widgets of the shop's gift-bag cell.</summary>
public sealed class MStoreGiftbagCompView : MGiftbagCellView { }

/// <summary>Widgets of the pop-up's gift-bag cell.</summary>
public sealed class MPopGiftbagCompView : MGiftbagCellView { }

/// <summary>
/// One gift bag of the chain: title, sale tag, pack picture, gems and price; only the first bag on
/// offer is open, the others are masked, and a bag ahead of it in key order is stamped sold out.
/// The desktop sells nothing: a tap on the cell or its price says so in a toast.
/// </summary>
public abstract class MGiftBagComp : MListCell<ProductRowData>
{
    /// <summary>Key of the last bag of the chain, which has no chain link below it.</summary>
    public const int LastBagKey = 50007;

    /// <summary>Texts of the open bag and of a locked one.</summary>
    public const int OpenText = 102033, LockedText = 102034;

    private readonly MGiftbagCellView? MV;

    /// <summary>A cell of <paramref name="prefab"/> under <paramref name="parent"/> showing <paramref name="row"/>.</summary>
    protected MGiftBagComp(string prefab, Transform? parent, ProductRowData row) : base(prefab, parent, row)
    {
        MV = GetView<MGiftbagCellView>();
        RefleshMessageSelf();
    }

    /// <summary>The bag shown.</summary>
    public ProductRowData data => row;

    /// <inheritdoc />
    protected override void Redraw()
    {
        if (MV is null) return;
        var r = row;
        if (MV.price_text is { } price) price.Content = MItemPurchaseComp.PriceText(r.productNMoney);
        MV.bg_button?.OnClick.RemoveAllListeners();
        MV.bg_button?.OnClick.AddListener(MScreenContext.NoPurchases);
        MV.onsaleTag_image?.GameObject.SetActive(r.productSale > 0);
        if (r.productSale > 0 && MV.onsaleTag_text is { } sale) sale.Content = "+" + MScreenContext.Number(r.productSale) + "%";
        if (MV.pack_image is { } pack)
        {
            pack.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, PackSprite(r.productCount)) ?? pack.Sprite;
            pack.SetNativeSize();
        }
        if (MV.title_text is { } title) title.Content = MScreenContext.Text(r.nameInShop);
        var tag = MItemPurchaseComp.TagColor(r.SaleColor);
        if (MV.onsaleTag_image is { } st) st.Color = tag;
        if (MV.title_image is { } ti) ti.Color = tag;
        if (MV.count_text is { } count) count.Content = MScreenContext.Number(r.productCount);
        // A recycled cell shows what its row says: the link is hidden for the last bag only.
        MV.chain_recttransform?.GameObject.SetActive(r.key != LastBagKey);
        var offer = V.Module<GiftbagControlModule>()?.AllGiftData;
        if (offer is { Count: > 0 })
        {
            var first = offer[0];
            var open = ReferenceEquals(r, first) || r.key == first.key;
            MV.mask_image?.GameObject.SetActive(!open);
            if (MV.content_text is { } c) c.Content = MScreenContext.Text(open ? OpenText : LockedText);
            MV.soldOut_image?.GameObject.SetActive(r.key < first.key);
        }
        else
        {
            MV.mask_image?.GameObject.SetActive(true);
            if (MV.content_text is { } c) c.Content = MScreenContext.Text(LockedText);
            MV.soldOut_image?.GameObject.SetActive(true);
        }
    }

    /// <summary>Drops the cell's listener.</summary>
    protected override void OnRecycled() => MV?.bg_button?.OnClick.RemoveAllListeners();

    /// <summary>The pack picture for the gems a bag holds.</summary>
    public static string PackSprite(int productCount) => productCount switch
    {
        >= 20000 => "img_pack_7",
        >= 9000 => "img_pack_6",
        >= 3400 => "img_pack_5",
        >= 2400 => "img_pack_4",
        >= 1500 => "img_pack_3",
        >= 700 => "img_pack_2",
        _ => "img_pack_1",
    };
}

/// <summary>A gift-bag cell of the shop's gift-bag tab.</summary>
public sealed class MItemGiftBagComp : MGiftBagComp
{
    /// <summary>Component template name.</summary>
    public const string PrefabName = "store_giftbag_comp";

    /// <summary>A cell under <paramref name="parent"/> showing <paramref name="row"/>.</summary>
    public MItemGiftBagComp(Transform? parent, ProductRowData row) : base(PrefabName, parent, row) { }
}

/// <summary>A gift-bag cell of the gift-bag pop-up.</summary>
public sealed class MPopGiftComp : MGiftBagComp
{
    /// <summary>Component template name.</summary>
    public const string PrefabName = "pop_giftbag_comp";

    /// <summary>A cell under <paramref name="parent"/> showing <paramref name="row"/>.</summary>
    public MPopGiftComp(Transform? parent, ProductRowData row) : base(PrefabName, parent, row) { }
}
