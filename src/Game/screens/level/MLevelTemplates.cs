using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>Templates of the level's screens (HUD, prop button, cost label, results), built in code. Start-up, before the first opening.</summary>
public static class MLevelTemplates
{
    /// <summary>Height of the HUD's top band, canvas units.</summary>
    public const float TopBandHeight = 190f;

    /// <summary>Height of the HUD's bottom band, canvas units.</summary>
    public const float BottomBandHeight = 170f;

    /// <summary>Height of the video offers' centres above the screen's bottom edge, canvas units: in the bottom band's last line, under the props and off the board.</summary>
    public const float OffersAboveBottom = 30f;

    /// <summary>Height of the video offers, canvas units.</summary>
    public const float OfferHeight = 48f;

    /// <summary>Depth of the prop row's top below the bottom band's upper edge, canvas units: clear of the ball label there.</summary>
    public const float PropRowTop = 26f;

    /// <summary>Depth of the prop-help button's centre below the top band's lower edge, canvas units; negative puts it inside the band, in its last line, off the board's top row.</summary>
    public const float PropTipsBelowBand = -30f;

    /// <summary>Centre of the speed badge from the top right corner: in the top band, right of the score bar's last star, between the gem counter and the recall button.</summary>
    public static readonly Vector2 BadgeSlot = new(-66f, -106f);

    /// <summary>Size of the speed badge, canvas units.</summary>
    public static readonly Vector2 BadgeSize = new(96f, 44f);

    /// <summary>Height of the ball label's centre below the playfield's bottom edge, canvas units.</summary>
    public const float BallLabelBelowEdge = 8f;

    /// <summary>Height of the guide ball's centre above the playfield's bottom edge, canvas units.</summary>
    public const float GuideAboveEdge = 24f;

    /// <summary>Height of the score bar's centre below the top edge, canvas units.</summary>
    public const float ProgressBarY = -112f;

    /// <summary>Centre of the recall button from the top band's right corner.</summary>
    public static readonly Vector2 RecallSlot = new(-64f, -160f);

    /// <summary>Height of the dead warning's glow over the foot of the board, canvas units.</summary>
    public const float DeadWarningHeight = 150f;

    /// <summary>Side of a prop button, canvas units.</summary>
    public const float PropButtonSide = 82f;

    /// <summary>Registers the HUD and results templates.</summary>
    public static void RegisterAll()
    {
        RegisterPanel(MGamePanel.PrefabName, BuildGamePanel);
        RegisterPanel(MOverPanel.PrefabName, BuildOverPanel);
    }

