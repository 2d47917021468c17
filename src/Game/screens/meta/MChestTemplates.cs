using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>Templates of the chest roulette and its cell, built in code, and its registration. Start-up, before the first opening.</summary>
public static class MChestTemplates
{
    /// <summary>Side of a cell.</summary>
    public const float CellSide = 130f;

    /// <summary>Registers the template and the screen.</summary>
    public static void RegisterScreens(VUIModule ui)
    {
        RegisterPanel(MChestPanel.PrefabName, BuildChest);
        ui.AddLogic(new MChestPanel(), true);
    }

    /// <summary>The chest: a dimmer, the opened chest in the middle of the ring the cells are laid on, and the selector frame.</summary>
    public static GameObject BuildChest()
    {
        var root = MUIBuild.Root<MChestPanelView>(MChestPanel.PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var ring = MUIBuild.Element("background_recttransform", root.Transform, Center, Vector2.Zero, new Vector2(620, 620));
        Round(MUIBuild.Image(ring, MUIPalette.Card, false));
        var selector = MUIBuild.Element("select_image", ring, Center, Vector2.Zero, new Vector2(CellSide + 20, CellSide + 20));
        Round(MUIBuild.Image(selector, MScreenPalette.StarLit, false));
        Icon("chest_image", ring, Center, Vector2.Zero, new Vector2(180, 180), "img_lottery_boa_b", MScreenPalette.Gift);
        return root;
    }

    /// <summary>One cell: the tile, the prize's icon and count, and the mask of a taken prize.</summary>
    public static GameObject BuildCell(string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Center;
        rt.SizeDelta = new Vector2(CellSide, CellSide);
        go.AddComponent<MChestCompView>();
        var bg = MUIBuild.Fill("bg_image", rt, 6);
        Round(MUIBuild.Image(bg, MScreenPalette.Bar, false));
        var icon = MUIBuild.Image(MUIBuild.Element("icon_image", rt, Center, new Vector2(0, 12), new Vector2(80, 80)), Color.White, false);
        icon.PreserveAspect = true;
        Label("count_text", rt, Bottom, new Vector2(0, 18), new Vector2(CellSide, 34), SmallSize, MUIPalette.TextLight);
        var mask = MUIBuild.Fill("mask_image", rt, 6);
        Round(MUIBuild.Image(mask, new Color(0f, 0f, 0f, 0.65f), false));
        return go;
    }
}
