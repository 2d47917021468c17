using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A graphic made of caller-given triangles in the element's local units (relative to its
/// pivot, y up), coloured per vertex and tinted by <see cref="Graphic.Color"/>; textured when
/// <see cref="Texture"/> is set. For shapes a sprite cannot give, such as a block preview.
/// </summary>
public sealed class MeshImage : Graphic, ICloneableState
{
    private readonly List<MeshVertex> _vertices = new();

    /// <summary>Texture the vertices' UVs sample; null draws flat colour.</summary>
    public Texture? Texture { get => _texture; set => Drawn(ref _texture, value); }

    private Texture? _texture;

    /// <summary>Vertices, three per triangle.</summary>
    public IReadOnlyList<MeshVertex> Vertices => _vertices;

    /// <summary>Triangles in the mesh.</summary>
    public int TriangleCount => _vertices.Count / 3;

    /// <summary>Removes every triangle.</summary>
    public void Clear()
    {
        if (_vertices.Count == 0) return;
        _vertices.Clear();
        Changed();
    }

    /// <summary>Adds one flat-coloured triangle.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _vertices.Add(new MeshVertex(a, Vector2.Zero, color));
        _vertices.Add(new MeshVertex(b, Vector2.Zero, color));
        _vertices.Add(new MeshVertex(c, Vector2.Zero, color));
        Changed();
    }

    /// <summary>Adds one triangle with its own UVs and colours.</summary>
    public void AddTriangle(in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        Changed();
    }

    /// <summary>Adds a convex polygon as a fan of triangles.</summary>
    public void AddConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (var i = 1; i + 1 < points.Length; i++) AddTriangle(points[0], points[i], points[i + 1], color);
    }

    /// <summary>Replaces the mesh; a count that is not a multiple of three drops the trailing vertices with an error.</summary>
    public void SetVertices(ReadOnlySpan<MeshVertex> vertices)
    {
        _vertices.Clear();
        var n = vertices.Length - vertices.Length % 3;
        if (n != vertices.Length) Log.Error($"MeshImage '{Name}': {vertices.Length} vertices is not whole triangles; the last {vertices.Length - n} dropped");
        for (var i = 0; i < n; i++) _vertices.Add(vertices[i]);
        Changed();
    }

    protected internal override void Populate(UiDrawContext ctx)
    {
        if (_vertices.Count < 3) return;
        var tint = DrawColor(ctx);
        if (tint.A <= 0) return;
        var tex = Texture is { IsUnloaded: false } t ? t : null;
        for (var i = 0; i + 2 < _vertices.Count; i += 3)
        {
            ctx.AddTriangle(tex, Tinted(_vertices[i], tint), Tinted(_vertices[i + 1], tint), Tinted(_vertices[i + 2], tint));
        }
    }

    private static MeshVertex Tinted(in MeshVertex v, Color tint) => v with { Color = v.Color * tint };

    /// <summary>Hits only inside a triangle, not the whole rectangle.</summary>
    internal override bool HitsOnlyInsideRect => false;

    // The walks learn of a graphic that hits outside its rectangle at the next layout pass.
    protected internal override void OnEnable() => Canvas.MarkLayoutDirty(Transform);

    protected internal override bool HitTest(Rect rect, Vector2 local)
    {
        for (var i = 0; i + 2 < _vertices.Count; i += 3)
            if (InTriangle(local, _vertices[i].Position, _vertices[i + 1].Position, _vertices[i + 2].Position)) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    public void CopyStateTo(Component target)
    {
        if (target is not MeshImage t) return;
        CopyGraphicState(t);
        t.Texture = Texture;
        t._vertices.AddRange(_vertices);
        t.Changed();
    }
}
