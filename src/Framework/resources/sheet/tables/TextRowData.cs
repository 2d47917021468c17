namespace Ostrel;

/// <summary>A language text by six-digit id, one column per language (the column is the language name in lower case).</summary>
public sealed class TextRowData : VRowData
{
    /// <summary>The English text.</summary>
    public string english = string.Empty;

    /// <summary>The Chinese text.</summary>
    public string chinese = string.Empty;

    /// <summary>The Japanese text.</summary>
    public string japanese = string.Empty;
}

/// <summary>The Text table, stored as "Assets/VXlsxAssets/Text.asset".</summary>
public sealed class TextSheetData : VSheetData<TextRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Text";
}
