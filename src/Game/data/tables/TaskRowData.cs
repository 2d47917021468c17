using Ostrel;

namespace Tessel;

/// <summary>A daily task goal.</summary>
public sealed class TaskRowData : VRowData
{
    /// <summary>Text id of the description, a format with one {0}.</summary>
    public int describe;

    /// <summary>The task kind, "1" to "5".</summary>
    public string tasktype = string.Empty;

    /// <summary>Gems.</summary>
    public int reward;

    /// <summary>The count to reach.</summary>
    public int requirement;
}

/// <summary>The Task table, stored as "Assets/VXlsxAssets/Task.asset".</summary>
public sealed class TaskSheetData : VSheetData<TaskRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Task";
}
