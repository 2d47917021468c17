using Engine;

namespace Ostrel;

/// <summary>
/// A read-only table of rows keyed by an integer <c>key</c>: rows in stored order and a key index built
/// on first lookup (the first row of a duplicated key wins, the duplicate stays in <see cref="rows"/>).
/// Loaded once before the first scene and read from any frame phase on the main thread.
/// </summary>
public class VSheetData<T> : IVSheetData where T : VRowData, new()
{
    private readonly List<T> _rows = new();
    private readonly Dictionary<int, T> _key2RowDataDict = new();
    private bool _isMissing = true;
    private int _skippedRows;

    /// <inheritdoc />
    public string name { get; private set; } = string.Empty;

    /// <inheritdoc />
    public Type rowType => typeof(T);

    /// <summary>The rows in stored order; callers that walk a table walk it in this order.</summary>
    public IReadOnlyList<T> rows => _rows;

    /// <inheritdoc />
    public int count => _rows.Count;

    /// <inheritdoc />
    public bool isMissing => _isMissing;

    /// <inheritdoc />
    public int skippedRows => _skippedRows;

    /// <inheritdoc />
    public IEnumerable<int> keys => _rows.Select(r => r.key);

    /// <summary>The rows by key, in stored order; built on first use.</summary>
    public IReadOnlyDictionary<int, T> key2RowDataDict
    {
        get
        {
            if (_key2RowDataDict.Count > 0) return _key2RowDataDict;
            foreach (var row in _rows)
            {
                if (_key2RowDataDict.TryAdd(row.key, row)) continue;
                Log.Error(GetType().Name + ",数据表包含重复ID项目,ID " + row.key);
            }
            return _key2RowDataDict;
        }
    }

    /// <summary>The row with <paramref name="key"/>, or null; warns on a miss unless the key is 0 or <paramref name="tryGet"/> is set.</summary>
    public T? GetRowData(int key, bool tryGet = false)
    {
        if (key2RowDataDict.TryGetValue(key, out var row)) return row;
        if (key != 0 && !tryGet) Log.Warning("can't fing id:" + key + " in staticdata:" + GetType().Name);
        return null;
    }

    /// <summary>The row with an unsigned <paramref name="key"/>; keys above the int range are never stored.</summary>
    public T? GetRowData(uint key, bool tryGet = false)
    {
        if (key <= int.MaxValue) return GetRowData((int)key, tryGet);
        if (!tryGet) Log.Warning("can't fing id:" + key + " in staticdata:" + GetType().Name);
        return null;
    }

    /// <summary>True when a row has <paramref name="key"/>; never logs.</summary>
    public bool ContainsKey(int key) => key2RowDataDict.ContainsKey(key);

    /// <inheritdoc />
    public bool Load(string tableName, string? tsvText)
    {
        name = tableName;
        _rows.Clear();
        _key2RowDataDict.Clear();
        var result = VSheetTsvReader.Read<T>(tableName, tsvText);
        _rows.AddRange(result.rows);
        _skippedRows = result.skipped;
        _isMissing = false;
        return result.headerOk;
    }

    /// <inheritdoc />
    public void MarkMissing(string tableName)
    {
        name = tableName;
        _rows.Clear();
        _key2RowDataDict.Clear();
        _skippedRows = 0;
        _isMissing = true;
    }

    /// <summary>A table of this row type read from tab-separated text; see <see cref="VSheetTsvReader"/>.</summary>
    public static VSheetData<T> Parse(string tableName, string tsvText)
    {
        var table = new VSheetData<T>();
        table.Load(tableName, tsvText);
        return table;
    }
}
