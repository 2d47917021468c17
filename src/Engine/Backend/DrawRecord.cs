using System.Numerics;

namespace Engine;

/// <summary>What a recorded drawing command does.</summary>
public enum DrawOp : byte
{
    Texture,
    Triangles,
    Line,
    Rect,
    RectLines,
    Circle,
    Text,
    PushClip,
    PopClip,
}

/// <summary>
/// One recorded call with its arguments. Colours are kept as the 8-bit channels the rasteriser gets, so
/// two frames that would light the same pixels compare equal.
/// </summary>
public struct DrawCommand
{
    public DrawOp Op;
    public Texture? Texture;
    public Font? Font;
    /// <summary>The font's fallback when recorded: a fallback set later draws the text differently.</summary>
    public Font? Fallback;
    public string? Text;
    /// <summary>Texture source, rectangle or clip box.</summary>
    public Rect Area;
    public Rect Dest;
    /// <summary>Origin, line start, circle centre or text position.</summary>
    public Vector2 A;
    /// <summary>Line end.</summary>
    public Vector2 B;
    /// <summary>Rotation, thickness, radius or text size.</summary>
    public float Size;
    public float Spacing;
    public uint Rgba;
    /// <summary>The command's vertices in the record's vertex buffer.</summary>
    public int First, Count;
}

/// <summary>
/// A frame's drawing calls kept in reused buffers, so the window can tell a frame that changes nothing on
/// screen from one that does and leave the first unrasterised. Recording allocates only while the buffers grow.
/// </summary>
public sealed class DrawRecord
{
    private DrawCommand[] _commands = new DrawCommand[64];
    private MeshVertex[] _vertices = new MeshVertex[256];
    private int _count;
    private int _vertexCount;

    /// <summary>Colour the frame is cleared with.</summary>
    public Color ClearColor { get; private set; }

    /// <summary>False until a frame was begun: an empty record matches nothing.</summary>
    public bool HasFrame { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    public ReadOnlySpan<MeshVertex> VerticesOf(in DrawCommand command) => _vertices.AsSpan(command.First, command.Count);

    /// <summary>Starts a new frame, dropping what was recorded.</summary>
    public void Begin(Color clear)
    {
        // Let go of the last frame's textures, fonts and strings.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _vertexCount = 0;
        ClearColor = clear;
        HasFrame = true;
    }

    public void Texture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        ref var c = ref Next(DrawOp.Texture);
        c.Texture = texture;
        c.Area = source;
        c.Dest = dest;
        c.A = origin;
        c.Size = rotationDegrees;
        c.Rgba = Pack(tint);
    }

