namespace Ostrel;

/// <summary>Base of every sheet-table row: the integer identity of the row within its table.</summary>
public class VRowData
{
    /// <summary>The row's identity; the game's tables number their rows from 10001.</summary>
    public int key;

    /// <summary>True when the text is neither empty nor "0" (the tables' "no value" marks).</summary>
    public static bool isValidString(string? str) => !string.IsNullOrEmpty(str) && str != "0";
}
