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
        ui.AddLogic(new MPausePanel(), true);
        ui.AddLogic(new MRevivePanel(), true);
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
        var card = DimmedCard(root.Transform, new Vector2(560, 620));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(500, 80), BigSize, MScreenPalette.StarLit);
        Button("right_button", card, Center, new Vector2(0, 60), new Vector2(300, 130), MScreenPalette.Play, null, icon: "icon_next");
        Button("left_button", card, Center, new Vector2(-120, -130), new Vector2(180, 120), MScreenPalette.Secondary, null, icon: "icon_replay");
        Button("back_button", card, Center, new Vector2(120, -130), new Vector2(180, 120), MScreenPalette.Neutral, null, icon: "icon_home");
        var sound = MUIBuild.Element("sound_button", card, Bottom, new Vector2(0, 70), new Vector2(96, 96));
        MUIBuild.Image(sound, Color.White);
        sound.GameObject.AddComponent<Button>();
        return root;
    }

    /// <summary>The revive screen: title and text, the countdown ring, the gem and video revives, and two give-up buttons.</summary>
    public static GameObject BuildRevive()
    {
        var root = MUIBuild.Root<MRevivePanelView>(MRevivePanel.PrefabName);
        MUIBuild.Element("addspeed_recttransform", root.Transform, Center, Vector2.Zero, Vector2.Zero);
        var card = DimmedCard(root.Transform, new Vector2(600, 760));
        Label("title_text", card, Top, new Vector2(0, -70), new Vector2(540, 80), BigSize, MScreenPalette.StarLit);
        Label("content_text", card, Top, new Vector2(0, -150), new Vector2(540, 80), MUIBuild.BodySize, MUIPalette.TextLight);
        var ring = MUIBuild.Element("bg_progress_image", card, Center, new Vector2(0, 90), new Vector2(200, 200));
        MUIBuild.Image(ring, MScreenPalette.CellLocked, false);
        var fill = MUIBuild.Image(MUIBuild.Fill("progress_image", ring), MScreenPalette.Progress, false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        var hole = MUIBuild.Element("ring_hole", ring, Center, Vector2.Zero, new Vector2(150, 150));
        MUIBuild.Image(hole, MUIPalette.Card, false);
        Label("num_text", ring, Center, Vector2.Zero, new Vector2(150, 150), 72, MUIPalette.TextLight);
        var gem = Button("currency_button", card, Center, new Vector2(-140, -130), new Vector2(250, 120), MScreenPalette.Gems, null);
        Label("currency_text", gem.Transform, Center, new Vector2(0, 22), new Vector2(240, 50), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Icon("cost_icon", gem.Transform, Center, new Vector2(-40, -25), new Vector2(34, 34), "icon_diamond", MScreenPalette.Gems);
        Label("cost_text", gem.Transform, Center, new Vector2(20, -25), new Vector2(100, 40), MUIBuild.BodySize, MScreenPalette.StarLit, TextAnchor.MiddleLeft);
        var video = Button("video_button", card, Center, new Vector2(140, -130), new Vector2(250, 120), MScreenPalette.Play, null);
        Label("video_text", video.Transform, Center, new Vector2(0, 22), new Vector2(240, 50), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        Icon("video_icon", video.Transform, Center, new Vector2(0, -25), new Vector2(50, 40), "img_video", MUIPalette.TextLight);
        Button("close_button", card, TopRight, new Vector2(-44, -44), new Vector2(64, 64), MUIPalette.Decline, null, icon: "icon_close");
        Button("close_btn_button", card, Bottom, new Vector2(0, 70), new Vector2(200, 80), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }
}
