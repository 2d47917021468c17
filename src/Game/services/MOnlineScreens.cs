using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>The screens of the online options: the upgrade tip and the cross-promotion icon, their templates built in code.</summary>
public static class MOnlineScreens
{
    /// <summary>Registers both templates and the upgrade tip's panel. Start-up, after the UI module initialised.</summary>
    public static void Register(VUIModule ui)
    {
        RegisterPanel(MCorvaneVersonPanel.PrefabName, BuildVersonTip);
        VUITemplatePool.Register(VUIModule.ShortPathOf(MItemIconComponent.PrefabName, EUIAsset.Component), BuildItemIcon);
        ui.AddLogic(new MCorvaneVersonPanel(), true);
    }

    /// <summary>The upgrade tip: a dimmer, a card with a picture, the two texts, the store button and a close button.</summary>
    public static GameObject BuildVersonTip()
    {
        var root = MUIBuild.Root<MVersonTipPanelView>(MCorvaneVersonPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = Card("card", t, Center, Vector2.Zero, new Vector2(600, 620), MUIPalette.Card, true);
        Icon("content_image", card, Top, new Vector2(0, -130), new Vector2(150, 150), "icon_othergame", MScreenPalette.Secondary);
        Label("content_text", card, Center, new Vector2(0, 20), new Vector2(540, 90), MUIBuild.TitleSize, MScreenPalette.StarLit);
        Label("nopic_text", card, Center, new Vector2(0, -70), new Vector2(540, 90), MUIBuild.BodySize, MUIPalette.TextLight);
        Button("ok_button", card, Bottom, new Vector2(0, 80), new Vector2(300, 96), MScreenPalette.Play, "", "ok_text");
        Button("close_button", card, TopRight, new Vector2(-40, -40), new Vector2(60, 60), MUIPalette.Decline, null, icon: "icon_close");
        return root;
    }

    /// <summary>
    /// The cross-promotion icon: the button with its picture, a ring and a glow behind it, the hidden
    /// video slot and the reward badge. It is made ahead while the atlases may still be loading, so the
    /// component puts its sprites on when it is taken.
    /// </summary>
    public static GameObject BuildItemIcon()
    {
        var go = GameObject.Create<RectTransform>(MItemIconComponent.PrefabName);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(120, 120);
        go.AddComponent<MIconCompView>();
        // The glow and the ring sit under the button, so hiding the button takes them along.
        var button = MUIBuild.Element("icon_button", rt, Center, Vector2.Zero, new Vector2(112, 112));
        MUIBuild.Image(button, new Color(0, 0, 0, 0.01f));
        button.GameObject.AddComponent<Button>();
        MUIBuild.Image(MUIBuild.Element("guang_recttransform", button, Center, Vector2.Zero, new Vector2(150, 150)), MScreenPalette.StarLit with { A = 0.45f }, false);
        MUIBuild.Image(MUIBuild.Element("quan_recttransform", button, Center, Vector2.Zero, new Vector2(136, 136)), MScreenPalette.Secondary with { A = 0.6f }, false);
        MUIBuild.Image(MUIBuild.Element("icon_image", button, Center, Vector2.Zero, new Vector2(104, 104)), MScreenPalette.Secondary, false);
        MUIBuild.Element("video_recttransform", button, Center, Vector2.Zero, new Vector2(104, 104));
        MUIBuild.Image(MUIBuild.Element("reward_image", button, TopRight, new Vector2(-14, -14), new Vector2(40, 40)), MScreenPalette.Gems, false);
        return go;
    }
}
