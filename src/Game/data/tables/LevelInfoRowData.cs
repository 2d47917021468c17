using Ostrel;

namespace Tessel;

/// <summary>A level: its grids of kinds and numbers, ball count and score target.</summary>
public sealed class LevelInfoRowData : VRowData
{
    /// <summary>The level number, from 1.</summary>
    public int sortIndex;

    /// <summary>Rows of the level.</summary>
    public int maxRows;

    /// <summary>Block count, the base of the score targets.</summary>
    public int blockCount;

    /// <summary>Balls at the start.</summary>
    public int ballCount;

    /// <summary>Grid text of entity kinds: lines top to bottom split by line breaks, cells by ",".</summary>
    public string typeConfig = string.Empty;

    /// <summary>Grid text of block numbers, the same shape as typeConfig.</summary>
    public string numberConfig = string.Empty;

    /// <summary>The score of three stars.</summary>
    public int bestScore;

    /// <summary>Factor on the block numbers.</summary>
    public float numberCoefficient;

    /// <summary>Rows read from the bottom of the grid text.</summary>
    public int showRows;
}

/// <summary>The LevelInfo table, stored as "Assets/VXlsxAssets/LevelInfo.asset".</summary>
public sealed class LevelInfoSheetData : VSheetData<LevelInfoRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "LevelInfo";
}
