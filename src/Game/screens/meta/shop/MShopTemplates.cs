/*
 * Assembles the widget trees of the shop, its cells and its pop-ups from code, and registers them
 * with the screens that use them. RegisterScreens hands each builder over as a delegate under a
 * prefab name, then adds the panel logics to the UI module. Every builder creates a root, hangs
 * named elements under it and returns the root. Builders set only layout, colours and starting
 * visibility; most texts stay empty for other code to fill. The private helpers at the end keep
 * tabs, cells and lists uniform.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>Templates of the shop, its three cells and the gift-bag pop-up, built in code, and their screens' registration.</summary>
public static class MShopTemplates
{
    /// <summary>Height of the shop's top bar and of its tab row, canvas units.</summary>
    public const float TopBarHeight = 120f, TabRowHeight = 110f;

    /// <summary>Registers the templates and the screens of the shop, the gift bags, the promotion and the festival remnant.</summary>
    public static void RegisterScreens(VUIModule ui)
    {
        RegisterPanel(MShopPanel.PrefabName, BuildShop);
        RegisterPanel(MGiftBagPopPanel.PrefabName, BuildGiftBagPop);
        RegisterPanel(MPromotionPanel.PrefabName, BuildPromotion);
        RegisterPanel(MSpecialFestivalRewardPanel.PrefabName, BuildFestivalReward);
        RegisterComponent(MItemShopComponent.PrefabName, BuildSkinCell);
        RegisterComponent(MItemPurchaseComp.PrefabName, BuildProductCell);
        // Both gift-bag cells share one builder and differ only in view type, name and size, so a
        // layout change there alters the shop's list and the pop-up's list together. The lambda is
        // needed because the builder takes arguments.
        RegisterComponent(MItemGiftBagComp.PrefabName, () => BuildGiftBagCell<MStoreGiftbagCompView>(MItemGiftBagComp.PrefabName, MShopPanel.GiftbagCell));
        RegisterComponent(MPopGiftComp.PrefabName, () => BuildGiftBagCell<MPopGiftbagCompView>(MPopGiftComp.PrefabName, MGiftBagPopPanel.CellSize));
        // The logics come after the templates, so every panel's prefab name is already registered
        // when its logic is added.
        ui.AddLogic(new MShopPanel(), true);
        ui.AddLogic(new MGiftBagPopPanel(), true);
        ui.AddLogic(new MPromotionPanel(), true);
        ui.AddLogic(new MSpecialFestivalRewardPanel(), true);
    }

    /// <summary>The festival reward: a dimmer, a card with the title, the reward picture, the text and the ok button.</summary>
    public static GameObject BuildFestivalReward()
    {
        // Dialog gives back the card for placing children and the whole tree through root. The
        // method must return root, because the card alone would lack the dimmer and the view.
        var card = Dialog<MHLWRewardPanelView>(MSpecialFestivalRewardPanel.PrefabName, new Vector2(580, 560), out var root);
        Icon("content_image", card, Center, new Vector2(0, 70), new Vector2(140, 140), "icon_gift", MScreenPalette.Gift, glyph: true);
        Label("content_text", card, Center, new Vector2(0, -70), new Vector2(520, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        var ok = Button("ok_button", card, Bottom, new Vector2(0, 80), new Vector2(280, 90), MScreenPalette.Play, null);
        Label("nopic_text", ok.Transform, Center, Vector2.Zero, new Vector2(260, 80), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>The shop: back and gems on top, three tab buttons, and the three lists over the tab's background.</summary>
    public static GameObject BuildShop()
    {
        var root = MUIBuild.Root<MShopPanelView>(MShopPanel.PrefabName);
        var t = root.Transform;
        // Created before the other children so that it lies behind them.
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, TopBarHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("back_button", top, TopLeft, new Vector2(64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_back");
        Button("shop_button", top, TopRight, new Vector2(-130, -60), new Vector2(220, 76), MScreenPalette.Gems, "", "diamond_text", "icon_diamond");

        // The row's centre is derived from both heights: -120 - 55 = -175. At 90 high it leaves 10
        // units free above and below inside the 110-unit band.
        var tabs = MUIBuild.Element("tabs", t, Top, new Vector2(0, -TopBarHeight - TabRowHeight / 2), new Vector2(690, TabRowHeight - 20));
        // Tabs are 210 wide and 230 apart, which leaves 20 units between neighbours; the outer
        // edges, at 335 from the centre, stay inside the 690-wide row.
        Tab("moneyshop_button", "moneyshop_text", tabs, -230, MScreenPalette.Secondary);
        var gift = Tab("giftbag_button", "giftbag_text", tabs, 0, MScreenPalette.Play);
        // The badge is a child of the gift tab's button, so it moves and hides with that tab.
        var badge = Card("newItem_image", gift.Transform, TopRight, new Vector2(-20, -6), new Vector2(70, 34), MScreenPalette.RedPoint);
        Label("newItem_text", badge, Center, Vector2.Zero, new Vector2(70, 34), SmallSize, MUIPalette.TextLight);
        Tab("skinshop_button", "skinshop_text", tabs, 230, MScreenPalette.Neutral);

        // The list area fills the root less 10 units at the left, right and bottom. Its top edge
        // is 230 units down, exactly where the tab row ends, because both use the same two
        // constants.
        var area = MUIBuild.Fill("tagbg_image", t);
        area.OffsetMin = new Vector2(10, 10);
        area.OffsetMax = new Vector2(-10, -TopBarHeight - TabRowHeight);
        // A white tint leaves the sprite's own colours unchanged, and slicing lets it stretch over
        // the area without distorting its corners.
        var bg = MUIBuild.Image(area, Color.White, false);
        bg.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_store_a");
        bg.Type = ImageType.Sliced;
        // The three lists have the same parent and the same default insets, so they cover each
        // other exactly. Only one may be active at a time.
        Scroll("money_scrollrect", area);
        // Until a tab is chosen the shop shows its products.
        Scroll("giftbag_scrollrect", area).GameObject.SetActive(false);
        var skins = Scroll("skin_scrollrect", area);
        skins.GameObject.SetActive(false);
        // The in-use frame lives among the skin cells, so it shares their coordinates.
        var frame = MUIBuild.Element("selectskin_recttransform", skins.Content!, Top, Vector2.Zero, new Vector2(185, 185));
        // This is the pivot that Cell gives the skin cells. With the same anchor as well, a cell's
        // position can be given to the frame unchanged and their bottom edges line up.
        frame.Pivot = new Vector2(0.5f, 0f);
        Round(MUIBuild.Image(frame, new Color(1f, 0.82f, 0.16f, 0.3f), false));
        Icon("selectskin_check", frame, TopRight, new Vector2(-14, -14), new Vector2(48, 48), "img_nike_dikuang", MScreenPalette.Play);
        // The frame starts hidden because it still sits at position zero and marks no cell yet.
        frame.GameObject.SetActive(false);
        return root;
    }

    /// <summary>A skin cell: the ball, its size dots, and below them the price button or the in-use mark.</summary>
    public static GameObject BuildSkinCell()
    {
        var root = Cell<MShopItemCompView>(MItemShopComponent.PrefabName, MShopPanel.BallCell);
        var t = root.Transform;
        var select = MUIBuild.Button("select_button", t, Top, new Vector2(0, -92), new Vector2(170, 170), MScreenPalette.CellLocked, null, Color.White);
        // Round needs the Image on the same object as the button; the null-forgiving mark relies
        // on MUIBuild.Button having put one there.
        Round(select.GetComponent<Image>()!);
        var ball = MUIBuild.Element("ball_image", select.Transform, Center, Vector2.Zero, new Vector2(110, 110));
        MUIBuild.Image(ball, Color.White, false).PreserveAspect = true;
        // The size row sits on a dark strip of its own, so its dots read on every tab's background.
        Card("size_bg", t, Bottom, new Vector2(0, 66), new Vector2(176, 28), MItemShopComponent.SizeStrip);
        // Right-aligned so that the text ends next to the first dot whatever its length: its box
        // ends at x = -20 and that dot begins at -13.
        Label("size_text", t, Bottom, new Vector2(-55, 66), new Vector2(70, 26), SmallSize - 4, MUIPalette.TextLight, TextAnchor.MiddleRight);
        // Looked up once and shared by the five dots.
        var dot = MScreenContext.Sprite(EAtlasType.OhterUI_Atlas, MItemShopComponent.DotSprite);
        // Produces size01_image to size05_image, the names of the view's fields. Centres run from
        // x = -6 to 74 in steps of 20, so the last dot ends at 81, inside the strip's edge at 88.
        // All dots start in the unlit colour.
        for (var i = 0; i < 5; i++)
        {
            var img = MUIBuild.Image(MUIBuild.Element("size0" + (i + 1) + "_image", t, Bottom, new Vector2(-6 + i * 20, 66), new Vector2(14, 14)), MItemShopComponent.DotOff, false);
            img.Sprite = dot;
        }
        // The in-use mark and the buy button below take the same rectangle, and both are left
        // active here. The code that fills the cell has to show the one that applies.
        var inUse = Button("stateinuse_button", t, Bottom, new Vector2(0, 28), new Vector2(170, 48), MScreenPalette.Play, "", "stateinuse_text", fontSize: SmallSize);
        // The mark is a Button only in type; switching interaction off keeps it from reacting to
        // clicks.
        inUse.Interactable = false;
        var buy = Button("stateNeadBuy_button", t, Bottom, new Vector2(0, 28), new Vector2(170, 48), MItemShopComponent.GemPrice, null);
        // Anchored to the button's left edge, while the price text is shifted 18 units right of
        // the centre to make room for it.
        Icon("stateNeadBuy_image", buy.Transform, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(36, 36), "icon_diamond", Color.White);
        Label("stateNeadBuy_text", buy.Transform, Center, new Vector2(18, 0), new Vector2(110, 44), SmallSize + 4, MUIPalette.TextLight);
        return root;
    }

    /// <summary>A product cell: name tag, the gem picture, the gems it holds and the price (or the video badge of the free cell).</summary>
    public static GameObject BuildProductCell()
    {
        var root = Cell<MStorePurchaseCompView>(MItemPurchaseComp.PrefabName, MShopPanel.MoneyCell);
        var t = root.Transform;
        // The button is as large as the cell and comes first, so it serves as the background for
        // everything placed after it.
        var bg = MUIBuild.Button("bg_button", t, Center, Vector2.Zero, MShopPanel.MoneyCell, MItemPurchaseComp.BgColor, null, Color.White);
        Round(bg.GetComponent<Image>()!);
        Round(MUIBuild.Image(MUIBuild.Element("select_image", t, Top, new Vector2(0, -6), new Vector2(188, 12)), MItemPurchaseComp.SelectColor, false));
        MUIBuild.Element("Particle_transform", t, Center, new Vector2(0, 40), new Vector2(10, 10));
        MUIBuild.Image(MUIBuild.Element("icon_image", t, Center, new Vector2(0, 50), new Vector2(128, 96)), Color.White, false);
        // An element without a graphic that wraps the gem count, so the count can be moved or
        // hidden through the view's RectTransform.
        var gems = MUIBuild.Element("BPrice_recttransform", t, Center, new Vector2(0, -30), new Vector2(180, 44));
        Label("BPrice_text", gems, Center, Vector2.Zero, new Vector2(180, 44), MUIBuild.TitleSize, MScreenPalette.StarLit);
        var price = Button("price_button", t, Bottom, new Vector2(0, 42), new Vector2(170, 60), MScreenPalette.Play, null);
        Label("itemprice_text", price.Transform, Center, Vector2.Zero, new Vector2(170, 60), MUIBuild.BodySize, MUIPalette.TextLight);
        // Shares the centre of the price button with itemprice_text, so only one of the two should
        // be visible. Its icon and its fixed "x1" are children and follow it when it is hidden.
        var video = MUIBuild.Element("itemImage_image", price.Transform, Center, Vector2.Zero, new Vector2(110, 56));
        // Fully transparent: it draws nothing, but gives the element the Image component that the
        // view's itemImage_image field is typed for.
        MUIBuild.Image(video, new Color(0, 0, 0, 0), false);
        Icon("video_icon", video, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44), "img_video", Color.White);
        Label("video_text", video, Center, new Vector2(22, 0), new Vector2(60, 50), MUIBuild.BodySize, MUIPalette.TextLight, content: "x1");
        var tag = Card("free_image", t, TopLeft, new Vector2(60, -30), new Vector2(110, 36), MItemPurchaseComp.DefaultTagColor);
        Label("free_text", tag, Center, Vector2.Zero, new Vector2(110, 36), SmallSize - 4, MUIPalette.TextLight);
        return root;
    }

    /// <summary>A gift-bag cell of <paramref name="size"/>: title band, pack picture, gems, price, the lock mask, the chain link and the sold-out stamp.</summary>
    public static GameObject BuildGiftBagCell<TView>(string name, Vector2 size) where TView : Component, new()
    {
        var root = Cell<TView>(name, size);
        var t = root.Transform;
        var bg = MUIBuild.Button("bg_button", t, Center, Vector2.Zero, size, MUIPalette.Card, null, Color.White);
        Round(bg.GetComponent<Image>()!);
        // Widths follow the cell's size, so both gift-bag variants fit. A cell 500 wide gets a
        // 460-wide band with a 440-wide text box.
        var title = Card("title_image", t, Top, new Vector2(0, -36), new Vector2(size.X - 40, 60), MItemPurchaseComp.DefaultTagColor);
        Label("title_text", title, Center, Vector2.Zero, new Vector2(size.X - 60, 60), MUIBuild.TitleSize, MUIPalette.TextLight);
        var sale = Card("onsaleTag_image", t, TopRight, new Vector2(-70, -100), new Vector2(110, 44), MItemPurchaseComp.DefaultTagColor);
        Label("onsaleTag_text", sale, Center, Vector2.Zero, new Vector2(110, 44), MUIBuild.BodySize, MUIPalette.TextLight);
        // Fractional anchors spread the picture and the gem count with the cell's width: in a cell
        // 500 wide their centres fall at 150 and 325 from the left.
        MUIBuild.Image(MUIBuild.Element("pack_image", t, new Vector2(0.3f, 0.5f), new Vector2(0, 0), new Vector2(96, 96)), Color.White, false);
        Label("count_text", t, new Vector2(0.65f, 0.5f), new Vector2(0, 20), new Vector2(240, 60), MScreenBuild.BigSize, MScreenPalette.StarLit);
        Label("content_text", t, Bottom, new Vector2(0, 110), new Vector2(size.X - 40, 40), MUIBuild.BodySize, MUIPalette.TextLight);
        // A Card, not a Button: the only button this method creates is bg_button, which spans the
        // whole cell.
        var price = Card("price_card", t, Bottom, new Vector2(0, 50), new Vector2(220, 60), MScreenPalette.Play);
        Label("price_text", price, Center, Vector2.Zero, new Vector2(220, 60), MUIBuild.TitleSize, MUIPalette.TextLight);
        // Created after the cell's contents so that it darkens them, and before the chain and the
        // stamp so that those stay clear of it. None of the three is hidden here; the code that
        // fills the cell decides which to show.
        var mask = MUIBuild.Fill("mask_image", t);
        Round(MUIBuild.Image(mask, new Color(0, 0, 0, 0.55f), false));
        // Centred 12 units below the cell's bottom edge and 40 high, it reaches from 8 above that
        // edge to 32 below it, towards the next cell.
        var chain = MUIBuild.Element("chain_recttransform", t, Bottom, new Vector2(0, -12), new Vector2(24, 40));
        MUIBuild.Image(chain, MScreenPalette.StarUnlit, false);
        var stamp = Card("soldOut_image", t, Center, new Vector2(0, 0), new Vector2(260, 70), MUIPalette.Decline);
        stamp.LocalAngle = 12f;
        return root;
    }

    /// <summary>The gift-bag pop-up: a dimmer, a frame with the bag list and a close button.</summary>
    public static GameObject BuildGiftBagPop()
    {
        var root = MUIBuild.Root<MGiftBagPanelView>(MGiftBagPopPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = Card("card", t, Center, Vector2.Zero, new Vector2(640, 980), MScreenPalette.Bar, true);
        // The 90 units kept free at the top hold the close button, which occupies 12 to 76 units
        // below the card's upper edge. The list is left with 600 by 870 of the 640 by 980 card.
        Scroll("giftbag_scrollrect", card, 20, 90);
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    /// <summary>The timed offer: a card with the title, the sale, the box or gems, six items, the price, the countdown and a close button.</summary>
    public static GameObject BuildPromotion()
    {
        var root = MUIBuild.Root<MPromotionPanelView>(MPromotionPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = MUIBuild.Element("bg_image", t, Center, Vector2.Zero, new Vector2(620, 820));
        var bg = MUIBuild.Image(card, MUIPalette.Card);
        bg.Type = ImageType.Sliced;
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(560, 70), MUIBuild.TitleSize, MScreenPalette.StarLit);
        Label("onSale_text", card, TopLeft, new Vector2(110, -130), new Vector2(180, 50), MUIBuild.TitleSize, MUIPalette.Decline);
        Icon("box_image", card, Top, new Vector2(-90, -220), new Vector2(140, 140), "img_shop_box_c", Color.White);
        Icon("diamond_image", card, Top, new Vector2(90, -220), new Vector2(140, 140), "img_1000", Color.White);
        // Lays out two rows of three, named prop1 to prop6. The integer division i / 3 gives the
        // row and must stay integer: i = 4 gives x = 0 and y = -510, with its text at -566. The
        // second row's text ends 584 units down and the tips bar starts at 590, so a third row
        // would not fit.
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector2((i % 3 - 1) * 170, -380 - i / 3 * 130);
            Icon("prop" + (i + 1) + "_image", card, Top, at, new Vector2(80, 80), null, Color.White);
            Label("prop" + (i + 1) + "_text", card, Top, at + new Vector2(0, -56), new Vector2(120, 36), SmallSize, MUIPalette.TextLight);
        }
        // From here the parts are stacked up from the card's bottom edge: price at 35 to 105,
        // countdown at 115 to 165, tips at 170 to 230. A taller part would run into its neighbour.
        var tips = Card("tips_image", card, Bottom, new Vector2(0, 200), new Vector2(520, 60), MScreenPalette.Bar);
        Label("tip_text", tips, Center, Vector2.Zero, new Vector2(520, 60), MUIBuild.BodySize, MUIPalette.TextLight);
        Label("time_text", card, Bottom, new Vector2(0, 140), new Vector2(300, 50), MUIBuild.TitleSize, MScreenPalette.StarLit);
        var price = Card("price_card", card, Bottom, new Vector2(0, 70), new Vector2(260, 70), MScreenPalette.Play);
        Label("new_text", price, Center, Vector2.Zero, new Vector2(260, 70), MUIBuild.TitleSize, MUIPalette.TextLight);
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    /// <summary>
    /// The label is created empty under the given name, for other code to fill. The button is
    /// returned so that the caller can attach children, as the gift tab does with its badge.
    /// </summary>
    private static Button Tab(string name, string label, Transform parent, float x, Color color) =>
        Button(name, parent, Center, new Vector2(x, 0), new Vector2(210, 84), color, "", label);

    private static GameObject Cell<TView>(string name, Vector2 size) where TView : Component, new()
    {
        var go = GameObject.Create<RectTransform>(name);
        // The cast holds because the object was created with a RectTransform as its transform.
        var rt = (RectTransform)go.Transform;
        // Rows are placed by their bottom edge below the content's top.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        // With the pivot at the bottom, a cell 200 high placed at y = -200 touches the content's
        // top edge; at y = 0 it would stand wholly above it.
        rt.Pivot = new Vector2(0.5f, 0f);
        // Both anchors are the same point, so the size delta is the cell's real size and does not
        // depend on the parent's width.
        rt.SizeDelta = size;
        go.AddComponent<TView>();
        return go;
    }

    /// <summary>
    /// Stretches a list over its parent: inset applies to the left, right and bottom, top to the
    /// upper edge alone. The upper corner is negated because its offset is measured inwards from
    /// the parent's top right.
    /// </summary>
    private static ScrollRect Scroll(string name, Transform parent, float inset = 10, float top = 10) =>
        ScrollList(name, parent, new Vector2(inset, inset), new Vector2(-inset, -top));
}
