using System.Globalization;
using Engine;

namespace Tessel.Play;

/// <summary>
/// Reads a level's grid text (lines top to bottom split by "\n", cells by ",") into an int grid of
/// showRow × columns holding the LAST showRow lines, the lowest line last. Pure: the caller decides what a
/// failure costs (the level mode unlocks the next level so the player is not stuck).
/// </summary>
public static class StageGridParser
{
    /// <summary>Outcome of one parse.</summary>
    public enum Result
    {
        /// <summary>Every cell was read.</summary>
        Ok,
        /// <summary>The text was empty or absent: an all-zero grid.</summary>
        Empty,
        /// <summary>A bad cell or a short line stopped the parse; the cells read before it are kept.</summary>
        Failed,
    }

    /// <summary>
    /// Parses <paramref name="config"/>. With <paramref name="factor"/> &gt; 0 every value becomes trunc(factor × value)
    /// (the type grid passes a negative factor so its codes stay as written). A failure logs
    /// "关卡" + sortIndex + "错误，+" + the reason.
    /// </summary>
    public static int[,] ParseString2Array(string? config, int showRow, int gridColumn, float factor, int sortIndex, out Result result)
    {
        var grid = new int[Math.Max(0, showRow), Math.Max(0, gridColumn)];
        if (string.IsNullOrEmpty(config))
        {
            result = Result.Empty;
            return grid;
        }
        var lines = config.Split('\n');
        int n = lines.Length;
        int m = Math.Min(n, showRow);
        result = Result.Ok;
        if (m <= 0) return grid;
        int first = n >= showRow ? n - showRow : 0;
        for (int i = 0; i < m; i++)
        {
            var cells = lines[first + i].Split(',');
            for (int c = 0; c < gridColumn; c++)
            {
                if (c >= cells.Length)
                {
                    Log.Error("关卡" + sortIndex + "错误，+" + $"line {first + i + 1} has {cells.Length} cells, {gridColumn} needed");
                    result = Result.Failed;
                    return grid;
                }
                if (!int.TryParse(cells[c], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                {
                    Log.Error("关卡" + sortIndex + "错误，+" + $"cell '{cells[c].Trim()}' at line {first + i + 1}, column {c + 1} is not an integer");
                    result = Result.Failed;
                    return grid;
                }
                grid[i, c] = factor > 0f ? (int)(factor * value) : value;
            }
        }
        return grid;
    }
}
