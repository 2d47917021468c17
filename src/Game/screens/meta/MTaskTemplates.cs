using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>Templates of the task screen and its row, built in code; the rows stack under the list's content by its vertical layout.</summary>
public static class MTaskTemplates
{
    /// <summary>Size of one row, canvas units.</summary>
    public static readonly Vector2 RowSize = new(660, 170);

    /// <summary>Space between two rows, canvas units.</summary>
    public const float RowSpacing = 20f;

    /// <summary>Registers the screen's and the row's templates and the screen in the UI module.</summary>
    public static void Register(VUIModule ui)
    {
        RegisterPanel(MTaskPanel.PrefabName, BuildPanel);
        VUITemplatePool.Register(VUIModule.ShortPathOf(MTaskComp.PrefabName, EUIAsset.Component), BuildRow);
        ui.AddLogic(new MTaskPanel(), true);
    }

    /// <summary>The task screen: back and title on top, the list of rows below.</summary>
    public static GameObject BuildPanel()
    {
        var root = MUIBuild.Root<MTaskPanelView>(MTaskPanel.PrefabName);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("ground", t), MScreenPalette.Ground);
        var top = Band("top_bar", t, true, MScreenTemplates.TopBarHeight);
        MUIBuild.Image(top, MScreenPalette.Bar, false);
        Button("back_button", top, TopLeft, new Vector2(64, -60), new Vector2(88, 88), MScreenPalette.Neutral, null, icon: "icon_back");
        Label("title_text", top, Top, new Vector2(0, -60), new Vector2(440, 70), BigSize, MUIPalette.TextLight);

        var content = ScrollList("scroll_scrollrect", t, Vector2.Zero, new Vector2(0, -MScreenTemplates.TopBarHeight)).Content!;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.Padding = new RectOffset(30, 30, 30, 30);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return root;
    }

    /// <summary>
    /// One row: the description and gem reward, a display-only progress bar with its count, and the
    /// action button or the finished mark. Built in plain colours, since rows may be made ahead before
    /// the atlases are in; <see cref="Dress"/> gives them their sprites when they are first filled.
    /// </summary>
    public static GameObject BuildRow()
    {
        var go = GameObject.Create<RectTransform>(MTaskComp.PrefabName);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = RowSize;
        go.AddComponent<MTaskCompView>();
        MUIBuild.Image(rt, MScreenPalette.Bar, false);
        Label("content_text", rt, TopLeft, new Vector2(185, -45), new Vector2(320, 60), MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleLeft);
        MUIBuild.Image(MUIBuild.Element("gem_icon", rt, TopRight, new Vector2(-210, -45), new Vector2(40, 40)), MScreenPalette.Gems, false);
        Label("num_text", rt, TopRight, new Vector2(-120, -45), new Vector2(130, 50), MUIBuild.BodySize, MScreenPalette.StarLit, TextAnchor.MiddleLeft);

        var bar = MUIBuild.Element("bar_slider", rt, TopLeft, new Vector2(250, -115), new Vector2(460, 36));
        MUIBuild.Image(bar, MScreenPalette.StarUnlit, false);
        var fill = MUIBuild.Fill("fill", bar);
        MUIBuild.Image(fill, MScreenPalette.Play, false);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        Label("pro_text", bar, Center, Vector2.Zero, new Vector2(440, 36), MScreenBuild.SmallSize, MUIPalette.TextLight);

        var act = MUIBuild.Button("act_button", rt, new Vector2(1, 0.5f), new Vector2(-95, -25), new Vector2(150, 76), MTaskComp.GoColor, null, MUIPalette.TextLight);
        Label("act_text", act.Transform, Center, Vector2.Zero, new Vector2(140, 70), MUIBuild.ButtonLabelSize, MUIPalette.TextLight);
        MUIBuild.Image(MUIBuild.Element("finished_image", rt, new Vector2(1, 0.5f), new Vector2(-95, -25), new Vector2(76, 76)), MScreenPalette.Play, false);
        return go;
    }

    /// <summary>Gives a row its rounded corners and icons once the game atlas is loaded; a row already dressed is left as it is.</summary>
    public static void Dress(GameObject row)
    {
        var icon = row.Transform.Find("gem_icon")?.GetComponent<Image>();
        if (icon?.Sprite is not null || MScreenContext.Sprite(EAtlasType.Game_Atlas, RoundedSprite) is null) return;
        foreach (var name in new[] { "", "bar_slider", "bar_slider/fill", "act_button" })
            if ((name.Length == 0 ? row.GetComponent<Image>() : row.Transform.Find(name)?.GetComponent<Image>()) is { } img) Round(img);
        SetIcon(icon, "icon_diamond");
        SetIcon(row.Transform.Find("finished_image")?.GetComponent<Image>(), "img_nike_dikuang");
    }

    private static void SetIcon(Image? img, string sprite)
    {
        if (img is null || MScreenContext.Sprite(EAtlasType.Game_Atlas, sprite) is not { } s) return;
        img.Sprite = s;
        img.PreserveAspect = true;
        img.Color = Color.White;
    }
}
