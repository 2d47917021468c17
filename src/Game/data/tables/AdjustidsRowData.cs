using Ostrel;

namespace Tessel;

/// <summary>An attribution milestone: the counter kind, the values that trigger it and the event token.</summary>
public sealed class AdjustidsRowData : VRowData
{
    /// <summary>The counter kind the row belongs to.</summary>
    public int type;

    /// <summary>The counter values that trigger the event; entry 0 is the threshold.</summary>
    public List<int> data = new();

    /// <summary>The attribution event token sent when the value is reached.</summary>
    public string ids = string.Empty;

    /// <summary>The token for another mobile platform; read by nothing.</summary>
    public string id_ios = string.Empty;
}

/// <summary>The Adjustids table, stored as "Assets/VXlsxAssets/Adjustids.asset".</summary>
public sealed class AdjustidsSheetData : VSheetData<AdjustidsRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Adjustids";
}
