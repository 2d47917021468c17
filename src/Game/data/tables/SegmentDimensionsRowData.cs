using Ostrel;

namespace Tessel;

/// <summary>A tag dimension: the values that map a player onto tags.</summary>
public sealed class SegmentDimensionsRowData : VRowData
{
    /// <summary>The values of each tag (thresholds, regions or channel pairs).</summary>
    public List<BaseStringList> ConditionValue = new();

    /// <summary>The tag of each value group.</summary>
    public List<int> PlayTag = new();
}

/// <summary>The SegmentDimensions table, stored as "Assets/VXlsxAssets/SegmentDimensions.asset".</summary>
public sealed class SegmentDimensionsSheetData : VSheetData<SegmentDimensionsRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "SegmentDimensions";
}
