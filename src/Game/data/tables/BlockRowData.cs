using Ostrel;

namespace Tessel;

/// <summary>A board entity kind: its template, break effect, hit sound and pick-up lifetime.</summary>
public sealed class BlockRowData : VRowData
{
    /// <summary>Short path of the block template.</summary>
    public string resPath = string.Empty;

    /// <summary>Effect row shown when the block breaks.</summary>
    public int hiteffect;

    /// <summary>Audio row played on a hit.</summary>
    public int hitaudio;

    /// <summary>Rows a board pick-up stays on the board; 0 or less means 99.</summary>
    public int deadLine;

    /// <summary>Short path of an overlay picture; empty = none.</summary>
    public string blockMaskPath = string.Empty;
}

/// <summary>The Block table, stored as "Assets/VXlsxAssets/Block.asset".</summary>
public sealed class BlockSheetData : VSheetData<BlockRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Block";
}
