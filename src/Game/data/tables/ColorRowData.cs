using Ostrel;

namespace Tessel;

/// <summary>A block colour for numbers up to a bound.</summary>
public sealed class ColorRowData : VRowData
{
    /// <summary>The block-number bound the colour belongs to.</summary>
    public int range;

    /// <summary>The colour.</summary>
    public VColor32 color;
}

/// <summary>The Color table, stored as "Assets/VXlsxAssets/Color.asset".</summary>
public sealed class ColorSheetData : VSheetData<ColorRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Color";
}
