using System.Numerics;

namespace Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted when preserving aspect).</summary>
    Simple,
    /// <summary>Nine pieces: fixed corners, stretched edges and centre (panels, buttons).</summary>
    Sliced,
    /// <summary>Part of the sprite by <see cref="Image.FillAmount"/> (bars, timers).</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre.</summary>
    Radial360,
}

/// <summary>Where a fill starts: for horizontal Left/Right, vertical Bottom/Top, radial the edge the sweep starts from.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// Draws a sprite (or a plain colour when none) over its rectangle: simple, nine-sliced, or
/// filled horizontally, vertically or radially. One texture-batched quad set per draw.
/// </summary>
public sealed class Image : Graphic, ICloneableState
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;

    /// <summary>The sprite drawn; null draws the colour as a plain rectangle.</summary>
    public Sprite? Sprite { get => _sprite; set => Drawn(ref _sprite, value); }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get => _type; set => Drawn(ref _type, value); }

    /// <summary>Direction of a filled image.</summary>
    public FillMethod FillMethod { get => _fillMethod; set => Drawn(ref _fillMethod, value); }

    /// <summary>Start of the fill; Left for horizontal, Bottom for vertical, Top for radial by default.</summary>
    public FillOrigin FillOrigin { get => _fillOrigin; set => Drawn(ref _fillOrigin, value); }

    /// <summary>Shown fraction 0..1 of a filled image.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var f = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (f == _fillAmount) return;
            _fillAmount = f;
            // A bar creeping by less than a pixel draws what it drew: its canvas keeps the record.
            if (_drawnFillPixels >= 1f && WholePixels(f, _drawnFillPixels) == _drawnFill) return;
            Changed();
        }
    }

    // The length in window pixels a horizontal or vertical fill was last drawn along and the fill it drew
    // (rounded to whole pixels); 0 when the last draw made no such fill.
    private float _drawnFillPixels, _drawnFill;

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise { get => _fillClockwise; set => Drawn(ref _fillClockwise, value); }

    /// <summary>Sliced images draw their centre piece when set.</summary>
    public bool FillCenter { get => _fillCenter; set => Drawn(ref _fillCenter, value); }

    /// <summary>Simple images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Drawn(ref _preserveAspect, value); }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit per sprite pixel).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        var size = new Vector2(Sprite.Width, Sprite.Height);
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    protected internal override void Populate(UiDrawContext ctx)
    {
        _drawnFillPixels = 0f;
        var color = DrawColor(ctx);
        if (color.A <= 0) return;
        var rect = ctx.Rect;
        var sprite = Sprite;
        if (sprite is not null && sprite.Texture.IsUnloaded) return;
        var tex = sprite?.Texture;
        var uv = SpriteUv(sprite);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorders:
                AddSliced(ctx, sprite, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(ctx, tex, rect, uv, color);
                break;
            default:
                if (PreserveAspect && sprite is not null) rect = FitAspect(rect, sprite.Width / sprite.Height);
                ctx.AddQuad(tex, rect, uv, color);
                break;
        }
    }

    /// <summary>The sprite's rectangle in 0..1 texture coordinates (the whole unit square without a sprite).</summary>
    internal static Rect SpriteUv(Sprite? sprite)
    {
        if (sprite is null) return new Rect(0, 0, 1, 1);
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        var s = sprite.Source;
        return new Rect(s.X / tw, s.Y / th, s.Width / tw, s.Height / th);
    }

    internal static Rect FitAspect(Rect rect, float aspect)
    {
        if (aspect <= 0 || rect.Height <= 0) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void AddSliced(UiDrawContext ctx, Sprite sprite, Rect rect, Color color)
    {
        float l = sprite.BorderLeft, r = sprite.BorderRight, b = sprite.BorderBottom, t = sprite.BorderTop;
        // Borders shrink together when the rectangle is smaller than they are.
        var sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        var sy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l * sx, rect.XMax - r * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b * sy, rect.YMax - t * sy, rect.YMax };
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        var src = sprite.Source;
        Span<float> us = stackalloc float[] { src.X / tw, (src.X + l) / tw, (src.XMax - r) / tw, src.XMax / tw };
        // Texture rows run top-down while local y runs up.
        Span<float> vs = stackalloc float[] { src.YMax / th, (src.YMax - b) / th, (src.Y + t) / th, src.Y / th };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                var local = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                var uv = new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]);
                ctx.AddQuad(sprite.Texture, local, uv, color);
            }
        }
    }

    private void AddFilled(UiDrawContext ctx, Texture? tex, Rect rect, Rect uv, Color color)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                f = DrawnFill(f, rect.Width * new Vector2(ctx.Matrix.M11, ctx.Matrix.M12).Length());
                if (f <= 0) return;
                var fromRight = FillOrigin == FillOrigin.Right;
                var w = rect.Width * f;
                var uw = uv.Width * f;
                var local = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
                var u = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                ctx.AddQuad(tex, local, u, color);
                break;
            }
            case FillMethod.Vertical:
            {
                f = DrawnFill(f, rect.Height * ctx.PixelScale);
                if (f <= 0) return;
                var fromTop = FillOrigin == FillOrigin.Top;
                var h = rect.Height * f;
                var vh = uv.Height * f;
                var local = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
                // uv.Y is the top row; a bottom fill keeps the lower rows.
                var v = fromTop ? new Rect(uv.X, uv.Y, uv.Width, vh) : new Rect(uv.X, uv.YMax - vh, uv.Width, vh);
                ctx.AddQuad(tex, local, v, color);
                break;
            }
            default:
                if (f >= 1f)
                {
                    ctx.AddQuad(tex, rect, uv, color);
                    break;
                }
                AddRadial(ctx, tex, rect, uv, color, f);
                break;
        }
    }

    /// <summary>
    /// The fill rounded so its edge moves by whole window pixels along a bar <paramref name="pixels"/> long:
    /// a slow timer's bar then changes the picture only when a pixel changes, not every frame.
    /// </summary>
    private float DrawnFill(float fill, float pixels)
    {
        _drawnFillPixels = pixels;
        _drawnFill = WholePixels(fill, pixels);
        return _drawnFill;
    }

    internal static float WholePixels(float fill, float pixels) => pixels >= 1f && fill < 1f ? MathF.Round(fill * pixels) / pixels : fill;

    /// <summary>
    /// A pie from the centre: the sweep is cut at each rectangle corner it passes, so every
    /// triangle's outer edge lies on one side of the rectangle.
    /// </summary>
    private void AddRadial(UiDrawContext ctx, Texture? tex, Rect rect, Rect uv, Color color, float amount)
    {
        var points = RadialOutline(rect, FillOrigin, FillClockwise, amount);
        var center = rect.Center;
        var vc = Vertex(center, rect, uv, color);
        for (var i = 0; i + 1 < points.Count; i++)
            ctx.AddTriangle(tex, vc, Vertex(points[i], rect, uv, color), Vertex(points[i + 1], rect, uv, color));
    }

    /// <summary>Boundary points of a radial sweep of <paramref name="amount"/> of a turn, in order.</summary>
    internal static List<Vector2> RadialOutline(Rect rect, FillOrigin origin, bool clockwise, float amount)
    {
        var startDeg = origin switch
        {
            FillOrigin.Top => 90f,
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 270f,
            _ => 180f,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = 360f * Math.Clamp(amount, 0f, 1f);
        var c = rect.Center;
        var hw = rect.Width / 2;
        var hh = rect.Height / 2;
        var cornerDeg = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { cornerDeg, 180 - cornerDeg, 180 + cornerDeg, 360 - cornerDeg };
        var list = new List<Vector2> { Boundary(c, hw, hh, startDeg) };
        // Walk the corners the sweep crosses, in sweep order.
        var crossed = new List<float>();
        for (var k = -1; k <= 1; k++)
        {
            foreach (var cd in corners)
            {
                var a = cd + 360f * k;
                var d = (a - startDeg) * sign;
                if (d > 0 && d < sweep) crossed.Add(d);
            }
        }
        crossed.Sort();
        foreach (var d in crossed) list.Add(Boundary(c, hw, hh, startDeg + d * sign));
        list.Add(Boundary(c, hw, hh, startDeg + sweep * sign));
        return list;
    }

    private static Vector2 Boundary(Vector2 c, float hw, float hh, float deg)
    {
        var r = deg * MathF.PI / 180f;
        var dx = MathF.Cos(r);
        var dy = MathF.Sin(r);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static MeshVertex Vertex(Vector2 p, Rect rect, Rect uv, Color color)
    {
        var fx = rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0;
        var fy = rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0;
        return new MeshVertex(p, new Vector2(uv.X + fx * uv.Width, uv.YMax - fy * uv.Height), color);
    }

    public void CopyStateTo(Component target)
    {
        if (target is not Image t) return;
        CopyGraphicState(t);
        t.Sprite = Sprite;
        t.Type = Type;
        t.FillMethod = FillMethod;
        t.FillOrigin = FillOrigin;
        t._fillAmount = _fillAmount;
        t.FillClockwise = FillClockwise;
        t.FillCenter = FillCenter;
        t.PreserveAspect = PreserveAspect;
    }
}
