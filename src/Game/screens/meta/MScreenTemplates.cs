using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>Templates of the out-of-level screens (home, level select and its cell, reward tip), built in code. Start-up, before the first opening.</summary>
public static class MScreenTemplates
{
    /// <summary>Height of the top bars, canvas units.</summary>
    public const float TopBarHeight = 120f;

    /// <summary>Registers the templates of home, level select and the reward tip.</summary>
    public static void RegisterAll()
    {
        RegisterPanel(MHomePanel.PrefabName, BuildHome);
        RegisterPanel(MChallengePanel.PrefabName, BuildChallenge);
        RegisterPanel(MGiftTipsPanel.PrefabName, BuildGiftTips);
        RegisterPanel(MGotFBRewardPanel.PrefabName, BuildReward);
    }

    /// <summary>
    /// Registers the screens and their templates in the UI module, each replacing a panel of its
    /// type already there. Start-up, after the UI module initialised.
    /// </summary>
    public static void RegisterScreens(VUIModule ui)
    {
        RegisterAll();
        MLevelTemplates.RegisterAll();
        ui.AddLogic(new MHomePanel(), true);
        ui.AddLogic(new MChallengePanel(), true);
        ui.AddLogic(new MGamePanel(), true);
        ui.AddLogic(new MOverPanel(), true);
        ui.AddLogic(new MGiftTipsPanel(), true);
        ui.AddLogic(new MGotFBRewardPanel(), true);
        MTaskTemplates.Register(ui);
        MDailyTemplates.RegisterScreens(ui);
        MOnlineScreens.Register(ui);
        MShopTemplates.RegisterScreens(ui);
        MInLevelTemplates.RegisterScreens(ui);
    }