    /// <summary>The HUD: a top band (pause, level, score bar, stars, rows, gems) and a bottom band of props and recall; the board shows between.</summary>
    public static GameObject BuildGamePanel()
    {
        var root = MUIBuild.Root<MGamePanelView>(MGamePanel.PrefabName);
        var t = root.Transform;
        var world = MUIBuild.Fill("gameworld_recttransform", t);
        // Clear but hit: the board area takes the presses that aim.
        MUIBuild.Image(world, new Color(0f, 0f, 0f, 0f));
        MUIBuild.Fill("left_recttransform", t).SizeDelta = new Vector2(-CanvasScaler.DesignWidth, 0);
        MUIBuild.Fill("right_recttransform", t).SizeDelta = new Vector2(-CanvasScaler.DesignWidth, 0);

        var top = Band("toparea_recttransform", t, true, TopBandHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("pause_button", top, TopLeft, new Vector2(64, -56), new Vector2(84, 84), MScreenPalette.Neutral, null, icon: "icon_pause");
        Label("sortindex_tittle_text", top, Top, new Vector2(-55, -40), new Vector2(160, 50), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleRight);
        Label("sortindex_text", top, Top, new Vector2(85, -40), new Vector2(100, 50), MUIBuild.TitleSize, MScreenPalette.StarLit, TextAnchor.MiddleLeft);
        var barBack = Card("progress_back", top, Top, new Vector2(0, ProgressBarY), new Vector2(400, 28), MScreenPalette.CellLocked);
        var fill = MUIBuild.Image(MUIBuild.Fill("progress_image", barBack), MScreenPalette.Progress, false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var starX = new[] { 0f, MGamePanel.SecondStarFill, 1f };
        for (var i = 0; i < 3; i++)
            Icon("star" + (i + 1) + "_image", barBack, new Vector2(starX[i], 0.5f), Vector2.Zero, new Vector2(44, 44), MGamePanel.StarOffSprite, MScreenPalette.StarUnlit);
        Label("rows_text", top, Top, new Vector2(0, -160), new Vector2(280, 40), MUIBuild.BodySize, MUIPalette.TextLight);
        // The gem counter stays in the first line, clear of the bar's third star below it.
        var shop = Button("shop_button", top, TopRight, new Vector2(-100, -48), new Vector2(170, 64), MScreenPalette.Gems, "", "shop_text", "icon_diamond");

        // The top bar's last line on the left, so no button stands over the board's top row where blocks come in.
        Button("free_button", t, TopLeft, new Vector2(56, -160), new Vector2(80, 50), MScreenPalette.Gift, null, icon: "img_video");

        var badge = Card("addSpeed_image", t, TopRight, BadgeSlot, BadgeSize, MScreenPalette.Gift);
        Label("addSpeed_text", badge, Center, Vector2.Zero, BadgeSize, MUIBuild.TitleSize, MUIPalette.TextDark);
        badge.GameObject.SetActive(false);

        var down = Band("downarea_recttransform", t, false, BottomBandHeight);
        MUIBuild.Image(down, MScreenPalette.Bar, false);
        var idle = PropRow("idel_recttransform", down);
        PropRow("shooting_recttransform", down);
        // In the top bar's last line, beside the rows text: off the board, where the first ball lands and the next drag starts.
        var recall = Button("downBall_button", top, TopRight, RecallSlot, new Vector2(88, 56), MScreenPalette.Secondary, null, icon: "icon_back");
        // The back arrow turned to point down: the balls come home.
        if (recall.Transform.Find("downBall_button_icon") is { } arrow) arrow.LocalAngle = 90f;
        // The ball label moves sideways with the launch point along this line just below the
        // playfield; the opening fits the game-world rect over the playfield.
        var ballLine = MUIBuild.Element("ballcount_line", world, Bottom, new Vector2(0, -BallLabelBelowEdge), new Vector2(0, 0));
        Label("ballcount_text", ballLine, Center, Vector2.Zero, new Vector2(160, 44), MUIBuild.BodySize, MUIPalette.TextLight);
        // The guide of drag aiming: a ball on the launch line and a hand that draws back from it; of
        // point aiming: the hand on the board above the ball. Hidden until the player idles.
        GuideHand("guidehelp_recttransform", "guideball_image", world, new Vector2(0, GuideAboveEdge), new Vector2(60, -140));
        var pointGuide = GuideHand("guidehelp2_recttransform", "guideball2_image", world, new Vector2(0, GuideAboveEdge), new Vector2(0, GuideSweepHeight));
        GuideLine(pointGuide);
        var effect = MUIBuild.Element("addBallEffect_recttransform", world, Bottom, new Vector2(0, GuideAboveEdge + AddBallEffectAboveGuide), new Vector2(160, 60));
        Label("addballCount_text", effect, Center, Vector2.Zero, new Vector2(160, 60), MScreenBuild.BigSize, MScreenPalette.StarLit);
        effect.GameObject.SetActive(false);
        BuildOffers(t);
        var finger = Icon("fingerAnima_image", idle, Center, Vector2.Zero, new Vector2(70, 70), "img_arrow_b", MScreenPalette.StarLit, glyph: true);
        finger.GameObject.SetActive(false);
        // The dead warning's glow over the foot of the board, along the bottom line.
        var warning = MUIBuild.Element(MDeadWarning.ImageName, world, Bottom, new Vector2(0, DeadWarningHeight / 2), new Vector2(0, DeadWarningHeight));
        warning.AnchorMin = Vector2.Zero;
        warning.AnchorMax = new Vector2(1, 0);
        MUIBuild.Image(warning, new Color(0.93f, 0.16f, 0.2f, 0f), false);
        warning.GameObject.SetActive(false);
        // Over the bands, so the label just below the playfield stays readable (it takes no taps).
        world.SetAsLastSibling();
        _ = shop;
        return root;
    }

    /// <summary>Height of the "+N" extra-balls effect above the guide ball, canvas units.</summary>
    public const float AddBallEffectAboveGuide = 32f;

    /// <summary>Side of the guide hand, canvas units.</summary>
    public const float GuideHandSide = 120f;

    /// <summary>Side of the guide ball, canvas units.</summary>
    public const float GuideBallSide = 44f;

    /// <summary>Height of the point-aim guide's hand above the ball, and how far it sweeps to each side, canvas units.</summary>
    public const float GuideSweepHeight = 380f, GuideSweepHalfWidth = 220f;

    /// <summary>Length and width of the point-aim guide's line, canvas units.</summary>
    public static readonly Vector2 GuideLineSize = new(10f, 300f);

    // The point-aim guide's line: from the ball, turned every frame toward the sweeping hand.
    private static void GuideLine(RectTransform guide)
    {
        var line = MUIBuild.Element("guideline_image", guide, Center, new Vector2(0, GuideAboveEdge), GuideLineSize);
        line.Pivot = new Vector2(0.5f, 0f);
        MUIBuild.Image(line, MScreenPalette.StarLit.WithAlpha(0.8f), false);
        line.SetAsFirstSibling();
        guide.GameObject.AddComponent<GuideHelp2Anim>();
    }

    /// <summary>Points a guide's line turner at its hand and line; a copy of the template holds none until then.</summary>
    public static GuideHelp2Anim? WireGuideLine(RectTransform? guide)
    {
        if (guide?.GameObject.GetComponent<GuideHelp2Anim>() is not { } turn) return null;
        turn.guidefiger = guide.Find("hand_image") as RectTransform;
        turn.guideline = guide.Find("guideline_image") as RectTransform;
        return turn;
    }

    private static RectTransform GuideHand(string name, string ballName, Transform world, Vector2 at, Vector2 handOffset)
    {
        var guide = MUIBuild.Element(name, world, Bottom, at, new Vector2(0, 0));
        var ball = MUIBuild.Image(MUIBuild.Element(ballName, guide, Center, Vector2.Zero, new Vector2(GuideBallSide, GuideBallSide)), Color.White, false);
        ball.PreserveAspect = true;
        var hand = MUIBuild.Image(MUIBuild.Element("hand_image", guide, Center, handOffset, new Vector2(GuideHandSide, GuideHandSide)), Color.White, false);
        hand.PreserveAspect = true;
        if (MScreenContext.Sprite(EAtlasType.OhterUI_Atlas, MGamePanel.GuideHandSprite) is { } s) hand.Sprite = s;
        guide.GameObject.SetActive(false);
        return guide;
    }

    // The bottom band's top part: the prop buttons, centred on it at the table's positions.
    private static RectTransform PropRow(string name, Transform band)
    {
        var rt = MUIBuild.Element(name, band, Top, new Vector2(0, -PropRowTop), new Vector2(0, PropButtonSide + 40));
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -PropRowTop);
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>Share of full opacity the video-prop button keeps, as a whole, while it takes no taps.</summary>
    public const float VideoFadedAlpha = 0.4f;

    /// <summary>Height of the video button's cool-down strip, canvas units.</summary>
    public const float CoolDownStripHeight = 6f;

    /// <summary>
    /// The HUD's video offers in the bottom band's last line, under the props and off the board
    /// (the video prop with its cool-down strip at the left, extra balls at the right), and the prop help.
    /// </summary>
    private static void BuildOffers(Transform t)
    {
        var video = Button("video_button", t, new Vector2(0f, 0f), new Vector2(80, OffersAboveBottom), new Vector2(120, OfferHeight), MScreenPalette.Play, null);
        // The button fades as one (its group), so its own tint stays plain.
        video.DisabledColor = video.NormalColor;
        video.GameObject.AddComponent<CanvasGroup>();
        Icon("videoprop_image", video.Transform, Center, new Vector2(-18, 0), new Vector2(40, 40), "icon_prop_1", Color.White);
        Icon("video_mark", video.Transform, Center, new Vector2(32, 0), new Vector2(32, 26), "img_video", MUIPalette.TextLight);
        var cover = MUIBuild.Image(MUIBuild.Element("videoCD_image", video.Transform, Bottom, new Vector2(0, CoolDownStripHeight), new Vector2(96, CoolDownStripHeight)),
            MUIPalette.TextLight, false);
        cover.Type = ImageType.Filled;
        cover.FillMethod = FillMethod.Horizontal;
        cover.FillAmount = 0;
        cover.GameObject.SetActive(false);
        var add = Button("addball_button", t, new Vector2(1f, 0f), new Vector2(-150, OffersAboveBottom), new Vector2(260, OfferHeight), MScreenPalette.Gift, null);
        // Spent, the button is its grey colour as a whole; a tint would fade its ground apart from its words.
        add.DisabledColor = add.NormalColor;
        Label("addball_text", add.Transform, Center, new Vector2(-38, 0), new Vector2(160, OfferHeight), MScreenBuild.SmallSize, MUIPalette.TextLight);
        Label("addball_plus", add.Transform, Center, new Vector2(64, 0), new Vector2(50, OfferHeight), MScreenBuild.SmallSize, MUIPalette.TextLight, content: "+5");
        Icon("addball_mark", add.Transform, Center, new Vector2(106, 0), new Vector2(32, 26), "img_video", MUIPalette.TextLight);
        var help = Button("propTips_button", t, TopLeft, new Vector2(160, -TopBandHeight - PropTipsBelowBand), new Vector2(110, 50), MScreenPalette.Neutral, null);
        Label("propTips_text", help.Transform, Center, Vector2.Zero, new Vector2(124, 56), MScreenBuild.SmallSize, MUIPalette.TextLight);
    }

    /// <summary>One prop button: the icon button, the count, and the price group with its gem icon.</summary>
    public static GameObject BuildPropButton(string name)
    {
        var root = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)root.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(PropButtonSide, PropButtonSide + 40);
        root.AddComponent<MBtnPropCompView>();
        // White so the prop's own coloured icon shows as drawn; the button's tint greys it while it takes no taps.
        MUIBuild.Button("use_button", rt, Top, new Vector2(0, -PropButtonSide / 2), new Vector2(PropButtonSide, PropButtonSide), Color.White, null, Color.White);
        Label("count_text", rt, Bottom, new Vector2(0, 16), new Vector2(PropButtonSide + 20, 32), MScreenBuild.SmallSize, MUIPalette.TextLight);
        var price = MUIBuild.Element("price_group", rt, Bottom, new Vector2(0, 16), new Vector2(PropButtonSide, 32));
        Icon("price_icon", price, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(22, 22), "icon_diamond", MScreenPalette.Gems);
        Label("price_text", price, Center, new Vector2(10, 0), new Vector2(60, 32), MScreenBuild.SmallSize, MScreenPalette.StarLit);
        return root;
    }

    /// <summary>The floating "-price" label with a gem icon.</summary>
    public static GameObject BuildCostLabel()
    {
        var root = GameObject.Create<RectTransform>("costcoins_component");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(120, 40);
        root.AddComponent<MCostCoinCompView>();
        Icon("icon_image", root.Transform, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(28, 28), "icon_diamond", MScreenPalette.Gems);
        Label("coin_text", root.Transform, Center, new Vector2(14, 0), new Vector2(90, 40), MUIBuild.BodySize, MScreenPalette.Gems);
        return root;
    }

    /// <summary>The results screen: header, level title, three stars, score, and next/replay, home and shop buttons on the dark ground.</summary>
    public static GameObject BuildOverPanel()
    {
        var root = MUIBuild.Root<MOverPanelView>(MOverPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var topBar = Band("top_bar", t, true, 120);
        MUIBuild.Image(topBar, MScreenPalette.Bar, false);
        Button("back_button", topBar, TopLeft, new Vector2(64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_home");
        Button("shop_button", topBar, TopRight, new Vector2(-110, -60), new Vector2(190, 76), MScreenPalette.Gems, "", "shop_text", "icon_diamond");
        Label("title_text", t, Top, new Vector2(0, -230), new Vector2(600, 80), MScreenBuild.BigSize, MUIPalette.TextLight);
        Icon("pass_image", t, Top, new Vector2(0, -330), new Vector2(420, 110), "img_settlement_pass", MScreenPalette.Play);
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 150, 130 + (i == 1 ? 30 : 0));
            // An unlit slot under each star, so the stars not won still read as missing.
            Icon("star" + (i + 1) + "_slot", t, Center, at, new Vector2(130, 130), "star_off", MScreenPalette.StarUnlit);
            var star = Icon("star" + (i + 1) + "_image", t, Center, at, new Vector2(130, 130), "star_on", MScreenPalette.StarLit);
            star.GameObject.SetActive(false);
        }
        Label("score_text", t, Center, new Vector2(0, -10), new Vector2(500, 80), MScreenBuild.BigSize, MScreenPalette.StarLit);
        var a = MUIBuild.Element("panel_a_recttransform", t, Center, new Vector2(0, -220), new Vector2(600, 140));
        var cont = Button("continue_button", a, Center, Vector2.Zero, new Vector2(400, 120), MScreenPalette.Play, null);
        Icon("right_image", cont.Transform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(64, 64), "icon_next", MUIPalette.TextLight);
        Label("continue_button_caption", cont.Transform, Center, new Vector2(36, 0), new Vector2(280, 100), MUIBuild.TitleSize, MUIPalette.TextLight);
        // The chest offer: the chest, its button (free, or with the video mark) and the skip after a free opening.
        var b = MUIBuild.Element("panel_b_recttransform", t, Center, new Vector2(0, -240), new Vector2(620, 300));
        Icon("chest_image", b, Center, new Vector2(-170, 0), new Vector2(190, 190), "img_lottery_boa_a", MScreenPalette.Gift);
        var chest = Button("video_button", b, Center, new Vector2(110, 50), new Vector2(320, 100), MScreenPalette.Gift, null);
        Icon("video_image", chest.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 36), "img_video", MUIPalette.TextLight);
        Label("video_text", chest.Transform, Center, Vector2.Zero, new Vector2(300, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        // After the chest the way on reads as the continue button does, its arrow beside the words.
        var skip = Button("skip_button", b, Center, new Vector2(110, -75), new Vector2(320, 90), MScreenPalette.Play, "", "skip_button_caption", icon: "icon_next");
        skip.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        var bottom = Band("bottom_bar", t, false, 150);
        CaptionedButton("shop_bottom_button", bottom, -240, MScreenPalette.Gems, "icon_shop");
        CaptionedButton("skin_button", bottom, -80, MScreenPalette.Secondary, "icon_click_max");
        CaptionedButton("daily_button", bottom, 80, MScreenPalette.Gift, "icon_gift");
        CaptionedButton("set_button", bottom, 240, MScreenPalette.Neutral, "icon_settings");
        return root;
    }

    // A bottom-bar button: the icon above, its caption below (home's bar and the results' bar).
    internal static Button CaptionedButton(string name, Transform bar, float x, Color color, string icon)
    {
        var b = Button(name, bar, Center, new Vector2(x, 0), new Vector2(150, 120), color, null);
        Icon(name + "_icon", b.Transform, Top, new Vector2(0, -40), new Vector2(56, 56), icon, MUIPalette.TextLight);
        Label(name + "_caption", b.Transform, Bottom, new Vector2(0, 22), new Vector2(146, 36), MScreenBuild.SmallSize, MUIPalette.TextLight);
        return b;
    }
}
