using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel;

/// <summary>Small builders of UI elements for the game's templates; everything in canvas units, y up.</summary>
public static class MUIBuild
{
    /// <summary>Glyph size of dialog titles.</summary>
    public const int TitleSize = 36;

    /// <summary>Glyph size of dialog messages.</summary>
    public const int BodySize = 28;

    /// <summary>Glyph size of button labels.</summary>
    public const int ButtonLabelSize = 30;

    /// <summary>A template root: a stretched rectangle named after the template, carrying view T.</summary>
    public static GameObject Root<T>(string name) where T : Component, new()
    {
        var go = GameObject.Create<RectTransform>(name);
        ((RectTransform)go.Transform).StretchToParent();
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent with an inset on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>A plain coloured image on <paramref name="rt"/>.</summary>
    public static Image Image(RectTransform rt, Color color, bool raycastTarget = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    /// <summary>A label filling <paramref name="rt"/>; it never takes the pointer.</summary>
    public static Text Label(RectTransform rt, int size, Color color, TextAnchor alignment)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A coloured button with a centred label named <paramref name="labelName"/> (no label when null).</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? labelName, Color labelColor)
    {
        var rt = Element(name, parent, anchor, position, size);
        Image(rt, color);
        var button = rt.GameObject.AddComponent<Button>();
        if (labelName is not null) Label(Fill(labelName, rt), ButtonLabelSize, labelColor, TextAnchor.MiddleCenter);
        return button;
    }
}
