using System.Text;
using Engine;

namespace Ostrel;

/// <summary>
/// Reads a table stored as tab-separated text: a header row of column names, then one row per line.
/// A cell may carry a line break or a tab as the escapes \n and \t (and a backslash as \\).
/// A malformed cell is logged with the table, the line, the row's key and the column, and takes its
/// parser's default; a missing cell counts as empty text. A file whose last line was cut before its
/// line break and its full set of cells is reported, and that row left out.
/// </summary>
public static class VSheetTsvReader
{
    /// <summary>What one read produced: the rows kept and how many were skipped as malformed.</summary>
    public readonly record struct Result<T>(List<T> rows, int skipped, bool headerOk) where T : VRowData, new();

    /// <summary>Parses <paramref name="tsvText"/> into rows of <typeparamref name="T"/>; runs at load time, on the main thread.</summary>
    public static Result<T> Read<T>(string tableName, string? tsvText) where T : VRowData, new()
    {
        var rows = new List<T>();
        if (string.IsNullOrEmpty(tsvText))
        {
            Log.Error($"sheet table {tableName}: the text is empty");
            return new Result<T>(rows, 0, false);
        }

        var lines = tsvText.TrimStart('\uFEFF').Split('\n');
        int lineIndex = 0;
        while (lineIndex < lines.Length && IsBlank(lines[lineIndex])) lineIndex++;
        if (lineIndex >= lines.Length)
        {
            Log.Error($"sheet table {tableName}: no header row");
            return new Result<T>(rows, 0, false);
        }

        var columns = VSheetColumn.Of(typeof(T));
        var header = StripCr(lines[lineIndex]).Split('\t');
        var map = new VSheetColumn?[header.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < header.Length; i++)
        {
            var name = header[i].Trim();
            if (name.Length == 0) continue;
            if (!seen.Add(name))
            {
                Log.Error($"sheet table {tableName}: column '{name}' appears twice; the second is ignored");
                continue;
            }
            map[i] = Array.Find(columns, c => c.name == name);
            if (map[i] == null) Log.Warning($"sheet table {tableName}: unknown column '{name}' ignored");
        }
        if (!seen.Contains("key"))
        {
            Log.Error($"sheet table {tableName}: the header has no 'key' column");
            return new Result<T>(rows, 0, false);
        }
        foreach (var c in columns)
            if (!seen.Contains(c.name)) Log.Warning($"sheet table {tableName}: column '{c.name}' is missing; every row keeps its default");

        int skipped = 0;
        // Every stored table ends with a line break: a last line without one was cut off.
        var cutLine = tsvText.EndsWith('\n') ? -1 : lines.Length - 1;
        for (int li = lineIndex + 1; li < lines.Length; li++)
        {
            var line = StripCr(lines[li]);
            if (IsBlank(line)) continue;
            var cells = line.Split('\t');
            if (li == cutLine && cells.Length < header.Length)
            {
                Log.Error($"sheet table {tableName}, line {li + 1} (key {KeyText(cells, map)}): the file ends mid-row ({cells.Length} of {header.Length} cells); the table is cut short and this row is left out");
                skipped++;
                continue;
            }
            var row = ReadRow<T>(tableName, li + 1, cells, map);
            if (row == null) skipped++;
            else rows.Add(row);
        }
        return new Result<T>(rows, skipped, true);
    }

    private static T? ReadRow<T>(string tableName, int lineNumber, string[] cells, VSheetColumn?[] map) where T : VRowData, new()
    {
        var keyText = KeyText(cells, map);
        if (cells.Length > map.Length)
        {
            Log.Error($"sheet table {tableName}, line {lineNumber} (key {keyText}): {cells.Length} cells for {map.Length} columns; row skipped");
            return null;
        }
        var values = new string[map.Length];
        for (int i = 0; i < map.Length; i++)
        {
            values[i] = i < cells.Length ? Unescape(cells[i]) : string.Empty;
            var column = map[i];
            if (column == null) continue;
            if (column.name == "key" && values[i].Trim().Length == 0)
            {
                Log.Error($"sheet table {tableName}, line {lineNumber}, column 'key': the key is empty; row skipped");
                return null;
            }
            if (column.name == "key" && !column.IsWellFormed(values[i]))
            {
                Log.Error($"sheet table {tableName}, line {lineNumber}, column 'key': cannot read \"{values[i]}\" as {column.expected}; row skipped");
                return null;
            }
            if (!column.IsWellFormed(values[i]))
                Log.Error($"sheet table {tableName}, line {lineNumber} (key {keyText}), column '{column.name}': " +
                          $"cannot read \"{values[i]}\" as {column.expected}; the default is used");
        }
        var row = new T();
        for (int i = 0; i < map.Length; i++) map[i]?.Assign(row, values[i]);
        return row;
    }

    private static string KeyText(string[] cells, VSheetColumn?[] map)
    {
        for (int i = 0; i < map.Length && i < cells.Length; i++)
            if (map[i]?.name == "key") return cells[i].Trim();
        return "?";
    }

    /// <summary>Turns the escapes \n, \r, \t and \\ of a stored cell back into their characters.</summary>
    public static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char n = cell[i + 1];
                string? rep = n switch { 'n' => "\n", 'r' => "\r", 't' => "\t", '\\' => "\\", _ => null };
                if (rep != null)
                {
                    sb.Append(rep);
                    i++;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Escapes a value for storage in one cell: the inverse of <see cref="Unescape"/>.</summary>
    public static string Escape(string value) =>
        value.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\r", "\\r").Replace("\n", "\\n");

    private static string StripCr(string line) => line.EndsWith('\r') ? line[..^1] : line;

    private static bool IsBlank(string line) => string.IsNullOrWhiteSpace(line);
}
