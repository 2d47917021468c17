using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>
/// Templates of the screens around a level in play (pause, revive, level-start pop-up and its help,
/// prop help, prop gift, unlock tip), built in code, and their registration. Start-up, before the
/// first opening.
/// </summary>
public static class MInLevelTemplates
{
    /// <summary>Registers the templates and the screens, each replacing a panel of its type already there.</summary>
    public static void RegisterScreens(VUIModule ui)
    {
        RegisterPanel(MPausePanel.PrefabName, BuildPause);
        RegisterPanel(MRevivePanel.PrefabName, BuildRevive);
        RegisterPanel(MGameStartPanel.PrefabName, BuildGameStart);
        RegisterPanel(MaddBallTipPanel.PrefabName, BuildAddBallTips);
        RegisterPanel(MPropTipsPanel.PrefabName, BuildPropTips);
        RegisterPanel(MGivePropPanel.PrefabName, BuildGiveProp);
        ui.AddLogic(new MPausePanel(), true);
        ui.AddLogic(new MRevivePanel(), true);
        ui.AddLogic(new MGameStartPanel(), true);
        ui.AddLogic(new MaddBallTipPanel(), true);
        ui.AddLogic(new MPropTipsPanel(), true);
        ui.AddLogic(new MGivePropPanel(), true);
        MChestTemplates.RegisterScreens(ui);
    }

    /// <summary>Colours of the preview's markers: row laser, column laser, both, scatter.</summary>
    public static readonly Color RowLaserMark = Color.FromBytes(255, 90, 90), ColumnLaserMark = Color.FromBytes(90, 200, 255),
        CrossLaserMark = Color.FromBytes(200, 120, 255), ScatterMark = Color.FromBytes(120, 255, 140);

    /// <summary>
    /// The level-start pop-up: the title, the clipped scrolling preview of the level (blocks and four
    /// marker layers), the extra-balls offer with its rolling counter, the help and play buttons.
    /// </summary>
    public static GameObject BuildGameStart()
    {
        var root = MUIBuild.Root<MGameStartPanelView>(MGameStartPanel.PrefabName);
        var card = DimmedCard(root.Transform, new Vector2(640, 1040));
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(560, 80), BigSize, MScreenPalette.StarLit);
        var content = VerticalScroll("sv_scrollrect", card, new Vector2(0, -390), new Vector2(560, 520), MScreenPalette.Ground);
        // The shapes' origin is the content's bottom: the content holds all rows but the last two, which lie below it.
        var blocks = Shape<MGameStartBlockImageEffect>("blocks_image", content, Color.White);
        blocks.GetComponent<MGameStartBlockImageEffect>()!.color32 = MScreenPalette.CellOpen;
        Shape<MGameStartPropImageEffect>("rayr_image", content, RowLaserMark);
        Shape<MGameStartPropImageEffect>("rayc_image", content, ColumnLaserMark);
        Shape<MGameStartPropImageEffect>("raycr_image", content, CrossLaserMark);
        Shape<MGameStartPropImageEffect>("scatter_image", content, ScatterMark);

        var add = MUIBuild.Button("addball_button", card, Center, new Vector2(0, -250), new Vector2(460, 120), Color.White, null, MUIPalette.TextLight);
        Round(add.GetComponent<Image>()!);
        var click = MUIBuild.Element("canClick_recttransform", add.Transform, Center, Vector2.Zero, new Vector2(460, 120));
        Label("addball_text", click, Center, new Vector2(-90, 0), new Vector2(220, 60), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Label("addball_02_text", click, Center, new Vector2(50, 0), new Vector2(40, 60), MUIBuild.TitleSize, MUIPalette.TextLight);
        var roll = MUIBuild.Element("counter_mask", click, Center, new Vector2(110, 0), new Vector2(80, 50));
        roll.GameObject.AddComponent<RectMask>();
        var counter = MUIBuild.Element("counter_line", roll, Center, Vector2.Zero, new Vector2(80, 50));
        Label("AddBallConut_text", counter, Center, Vector2.Zero, new Vector2(80, 50), MUIBuild.TitleSize, MUIPalette.TextLight);
        Label("AddBallCount_02_text", counter, Center, new Vector2(0, -50), new Vector2(80, 50), MUIBuild.TitleSize, MUIPalette.TextLight);
        Icon("video_mark", click, Center, new Vector2(185, 0), new Vector2(50, 40), "img_video", MUIPalette.TextLight);
        var done = Label("watchSuccess_text", add.Transform, Center, Vector2.Zero, new Vector2(440, 100), MUIBuild.TitleSize, MUIPalette.TextLight);
        done.GameObject.SetActive(false);
        Label("Max_text", card, Center, new Vector2(0, -335), new Vector2(560, 40), SmallSize, MUIPalette.TextLight);
        Button("addBallTip_button", card, Bottom, new Vector2(-190, 80), new Vector2(100, 100), MScreenPalette.Neutral, "?", fontSize: BigSize);
        Button("play_button", card, Bottom, new Vector2(60, 80), new Vector2(320, 110), MScreenPalette.Play, null, icon: "icon_next");
        return root;
    }

