using System.Numerics;

namespace Tessel;

/// <summary>
/// The miniature of a level's type grid in UI units: x = 0 is the middle of the columns, the last
/// grid row sits from −120 to −60 and earlier rows above it. Runs of square blocks and bombs become
/// one bar, triangles keep their corner, and laser and scatter pick-ups become 32-unit markers.
/// </summary>
public sealed class MGameStartPreview
{
    /// <summary>Side of a cell and of a marker; half the column count.</summary>
    public const float bsize = 60f, psize = 32f, sizeH = 4.5f;

    /// <summary>Codes of the row laser, the column laser, both lasers and the scatter pick-up.</summary>
    public const int RowLaser = 18, ColumnLaser = 19, CrossLaser = 20, Scatter = 24;

    /// <summary>Bars and triangles.</summary>
    public Dictionary<int, Vector2[]> blocks { get; } = new();

    /// <summary>Markers of each pick-up kind.</summary>
    public Dictionary<int, Vector2[]> rayr { get; } = new();
    public Dictionary<int, Vector2[]> rayc { get; } = new();
    public Dictionary<int, Vector2[]> raycr { get; } = new();
    public Dictionary<int, Vector2[]> scatter { get; } = new();

    /// <summary>Whether the code is drawn as part of a bar.</summary>
    public static bool IsSquare(int code) => code is 1 or 2 or 7 or 8 or 9 or 10;

    /// <summary>The shapes of <paramref name="grid"/> (rows × columns).</summary>
    public static MGameStartPreview Build(int[,] grid)
    {
        var p = new MGameStartPreview();
        int rows = grid.GetLength(0), columns = grid.GetLength(1);
        for (var j = rows - 1; j >= 0; j--)
        {
            float yb = (rows - 3 - j) * bsize, yt = yb + bsize;
            float? runStart = null;
            for (var i = 0; i < columns; i++)
            {
                float xl = (i - sizeH) * bsize, xr = xl + bsize;
                var code = grid[j, i];
                if (IsSquare(code))
                {
                    runStart ??= xl;
                    continue;
                }
                if (runStart is { } start)
                {
                    Add(p.blocks, new Vector2(start, yb), new Vector2(start, yt), new Vector2(xl, yt), new Vector2(xl, yb));
                    runStart = null;
                }
                switch (code)
                {
                    case 3: Add(p.blocks, new(xl, yb), new(xl, yt), new(xr, yb)); break;
                    case 4: Add(p.blocks, new(xl, yb), new(xr, yt), new(xr, yb)); break;
                    case 5: Add(p.blocks, new(xl, yt), new(xr, yt), new(xr, yb)); break;
                    case 6: Add(p.blocks, new(xl, yb), new(xl, yt), new(xr, yt)); break;
                    case RowLaser: Marker(p.rayr, i, j, rows); break;
                    case ColumnLaser: Marker(p.rayc, i, j, rows); break;
                    case CrossLaser: Marker(p.raycr, i, j, rows); break;
                    case Scatter: Marker(p.scatter, i, j, rows); break;
                }
            }
            if (runStart is { } open)
            {
                var end = (columns - sizeH) * bsize;
                Add(p.blocks, new Vector2(open, yb), new Vector2(open, yt), new Vector2(end, yt), new Vector2(end, yb));
            }
        }
        return p;
    }

    private static void Marker(Dictionary<int, Vector2[]> dict, int i, int j, int rows)
    {
        float cx = (i - 4) * bsize, cy = (rows - 2.5f - j) * bsize, h = psize / 2;
        Add(dict, new(cx - h, cy - h), new(cx - h, cy + h), new(cx + h, cy + h), new(cx + h, cy - h));
    }

    private static void Add(Dictionary<int, Vector2[]> dict, params Vector2[] points) => dict[dict.Count] = points;
}
