using Ostrel;

namespace Tessel;

/// <summary>A player segment: the tag conditions that select it and its tuning lists.</summary>
public sealed class SegmentConfigRowData : VRowData
{
    /// <summary>The segment's name, also reported to analytics.</summary>
    public string segmentName = string.Empty;

    /// <summary>Order of testing.</summary>
    public int sortIndex;

    /// <summary>Tags accepted at sorted position 0; empty = any.</summary>
    public List<int> condition_1 = new();

    /// <summary>Tags accepted at sorted position 1; empty = any.</summary>
    public List<int> condition_2 = new();

    /// <summary>Tags accepted at sorted position 2; empty = any.</summary>
    public List<int> condition_3 = new();

    /// <summary>Tags accepted at sorted position 3; empty = any.</summary>
    public List<int> condition_4 = new();

    /// <summary>Tags accepted at sorted position 4; empty = any.</summary>
    public List<int> condition_5 = new();

    /// <summary>Gift-bag pop intervals: shop, pause, lost level.</summary>
    public List<int> GiftBagLogic = new();

    /// <summary>Offset of the interstitial pop intervals.</summary>
    public int InitializeLogic;

    /// <summary>Prop-video seconds: usable, cool-down.</summary>
    public List<int> PropVideoLogic = new();

    /// <summary>Factors: block numbers, rows shown.</summary>
    public List<float> BlockNumLogic = new();

    /// <summary>Chest rules: level threshold, period in levels.</summary>
    public List<int> EndChestLogic = new();
}

/// <summary>The SegmentConfig table, stored as "Assets/VXlsxAssets/SegmentConfig.asset".</summary>
public sealed class SegmentConfigSheetData : VSheetData<SegmentConfigRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "SegmentConfig";
}
