namespace Engine;

/// <summary>
/// A texture known to the graphics backend: its size and the backend's handle. Headless
/// backends know the size (read from the PNG header) and draw nothing.
/// </summary>
public sealed class Texture
{
    internal Texture(int id, int width, int height, string source)
    {
        Id = id;
        Width = width;
        Height = height;
        Source = source;
    }

    /// <summary>The backend's handle; 0 when the backend holds no pixels.</summary>
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Where it was loaded from, for logs.</summary>
    public string Source { get; }
    public bool IsUnloaded { get; internal set { field = value; UI.Canvas.SharedInputChanged(); } }

    /// <summary>Creates a texture record; backends call it.</summary>
    public static Texture Create(int id, int width, int height, string source) => new(id, width, height, source);
}

/// <summary>A rectangle of a texture (an atlas entry or the whole texture) with slicing borders.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect source, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Name = name;
        Texture = texture;
        Source = source;
        BorderLeft = left;
        BorderBottom = bottom;
        BorderRight = right;
        BorderTop = top;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The sprite's pixels inside the texture, origin top-left.</summary>
    public Rect Source { get; }
    /// <summary>Nine-slice borders in pixels.</summary>
    public float BorderLeft { get; }
    public float BorderBottom { get; }
    public float BorderRight { get; }
    public float BorderTop { get; }
    public bool HasBorders => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;

    public float Width => Source.Width;
    public float Height => Source.Height;

    public static Sprite Whole(Texture texture, string? name = null) =>
        new(name ?? texture.Source, texture, new Rect(0, 0, texture.Width, texture.Height));
}

/// <summary>A font known to the graphics backend; Id 0 is the built-in font.</summary>
public sealed class Font
{
    public Font(int id, string name, int baseSize)
    {
        Id = id;
        Name = name;
        BaseSize = baseSize;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Draws the characters this font lacks (CJK ideographs and kana), when set.</summary>
    public Font? Fallback
    {
        get;
        set
        {
            field = value;
            WorldDrawState.Changed();
            UI.Canvas.SharedInputChanged();
        }
    }

    /// <summary>The em square as a fraction of the pixel size the font is drawn at (fonts differ: CJK faces have tall lines).</summary>
    public float EmPerSize { get; init; } = 1f;

    /// <summary>Where the baseline sits below the top, as a fraction of the pixel size.</summary>
    public float AscentPerSize { get; init; } = 0.8f;

    /// <summary>
    /// The size and downward shift that draw the fallback's glyphs with this font's em square on this
    /// font's baseline, for text drawn at <paramref name="size"/>.
    /// </summary>
    public (float Size, float Shift) FallbackMetrics(float size)
    {
        if (Fallback is null || Fallback.EmPerSize <= 0f) return (size, 0f);
        var fallbackSize = size * EmPerSize / Fallback.EmPerSize;
        return (fallbackSize, size * AscentPerSize - fallbackSize * Fallback.AscentPerSize);
    }

    /// <summary>First code point drawn with the fallback font.</summary>
    public const int FallbackFrom = 0x2E80;

    /// <summary>Whether <paramref name="c"/> is drawn with the fallback font.</summary>
    public bool UsesFallback(char c) => Fallback is not null && c >= FallbackFrom;

    public static readonly Font Default = new(0, "default", 20);
}
