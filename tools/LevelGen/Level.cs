namespace LevelGen;

/// <summary>Entity codes of the level grids.</summary>
public static class Code
{
    public const int Empty = 0, Square = 1, Double = 2, TriBL = 3, TriBR = 4, TriTR = 5, TriTL = 6;
    public const int ColumnBomb = 7, DoubleBomb = 8, RoundBomb = 9, RowBomb = 10;
    public const int RayRow = 18, RayColumn = 19, RayCross = 20, AddBall = 21, Scatter = 24;

    /// <summary>Every code a grid may hold.</summary>
    public static readonly int[] Known = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 18, 19, 20, 21, 24 };

    public static bool IsBlock(int c) => c is >= 1 and <= 10;
    public static bool IsPickup(int c) => c is RayRow or RayColumn or RayCross or AddBall or Scatter;
    public static bool IsBomb(int c) => c is >= 7 and <= 10;
    public static bool IsTriangle(int c) => c is >= 3 and <= 6;

    /// <summary>The letter of a code in the hand-drawn level art.</summary>
    public static int FromChar(char ch) => ch switch
    {
        '.' => Empty, '#' => Square, 'D' => Double,
        'a' => TriBL, 'b' => TriBR, 'c' => TriTR, 'd' => TriTL,
        'C' => ColumnBomb, 'X' => DoubleBomb, 'O' => RoundBomb, 'R' => RowBomb,
        'r' => RayRow, 'l' => RayColumn, 'x' => RayCross, '+' => AddBall, '*' => Scatter,
        _ => throw new ArgumentException($"unknown level art letter '{ch}'"),
    };
}

/// <summary>One level as the LevelInfo table stores it; grids run top line first, the last line enters lowest.</summary>
public sealed class Level
{
    /// <summary>Grid columns of every line.</summary>
    public const int Columns = 9;

    public required int number;
    public required int ballCount;
    public required int[][] types;
    public required int[][] numbers;
    public float numberCoefficient = 1f;

    /// <summary>Three-star score per block, points.</summary>
    public int starPointsPerBlock = 15;

    public int lines => types.Length;
    public int blockCount => types.SelectMany((row, r) => row.Where((t, c) => Code.IsBlock(t) && numbers[r][c] > 0)).Count();
    public int bestScore => (int)Math.Round(blockCount * starPointsPerBlock / 10.0) * 10;
}
