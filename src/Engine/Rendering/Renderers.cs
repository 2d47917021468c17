using System.Numerics;

namespace Engine;

/// <summary>Base of world renderers: visible when enabled on an active object.</summary>
public abstract class Renderer : Component, IDrawable
{
    public int SortingOrder { get; set { field = value; WorldDrawState.Changed(); } }
    public int Layer => GameObject.Layer;
    public bool IsVisible => IsActiveAndEnabled;
    public abstract void Draw(RenderContext context);

    /// <summary>True when every input of <see cref="Draw"/> reports its changes, so a recorded pass may stand in for it.</summary>
    internal virtual bool DrawStateTracked => false;
}

/// <summary>Draws a sprite centred on the object, <see cref="Size"/> world units large.</summary>
public sealed class SpriteRenderer : Renderer, ICloneableState
{
    internal override bool DrawStateTracked => true;

    public Sprite? Sprite { get; set { field = value; WorldDrawState.Changed(); } }
    public Color Color { get; set { field = value; WorldDrawState.Changed(); } } = Color.White;
    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size { get; set { field = value; WorldDrawState.Changed(); } } = Vector2.One;
    public bool FlipX { get; set { field = value; WorldDrawState.Changed(); } }
    public bool FlipY { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Copies the drawing settings into a clone.</summary>
    public void CopyStateTo(Component target)
    {
        if (target is not SpriteRenderer copy) return;
        copy.SortingOrder = SortingOrder;
        copy.Sprite = Sprite;
        copy.Color = Color;
        copy.Size = Size;
        copy.FlipX = FlipX;
        copy.FlipY = FlipY;
    }

    public override void Draw(RenderContext ctx)
    {
        Transform.GetWorldPlacement(out var position, out var angle, out var scale);
        var ppu = ctx.PixelsPerUnit;
        var w = Size.X * MathF.Abs(scale.X) * ppu;
        var h = Size.Y * MathF.Abs(scale.Y) * ppu;
        var c = ctx.ToScreen(position);
        var sprite = Sprite;
        if (sprite is null)
        {
            ctx.Graphics.DrawRect(new Rect(c.X - w / 2, c.Y - h / 2, w, h), Color);
            return;
        }
        var src = sprite.Source;
        if (FlipX) src = src with { Width = -src.Width };
        if (FlipY) src = src with { Height = -src.Height };
        ctx.Graphics.DrawTexture(sprite.Texture, src, new Rect(c.X, c.Y, w, h), new Vector2(w / 2, h / 2), -angle, Color);
    }
}

/// <summary>Draws a polyline through world points (or local points when <see cref="UseWorldSpace"/> is off).</summary>
public sealed class LineRenderer : Renderer, ICloneableState
{
    internal override bool DrawStateTracked => true;

    private readonly List<Vector3> _points = new();

    /// <summary>Width in world units.</summary>
    public float Width { get; set { field = value; WorldDrawState.Changed(); } } = 0.05f;
    public Color Color { get; set { field = value; WorldDrawState.Changed(); } } = Color.White;
    public bool UseWorldSpace { get; set { field = value; WorldDrawState.Changed(); } } = true;
    /// <summary>Draws the line as dots this many world units apart (0: solid).</summary>
    public float DotSpacing { get; set { field = value; WorldDrawState.Changed(); } }
    /// <summary>Dot radius in world units when dotted.</summary>
    public float DotRadius { get; set { field = value; WorldDrawState.Changed(); } } = 0.05f;

    public int PositionCount => _points.Count;

    /// <summary>Copies the drawing settings and points into a clone.</summary>
    public void CopyStateTo(Component target)
    {
        if (target is not LineRenderer copy) return;
        copy.SortingOrder = SortingOrder;
        copy.Width = Width;
        copy.Color = Color;
        copy.UseWorldSpace = UseWorldSpace;
        copy.DotSpacing = DotSpacing;
        copy.DotRadius = DotRadius;
        copy.SetPositions(_points);
    }

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
        WorldDrawState.Changed();
    }

    public void SetPosition(int index, Vector3 p)
    {
        while (_points.Count <= index) _points.Add(Vector3.Zero);
        _points[index] = p;
        WorldDrawState.Changed();
    }

    public void Clear()
    {
        _points.Clear();
        WorldDrawState.Changed();
    }

    public override void Draw(RenderContext ctx)
    {
        if (_points.Count < 2) return;
        var ppu = ctx.PixelsPerUnit;
        for (var i = 0; i + 1 < _points.Count; i++)
        {
            var a = UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);
            var b = UseWorldSpace ? _points[i + 1] : Transform.TransformPoint(_points[i + 1]);
            if (DotSpacing > 0)
            {
                var len = Vector3.Distance(a, b);
                var n = Math.Max(1, (int)(len / DotSpacing));
                for (var k = 0; k < n; k++)
                {
                    var p = Vector3.Lerp(a, b, (float)k / n);
                    ctx.Graphics.DrawCircle(ctx.ToScreen(p), DotRadius * ppu, Color);
                }
            }
            else
            {
                ctx.Graphics.DrawLine(ctx.ToScreen(a), ctx.ToScreen(b), Width * ppu, Color);
            }
        }
    }
}

/// <summary>Text in the world, centred on the object; size in world units.</summary>
public sealed class TextRenderer : Renderer, ICloneableState
{
    internal override bool DrawStateTracked => true;

    public string Text { get; set { field = value; WorldDrawState.Changed(); } } = "";
    public Color Color { get; set { field = value; WorldDrawState.Changed(); } } = Color.White;
    /// <summary>Glyph height in world units.</summary>
    public float Size { get; set { field = value; WorldDrawState.Changed(); } } = 0.4f;
    public Font? Font { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Widest the text may be, world units (0: no limit); a longer text is drawn smaller to fit.</summary>
    public float MaxWidth { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Copies the text and its looks into a clone.</summary>
    public void CopyStateTo(Component target)
    {
        if (target is not TextRenderer copy) return;
        copy.SortingOrder = SortingOrder;
        copy.Text = Text;
        copy.Color = Color;
        copy.Size = Size;
        copy.Font = Font;
        copy.MaxWidth = MaxWidth;
    }

    /// <summary>The glyph height in world units the text is drawn at, shrunk from <see cref="Size"/> when it would pass <see cref="MaxWidth"/>; <paramref name="measured"/> gets the drawn box.</summary>
    public float FittedSize(IGraphics graphics, out Vector2 measured)
    {
        var font = Font ?? Fonts.Current;
        var size = Size;
        // Measured at a large pixel size so rounding in the font's metrics does not decide the fit.
        const float probe = 100f;
        var box = string.IsNullOrEmpty(Text) ? Vector2.Zero : graphics.MeasureText(font, Text, probe, 1) * (size / probe);
        if (MaxWidth > 0 && box.X > MaxWidth)
        {
            var k = MaxWidth / box.X;
            size *= k;
            box *= k;
        }
        measured = box;
        return size;
    }

    public override void Draw(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var font = Font ?? Fonts.Current;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var px = FittedSize(ctx.Graphics, out _) * ctx.PixelsPerUnit * scale;
        var size = ctx.Graphics.MeasureText(font, Text, px, 1);
        var c = ctx.ToScreen(Transform.Position);
        ctx.Graphics.DrawText(font, Text, new Vector2(c.X - size.X / 2, c.Y - size.Y / 2), px, 1, Color);
    }
}

/// <summary>The font text is drawn with unless a widget names another.</summary>
public static class Fonts
{
    public static Font Current { get; set; } = Font.Default;
}
