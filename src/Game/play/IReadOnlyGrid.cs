namespace Tessel.Play;

/// <summary>A read-only view of an int grid [row, column], so a screen can read a level's layout without changing it.</summary>
public interface IReadOnlyGrid
{
    /// <summary>Rows of the grid.</summary>
    int Rows { get; }

    /// <summary>Columns of the grid.</summary>
    int Columns { get; }

    /// <summary>The cell at row, column.</summary>
    int this[int row, int column] { get; }
}

/// <summary>An <see cref="IReadOnlyGrid"/> over a private copy of a grid.</summary>
public sealed class ReadOnlyGrid : IReadOnlyGrid
{
    private readonly int[,] _cells;

    /// <summary>Copies <paramref name="cells"/>; later changes to the source do not show.</summary>
    public ReadOnlyGrid(int[,] cells)
    {
        _cells = (int[,])cells.Clone();
    }

    public int Rows => _cells.GetLength(0);

    public int Columns => _cells.GetLength(1);

    public int this[int row, int column] => _cells[row, column];
}
