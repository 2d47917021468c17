using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>
/// The template of the start-up loading screen, drawn as home is: the home ground, the title art
/// (a row of numbered blocks under a ball, the game's name), the rounded bar with a numbered block
/// riding it, and the OK strip, clipped until it slides in at the end.
/// </summary>
public static class MFirstLoadingTemplate
{
    /// <summary>Size of the bar, canvas units.</summary>
    public static readonly Vector2 BarSize = new(560f, 36f);

    /// <summary>Height of the bar, as a share of the screen from its bottom edge.</summary>
    public const float BarHeightShare = 0.3f;

    /// <summary>Height of the marker's centre above the bar's, canvas units.</summary>
    public const float MarkerLift = 56f;

    /// <summary>Side of the marker block, canvas units.</summary>
    public const float MarkerSide = 64f;

    /// <summary>Size of the title art, canvas units.</summary>
    public static readonly Vector2 ArtSize = new(680f, 420f);

    /// <summary>Size of the OK strip and of the window it slides into, canvas units.</summary>
    public static readonly Vector2 OkSize = new(300f, 64f), OkWindow = new(320f, 72f);

    /// <summary>Colour of the bar's track (the rounded sprite darkens it further).</summary>
    public static readonly Color TrackColor = Color.FromBytes(92, 100, 150);

    /// <summary>Colour of the bar's fill.</summary>
    public static readonly Color FillColor = MScreenPalette.StarLit;

    /// <summary>Colour of the marker block (a block of 1 in the level).</summary>
    public static readonly Color MarkerColor = Color.FromBytes(72, 219, 251);

    /// <summary>Colour of the OK strip.</summary>
    public static readonly Color OkColor = MScreenPalette.Play;

    /// <summary>The title art's blocks: number and colour, the level's colours for those numbers.</summary>
    private static readonly (int number, Color color)[] ArtBlocks =
    {
        (1, Color.FromBytes(72, 219, 251)), (10, Color.FromBytes(29, 209, 161)), (30, Color.FromBytes(254, 202, 87)),
        (60, Color.FromBytes(255, 94, 98)), (120, Color.FromBytes(165, 94, 234)),
    };

    /// <summary>Side of a title block and the step between two, canvas units.</summary>
    private const float ArtBlockSide = 96f, ArtBlockStep = 112f;

    /// <summary>The game's name as home shows it, and its second line.</summary>
    public const string TitleLine = "TESSEL DROP", SubtitleLine = "SAGA";

    /// <summary>The ball drawn over the title blocks (the default skin).</summary>
    public const string ArtBall = "default";

    /// <summary>Registers the builder under the first loading panel's short path.</summary>
    public static void Register() =>
        VUITemplatePool.Register(VUIModule.ShortPathOf(VDefine.FIRST_LOADING_PANEL, EUIAsset.Panel), Build);

    /// <summary>Names of the shapes that take the rounded look of buttons.</summary>
    private static readonly HashSet<string> Rounded = new() { "progress_bar", "okRect" };

    /// <summary>The bar's fill wears the game's orange button as it is.</summary>
    public const string FillSprite = "btn_orange";

    /// <summary>The level's block sprite, worn by the marker and the title blocks ("block" and their place).</summary>
    public const string BlockSprite = "block_square";