    private static MeshImage Shape<T>(string name, RectTransform content, Color tint) where T : MGameStartImageEffect, new()
    {
        // Stretched over the content (so the clip never culls it) with its pivot, the shapes' origin, at the bottom.
        var rt = MUIBuild.Fill(name, content);
        rt.Pivot = new Vector2(0.5f, 0f);
        var image = rt.GameObject.AddComponent<MeshImage>();
        image.Color = tint;
        image.RaycastTarget = false;
        rt.GameObject.AddComponent<T>().selfImage = image;
        return image;
    }

    /// <summary>The level-start help: title, three lines and an OK button.</summary>
    public static GameObject BuildAddBallTips()
    {
        var root = MUIBuild.Root<MaddBallTipPanelView>(MaddBallTipPanel.PrefabName);
        var card = DimmedCard(root.Transform, new Vector2(600, 640));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(540, 80), BigSize, MScreenPalette.StarLit);
        Label("content_01_text", card, Center, new Vector2(0, 130), new Vector2(540, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        Label("content_02_text", card, Center, new Vector2(0, 30), new Vector2(540, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        Label("content_03_text", card, Center, new Vector2(0, -70), new Vector2(540, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        var close = Button("close_button", card, Bottom, new Vector2(0, 80), new Vector2(260, 96), MScreenPalette.Play, null);
        Label("close_text", close.Transform, Center, Vector2.Zero, new Vector2(240, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>The prop help: title, a scrolling list of rows, a close button.</summary>
    public static GameObject BuildPropTips()
    {
        var root = MUIBuild.Root<MPropTipPanelView>(MPropTipsPanel.PrefabName);
        var card = DimmedCard(root.Transform, new Vector2(620, 1000));
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(540, 80), BigSize, MScreenPalette.StarLit);
        VerticalScroll("scroll_scrollrect", card, new Vector2(0, -540), new Vector2(580, 860), new Color(0, 0, 0, 0.01f));
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    /// <summary>One prop-help row: a tile with the prop's icon and its description.</summary>
    public static GameObject BuildPropTipRow(string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Top;
        rt.SizeDelta = MPropTipsPanel.CellSize;
        go.AddComponent<MPropTipCompView>();
        Round(MUIBuild.Image(rt, MScreenPalette.Bar, false));
        Icon("icon_image", rt, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 90), null, Color.White);
        Label("decr_text", rt, Center, new Vector2(60, 0), new Vector2(400, 110), SmallSize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        return go;
    }

    /// <summary>The prop gift: title, the prop's picture with its count and description, and the select button.</summary>
    public static GameObject BuildGiveProp()
    {
        var root = MUIBuild.Root<MGivePropView>(MGivePropPanel.PrefabName);
        var bg = MUIBuild.Fill("backGround_recttransform", root.Transform);
        var card = DimmedCard(bg, new Vector2(560, 600));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(500, 80), BigSize, MScreenPalette.StarLit);
        Label("content_text", card, Center, new Vector2(0, -80), new Vector2(500, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        var select = Button("select_button", card, Bottom, new Vector2(0, 80), new Vector2(260, 96), MScreenPalette.Play, null);
        Label("select_text", select.Transform, Center, Vector2.Zero, new Vector2(240, 90), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        var home = MUIBuild.Element("propPos_recttransform", root.Transform, Center, new Vector2(0, 110), new Vector2(0, 0));
        var ray = Icon("prop_ray_image", home, Center, new Vector2(0, -50), new Vector2(150, 150), null, MScreenPalette.StarLit);
        Icon("Prop_image", ray.Transform, Center, Vector2.Zero, new Vector2(110, 110), null, Color.White);
        Label("PropCount_text", ray.Transform, Center, new Vector2(70, -60), new Vector2(100, 50), MUIBuild.TitleSize, MUIPalette.TextLight);
        return root;
    }

    /// <summary>A clipped vertical scroll area hung from the card's top, with its content (pivot on top) returned.</summary>
    private static RectTransform VerticalScroll(string name, RectTransform card, Vector2 position, Vector2 size, Color ground)
    {
        var viewport = MUIBuild.Element(name, card, Top, position, size);
        MUIBuild.Image(viewport, ground);
        viewport.GameObject.AddComponent<RectMask>();
        var content = (RectTransform)GameObject.Create<RectTransform>("content", viewport).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = content;
        scroll.Viewport = viewport;
        return content;
    }

    /// <summary>A dimmer and a centred card of <paramref name="size"/>; returns the card.</summary>
    public static RectTransform DimmedCard(Transform root, Vector2 size)
    {
        MUIBuild.Image(MUIBuild.Fill("dimmer", root), MUIPalette.Dimmer);
        return Card("card", root, Center, Vector2.Zero, size, MUIPalette.Card, true);
    }

    /// <summary>The pause screen: a card with the title, continue, restart and home, and the sound switch.</summary>
    public static GameObject BuildPause()
    {
        var root = MUIBuild.Root<MPausePanelView>(MPausePanel.PrefabName);
        var card = DimmedCard(root.Transform, new Vector2(560, 680));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(500, 80), BigSize, MScreenPalette.StarLit);
        Button("right_button", card, Center, new Vector2(0, 80), new Vector2(300, 130), MScreenPalette.Play, null, icon: "icon_next");
        Button("left_button", card, Center, new Vector2(-120, -110), new Vector2(180, 120), MScreenPalette.Secondary, null, icon: "icon_replay");
        Button("back_button", card, Center, new Vector2(120, -110), new Vector2(180, 120), MScreenPalette.Neutral, null, icon: "icon_home");
        // The switch's picture changes with the sound; the round plate under it makes it read as a button.
        MUIBuild.Image(MUIBuild.Element("sound_plate", card, Bottom, new Vector2(0, 84), new Vector2(116, 116)), MUIPalette.CardHeader, false).Sprite =
            MScreenContext.Sprite(EAtlasType.Game_Atlas, RingDisc);
        var sound = MUIBuild.Element("sound_button", card, Bottom, new Vector2(0, 84), new Vector2(84, 84));
        MUIBuild.Image(sound, Color.White);
        sound.GameObject.AddComponent<Button>();
        return root;
    }

    private const string RingDisc = "img_disc";

    /// <summary>
    /// The revive screen: title and text, the countdown ring, the gem and video revives, and two give-up
    /// buttons: the card's cross, and a worded button that takes the ring's place when the countdown ends.
    /// </summary>
    public static GameObject BuildRevive()
    {
        var root = MUIBuild.Root<MRevivePanelView>(MRevivePanel.PrefabName);
        MUIBuild.Element("addspeed_recttransform", root.Transform, Center, Vector2.Zero, Vector2.Zero);
        var card = DimmedCard(root.Transform, new Vector2(600, 760));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(540, 80), BigSize, MScreenPalette.StarLit);
        Label("content_text", card, Top, new Vector2(0, -150), new Vector2(540, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        var ring = MUIBuild.Element("bg_progress_image", card, Center, new Vector2(0, 90), new Vector2(200, 200));
        // Round like a clock face: the track, the sweep that runs down and the hole all take the disc.
        var disc = MScreenContext.Sprite(EAtlasType.Game_Atlas, RingDisc);
        MUIBuild.Image(ring, MScreenPalette.CellLocked, false).Sprite = disc;
        var fill = MUIBuild.Image(MUIBuild.Fill("progress_image", ring), MScreenPalette.Progress, false);
        fill.Sprite = disc;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        var hole = MUIBuild.Element("ring_hole", ring, Center, Vector2.Zero, new Vector2(160, 160));
        MUIBuild.Image(hole, MUIPalette.Card, false).Sprite = disc;
        Label("num_text", ring, Center, Vector2.Zero, new Vector2(150, 150), 72, MUIPalette.TextLight);
        var gem = Button("currency_button", card, Center, new Vector2(-140, -130), new Vector2(250, 120), MScreenPalette.Gems, null);
        Label("currency_text", gem.Transform, Center, new Vector2(0, 22), new Vector2(240, 50), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Icon("cost_icon", gem.Transform, Center, new Vector2(-40, -25), new Vector2(34, 34), "icon_diamond", MScreenPalette.Gems);
        Label("cost_text", gem.Transform, Center, new Vector2(20, -25), new Vector2(100, 40), MUIBuild.BodySize, MScreenPalette.StarLit, TextAnchor.MiddleLeft);
        var video = Button("video_button", card, Center, new Vector2(140, -130), new Vector2(250, 120), MScreenPalette.Play, null);
        Label("video_text", video.Transform, Center, new Vector2(0, 22), new Vector2(240, 50), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Icon("video_icon", video.Transform, Center, new Vector2(0, -25), new Vector2(50, 40), "img_video", MUIPalette.TextLight);
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");
        Button("close_btn_button", card, Center, new Vector2(0, 90), new Vector2(280, 84), MScreenPalette.Neutral, "", MRevivePanel.GiveUpLabelName);
        return root;
    }
}
