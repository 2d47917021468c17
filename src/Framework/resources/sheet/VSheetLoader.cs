using Engine;

namespace Ostrel;

/// <summary>
/// Finds and reads table files. A table named X is the asset "Assets/VXlsxAssets/X.asset", so its short
/// path is "bundle_resources/assets/vxlsxassets/x.asset" and its file sits under the package's
/// "android/bundle_resources/" folder. A table whose file is missing loads empty and reports itself missing.
/// </summary>
public static class VSheetLoader
{
    /// <summary>The lower-cased folder of the table assets inside "bundle_resources/".</summary>
    public const string TableFolder = "assets/vxlsxassets";

    /// <summary>The file ending of a table asset.</summary>
    public const string TableExtension = ".asset";

    /// <summary>The bundle name of table <paramref name="tableName"/>: "assets/vxlsxassets/&lt;lower-cased name&gt;.asset".</summary>
    public static string BundleName(string tableName) => TableFolder + "/" + tableName.ToLowerInvariant() + TableExtension;

    /// <summary>The short path of table <paramref name="tableName"/>, as pools and the manifest name it.</summary>
    public static string ShortPath(string tableName) => "bundle_resources/" + BundleName(tableName);

    /// <summary>The file of table <paramref name="tableName"/> inside a package folder (the folder holding "android/").</summary>
    public static string FilePath(string packageFolder, string tableName) =>
        Path.Combine(packageFolder, "android", "bundle_resources", TableFolder, tableName.ToLowerInvariant() + TableExtension);

    /// <summary>A table of type <typeparamref name="TSheet"/> read from tab-separated text.</summary>
    public static TSheet Parse<TSheet>(string tableName, string tsvText) where TSheet : IVSheetData, new()
    {
        var table = new TSheet();
        table.Load(tableName, tsvText);
        return table;
    }

    /// <summary>An empty table of type <typeparamref name="TSheet"/> that reports itself missing.</summary>
    public static TSheet Missing<TSheet>(string tableName) where TSheet : IVSheetData, new()
    {
        var table = new TSheet();
        table.MarkMissing(tableName);
        return table;
    }

    /// <summary>Reads a table file; a file that is absent or unreadable is logged and gives a missing table.</summary>
    public static TSheet LoadFile<TSheet>(string tableName, string filePath) where TSheet : IVSheetData, new()
    {
        string text;
        try
        {
            if (!File.Exists(filePath))
            {
                Log.Error($"sheet table {tableName}: file not found: {filePath}");
                return Missing<TSheet>(tableName);
            }
            text = FileCap.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"sheet table {tableName}: cannot read {filePath}: {e.Message}");
            return Missing<TSheet>(tableName);
        }
        return Parse<TSheet>(tableName, text);
    }

    /// <summary>Reads table <paramref name="tableName"/> from its place in a package folder.</summary>
    public static TSheet LoadFromPackage<TSheet>(string packageFolder, string tableName) where TSheet : IVSheetData, new() =>
        LoadFile<TSheet>(tableName, FilePath(packageFolder, tableName));
}
