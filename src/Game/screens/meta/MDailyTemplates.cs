/*
 * Lays out the daily reward and side screens as object trees. RegisterScreens is the entry point:
 * it hands the UI layer one builder per template name, then one panel object per screen. Each
 * builder creates a root carrying a view component, hangs named elements under it and returns that
 * root, without attaching a click listener. Behaviour comes from the panel classes:
 * MDailyGiftPanel, for instance, gets its MDailyPanelView in DoStart, binds the buttons there and
 * sets texts, colours and visibility from the saved flags. Element names here equal the view's
 * field names, so rename both together.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>
/// Templates of the daily reward and side screens (daily gift and its day cell, free gems, the
/// prize boxes and a box, the prop prize, player, settings, rating, five-star rating and thanks), built in code, and
/// their registration in the UI module. Start-up, before the first opening.
/// </summary>
public static class MDailyTemplates
{
    /// <summary>Registers the templates, then the screens in the UI module (each replacing a panel of its type).</summary>
    public static void RegisterScreens(VUIModule ui)
    {
        // The builder is passed as a method, not as a finished object. The name constant is the
        // link: MDailyGiftPanel gives the same PrefabName to its base constructor, so the two must
        // stay equal.
        RegisterPanel(MDailyGiftPanel.PrefabName, BuildDailyGift);
        // A day cell is registered as a component, not a panel, because MDailyGiftPanel asks for
        // it in PreLoadComponents as EUIAsset.Component and then creates up to seven of them.
        RegisterComponent(MDailyGiftPanel.DayPrefabName, BuildDayCell);
        RegisterPanel(MFreegemPanel.PrefabName, BuildFreegems);
        RegisterPanel(MAdPrizePanel.PrefabName, BuildAdPrize);
        RegisterComponent(MAdPrizePanel.BoxPrefabName, BuildPrizeBox);
        RegisterPanel(MAdPropPrizePanel.PrefabName, BuildAdPropPrize);
        RegisterPanel(MPlayerPanel.PrefabName, BuildPlayer);
        RegisterPanel(MSettingpanel.PrefabName, BuildSettings);
        RegisterPanel(MRatePanel.PrefabName, BuildRate);
        RegisterPanel(MThankPanel.PrefabName, BuildThanks);
        RegisterPanel(MStarRatePanel.PrefabName, BuildStarRate);
        // The panel objects come after all templates, so every name they refer to is already
        // registered when the module receives them. A new screen needs both a template line above
        // and a logic line here.
        ui.AddLogic(new MRatePanel(), true);
        ui.AddLogic(new MStarRatePanel(), true);
        ui.AddLogic(new MThankPanel(), true);
        ui.AddLogic(new MDailyGiftPanel(), true);
        ui.AddLogic(new MPlayerPanel(), true);
        ui.AddLogic(new MFreegemPanel(), true);
        ui.AddLogic(new MAdPrizePanel(), true);
        ui.AddLogic(new MAdPropPrizePanel(), true);
        ui.AddLogic(new MSettingpanel(), true);
    }

    /// <summary>
    /// Shared by the card dialogs that close from the top right corner. The fixed name close_button
    /// is what ties it to the view, and the panel adds the listener, as MDailyGiftPanel.DoStart
    /// does with OnClose.
    /// </summary>
    private static Button Close(RectTransform card) =>
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");

    /// <summary>The daily gift: seven day cells, the collect button and, once collected, the video button.</summary>
    public static GameObject BuildDailyGift()
    {
        // Dialog yields two objects: the card, which takes the content, and the root, which
        // carries the whole screen. Children go on the card, but the root must be returned.
        var card = Dialog<MDailyPanelView>(MDailyGiftPanel.PrefabName, new Vector2(640, 660), out var root);
        Close(card);
        // Left empty here; InitItemList fills it on the first opening. Cell positions run from
        // -210 to 210 and a day is 100 wide, so the upper row spans 420 + 100 = 520 of the 600
        // units.
        MUIBuild.Element("items_recttransform", card, Center, new Vector2(0, 50), new Vector2(600, 360));
        // MDailyGiftPanel recolours this button through the Image on the button object itself,
        // green while the gift can be collected and grey afterwards, so that Image must stay on
        // this object.
        var collect = Button("collect_button", card, Bottom, new Vector2(0, 90), new Vector2(320, 100), MDailyGiftPanel.CollectColor, null);
        Label("collect_text", collect.Transform, Center, Vector2.Zero, new Vector2(300, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        // Stands on the same spot as the collect button. That works because UpdateCollectBtnState
        // activates exactly one of the two from DailyGiftTrack, and Open calls it after
        // UpdateVideoBtnState, which always turns this one on. Move both buttons together.
        var video = Button("video_button", card, Bottom, new Vector2(0, 90), new Vector2(360, 100), MDailyGiftPanel.VideoColor, null);
        var ad = MUIBuild.Element("adreward_recttransform", video.Transform, Center, Vector2.Zero, new Vector2(340, 90));
        Icon("video_icon", ad, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56), "img_video", MUIPalette.TextLight);
        // Shifted 30 to the right to leave room for the video icon at the left edge.
        // UpdateVideoBtnState swaps this text between the offer and "collected".
        Label("adreward_text", ad, Center, new Vector2(30, 0), new Vector2(270, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>A day of the daily gift: its label, the gem picture, the count and the collected mark.</summary>
    public static GameObject BuildDayCell()
    {
        var go = GameObject.Create<RectTransform>(MDailyGiftPanel.DayPrefabName);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Center;
        // Only a starting size: MDailyItemComp sets 100 by 100 for days 1 to 6 and 240 by 100 for
        // day 7, and 120 by 130 when the cell goes back to the pool. Inner parts therefore hang on
        // fills and anchors.
        rt.SizeDelta = MDailyItemComp.DaySize;
        go.AddComponent<MDayCompView>();
        // The plate's Image sits on the cell object itself because UpdateState and isMarkedToday
        // look for it there to set and read today's colour.
        Round(MUIBuild.Image(rt, MUIPalette.CardHeader, false));
        var fill = MUIBuild.Fill("cell", rt);
        Label("day_text", fill, Top, new Vector2(0, -14), new Vector2(160, 26), MScreenBuild.SmallSize - 4, MUIPalette.TextLight);
        // MDailyItemComp replaces this sprite by GetDiamondPic when the lookup finds one;
        // otherwise this picture stays. For example, 60 gems on day 3 give img_shop_diamond2,
        // since 60 is above 50. Day 7 also widens the picture to 135 by 71.
        Icon("pic_image", fill, Center, new Vector2(0, 4), new Vector2(48, 48), "img_shop_diamond1", MScreenPalette.Gems);
        Label("num_text", fill, Bottom, new Vector2(0, 14), new Vector2(160, 26), MScreenBuild.SmallSize - 2, MScreenPalette.StarLit);
        // Added last so that it lies over the label, picture and count. The shade and its tick
        // share this parent, so the scaling from 0.2 to 1 in UpdateState moves them as one.
        var got = MUIBuild.Fill("got_animation", rt);
        Round(MUIBuild.Image(got, new Color(0, 0, 0, 0.55f), false));
        Icon("got_mark", got, Center, Vector2.Zero, new Vector2(56, 56), "img_nike_dikuang", MScreenPalette.Play);
        // Starts hidden; UpdateState decides when it shows. The appearing animation runs only if
        // the mark was hidden just before, so a mark that is already active never plays it.
        got.GameObject.SetActive(false);
        return go;
    }

    /// <summary>Free gems: the five-step ladder with the day's prop at its end, the tip and the watch button.</summary>
    public static GameObject BuildFreegems()
    {
        var card = Dialog<MFreegemPanelView>(MFreegemPanel.PrefabName, new Vector2(640, 660), out var root);
        Close(card);
        var ladder = MUIBuild.Element("tapobj_recttransform", card, Center, new Vector2(0, 20), new Vector2(600, 200));
        for (var i = 0; i < MFreegemPanel.Steps; i++)
        {
            // Index 0 to 4 gives x = -232, -116, 0, 116 and 232. Element names count from 1, so
            // index 0 is tap1.
            var x = LadderX(i);
            // Each step's prize stands over its tag: gems for the first four, the day's prop for the fifth.
            if (i < MFreegemPanel.Steps - 1) Icon("tap" + (i + 1) + "_gems", ladder, Center, new Vector2(x, 72), new Vector2(96, 72), "img_shop_diamond1", MScreenPalette.Gems);
            var img = MUIBuild.Image(MUIBuild.Element("tap" + (i + 1) + "_image", ladder, Center, new Vector2(x, -20), new Vector2(104, 104)), MFreegemPanel.StepToCome, false);
            // The number sits on the tag's body, left of its point.
            Label("tap" + (i + 1) + "_text", img.Transform, Center, new Vector2(-8, 0), new Vector2(70, 90), MUIBuild.TitleSize, MUIPalette.TextLight);
        }
        // This is a child of the card, not of the ladder, so the ladder's own offset has to be
        // added: (0, 20) + (232, 72) = (232, 92), level with the gems of the other steps. It is
        // worked out once, so moving the ladder later leaves the prop behind.
        Icon("prop_image", card, Center, ladder.AnchoredPosition + new Vector2(LadderX(MFreegemPanel.Steps - 1), 72), new Vector2(72, 72), "icon_prop_1", MUIPalette.TextLight);
        Label("rewardtip_text", card, Center, MFreegemPanel.TipWithLadder, new Vector2(460, 60), MUIBuild.BodySize, MUIPalette.TextLight);
        // Takes its colour from the prize screen's WatchOn, as do the watch buttons of the prize
        // and prop prize screens; changing that constant repaints all three.
        var watch = Button("watch_button", card, Bottom, new Vector2(0, 64), new Vector2(300, 96), MAdPrizePanel.WatchOn, null, icon: null);
        Icon("watch_icon", watch.Transform, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(52, 52), "img_video", MUIPalette.TextLight);
        Label("watch_text", watch.Transform, Center, new Vector2(20, 0), new Vector2(220, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>
    /// Centres the row for five steps: the middle index 2 gives -232 + 2 * 116 = 0. Tags are 104
    /// wide, so a pitch of 116 leaves 12 between them. Another step count needs another start
    /// value.
    /// </summary>
    private static float LadderX(int step) => -232 + step * 116;

    /// <summary>The prize screen: three boxes, the flying gems and, once a prize is taken, watch and close.</summary>
    public static GameObject BuildAdPrize()
    {
        var card = Dialog<MAdPrizePanelView>(MAdPrizePanel.PrefabName, new Vector2(660, 700), out var root);
        Close(card);
        Label("content_text", card, Top, new Vector2(0, -140), new Vector2(560, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        string[] names = { "left_button", "middle_button", "right_button" };
        // The middle button is index 1, so i - 1 gives -1, 0 and 1 times the spacing. Each button
        // is 160 square, the size of the box template.
        for (var i = 0; i < 3; i++)
            Button(names[i], card, Center, new Vector2((i - 1) * MAdPrizePanel.BoxSpacing, 10), new Vector2(160, 160), Color.White, null);
        var fx = MUIBuild.Element("effct_recttransform", card, Center, Vector2.Zero, new Vector2(160, 160));
        // The plate's alpha of 0.01 makes it practically invisible, so only the gems and the hint
        // are seen, while the button keeps its full 160 square.
        var got = Button("goteffect_button", fx, Center, Vector2.Zero, new Vector2(160, 160), new Color(1, 1, 1, 0.01f), null);
        Icon("gemeffect_image", got.Transform, Center, Vector2.Zero, new Vector2(100, 100), "img_diamond_5", MScreenPalette.Gems);
        // Says what the gems in the middle wait for; it goes with them.
        Label(MAdPrizePanel.HintName, got.Transform, Center, new Vector2(0, -120), new Vector2(560, 50), MUIBuild.BodySize, MScreenPalette.StarLit);
        var watch = Button("watch_button", card, Bottom, new Vector2(0, 80), new Vector2(300, 96), MAdPrizePanel.WatchOn, null);
        Icon("watch_icon", watch.Transform, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(52, 52), "img_video", MUIPalette.TextLight);
        Label("watch_text", watch.Transform, Center, new Vector2(20, 0), new Vector2(220, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>A prize box: the closed lid, the open box, the ray, the gems with their frame and count.</summary>
    public static GameObject BuildPrizeBox()
    {
        var go = GameObject.Create<RectTransform>(MAdPrizePanel.BoxPrefabName);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Center;
        rt.SizeDelta = new Vector2(160, 160);
        go.AddComponent<MPrizeBoxCompView>();
        // The ray is added first so that it lies behind everything else. It is 170 wide against
        // the frame's 150, which leaves a rim of 10 on each side.
        var ray = MUIBuild.Element("gemray_recttransform", rt, Center, Vector2.Zero, new Vector2(170, 170));
        Round(MUIBuild.Image(MUIBuild.Fill("gemray_image", ray), new Color(1f, 0.85f, 0.3f, 0.5f), false));
        Icon("openbox_image", rt, Center, Vector2.Zero, new Vector2(140, 140), "img_lottery_boa_b", MScreenPalette.Gift);
        // Same place and size as the open box and added after it, so the lid covers the open box
        // for as long as it is active.
        var lid = Icon("closebox_image", rt, Center, Vector2.Zero, new Vector2(140, 140), "img_lottery_boa_a", MScreenPalette.Gift);
        // A gift on the lid tells a closed box from an empty frame; it goes with the lid.
        Icon("closebox_gift", lid.Transform, Center, Vector2.Zero, new Vector2(84, 84), "icon_gift", MScreenPalette.Gift, glyph: true);
        // An opened box is one card: the frame hides the button's plate, the gems and their count sit inside,
        // and the chosen box's ray shows as a rim around it.
        Round(MUIBuild.Image(MUIBuild.Element("gemframe_image", rt, Center, Vector2.Zero, new Vector2(150, 150)), MUIPalette.CardHeader, false));
        Icon("gem_image", rt, Center, new Vector2(0, 18), new Vector2(100, 100), "img_diamond_5", MScreenPalette.Gems);
        Label("gem_text", rt, Bottom, new Vector2(0, 26), new Vector2(150, 40), MUIBuild.TitleSize, MUIPalette.TextLight);
        // Unlike the day cell, the box is returned with every part active; whoever uses it must
        // set which parts show for a closed, opened or chosen box.
        return go;
    }

    /// <summary>The prop prize: the prop's icon and a video to the boxes.</summary>
    public static GameObject BuildAdPropPrize()
    {
        var card = Dialog<MAdPropPrizePanelView>(MAdPropPrizePanel.PrefabName, new Vector2(580, 540), out var root);
        Close(card);
        Icon("prop_image", card, Center, new Vector2(0, 20), new Vector2(160, 160), "icon_prop_1", MUIPalette.TextLight);
        var watch = Button("watch_button", card, Bottom, new Vector2(0, 80), new Vector2(300, 96), MAdPrizePanel.WatchOn, null);
        Icon("watch_icon", watch.Transform, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(52, 52), "img_video", MUIPalette.TextLight);
        Label("watch_text", watch.Transform, Center, new Vector2(20, 0), new Vector2(220, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>The player screen: back and title on top, the account block, five rows of counts.</summary>
    public static GameObject BuildPlayer()
    {
        var root = MUIBuild.Root<MPlayerPanelView>(MPlayerPanel.PrefabName);
        var t = root.Transform;
        // This screen has no dialog card, so it paints its own ground. It must come first, or it
        // would cover what is added before it.
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, MScreenTemplates.TopBarHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("back_button", top, TopLeft, new Vector2(64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_back");
        Label("title_text", top, Top, new Vector2(0, -60), new Vector2(400, 70), MScreenBuild.BigSize, MUIPalette.TextLight);
        var plate = Icon("player_image", t, Top, new Vector2(-150, -260), new Vector2(150, 150), "btn_id_b", MScreenPalette.Secondary);
        Icon("player_avatar", plate.Transform, Center, new Vector2(0, 6), new Vector2(100, 100), "icon_f", MUIPalette.TextLight);
        Label("player_text", t, Top, new Vector2(90, -220), new Vector2(300, 60), MUIBuild.TitleSize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        var login = Button("login_button", t, Top, new Vector2(90, -300), new Vector2(280, 80), MPlayerPanel.LoginColor, null);
        Label("login_text", login.Transform, Center, Vector2.Zero, new Vector2(260, 70), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        var list = MUIBuild.Element("scroll_scrollrect", t, Top, new Vector2(0, -660), new Vector2(640, 560));
        // The content fills the list and so has the list's height of 560; it does not grow with
        // its rows.
        var content = MUIBuild.Fill("content", list);
        list.GameObject.AddComponent<ScrollRect>().Content = content;
        list.GameObject.AddComponent<RectMask>();
        string[] rows = { "msg1", "msg2", "msg3", "msg4", "msg5" };
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are 96 high at a pitch of 110, leaving 14 between them, and run from -56 to
            // -496. A sixth would start from -606, beyond the 560 of the list, so the content
            // would have to be made taller. The names are joined from the row's: msg1 gives
            // msg1_row, msg10_text and msg11_text.
            var row = Card(rows[i] + "_row", content, Top, new Vector2(0, -56 - i * 110), new Vector2(620, 96), MUIPalette.Card);
            Label(rows[i] + "0_text", row, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 80), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
            Label(rows[i] + "1_text", row, new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(220, 80), MUIBuild.TitleSize, MScreenPalette.StarLit, TextAnchor.MiddleRight);
        }
        var restore = Button("restore_button", t, Bottom, new Vector2(0, 110), new Vector2(300, 84), MScreenPalette.Neutral, null);
        Label("restore_text", restore.Transform, Center, Vector2.Zero, new Vector2(280, 76), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>Settings: the sound switch, rate and restore rows, close.</summary>
    public static GameObject BuildSettings()
    {
        var root = MUIBuild.Root<MSettingPanelView>(MSettingpanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, MScreenTemplates.TopBarHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Label("title_text", top, Top, new Vector2(0, -60), new Vector2(400, 70), MScreenBuild.BigSize, MUIPalette.TextLight);
        Button("close_button", top, TopRight, new Vector2(-64, -60), new Vector2(88, 88), MUIPalette.Decline, null, icon: "icon_close");
        // The three rows share one size and stand at -260, -410 and -560: a pitch of 150 less the
        // height of 120 leaves 30 between them.
        var soundRow = Card("sound_row", t, Top, new Vector2(0, -260), new Vector2(620, 120), MUIPalette.Card);
        Label("sound_text", soundRow, new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 90), MUIBuild.TitleSize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        MUIBuild.Button("sound_button", soundRow, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(140, 76), MScreenPalette.Play, null, MUIPalette.TextLight);
        var rate = Button("rate_button", t, Top, new Vector2(0, -410), new Vector2(620, 120), MScreenPalette.Secondary, null);
        Label("rate_a_text", rate.Transform, Center, new Vector2(0, 0), new Vector2(580, 90), MUIBuild.TitleSize, MUIPalette.TextLight);
        // The b label has an alpha of 0, so only the a label is visible as built; the restore row
        // below is made the same way.
        Label("rate_b_text", rate.Transform, Center, new Vector2(0, -2), new Vector2(580, 90), MUIBuild.TitleSize, new Color(1, 1, 1, 0f));
        var restore = Button("restore_button", t, Top, new Vector2(0, -560), new Vector2(620, 120), MScreenPalette.Neutral, null);
        Label("restore_a_text", restore.Transform, Center, Vector2.Zero, new Vector2(580, 90), MUIBuild.TitleSize, MUIPalette.TextLight);
        Label("restore_b_text", restore.Transform, Center, new Vector2(0, -2), new Vector2(580, 90), MUIBuild.TitleSize, new Color(1, 1, 1, 0f));
        return root;
    }

    /// <summary>The rating prompt: the question, rate, contact and close.</summary>
    public static GameObject BuildRate()
    {
        var card = Dialog<MRatePanelView>(MRatePanel.PrefabName, new Vector2(600, 620), out var root);
        Icon("content_image", card, Center, new Vector2(0, 110), new Vector2(110, 110), "icon_show_rate", MScreenPalette.StarLit);
        Label("content_text", card, Center, new Vector2(0, 10), new Vector2(540, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        var rate = Button("rate_button", card, Bottom, new Vector2(0, 230), new Vector2(320, 90), MScreenPalette.Play, null);
        Label("rate_text", rate.Transform, Center, Vector2.Zero, new Vector2(300, 80), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        // Paired with the close button at -130 and 130: 260 apart and 240 wide, which leaves 20
        // between them. Note the capital E in the name; anything that looks the element up must
        // spell it alike.
        var mail = Button("Email_button", card, Bottom, new Vector2(-130, 100), new Vector2(240, 80), MScreenPalette.Neutral, null);
        Label("Email_text", mail.Transform, Center, Vector2.Zero, new Vector2(220, 70), MUIBuild.ButtonLabelSize - 4, MUIPalette.TextLight);
        var close = Button("close_button", card, Bottom, new Vector2(130, 100), new Vector2(240, 80), MUIPalette.Decline, null);
        Label("close_text", close.Transform, Center, Vector2.Zero, new Vector2(220, 70), MUIBuild.ButtonLabelSize - 4, MUIPalette.TextLight);
        return root;
    }

    /// <summary>The five-star prompt: the question and a row of five empty stars, each holding its filled star.</summary>
    public static GameObject BuildStarRate()
    {
        var card = Dialog<MSRatePanelView>(MStarRatePanel.PrefabName, new Vector2(600, 460), out var root);
        Label("content_text", card, Center, new Vector2(0, 50), new Vector2(540, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        for (var i = 0; i < MStarRatePanel.StarCount; i++)
        {
            // The 2 is the middle index of five stars, giving x = -208, -104, 0, 104 and 208, with
            // 8 between stars 96 wide. If StarCount changes, this number must change too, or the
            // row is no longer centred.
            var at = new Vector2((i - 2) * 104, -90);
            var b = MUIBuild.Button("gstar" + (i + 1) + "_button", card, Center, at, new Vector2(96, 96), Color.White, null, MUIPalette.TextLight);
            PaintStar(b.GetComponent<Image>(), false, "star_on", "star_off");
            // The filled star is a child covering the empty one, so showing or hiding it switches
            // the look without touching the button.
            var star = MUIBuild.Image(MUIBuild.Fill("star" + (i + 1) + "_image", b.Transform), Color.White, false);
            PaintStar(star, true, "star_on", "star_off");
            // The filled star lies over its button, so it is taken out of hit testing and taps are
            // left to the button.
            star.RaycastTarget = false;
        }
        return root;
    }

    /// <summary>Thanks: title, text and close.</summary>
    public static GameObject BuildThanks()
    {
        var card = Dialog<MThankPanelView>(MThankPanel.PrefabName, new Vector2(560, 420), out var root);
        Label("content_text", card, Center, new Vector2(0, 10), new Vector2(500, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        // Captioned and placed at the bottom instead of using the corner helper, but it keeps the
        // name close_button.
        var close = Button("close_button", card, Bottom, new Vector2(0, 80), new Vector2(260, 86), MScreenPalette.Play, null);
        Label("close_text", close.Transform, Center, Vector2.Zero, new Vector2(240, 76), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }
}
