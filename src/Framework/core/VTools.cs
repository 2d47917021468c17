using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Engine;

namespace Ostrel;

/// <summary>
/// Shared helpers: language texts by six-digit id, asset short-path prefixes, layer setting, the
/// MD5 text digest and list copying. Main thread, any frame phase.
/// </summary>
public static class VTools
{
    private static readonly ConcurrentDictionary<(Type, string), Func<object, string?>?> _columns = new();

    /// <summary>The Text table the lookup reads; set once the table has loaded, null before.</summary>
    public static IVTextSource? TextSource { get; set; }

    /// <summary>The text of row <paramref name="key"/> in the game language, formatted with <paramref name="args"/> ("{0}" …) when any are given.</summary>
    public static string GetLanguageText(int key, params object?[]? args) => GetLanguageText(key, ELanguage.Unknown, args);

    /// <summary>
    /// The text of row <paramref name="key"/> in <paramref name="language"/> (Unknown: the game
    /// language), formatted with <paramref name="args"/> when any are given. An id that names no row
    /// gives "" with a warning, id 0 gives "" silently; a malformed format gives the raw text.
    /// </summary>
    public static string GetLanguageText(int key, ELanguage language, params object?[]? args)
    {
        if (key == 0) return "";
        var source = TextSource;
        if (source is null)
        {
            Log.Warning("语言表未加载,无法获取文本 id:" + key.ToString(CultureInfo.InvariantCulture));
            return "";
        }
        var row = source.FindRow(key);
        if (row is null)
        {
            Log.Warning("can't fing id:" + key.ToString(CultureInfo.InvariantCulture) + " in staticdata:Text");
            return "";
        }
        if (language == ELanguage.Unknown) language = V.GameConfig()?.currentLanguage ?? ELanguage.English;
        var text = GetLanguageText(row, language);
        if (args is null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException e)
        {
            Log.Error("语言文本格式错误 id:" + key.ToString(CultureInfo.InvariantCulture) + " text:" + text + " (" + e.Message + ")");
            return text;
        }
    }

    /// <summary>Separator of a text's count forms: "one|other" in the languages that tell one from many.</summary>
    public const char CountFormSeparator = '|';

    /// <summary>
    /// The text of row <paramref name="key"/> for <paramref name="count"/> things, formatted with the
    /// count as "{0}". A text may hold a form for one and a form for any other count, split by "|";
    /// English takes the first for exactly 1, every language takes the last otherwise (Chinese and
    /// Japanese have one form, so theirs is written without a split).
    /// </summary>
    public static string GetCountText(int key, int count)
    {
        var formatted = GetLanguageText(key, ELanguage.Unknown, count);
        var split = formatted.IndexOf(CountFormSeparator);
        if (split < 0) return formatted;
        var language = V.GameConfig()?.currentLanguage ?? ELanguage.English;
        return language == ELanguage.English && count == 1 ? formatted[..split] : formatted[(formatted.LastIndexOf(CountFormSeparator) + 1)..];
    }

    /// <summary>A Text row's column for <paramref name="language"/>; ChineseSimplified reads the Chinese column. "" with an error when the row has no such column.</summary>
    public static string GetLanguageText(object? textRowData, ELanguage language)
    {
        if (textRowData is null) return "";
        var column = ColumnName(language);
        var read = Column(textRowData.GetType(), column);
        if (read is null)
        {
            Log.Error(textRowData.GetType().FullName + " 不包含 " + column + " 属性!");
            return "";
        }
        return read(textRowData) ?? "";
    }

    /// <summary>Whether the Text table has a column for <paramref name="language"/>; false before it has loaded.</summary>
    public static bool HasLanguageColumn(ELanguage language)
    {
        var source = TextSource;
        return source is not null && Column(source.rowType, ColumnName(language)) is not null;
    }

    /// <summary>The short-path prefix of a project: "bundle_resources" for Resources.</summary>
    public static string GetAssetPathPrefix(EProject pType)
    {
        if (pType == EProject.Resources) return VDefine.project_resources_bundle_folder_name;
        Log.Error("未知的工程类型，无法获取资源前缀……");
        return "未定义的工程类型!";
    }

    /// <summary>The project a short path comes from; Min, with an error, when it names none.</summary>
    public static EProject GetProjectTypeByShortPath(string? shortPath)
    {
        for (var p = EProject.Min + 1; p < EProject.Max; p++)
        {
            if (shortPath is not null && shortPath.Contains(GetAssetPathPrefix(p) + "/", StringComparison.Ordinal)) return p;
        }
        Log.Error("资源地址无效,无法识别资源来源于哪个工程,path:" + shortPath);
        return EProject.Min;
    }

    /// <summary>The bundle name of a short path: the path with every "bundle_resources/" removed.</summary>
    public static string GetBundleNameByShortPath(string? shortPath) =>
        (shortPath ?? "").Replace(VDefine.project_resources_bundle_folder_name + "/", "", StringComparison.Ordinal);

    /// <summary>Sets an object's layer and, with <paramref name="recurrence"/>, every object below it, inactive ones included.</summary>
    public static void SetLayer(GameObject? o, int layer, bool recurrence)
    {
        if (o is null || o.IsDestroyed) return;
        if (recurrence) o.SetLayerRecursively(layer);
        else o.Layer = layer;
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="input"/>, as 32 upper-case hex digits.</summary>
    public static string CalculateMD5Hash(string? input) => Md5.OfText(input ?? "");

    /// <summary>An account id or token shortened for a log line: its first and last two characters, never the whole.</summary>
    public static string MaskForLog(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "";
        return secret.Length <= 6 ? "…" : secret[..2] + "…" + secret[^2..];
    }

    /// <summary>A new list of the sequence's items in order, to change a collection while walking its copy.</summary>
    public static List<T> ToDynList<T>(IEnumerable<T>? sequence) => sequence is null ? new List<T>() : new List<T>(sequence);

    private static string ColumnName(ELanguage language) =>
        (language == ELanguage.ChineseSimplified ? ELanguage.Chinese : language).LowerName();

    private static Func<object, string?>? Column(Type rowType, string name) =>
        _columns.GetOrAdd((rowType, name), static key =>
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var (type, column) = key;
            if (type.GetField(column, flags) is { } field && field.FieldType == typeof(string))
                return row => (string?)field.GetValue(row);
            if (type.GetProperty(column, flags) is { CanRead: true } prop && prop.PropertyType == typeof(string))
                return row => (string?)prop.GetValue(row);
            return null;
        });
}
