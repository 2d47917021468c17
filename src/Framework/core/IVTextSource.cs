namespace Ostrel;

/// <summary>
/// Where the language text lookup finds its rows: the Text table once it has loaded. Rows carry one
/// public string field or property per language, named in lower case.
/// </summary>
public interface IVTextSource
{
    /// <summary>The type of the table's rows; its members are the language columns.</summary>
    Type rowType { get; }

    /// <summary>The row with <paramref name="key"/>, or null; it logs nothing (the lookup does).</summary>
    object? FindRow(int key);
}
