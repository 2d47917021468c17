using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The template of the start-up loading screen: a full field, the bar with its percentage, the marker, the end image and the OK strip.</summary>
public static class MFirstLoadingTemplate
{
    /// <summary>Size of the bar, canvas units.</summary>
    public static readonly Vector2 BarSize = new(560f, 40f);

    /// <summary>Colour of the field behind the screen.</summary>
    public static readonly Color FieldColor = Color.FromBytes(24, 28, 44);

    /// <summary>Colour of the bar's track.</summary>
    public static readonly Color TrackColor = Color.FromBytes(60, 66, 92);

    /// <summary>Size of the title card, canvas units.</summary>
    public static readonly Vector2 CardSize = new(600f, 220f);

    /// <summary>Colour of the title card.</summary>
    public static readonly Color CardColor = Color.FromBytes(70, 90, 170);

    /// <summary>Colour of the marker that travels with the bar.</summary>
    public static readonly Color MarkerColor = Color.FromBytes(96, 220, 200);

    /// <summary>Colour of the OK strip.</summary>
    public static readonly Color OkColor = Color.FromBytes(220, 80, 110);

    /// <summary>Colour of the bar's fill.</summary>
    public static readonly Color FillColor = Color.FromBytes(255, 196, 64);

    /// <summary>Registers the builder under the first loading panel's short path.</summary>
    public static void Register() =>
        VUITemplatePool.Register(VUIModule.ShortPathOf(VDefine.FIRST_LOADING_PANEL, EUIAsset.Panel), Build);

    /// <summary>Builds the template.</summary>
    public static GameObject Build()
    {
        var root = MUIBuild.Root<MFirstLoadingView>(VDefine.FIRST_LOADING_PANEL);
        MUIBuild.Image(MUIBuild.Fill("field", root.Transform), FieldColor);
        var barRt = MUIBuild.Element("progress_bar", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, BarSize);
        MUIBuild.Image(barRt, TrackColor, false);
        var fill = MUIBuild.Fill(VBaseLoadingPanelView.FillName, barRt);
        MUIBuild.Image(fill, FillColor, false);
        var slider = barRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        var textRt = MUIBuild.Element("progress_text", root.Transform, new Vector2(0.5f, 0.3f), new Vector2(0f, -60f), new Vector2(680f, 60f));
        MUIBuild.Label(textRt, MUIBuild.BodySize, Color.White, TextAnchor.MiddleCenter).Content = "00%";
        var marker = MUIBuild.Element("imgRect", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(MFirstLoadingPanel.MarkerRestX, MFirstLoadingPanel.MarkerY), new Vector2(48f, 48f));
        MUIBuild.Image(marker, MarkerColor, false);
        var numRt = MUIBuild.Element("numText", marker, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(120f, 40f));
        MUIBuild.Label(numRt, MUIBuild.BodySize, Color.White, TextAnchor.MiddleCenter).Content = "0";
        var image = MUIBuild.Element("image", root.Transform, new Vector2(0.5f, 0.6f), MFirstLoadingPanel.ImageStart, CardSize);
        MUIBuild.Image(image, CardColor, false);
        var title = MUIBuild.Fill("title", image, 20f);
        MUIBuild.Label(title, MUIBuild.TitleSize + 16, Color.White, TextAnchor.MiddleCenter).Content = "Tessel Drop Saga";
        var ok = MUIBuild.Element("okRect", root.Transform, new Vector2(0.5f, 0.2f), MFirstLoadingPanel.OkStart, new Vector2(300f, 60f));
        MUIBuild.Image(ok, OkColor, false);
        MUIBuild.Label(MUIBuild.Fill("label", ok), MUIBuild.TitleSize, Color.White, TextAnchor.MiddleCenter).Content = "OK";
        root.SetActive(false);
        return root;
    }
}
