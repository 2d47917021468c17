using System.Numerics;
using System.Reflection;

namespace Ostrel;

/// <summary>
/// One column of a row type: the public field it fills, how to tell a well-formed cell and how to read it.
/// Built once per row type by reflection over its public instance fields (the column names are the field names).
/// </summary>
internal sealed class VSheetColumn
{
    private static readonly Dictionary<Type, VSheetColumn[]> _cache = new();
    private static readonly object _gate = new();

    private readonly FieldInfo _field;
    private readonly Func<string, bool> _isWellFormed;
    private readonly Func<string, object> _read;

    /// <summary>The column name, equal to the field name.</summary>
    public string name => _field.Name;

    /// <summary>What a cell of this column should hold, for error messages.</summary>
    public string expected { get; }

    private VSheetColumn(FieldInfo field, string expected, Func<string, bool> isWellFormed, Func<string, object> read)
    {
        _field = field;
        this.expected = expected;
        _isWellFormed = isWellFormed;
        _read = read;
    }

    /// <summary>True when the cell text is a well-formed value of this column.</summary>
    public bool IsWellFormed(string cell) => _isWellFormed(cell);

    /// <summary>Parses the cell with the column's cell parser and stores the value in the row.</summary>
    public void Assign(object row, string cell) => _field.SetValue(row, _read(cell));

    /// <summary>The columns of a row type, <c>key</c> first, then the declared order of the fields.</summary>
    public static VSheetColumn[] Of(Type rowType)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(rowType, out var found)) return found;
            var fields = rowType.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .OrderBy(f => f.DeclaringType == typeof(VRowData) ? 0 : 1)
                .ThenBy(f => f.MetadataToken);
            var columns = new List<VSheetColumn>();
            foreach (var f in fields)
            {
                var column = Create(f);
                // A field type without a parser is a coding slip in a row class: report it, keep the other columns.
                if (column == null) Engine.Log.Error($"{rowType.FullName}.{f.Name}: no cell parser for {f.FieldType.Name}, column ignored");
                else columns.Add(column);
            }
            var result = columns.ToArray();
            _cache[rowType] = result;
            return result;
        }
    }

    private static VSheetColumn? Create(FieldInfo f)
    {
        const string s1 = VSheetCell.Separator1, s2 = VSheetCell.Separator2;
        var t = f.FieldType;
        if (t == typeof(byte)) return new(f, "byte 0..255", c => VSheetCell.TryByte(c, out _), c => VSheetCell.GetByte(c));
        if (t == typeof(int)) return new(f, "int", c => VSheetCell.TryInt32(c, out _), c => VSheetCell.GetInt32(c));
        if (t == typeof(float)) return new(f, "float", c => VSheetCell.TryFloat(c, out _), c => VSheetCell.GetFloat(c));
        if (t == typeof(bool)) return new(f, "bool (0/1/true/false)", c => VSheetCell.TryBoolean(c, out _), c => VSheetCell.GetBoolean(c));
        if (t == typeof(string)) return new(f, "text", _ => true, c => VSheetCell.GetString(c));
        if (t == typeof(Vector2)) return new(f, "vector x,y", c => VSheetCell.TryFloats(c, s1, 2), c => VSheetCell.GetVector2(c));
        if (t == typeof(Vector3)) return new(f, "vector x,y,z", c => VSheetCell.TryFloats(c, s1, 3), c => VSheetCell.GetVector3(c));
        if (t == typeof(Vector4)) return new(f, "vector x,y,z,w", c => VSheetCell.TryFloats(c, s1, 4), c => VSheetCell.GetVector4(c));
        if (t == typeof(VColor)) return new(f, "colour r,g,b,a", c => VSheetCell.TryFloats(c, s1, 4), c => VSheetCell.GetColor(c));
        if (t == typeof(VColor32)) return new(f, "colour r,g,b,a", c => VSheetCell.TryFloats(c, s1, 4), c => VSheetCell.GetColor32(c));

        if (t == typeof(List<byte>)) return new(f, "byte list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryByte(p, out _)), c => VSheetCell.GetByteList(c));
        if (t == typeof(List<int>)) return new(f, "int list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryInt32(p, out _)), c => VSheetCell.GetIntList(c));
        if (t == typeof(List<float>)) return new(f, "float list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloat(p, out _)), c => VSheetCell.GetFloatList(c));
        if (t == typeof(List<bool>)) return new(f, "bool list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryBoolean(p, out _)), c => VSheetCell.GetBoolList(c));
        if (t == typeof(List<string>)) return new(f, "text list", _ => true, c => VSheetCell.GetStringList(c));
        if (t == typeof(List<Vector2>)) return new(f, "vector list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloats(p, s2, 2)), c => VSheetCell.GetVector2List(c));
        if (t == typeof(List<Vector3>)) return new(f, "vector list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloats(p, s2, 3)), c => VSheetCell.GetVector3List(c));
        if (t == typeof(List<Vector4>)) return new(f, "vector list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloats(p, s2, 4)), c => VSheetCell.GetVector4List(c));
        if (t == typeof(List<VColor>)) return new(f, "colour list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloats(p, s2, 4)), c => VSheetCell.GetColorList(c));
        if (t == typeof(List<VColor32>)) return new(f, "colour list", c => VSheetCell.TryEach(c, s1, p => VSheetCell.TryFloats(p, s2, 4)), c => VSheetCell.GetColor32List(c));

        if (t == typeof(List<BaseByteList>)) return new(f, "lists of bytes", c => Nested(c, p => VSheetCell.TryByte(p, out _)), c => VSheetCell.GetByteListList(c));
        if (t == typeof(List<BaseIntList>)) return new(f, "lists of ints", c => Nested(c, p => VSheetCell.TryInt32(p, out _)), c => VSheetCell.GetIntListList(c));
        if (t == typeof(List<BaseFloatList>)) return new(f, "lists of floats", c => Nested(c, p => VSheetCell.TryFloat(p, out _)), c => VSheetCell.GetFloatListList(c));
        if (t == typeof(List<BaseBoolList>)) return new(f, "lists of bools", c => Nested(c, p => VSheetCell.TryBoolean(p, out _)), c => VSheetCell.GetBoolListList(c));
        if (t == typeof(List<BaseStringList>)) return new(f, "lists of texts", _ => true, c => VSheetCell.GetStringListList(c));
        return null;
    }

    private static bool Nested(string cell, Func<string, bool> element) =>
        VSheetCell.TryEach(cell, VSheetCell.Separator1, o => VSheetCell.TryEach(o, VSheetCell.Separator2, element));
}
