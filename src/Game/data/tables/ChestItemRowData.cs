using System.Numerics;
using Ostrel;

namespace Tessel;

/// <summary>A prize cell of the end-of-level chest.</summary>
public sealed class ChestItemRowData : VRowData
{
    /// <summary>0 = gems, 1 = prop, 2 = ball skin.</summary>
    public int itemKinds;

    /// <summary>How many.</summary>
    public int count;

    /// <summary>Display order.</summary>
    public int sortIndex;

    /// <summary>The Propbtn row of a prop prize.</summary>
    public int itemKey;

    /// <summary>The cell's place in the chest ring.</summary>
    public Vector2 itemPos;

    /// <summary>Draw weight.</summary>
    public int probability;
}

/// <summary>The ChestItem table, stored as "Assets/VXlsxAssets/ChestItem.asset".</summary>
public sealed class ChestItemSheetData : VSheetData<ChestItemRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "ChestItem";
}