    /// <summary>Gives the shapes of a built screen under <paramref name="root"/> the game's art, once its atlases are in.</summary>
    public static void Dress(GameObject root)
    {
        var block = MScreenContext.Sprite(EAtlasType.Blocks_Atlas, BlockSprite);
        var ball = MScreenContext.Sprite(EAtlasType.Ball_Atlas, ArtBall);
        foreach (var img in root.GetComponentsInChildren<Image>(true))
        {
            var name = img.GameObject.Name;
            if (Rounded.Contains(name)) Round(img);
            else if (name == VBaseLoadingPanelView.FillName && MScreenContext.Sprite(EAtlasType.Game_Atlas, FillSprite) is { } fill)
            {
                img.Sprite = fill;
                img.Type = ImageType.Sliced;
                img.Color = Color.White;
            }
            else if ((name == "imgRect" || name.StartsWith("block", StringComparison.Ordinal)) && block is not null) img.Sprite = block;
            else if (name == "ball" && ball is not null)
            {
                img.Sprite = ball;
                img.Color = Color.White;
                img.PreserveAspect = true;
                img.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Builds the template; its shapes stay plain until <see cref="Dress"/>.</summary>
    public static GameObject Build()
    {
        var root = MUIBuild.Root<MFirstLoadingView>(VDefine.FIRST_LOADING_PANEL);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("field", t), MScreenPalette.Ground);
        BuildArt(t);

        // The marker's place is given from a point MarkerY below it, so the bar sits just under the marker.
        var loader = MUIBuild.Element("loader", t, new Vector2(0.5f, BarHeightShare), new Vector2(0f, MarkerLift - MFirstLoadingPanel.MarkerY), Vector2.Zero);
        var barRt = MUIBuild.Element("progress_bar", loader, Center, new Vector2(0f, MFirstLoadingPanel.MarkerY - MarkerLift), BarSize);
        MUIBuild.Image(barRt, TrackColor, false);
        var fill = MUIBuild.Fill(VBaseLoadingPanelView.FillName, barRt);
        MUIBuild.Image(fill, FillColor, false);
        var slider = barRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        Label("progress_text", barRt, Center, new Vector2(0f, -52f), new Vector2(680f, 44f), SmallSize, MScreenPalette.StarUnlit, content: "00%");
        var marker = Shape("imgRect", loader, Center, new Vector2(MFirstLoadingPanel.MarkerRestX, MFirstLoadingPanel.MarkerY), new Vector2(MarkerSide, MarkerSide), MarkerColor);
        Label("numText", marker, Center, Vector2.Zero, new Vector2(MarkerSide, MarkerSide), MUIBuild.ButtonLabelSize, MUIPalette.TextDark, content: "0");

        // The strip waits below a clipping window and shows only once it slides up into it.
        var window = MUIBuild.Element("ok_window", t, new Vector2(0.5f, 0.18f), Vector2.Zero, OkWindow);
        window.GameObject.AddComponent<RectMask>();
        var ok = Shape("okRect", window, Center, MFirstLoadingPanel.OkStart, OkSize, OkColor);
        Label(MFirstLoadingPanel.OkLabelName, ok, Center, Vector2.Zero, OkSize, MUIBuild.TitleSize, MUIPalette.TextLight, content: MFirstLoadingPanel.OkFallback);
        root.SetActive(false);
        return root;
    }

    // A plain rectangle until the screen is dressed (asking for a sprite before the atlases are in only warns).
    private static RectTransform Shape(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = MUIBuild.Element(name, parent, anchor, position, size);
        MUIBuild.Image(rt, color, false);
        return rt;
    }

    // The title art: a ball over a row of numbered blocks, then the name; the whole drops a little at the end.
    private static void BuildArt(Transform parent)
    {
        var art = MUIBuild.Element("image", parent, new Vector2(0.5f, 0.62f), MFirstLoadingPanel.ImageStart, ArtSize);
        var first = -(ArtBlocks.Length - 1) / 2f * ArtBlockStep;
        for (var i = 0; i < ArtBlocks.Length; i++)
        {
            var (number, color) = ArtBlocks[i];
            // Every other block sits a little lower, as a row does after a volley.
            var y = 90f - (i % 2) * 24f;
            var block = Shape("block" + i, art, Center, new Vector2(first + i * ArtBlockStep, y), new Vector2(ArtBlockSide, ArtBlockSide), color);
            Label("number", block, Center, Vector2.Zero, new Vector2(ArtBlockSide, ArtBlockSide), BigSize - 8, MUIPalette.TextDark,
                content: MScreenContext.Number(number));
        }
        // Without its sprite the ball would be a square: it shows once dressed.
        MUIBuild.Image(MUIBuild.Element("ball", art, Center, new Vector2(first + ArtBlockStep * 1.5f, 186f), new Vector2(52f, 52f)), MUIPalette.TextLight, false)
            .GameObject.SetActive(false);
        Label("title", art, Center, new Vector2(0f, -54f), new Vector2(ArtSize.X, 110f), 72, MScreenPalette.StarLit, content: TitleLine);
        Label("subtitle", art, Center, new Vector2(0f, -130f), new Vector2(ArtSize.X, 56f), MUIBuild.TitleSize + 4, MUIPalette.TextLight, content: SubtitleLine);
    }
}
