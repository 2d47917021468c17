/*
 * Typed handles to the widgets of the shop panel, its ball-skin cell and its product cell. Each
 * field has the exact name of an element that MShopTemplates creates in the matching builder, so a
 * rename on one side has to be repeated on the other. Nothing here assigns the fields, and they
 * are nullable because they hold null until something fills them.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the shop.</summary>
public sealed class MShopPanelView : VUIView
{
    public Button? back_button;
    public Button? shop_button;
    public Text? diamond_text;
    public Image? tagbg_image;
    public Button? moneyshop_button;
    public Text? moneyshop_text;
    public Button? skinshop_button;
    public Text? skinshop_text;
    public Button? giftbag_button;
    public Text? giftbag_text;
    public Image? newItem_image;
    public Text? newItem_text;
    public ScrollRect? money_scrollrect;
    public ScrollRect? giftbag_scrollrect;
    public ScrollRect? skin_scrollrect;
    public RectTransform? selectskin_recttransform;
}

/// <summary>Widgets of a ball-skin cell.</summary>
public sealed class MShopItemCompView : VUIView
{
    public Image? ball_image;
    public Button? select_button;
    public Text? size_text;
    public Image? size01_image;
    public Image? size02_image;
    public Image? size03_image;
    public Image? size04_image;
    public Image? size05_image;
    public Button? stateinuse_button;
    public Text? stateinuse_text;
    public Button? stateNeadBuy_button;
    public Text? stateNeadBuy_text;
    public Image? stateNeadBuy_image;
}

/// <summary>Widgets of a product cell.</summary>
public sealed class MStorePurchaseCompView : VUIView
{
    public Button? bg_button;
    public Image? icon_image;
    /// <summary>
    /// A bare RectTransform with no graphic of its own: the product template creates it as a 10 by
    /// 10 point over the gem picture.
    /// </summary>
    public RectTransform? Particle_transform;
    public Button? price_button;
    public Image? select_image;
    public Text? itemprice_text;
    public Image? itemImage_image;
    public RectTransform? BPrice_recttransform;
    public Text? BPrice_text;
    public Image? free_image;
    public Text? free_text;
}
