using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel;

/// <summary>
/// The geometry of a preview image, rebuilt from its point lists: four points make a quad (two
/// triangles), three a triangle. The mesh is rebuilt on the frame after <see cref="RefreshImageEffect"/>.
/// </summary>
public abstract class MGameStartImageEffect : Component
{
    /// <summary>The point lists by running key (0, 1, 2 …).</summary>
    public Dictionary<int, Vector2[]>? Dict2BlocksVector;

    /// <summary>The image whose mesh is built.</summary>
    public MeshImage? selfImage;

    private bool _dirty;

    /// <summary>Colour of every vertex.</summary>
    protected abstract Color VertexColor { get; }

    /// <summary>Whether three-point entries are drawn.</summary>
    protected abstract bool DrawsTriangles { get; }

    /// <summary>Keeps the lists and asks for a full rebuild.</summary>
    public void RefreshImageEffect(Dictionary<int, Vector2[]> keyValues)
    {
        Dict2BlocksVector = keyValues;
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!_dirty) return;
        _dirty = false;
        ModifyMesh();
    }

    /// <summary>Rebuilds the image's vertices from the lists; nothing is drawn without them.</summary>
    public void ModifyMesh()
    {
        var image = selfImage ??= GetComponent<MeshImage>();
        if (image is null) return;
        image.Clear();
        if (Dict2BlocksVector is not { Count: > 0 } dict) return;
        var color = VertexColor;
        for (var key = 0; dict.TryGetValue(key, out var p); key++)
        {
            if (p.Length == 4)
            {
                var a = new MeshVertex(p[0], new Vector2(0, 0), color);
                var b = new MeshVertex(p[1], new Vector2(0, 1), color);
                var c = new MeshVertex(p[2], new Vector2(1, 1), color);
                var d = new MeshVertex(p[3], new Vector2(1, 0), color);
                image.AddTriangle(a, b, c);
                image.AddTriangle(a, c, d);
            }
            else if (p.Length == 3 && DrawsTriangles)
            {
                image.AddTriangle(new MeshVertex(p[0], new Vector2(0, 0), color), new MeshVertex(p[1], new Vector2(0, 1), color),
                    new MeshVertex(p[2], new Vector2(1, 1), color));
            }
        }
    }
}

/// <summary>The blocks of the preview: bars and triangles in the block colour.</summary>
public sealed class MGameStartBlockImageEffect : MGameStartImageEffect
{
    /// <summary>Colour of the block shapes.</summary>
    public Color color32 = Color.FromBytes(120, 200, 255);

    protected override Color VertexColor => color32;
    protected override bool DrawsTriangles => true;
}

/// <summary>The pick-up markers of the preview: white squares tinted by their image.</summary>
public sealed class MGameStartPropImageEffect : MGameStartImageEffect
{
    protected override Color VertexColor => Color.White;
    protected override bool DrawsTriangles => false;
}
