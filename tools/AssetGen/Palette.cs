namespace AssetGen;

/// <summary>The game's one look: vivid flat colours over a dark violet-grey background.</summary>
public static class Palette
{
    /// <summary>The playfield background behind everything.</summary>
    public static readonly Rgba Background = Rgba.Of(49, 46, 56);
    public static readonly Rgba Panel = Rgba.Of(62, 58, 74);
    public static readonly Rgba PanelLight = Rgba.Of(84, 78, 100);
    public static readonly Rgba PanelEdge = Rgba.Of(104, 98, 124);
    /// <summary>Dark ink of glyphs on light shapes (the block numbers use the same).</summary>
    public static readonly Rgba Ink = Rgba.Of(38, 38, 44);
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Grey = Rgba.Of(150, 146, 160);

    public static readonly Rgba Coral = Rgba.Of(255, 94, 98);
    public static readonly Rgba Orange = Rgba.Of(255, 159, 67);
    public static readonly Rgba Yellow = Rgba.Of(254, 202, 87);
    public static readonly Rgba Lime = Rgba.Of(163, 230, 53);
    public static readonly Rgba Green = Rgba.Of(29, 209, 161);
    public static readonly Rgba Teal = Rgba.Of(72, 219, 251);
    public static readonly Rgba Blue = Rgba.Of(84, 160, 255);
    public static readonly Rgba Indigo = Rgba.Of(108, 92, 231);
    public static readonly Rgba Violet = Rgba.Of(165, 94, 234);
    public static readonly Rgba Pink = Rgba.Of(243, 104, 224);

    /// <summary>A darker shade of <paramref name="c"/> for lips and shadows.</summary>
    public static Rgba Dark(Rgba c, float k = 0.7f) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A lighter tint of <paramref name="c"/> for highlights.</summary>
    public static Rgba Light(Rgba c, float k = 0.35f) => c.Mix(White with { a = c.a }, k);
}