    public void Triangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        ref var c = ref Next(DrawOp.Triangles);
        c.Texture = texture;
        c.First = _vertexCount;
        c.Count = vertices.Length;
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        _vertexCount += vertices.Length;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Next(DrawOp.Line);
        c.A = from;
        c.B = to;
        c.Size = thickness;
        c.Rgba = Pack(color);
    }

    public void Rect(Rect rect, Color color)
    {
        ref var c = ref Next(DrawOp.Rect);
        c.Area = rect;
        c.Rgba = Pack(color);
    }

    public void RectLines(Rect rect, float thickness, Color color)
    {
        ref var c = ref Next(DrawOp.RectLines);
        c.Area = rect;
        c.Size = thickness;
        c.Rgba = Pack(color);
    }

    public void Circle(Vector2 center, float radius, Color color)
    {
        ref var c = ref Next(DrawOp.Circle);
        c.A = center;
        c.Size = radius;
        c.Rgba = Pack(color);
    }

    public void Text(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        ref var c = ref Next(DrawOp.Text);
        c.Font = font;
        c.Fallback = font.Fallback;
        c.Text = text;
        c.A = position;
        c.Size = size;
        c.Spacing = spacing;
        c.Rgba = Pack(color);
    }

    public void PushClip(Rect rect)
    {
        ref var c = ref Next(DrawOp.PushClip);
        c.Area = rect;
    }

    public void PopClip() => Next(DrawOp.PopClip);

    /// <summary>True when both records hold the same frame: the same clear colour and the same calls with the same arguments.</summary>
    public bool SameAs(DrawRecord other)
    {
        if (!HasFrame || !other.HasFrame || Pack(ClearColor) != Pack(other.ClearColor) || _count != other._count) return false;
        for (var i = 0; i < _count; i++)
            if (!SameCommand(_commands[i], other._commands[i], other)) return false;
        return true;
    }

    /// <summary>
    /// Where this frame's pixels can differ from <paramref name="other"/>'s: the pixels the differing calls of
    /// either frame can light. False when that cannot be told from the calls (another clear colour or call
    /// count, a call of another kind, a clip or a text that changed); an empty area when the frames are the same.
    /// </summary>
    public bool ChangedArea(DrawRecord other, out Rect area)
    {
        area = default;
        if (!HasFrame || !other.HasFrame || Pack(ClearColor) != Pack(other.ClearColor) || _count != other._count) return false;
        var changed = false;
        float minX = 0, minY = 0, maxX = 0, maxY = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var a = ref _commands[i];
            ref readonly var b = ref other._commands[i];
            if (a.Op != b.Op) return false;
            if (SameCommand(a, b, other)) continue;
            if (!Bounds(a, out var mine) || !other.Bounds(b, out var theirs)) return false;
            foreach (var r in (ReadOnlySpan<Rect>)[mine, theirs])
            {
                if (!changed) (minX, minY, maxX, maxY) = (r.X, r.Y, r.XMax, r.YMax);
                else (minX, minY, maxX, maxY) = (MathF.Min(minX, r.X), MathF.Min(minY, r.Y), MathF.Max(maxX, r.XMax), MathF.Max(maxY, r.YMax));
                changed = true;
            }
        }
        if (changed) area = new Rect(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    /// <summary>
    /// A box holding every pixel the call can light; false for calls whose pixels are not bounded by their
    /// arguments alone (text: glyphs reach past their advance) and for clips, which change what later calls light.
    /// </summary>
    private bool Bounds(in DrawCommand c, out Rect box)
    {
        box = default;
        switch (c.Op)
        {
            case DrawOp.Texture:
            {
                // The destination turns about its origin, which sits at the destination's corner.
                var (sin, cos) = MathF.SinCos(c.Size * MathF.PI / 180f);
                Span<Vector2> corners = [new(-c.A.X, -c.A.Y), new(c.Dest.Width - c.A.X, -c.A.Y), new(-c.A.X, c.Dest.Height - c.A.Y), new(c.Dest.Width - c.A.X, c.Dest.Height - c.A.Y)];
                for (var i = 0; i < 4; i++)
                    corners[i] = new Vector2(c.Dest.X + corners[i].X * cos - corners[i].Y * sin, c.Dest.Y + corners[i].X * sin + corners[i].Y * cos);
                box = Enclosing(corners);
                return true;
            }
            case DrawOp.Triangles:
            {
                var vertices = VerticesOf(c);
                if (vertices.IsEmpty) return true;
                var (min, max) = (vertices[0].Position, vertices[0].Position);
                foreach (ref readonly var v in vertices)
                {
                    min = Vector2.Min(min, v.Position);
                    max = Vector2.Max(max, v.Position);
                }
                box = Engine.Rect.FromMinMax(min, max);
                return true;
            }
            case DrawOp.Rect:
            case DrawOp.RectLines:
                box = Enclosing([c.Area.Min, new Vector2(c.Area.XMax, c.Area.YMax)]);
                return true;
            case DrawOp.Line:
            {
                var r = Enclosing([c.A, c.B]);
                box = new Rect(r.X - c.Size, r.Y - c.Size, r.Width + 2 * c.Size, r.Height + 2 * c.Size);
                return true;
            }
            case DrawOp.Circle:
                box = new Rect(c.A.X - c.Size, c.A.Y - c.Size, 2 * c.Size, 2 * c.Size);
                return true;
            default:
                return false;
        }
    }

    private static Rect Enclosing(ReadOnlySpan<Vector2> points)
    {
        if (points.IsEmpty) return default;
        var (min, max) = (points[0], points[0]);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Engine.Rect.FromMinMax(min, max);
    }

    private bool SameCommand(in DrawCommand a, in DrawCommand b, DrawRecord other) =>
        a.Op == b.Op && a.Rgba == b.Rgba && a.Area == b.Area && a.Dest == b.Dest && a.A == b.A && a.B == b.B
        && a.Size == b.Size && a.Spacing == b.Spacing && a.Count == b.Count
        && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Font, b.Font) && ReferenceEquals(a.Fallback, b.Fallback)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && (a.Count == 0 || SameVertices(VerticesOf(a), other.VerticesOf(b)));

    private static bool SameVertices(ReadOnlySpan<MeshVertex> a, ReadOnlySpan<MeshVertex> b)
    {
        for (var i = 0; i < a.Length; i++)
            if (a[i].Position != b[i].Position || a[i].Uv != b[i].Uv || Pack(a[i].Color) != Pack(b[i].Color)) return false;
        return true;
    }

    private ref DrawCommand Next(DrawOp op)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c.Op = op;
        return ref c;
    }

    /// <summary>Issues the recorded calls again, in order, to <paramref name="graphics"/>.</summary>
    public void ReplayInto(IGraphics graphics)
    {
        foreach (ref readonly var c in Commands)
        {
            switch (c.Op)
            {
                case DrawOp.Texture: graphics.DrawTexture(c.Texture!, c.Area, c.Dest, c.A, c.Size, Unpack(c.Rgba)); break;
                case DrawOp.Triangles: graphics.DrawTriangles(c.Texture, VerticesOf(c)); break;
                case DrawOp.Line: graphics.DrawLine(c.A, c.B, c.Size, Unpack(c.Rgba)); break;
                case DrawOp.Rect: graphics.DrawRect(c.Area, Unpack(c.Rgba)); break;
                case DrawOp.RectLines: graphics.DrawRectLines(c.Area, c.Size, Unpack(c.Rgba)); break;
                case DrawOp.Circle: graphics.DrawCircle(c.A, c.Size, Unpack(c.Rgba)); break;
                case DrawOp.Text: graphics.DrawText(c.Font!, c.Text!, c.A, c.Size, c.Spacing, Unpack(c.Rgba)); break;
                case DrawOp.PushClip: graphics.PushClip(c.Area); break;
                case DrawOp.PopClip: graphics.PopClip(); break;
            }
        }
    }

    // The 8-bit channels are what the rasteriser gets, so a replayed colour lights the same pixels.
    private static Color Unpack(uint rgba) => Color.FromBytes((int)(rgba >> 24) & 0xFF, (int)(rgba >> 16) & 0xFF, (int)(rgba >> 8) & 0xFF, (int)rgba & 0xFF);

    internal static uint Pack(Color c) => (uint)c.R8 << 24 | (uint)c.G8 << 16 | (uint)c.B8 << 8 | c.A8;
}

