using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a graphic draws into while its canvas draws: the element's local rectangle and its
/// local-to-window matrix, the inherited alpha, and a batcher that joins consecutive triangles
/// of the same texture into one draw call. Text waits until later geometry would cover it (or a
/// clip changes, or the canvas ends), so labels over backgrounds do not split the batch.
/// </summary>
public sealed class UiDrawContext
{
    /// <summary>Most vertices sent in one call; keeps each batch inside the backend's buffer.</summary>
    public const int MaxBatchVertices = 6144;

    private MeshVertex[] _vertices = new MeshVertex[1024];
    private int _count;
    private Texture? _texture;
    private readonly Stack<Rect> _clips = new();
    private readonly List<PendingText> _texts = new();

    private readonly record struct PendingText(Font Font, string Text, Vector2 Position, float Size, float Spacing, Color Color, Rect Bounds);

    internal UiDrawContext() { }

    /// <summary>The backend drawn to this frame.</summary>
    public IGraphics Graphics { get; private set; } = null!;

    /// <summary>Local rectangle of the element being drawn (canvas units, y up, relative to its pivot).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Local-to-window-pixel matrix of the element being drawn.</summary>
    public Matrix3x2 Matrix { get; internal set; }

    /// <summary>Product of the canvas-group alphas above the element.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Rounds the corners of unrotated quads to whole pixels (the canvas's pixel-perfect flag).</summary>
    public bool PixelSnap { get; internal set; }

    /// <summary>The clip rectangle now in force, in window pixels.</summary>
    public Rect Clip => _clips.Count > 0 ? _clips.Peek() : default;

    /// <summary>Window pixels per local unit along y (canvas scale times the element's scale).</summary>
    public float PixelScale => new Vector2(Matrix.M21, Matrix.M22).Length();

    internal void Begin(IGraphics graphics, Rect screen)
    {
        Graphics = graphics;
        _clips.Clear();
        _clips.Push(screen);
        _count = 0;
        _texture = null;
        _texts.Clear();
    }

    internal void End()
    {
        Flush();
        // The screen rectangle pushed by Begin is never sent to the backend.
        _clips.Clear();
    }

    /// <summary>Maps a local point to window pixels.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>
    /// Adds a textured (or plain, when <paramref name="texture"/> is null) quad covering the local
    /// rectangle <paramref name="local"/>; <paramref name="uv"/> is the texture rectangle in 0..1
    /// with its Y at the quad's top edge.
    /// </summary>
    public void AddQuad(Texture? texture, Rect local, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var bl = ToScreen(new Vector2(local.X, local.Y));
        var tl = ToScreen(new Vector2(local.X, local.YMax));
        var tr = ToScreen(new Vector2(local.XMax, local.YMax));
        var br = ToScreen(new Vector2(local.XMax, local.Y));
        if (PixelSnap && UiMath.IsAxisAligned(Matrix))
        {
            bl = Vector2.Round(bl);
            tl = Vector2.Round(tl);
            tr = Vector2.Round(tr);
            br = Vector2.Round(br);
        }
        var uvTop = uv.Y;
        var uvBottom = uv.Y + uv.Height;
        var vbl = new MeshVertex(bl, new Vector2(uv.X, uvBottom), color);
        var vtl = new MeshVertex(tl, new Vector2(uv.X, uvTop), color);
        var vtr = new MeshVertex(tr, new Vector2(uv.XMax, uvTop), color);
        var vbr = new MeshVertex(br, new Vector2(uv.XMax, uvBottom), color);
        if (_texts.Count > 0) CoverCheck(UiMath.Bounds(stackalloc Vector2[] { bl, tl, tr, br }));
        Reserve(texture, 6);
        _vertices[_count++] = vbl;
        _vertices[_count++] = vtl;
        _vertices[_count++] = vtr;
        _vertices[_count++] = vbl;
        _vertices[_count++] = vtr;
        _vertices[_count++] = vbr;
    }

    /// <summary>Adds one triangle given in local units.</summary>
    public void AddTriangle(Texture? texture, in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        var pa = ToScreen(a.Position);
        var pb = ToScreen(b.Position);
        var pc = ToScreen(c.Position);
        if (_texts.Count > 0) CoverCheck(UiMath.Bounds(stackalloc Vector2[] { pa, pb, pc }));
        Reserve(texture, 3);
        _vertices[_count++] = a with { Position = pa };
        _vertices[_count++] = b with { Position = pb };
        _vertices[_count++] = c with { Position = pc };
    }

    /// <summary>Geometry about to cover waiting text: draw what came before it first.</summary>
    private void CoverCheck(Rect bounds)
    {
        foreach (var t in _texts)
        {
            if (!t.Bounds.Overlaps(bounds)) continue;
            Flush();
            return;
        }
    }

    /// <summary>Draws one line of text <paramref name="width"/> local units wide whose top-left corner is at a local point; size in local units.</summary>
    public void DrawText(Font font, string text, Vector2 localTopLeft, float size, float spacing, Color color, float width)
    {
        var scale = PixelScale;
        var at = ToScreen(localTopLeft);
        var bounds = UiMath.Bounds(stackalloc Vector2[] { at, ToScreen(localTopLeft + new Vector2(width, -size)) });
        _texts.Add(new PendingText(font, text, at, size * scale, spacing * scale, color, bounds));
    }

    internal void PushClip(Rect screenRect)
    {
        Flush();
        var r = _clips.Peek().Intersect(screenRect);
        _clips.Push(r);
        Graphics.PushClip(r);
    }

    internal void PopClip()
    {
        Flush();
        if (_clips.Count <= 1) return;
        _clips.Pop();
        Graphics.PopClip();
    }

    private void Reserve(Texture? texture, int n)
    {
        if (!ReferenceEquals(texture, _texture) || _count + n > MaxBatchVertices) Flush();
        _texture = texture;
        if (_count + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + n));
    }

    /// <summary>Sends the geometry batch, then the text waiting over it.</summary>
    private void Flush()
    {
        if (_count > 0)
        {
            Graphics.DrawTriangles(_texture, _vertices.AsSpan(0, _count));
            _count = 0;
        }
        if (_texts.Count == 0) return;
        foreach (var t in _texts) Graphics.DrawText(t.Font, t.Text, t.Position, t.Size, t.Spacing, t.Color);
        _texts.Clear();
    }
}
