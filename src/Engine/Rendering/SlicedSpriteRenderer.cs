using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite nine-sliced over a rectangle of <see cref="Size"/> world units centred on the object:
/// corners keep their size, edges stretch along one axis, the centre along both. Frames and panels in
/// the world use it. Drawn axis-aligned (the object's rotation is ignored); a sprite without borders is
/// stretched whole; without a sprite nothing is drawn.
/// </summary>
public sealed class SlicedSpriteRenderer : Renderer
{
    internal override bool DrawStateTracked => true;

    /// <summary>The sliced sprite.</summary>
    public Sprite? Sprite { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Tint.</summary>
    public Color Color { get; set { field = value; WorldDrawState.Changed(); } } = Color.White;

    /// <summary>Size of the whole rectangle in world units before the transform's scale.</summary>
    public Vector2 Size { get; set { field = value; WorldDrawState.Changed(); } } = Vector2.One;

    /// <summary>Sprite pixels per world unit: how large the borders are in the world.</summary>
    public float SpritePixelsPerUnit { get; set { field = value; WorldDrawState.Changed(); } } = 100f;

    /// <summary>Whether the centre piece is drawn (false leaves a hollow frame).</summary>
    public bool FillCenter { get; set { field = value; WorldDrawState.Changed(); } } = true;

    /// <summary>Render phase: the nine pieces in screen pixels.</summary>
    public override void Draw(RenderContext ctx)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var scale = Transform.LossyScale;
        var ppu = ctx.PixelsPerUnit;
        var w = Size.X * MathF.Abs(scale.X) * ppu;
        var h = Size.Y * MathF.Abs(scale.Y) * ppu;
        if (w <= 0 || h <= 0) return;
        var c = ctx.ToScreen(Transform.Position);
        var dest = new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        var src = sprite.Source;
        if (!sprite.HasBorders)
        {
            ctx.Graphics.DrawTexture(sprite.Texture, src, dest, Vector2.Zero, 0f, Color);
            return;
        }
        var toScreen = ppu / Math.Max(0.0001f, SpritePixelsPerUnit);
        // Screen y runs down like texture rows, so the sprite's top border is the top strip on screen.
        float l = sprite.BorderLeft * toScreen, r = sprite.BorderRight * toScreen;
        float t = sprite.BorderTop * toScreen, b = sprite.BorderBottom * toScreen;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + r > w) { var k = w / (l + r); l *= k; r *= k; }
        if (t + b > h) { var k = h / (t + b); t *= k; b *= k; }
        Span<float> xs = stackalloc float[] { dest.X, dest.X + l, dest.XMax - r, dest.XMax };
        Span<float> ys = stackalloc float[] { dest.Y, dest.Y + t, dest.YMax - b, dest.YMax };
        Span<float> us = stackalloc float[] { src.X, src.X + sprite.BorderLeft, src.XMax - sprite.BorderRight, src.XMax };
        Span<float> vs = stackalloc float[] { src.Y, src.Y + sprite.BorderTop, src.YMax - sprite.BorderBottom, src.YMax };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                var piece = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                var part = new Rect(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]);
                if (piece.Width <= 0 || piece.Height <= 0 || part.Width <= 0 || part.Height <= 0) continue;
                ctx.Graphics.DrawTexture(sprite.Texture, part, piece, Vector2.Zero, 0f, Color);
            }
        }
    }
}
