using Ostrel;

namespace Tessel;

/// <summary>A chapter of levels.</summary>
public sealed class StagesplitRowData : VRowData
{
    /// <summary>First level of the chapter.</summary>
    public int beginIndex;

    /// <summary>Last level of the chapter.</summary>
    public int endIndex;
}

/// <summary>The Stagesplit table, stored as "Assets/VXlsxAssets/Stagesplit.asset".</summary>
public sealed class StagesplitSheetData : VSheetData<StagesplitRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Stagesplit";
}