    /// <summary>Home: gem count on top, the big play button with the level, level select, and a row of shop, skins, tasks, daily gift and settings.</summary>
    public static GameObject BuildHome()
    {
        var root = MUIBuild.Root<MHomePanelView>(MHomePanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, TopBarHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("coin_button", top, TopLeft, new Vector2(130, -60), new Vector2(220, 76), MScreenPalette.Gems, "", "coin_text", "icon_diamond");
        Button("setting_button", top, TopRight, new Vector2(-64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_settings");
        var share = Button("fb_button", top, TopRight, new Vector2(-164, -60), new Vector2(88, 88), MScreenPalette.Secondary, null, icon: "icon_share");
        RedPoint("fbp_recttransform", share.Transform);
        Button("player_button", top, TopRight, new Vector2(-264, -60), new Vector2(88, 88), MScreenPalette.Secondary, null, icon: "icon_f");
        Label("game_title", t, Top, new Vector2(0, -300), new Vector2(680, 160), 72, MScreenPalette.StarLit, content: "TESSEL DROP");
        var play = Button("play_button", t, Center, new Vector2(0, 40), new Vector2(440, 180), MScreenPalette.Play, null);
        Label("continue_text", play.Transform, Center, new Vector2(0, 24), new Vector2(420, 80), 56, MUIPalette.TextLight);
        Label("level_text", play.Transform, Center, new Vector2(0, -44), new Vector2(420, 50), MUIBuild.BodySize, MUIPalette.TextDark);
        var stage = Button("stage_button", t, Center, new Vector2(0, -140), new Vector2(360, 100), MScreenPalette.Secondary, null);
        Label("stage_text", stage.Transform, Center, Vector2.Zero, new Vector2(340, 90), MUIBuild.TitleSize, MUIPalette.TextLight);
        var bottom = Band("bottom_bar", t, false, 170);
        MUIBuild.Image(bottom, MScreenPalette.Bar, false);
        // Captioned as on the results screen, so a new player can tell the four apart.
        var shop = MLevelTemplates.CaptionedButton("shop_button", bottom, -240, MScreenPalette.Gems, "icon_shop");
        RedPoint("shopredpoint_recttransform", shop.Transform);
        MLevelTemplates.CaptionedButton("skin_button", bottom, -80, MScreenPalette.Secondary, "icon_click_max");
        var task = MLevelTemplates.CaptionedButton("task_button", bottom, 80, MScreenPalette.Neutral, "icon_task");
        RedPoint("taskredpoint_recttransform", task.Transform);
        var daily = MLevelTemplates.CaptionedButton("daily_button", bottom, 240, MScreenPalette.Gift, "icon_gift");
        RedPoint("dailyredpoint_recttransform", daily.Transform);
        // The offer wall's button, above the task button; every opening hides it.
        Button("qxtask_button", bottom, Center, new Vector2(80, 150), new Vector2(100, 100), MScreenPalette.Gift, null, icon: "icon_diamond");
        MUIBuild.Element("icon_recttransform", t, TopLeft, new Vector2(90, -420), new Vector2(120, 120));
        return root;
    }

    /// <summary>Level select: back, title and totals on top, the scrolling grid below.</summary>
    public static GameObject BuildChallenge()
    {
        var root = MUIBuild.Root<MChallPanelView>(MChallengePanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, 200);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("back_button", top, TopLeft, new Vector2(64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_back");
        Label("title_text", top, Top, new Vector2(0, -60), new Vector2(400, 70), MScreenBuild.BigSize, MUIPalette.TextLight);
        Icon("stars_icon", top, Top, new Vector2(-230, -150), new Vector2(44, 44), "star_on", MScreenPalette.StarLit);
        Label("stars_text", top, Top, new Vector2(-110, -150), new Vector2(200, 50), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        Icon("levels_icon", top, Top, new Vector2(90, -150), new Vector2(40, 40), "icon_lock", MScreenPalette.CellOpen, glyph: true);
        Label("level_text", top, Top, new Vector2(210, -150), new Vector2(200, 50), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleLeft);

        ScrollList("scroll_scrollrect", t, Vector2.Zero, new Vector2(0, -200));
        return root;
    }

    /// <summary>One level cell: a rounded tile with the number (or a lock) and three small stars.</summary>
    public static GameObject BuildLevelCell(string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(MChallengePanel.CellSide, MChallengePanel.CellSide);
        go.AddComponent<MChallCompView>();
        var button = MUIBuild.Fill("play_button", rt);
        MUIBuild.Image(button, new Color(0, 0, 0, 0.01f));
        button.GameObject.AddComponent<Button>();
        var tile = MUIBuild.Fill("unlock_image", button, 6);
        Round(MUIBuild.Image(tile, MScreenPalette.CellOpen, false));
        Label("num_text", button, Center, new Vector2(0, 14), new Vector2(120, 70), MScreenBuild.BigSize, MUIPalette.TextLight);
        Icon("lock_image", button, Center, new Vector2(0, 14), new Vector2(56, 56), "icon_lock", MUIPalette.TextLight);
        for (var i = 0; i < 3; i++)
            Icon("star" + (i + 1) + "_image", button, Bottom, new Vector2((i - 1) * 34, 24), new Vector2(30, 30), "star_small", MScreenPalette.StarUnlit);
        return go;
    }

    /// <summary>The reward group shared by the tip and the reward panel: gems with their count, or a skin ball, centred at <paramref name="y"/>.</summary>
    private static void GemsOrBall(RectTransform card, float y)
    {
        var gift = MUIBuild.Element("gift_recttransform", card, Center, new Vector2(0, y), new Vector2(400, 140));
        Icon("gift_icon", gift, Center, new Vector2(-80, 0), new Vector2(110, 110), "img_diamond_5", MScreenPalette.Gems);
        Label("num_text", gift, Center, new Vector2(70, 0), new Vector2(200, 100), 56, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        var ball = MUIBuild.Element("ball_recttransform", card, Center, new Vector2(0, y), new Vector2(140, 140));
        MUIBuild.Image(MUIBuild.Fill("ball_image", ball), Color.White, false);
    }

    /// <summary>The reward tip: a dimmer, a card with the title, the reward group (gems, skin or prop), the text and an OK button.</summary>
    public static GameObject BuildGiftTips()
    {
        var root = MUIBuild.Root<MGiftPanelView>(MGiftTipsPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = Card("card", t, Center, Vector2.Zero, new Vector2(580, 560), MUIPalette.Card, true);
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(520, 70), MUIBuild.TitleSize, MScreenPalette.StarLit);
        GemsOrBall(card, 70);
        var prop = MUIBuild.Element("Prop_recttransform", card, Center, new Vector2(0, 70), new Vector2(400, 140));
        MUIBuild.Image(MUIBuild.Element("Prop_image", prop, Center, new Vector2(-70, 0), new Vector2(110, 110)), Color.White, false);
        Label("PropCount_text", prop, Center, new Vector2(70, 0), new Vector2(200, 100), 56, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        Label("content_text", card, Center, new Vector2(0, -70), new Vector2(520, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        var ok = Button("share_button", card, Bottom, new Vector2(0, 80), new Vector2(280, 90), MScreenPalette.Play, null);
        Label("nopic_text", ok.Transform, Center, Vector2.Zero, new Vector2(260, 80), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Button("close_button", card, TopRight, new Vector2(-40, -40), new Vector2(60, 60), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    /// <summary>The reward panel: a dimmer, a card with the title, the gems or skin given, the text, the share button in its style and a close button.</summary>
    public static GameObject BuildReward()
    {
        var root = MUIBuild.Root<MRewardPanelView>(MGotFBRewardPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = Card("card", t, Center, Vector2.Zero, new Vector2(580, 600), MUIPalette.Card, true);
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(520, 70), MUIBuild.TitleSize, MScreenPalette.StarLit);
        GemsOrBall(card, 90);
        Label("content_text", card, Center, new Vector2(0, -50), new Vector2(520, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        var share = Button("share_button", card, Bottom, new Vector2(0, 90), new Vector2(320, 100), MScreenPalette.Play, null);
        var pic = MUIBuild.Element("pic_recttransform", share.Transform, Center, Vector2.Zero, new Vector2(300, 90));
        MUIBuild.Image(MUIBuild.Element("pic_image", pic, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(64, 64)), Color.White, false);
        Label("pic_text", pic, Center, new Vector2(30, 0), new Vector2(220, 80), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Label("nopic_text", share.Transform, Center, Vector2.Zero, new Vector2(300, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Button("close_button", card, TopRight, new Vector2(-40, -40), new Vector2(60, 60), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    private static void RedPoint(string name, Transform parent)
    {
        var rt = MUIBuild.Element(name, parent, TopRight, new Vector2(-10, -10), new Vector2(28, 28));
        Round(MUIBuild.Image(rt, MScreenPalette.RedPoint, false));
    }
}
