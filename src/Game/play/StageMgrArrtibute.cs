using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// The board's geometry: cell size, grid size and where the board's parent stands at level start, so
/// that an entity at local (column × width, row × height) puts the grid centred on x = 0 and y = −offset.
/// Made once by the first block manager and shared by the later ones.
/// </summary>
public sealed class StageMgrArrtibute
{
    /// <summary>Columns unless the scene row says otherwise.</summary>
    public const int DefaultGridColumn = 9;

    /// <summary>Rows unless the scene row says otherwise.</summary>
    public const int DefaultGridRow = 11;

    /// <summary>Width and height of one grid cell (world units).</summary>
    public readonly Vector2 BlockSize;

    /// <summary>Columns of the board.</summary>
    public readonly int GridColumn;

    /// <summary>Rows of the board.</summary>
    public readonly int GridRow;

    /// <summary>World position of the board's parent at level start.</summary>
    public readonly Vector3 ParentDefaultPos;

    public StageMgrArrtibute(Vector2 blockSize, int gridColumn = DefaultGridColumn, int gridRow = DefaultGridRow, float offsetY = 0f)
    {
        BlockSize = blockSize;
        GridColumn = gridColumn;
        GridRow = gridRow;
        ParentDefaultPos = new Vector3(-blockSize.X * (gridColumn - 1) * 0.5f, -blockSize.Y * (gridRow - 1) * 0.5f - offsetY, 0f);
    }

    /// <summary>Local position of a cell under the board's parent.</summary>
    public Vector3 CellLocalPosition(int row, int column) => new(column * BlockSize.X, row * BlockSize.Y, 0f);
}