/// <summary>Passes every call on to <see cref="Target"/> and keeps a copy in a record.</summary>
internal sealed class RecordingGraphics : IGraphics
{
    public RecordingGraphics(DrawRecord record) { Record = record; }

    public DrawRecord Record { get; set; }

    public IGraphics Target { get; set; } = null!;

    public int DrawCalls => Target.DrawCalls;

    public Texture? LoadTexture(string path) => Target.LoadTexture(path);

    public void UnloadTexture(Texture texture) => Target.UnloadTexture(texture);

    public Font? LoadFont(string path, int size, int[] codepoints) => Target.LoadFont(path, size, codepoints);

    public void BeginFrame(Color clear) => Target.BeginFrame(clear);

    public void EndFrame() => Target.EndFrame();

    public Vector2 MeasureText(Font font, string text, float size, float spacing) => Target.MeasureText(font, text, size, spacing);

    public void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        Record.Texture(texture, source, dest, origin, rotationDegrees, tint);
        Target.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        Record.Triangles(texture, vertices);
        Target.DrawTriangles(texture, vertices);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Record.Line(from, to, thickness, color);
        Target.DrawLine(from, to, thickness, color);
    }

    public void DrawRect(Rect rect, Color color)
    {
        Record.Rect(rect, color);
        Target.DrawRect(rect, color);
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        Record.RectLines(rect, thickness, color);
        Target.DrawRectLines(rect, thickness, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        Record.Circle(center, radius, color);
        Target.DrawCircle(center, radius, color);
    }

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        Record.Text(font, text, position, size, spacing, color);
        Target.DrawText(font, text, position, size, spacing, color);
    }

    public void PushClip(Rect rect)
    {
        Record.PushClip(rect);
        Target.PushClip(rect);
    }

    public void PopClip()
    {
        Record.PopClip();
        Target.PopClip();
    }
}
