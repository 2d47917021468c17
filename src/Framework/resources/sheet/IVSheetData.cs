namespace Ostrel;

/// <summary>What every sheet table answers without knowing its row type: for pools, loaders and content checks.</summary>
public interface IVSheetData
{
    /// <summary>The table's name (the name of its asset).</summary>
    string name { get; }

    /// <summary>The type of its rows.</summary>
    Type rowType { get; }

    /// <summary>Number of stored rows, duplicates included.</summary>
    int count { get; }

    /// <summary>True when no table text was ever read: the table stands in for one that could not be found.</summary>
    bool isMissing { get; }

    /// <summary>Rows dropped at load because a cell was malformed.</summary>
    int skippedRows { get; }

    /// <summary>The keys of the stored rows, in stored order.</summary>
    IEnumerable<int> keys { get; }

    /// <summary>Replaces the rows with those read from <paramref name="tsvText"/>; false when the text has no usable header. Load time only.</summary>
    bool Load(string tableName, string? tsvText);

    /// <summary>Empties the table and marks it missing, as a table that could not be found reads.</summary>
    void MarkMissing(string tableName);
}
