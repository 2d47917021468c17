using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Builders shared by the screens' templates: rounded cards and buttons, labels and icons, in canvas units (y up).</summary>
public static class MScreenBuild
{
    /// <summary>The rounded sliced sprite that gives cards and buttons their corners (tinted by their colour).</summary>
    public const string RoundedSprite = "btn_grey";

    /// <summary>Glyph size of big numbers and titles.</summary>
    public const int BigSize = 48;

    /// <summary>Glyph size of small labels.</summary>
    public const int SmallSize = 24;

    /// <summary>Anchor points.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f),
        TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomRight = new(1f, 0f);

    /// <summary>Gives an image the rounded sliced look when the game atlas is loaded.</summary>
    public static Image Round(Image img)
    {
        if (MScreenContext.Sprite(EAtlasType.Game_Atlas, RoundedSprite) is { } s)
        {
            img.Sprite = s;
            img.Type = ImageType.Sliced;
        }
        return img;
    }

    /// <summary>A rounded card of <paramref name="color"/>.</summary>
    public static RectTransform Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool raycast = false)
    {
        var rt = MUIBuild.Element(name, parent, anchor, position, size);
        Round(MUIBuild.Image(rt, color, raycast));
        return rt;
    }

    /// <summary>A rounded button of <paramref name="color"/> with a label (none when <paramref name="caption"/> is null) and an optional icon.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? caption, string? labelName = null, string? icon = null, int fontSize = MUIBuild.ButtonLabelSize)
    {
        var b = MUIBuild.Button(name, parent, anchor, position, size, color, null, MUIPalette.TextLight);
        Round(b.GetComponent<Image>()!);
        if (icon is not null && MScreenContext.Sprite(EAtlasType.Game_Atlas, icon) is { } s)
        {
            var iconRt = MUIBuild.Element(name + "_icon", b.Transform, Center, caption is null ? Vector2.Zero : new Vector2(-size.X / 2 + size.Y / 2, 0),
                new Vector2(size.Y * 0.6f, size.Y * 0.6f));
            MUIBuild.Image(iconRt, Color.White, false).Sprite = s;
        }
        if (caption is not null)
        {
            var label = MUIBuild.Label(MUIBuild.Fill(labelName ?? name + "_label", b.Transform), fontSize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
            label.Content = caption;
        }
        return b;
    }

    /// <summary>A label at one point.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, string content = "")
    {
        var t = MUIBuild.Label(MUIBuild.Element(name, parent, anchor, position, size), fontSize, color, alignment);
        t.Content = content;
        return t;
    }

    /// <summary>
    /// An image of a game-atlas sprite. A full-colour sprite is drawn as it is; a white glyph
    /// (<paramref name="glyph"/>) and the plain stand-in without the atlas take <paramref name="color"/>.
    /// A sprite keeps its aspect inside the slot.
    /// </summary>
    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string? sprite, Color color, bool glyph = false)
    {
        var img = MUIBuild.Image(MUIBuild.Element(name, parent, anchor, position, size), color, false);
        if (MScreenContext.Sprite(EAtlasType.Game_Atlas, sprite) is { } s)
        {
            img.Sprite = s;
            // A picture keeps its proportions inside its slot (a square check mark in a wide slot stays round).
            img.PreserveAspect = true;
            if (!glyph) img.Color = Color.White;
        }
        return img;
    }

    /// <summary>Colours a star: lit or not as a plain shape, or drawn as its sprite when it has one.</summary>
    public static void PaintStar(Image? img, bool lit, string litSprite, string unlitSprite)
    {
        if (img is null) return;
        var sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, lit ? litSprite : unlitSprite);
        img.Sprite = sprite ?? img.Sprite;
        img.Color = sprite is not null ? Color.White : lit ? MScreenPalette.StarLit : MScreenPalette.StarUnlit;
    }

    /// <summary>A dimmed screen with a centred card and its title; returns the card.</summary>
    public static RectTransform Dialog<TView>(string name, Vector2 size, out GameObject root) where TView : Component, new()
    {
        root = MUIBuild.Root<TView>(name);
        var t = root.Transform;
        MUIBuild.Image(MUIBuild.Fill("dimmer", t), MUIPalette.Dimmer);
        var card = Card("card", t, Center, Vector2.Zero, size, MUIPalette.Card, true);
        Label("title_text", card, Top, new Vector2(0, -60), new Vector2(size.X - 120, 70), MUIBuild.TitleSize, MScreenPalette.StarLit);
        return card;
    }

    /// <summary>A rectangle stretched across its parent's width, anchored to its top or bottom edge and kept clear of that edge's unsafe margin.</summary>
    public static RectTransform Band(string name, Transform parent, bool top, float height)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, height);
        // A band keeps clear of its screen edge's unsafe margin (a notch), where the device has one.
        rt.GameObject.AddComponent<VUIFitTool>().fitSide = top ? Side.Top : Side.Bottom;
        return rt;
    }

    /// <summary>
    /// A vertical scroll view filling <paramref name="parent"/> less the offsets, clipped, with a
    /// "content" child anchored to its top edge for the list's items.
    /// </summary>
    public static ScrollRect ScrollList(string name, Transform parent, Vector2 offsetMin, Vector2 offsetMax)
    {
        var viewport = MUIBuild.Fill(name, parent);
        viewport.OffsetMin = offsetMin;
        viewport.OffsetMax = offsetMax;
        MUIBuild.Image(viewport, new Color(0, 0, 0, 0.01f));
        var content = (RectTransform)GameObject.Create<RectTransform>("content", viewport).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = content;
        viewport.GameObject.AddComponent<RectMask>();
        return scroll;
    }

    /// <summary>Registers a component template (a list row, a cell) under its short path.</summary>
    public static void RegisterComponent(string prefabName, Func<GameObject?> build) =>
        VUITemplatePool.Register(VUIModule.ShortPathOf(prefabName, EUIAsset.Component), build);

    /// <summary>Registers a panel template under its short path.</summary>
    public static void RegisterPanel(string prefabName, Func<GameObject?> build) =>
        VUITemplatePool.Register(VUIModule.ShortPathOf(prefabName, EUIAsset.Panel), build);
}
