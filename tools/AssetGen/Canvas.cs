namespace AssetGen;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly record struct Rgba(float r, float g, float b, float a = 1f)
{
    /// <summary>A colour from 0..255 channels.</summary>
    public static Rgba Of(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>This colour with alpha multiplied by <paramref name="k"/>.</summary>
    public Rgba Fade(float k) => this with { a = a * k };

    /// <summary>Linear blend towards <paramref name="o"/> by <paramref name="t"/>.</summary>
    public Rgba Mix(Rgba o, float t) => new(r + (o.r - r) * t, g + (o.g - g) * t, b + (o.b - b) * t, a + (o.a - a) * t);
}

/// <summary>Signed distance of a point to a shape, in pixels; negative inside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>
/// An RGBA raster drawn with signed-distance shapes: each fill covers a pixel by how far its centre lies
/// inside the shape, which gives one pixel of anti-aliasing at every edge.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px; // premultiplied r, g, b, a

    public int width { get; }
    public int height { get; }

    public Canvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Paints <paramref name="color"/> over the shape.</summary>
    public void Fill(Sdf shape, Rgba color) => Fill(shape, (_, _) => color);

    /// <summary>Paints a colour that varies over the canvas onto the shape.</summary>
    public void Fill(Sdf shape, Func<float, float, Rgba> color)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cover = Math.Clamp(0.5f - shape(px, py), 0f, 1f);
            if (cover <= 0f) continue;
            var c = color(px, py);
            float a = c.a * cover;
            int i = (y * width + x) * 4;
            float keep = 1f - a;
            _px[i] = c.r * a + _px[i] * keep;
            _px[i + 1] = c.g * a + _px[i + 1] * keep;
            _px[i + 2] = c.b * a + _px[i + 2] * keep;
            _px[i + 3] = a + _px[i + 3] * keep;
        }
    }

    /// <summary>A soft glow: alpha falls from <paramref name="color"/>'s alpha at the shape's edge to 0 at <paramref name="spread"/> pixels out.</summary>
    public void Glow(Sdf shape, Rgba color, float spread) =>
        Fill((x, y) => shape(x, y) - spread, (x, y) =>
        {
            float d = Math.Max(0f, shape(x, y));
            float t = 1f - d / spread;
            return color.Fade(t * t);
        });

    /// <summary>Straight-alpha 8-bit RGBA bytes, rows top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var b = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            float a = _px[i * 4 + 3];
            int o = i * 4;
            if (a <= 0f) continue;
            b[o] = ToByte(_px[o] / a);
            b[o + 1] = ToByte(_px[o + 1] / a);
            b[o + 2] = ToByte(_px[o + 2] / a);
            b[o + 3] = ToByte(a);
        }
        return b;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed-distance shapes and their combinations, in pixel units.</summary>
public static class Shape
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float thickness)
    {
        var c = Circle(cx, cy, r);
        return (x, y) => MathF.Abs(c(x, y)) - thickness / 2f;
    }

    /// <summary>A box centred at (cx, cy) with half sizes (hw, hh) and corner radius r.</summary>
    public static Sdf RoundRect(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    /// <summary>A thick line with round caps.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float thickness) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - thickness / 2f;
    };

    /// <summary>A polygon (points in order), grown by <paramref name="round"/> pixels so its corners are rounded.</summary>
    public static Sdf Polygon(IReadOnlyList<(float x, float y)> v, float round = 0f) => (x, y) =>
    {
        float d = float.MaxValue, s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            float ex = v[j].x - v[i].x, ey = v[j].y - v[i].y;
            float wx = x - v[i].x, wy = y - v[i].y;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = y >= v[i].y, c2 = y < v[j].y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - round;
    };

    /// <summary>A triangle with corners rounded by <paramref name="round"/> pixels that keeps its outline size:
    /// the triangle is shrunk about its incentre, then grown back by the radius.</summary>
    public static Sdf RoundTriangle((float x, float y) a, (float x, float y) b, (float x, float y) c, float round)
    {
        float la = Dist(b, c), lb = Dist(a, c), lc = Dist(a, b), p = la + lb + lc;
        float ix = (la * a.x + lb * b.x + lc * c.x) / p, iy = (la * a.y + lb * b.y + lc * c.y) / p;
        float s = p / 2f, area = MathF.Sqrt(MathF.Max(0f, s * (s - la) * (s - lb) * (s - lc)));
        float k = (area / s - round) / (area / s);
        (float, float) Shrink((float x, float y) q) => (ix + (q.x - ix) * k, iy + (q.y - iy) * k);
        return Polygon(new[] { Shrink(a), Shrink(b), Shrink(c) }, round);
    }

    private static float Dist((float x, float y) p, (float x, float y) q) => MathF.Sqrt((p.x - q.x) * (p.x - q.x) + (p.y - q.y) * (p.y - q.y));

    public static Sdf Star(float cx, float cy, float rOuter, float rInner, int points, float round = 0f)
    {
        var v = new List<(float, float)>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? rOuter : rInner;
            v.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return Polygon(v, round);
    }

    public static Sdf Union(params Sdf[] s) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
}
