using Ostrel;

namespace Tessel;

/// <summary>Extra balls the level-start pop-up can offer, by band of level numbers (rows 10001 to 10004).</summary>
public sealed class AddBallRowData : VRowData
{
    /// <summary>Level bands of the row; read by nothing.</summary>
    public List<int> SortIndex = new();

    /// <summary>The extra-ball counts on offer; the first four are used.</summary>
    public List<int> AddBall = new();

    /// <summary>Rising percent thresholds of a draw of 1..100 choosing among the counts; the first three are used.</summary>
    public List<float> Probability = new();
}

/// <summary>The AddBall table, stored as "Assets/VXlsxAssets/AddBall.asset".</summary>
public sealed class AddBallSheetData : VSheetData<AddBallRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "AddBall";
}
