using Ostrel;

namespace Tessel;

/// <summary>Gems of the day's reward videos and prize boxes (rows 10001 to 10004 for login days 1 to 4, 10005 later).</summary>
public sealed class AdvideoRowData : VRowData
{
    /// <summary>Gems of the first four reward videos of a day together.</summary>
    public int Top4All;

    /// <summary>Handed to the reward split of the first four videos.</summary>
    public int Top4Max;

    /// <summary>Pairs (large gifts among the first four videos, weight).</summary>
    public List<BaseIntList> Top4MaxProbList = new();

    /// <summary>Pairs (gems, weight) for each later video.</summary>
    public List<BaseIntList> After5ProbList = new();

    /// <summary>Largest later gift; read by nothing.</summary>
    public int After5Max;

    /// <summary>Pairs (gems, weight) for the prize box.</summary>
    public List<BaseIntList> SpecialMaxProbList = new();
}

/// <summary>The Advideo table, stored as "Assets/VXlsxAssets/Advideo.asset".</summary>
public sealed class AdvideoSheetData : VSheetData<AdvideoRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Advideo";
}
