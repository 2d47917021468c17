using System.Globalization;
using System.Numerics;

namespace Ostrel;

/// <summary>
/// The cell parsers that turn a spreadsheet cell's text into a column value. The Get… forms never fail:
/// a cell they cannot read gives the parser's default. The Try… forms say whether the cell was well
/// formed, so the table reader can report a bad cell instead of silently using the default.
/// Every character of a separator text is a separator on its own; empty parts are kept by the split and
/// skipped by the list parsers.
/// </summary>
public static class VSheetCell
{
    /// <summary>Outer separator of the game's tables: list elements and vector parts.</summary>
    public const string Separator1 = ",";

    /// <summary>Inner separator of the game's tables: parts inside one list element.</summary>
    public const string Separator2 = "|";

    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>Splits on every character of <paramref name="separators"/>, keeping empty parts; empty text gives no parts.</summary>
    public static string[] Split(string? cell, string separators)
    {
        if (string.IsNullOrEmpty(cell)) return Array.Empty<string>();
        if (string.IsNullOrEmpty(separators)) return new[] { cell };
        return cell.Split(separators.ToCharArray());
    }

    // ---- single values -------------------------------------------------------------------------

    /// <summary>A decimal integer 0..255 with white space around; 0 on any failure.</summary>
    public static byte GetByte(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        TryByte(cell, out var v) ? v : (byte)0;

    /// <summary>An optionally signed decimal integer with white space around; 0 on any failure, overflow included.</summary>
    public static int GetInt32(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        TryInt32(cell, out var v) ? v : 0;

    /// <summary>A decimal number with "." as decimal point, sign, exponent and thousands separators; 0 on any failure.</summary>
    public static float GetFloat(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        TryFloat(cell, out var v) ? v : 0f;

    /// <summary>False for empty text, "0" and "false" (any case); true for any other text.</summary>
    public static bool GetBoolean(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        if (string.IsNullOrEmpty(cell)) return false;
        var t = cell.Trim();
        return !(t == "0" || t.Equals("false", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The text as it stands; empty for a missing cell.</summary>
    public static string GetString(string? cell, string sep1 = Separator1, string sep2 = Separator2) => cell ?? string.Empty;

    /// <summary>Two floats split by <paramref name="sep1"/>; a missing part gives 0.</summary>
    public static Vector2 GetVector2(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        var p = Floats(cell, sep1, 2, 0f);
        return new Vector2(p[0], p[1]);
    }

    /// <summary>Three floats split by <paramref name="sep1"/>; a missing part gives 0.</summary>
    public static Vector3 GetVector3(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        var p = Floats(cell, sep1, 3, 0f);
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>Four floats split by <paramref name="sep1"/>; a missing part gives 0.</summary>
    public static Vector4 GetVector4(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        var p = Floats(cell, sep1, 4, 0f);
        return new Vector4(p[0], p[1], p[2], p[3]);
    }

    /// <summary>Four float channels clamped to 0..1; a missing channel keeps white's 1.</summary>
    public static VColor GetColor(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        var p = Floats(cell, sep1, 4, 1f);
        return new VColor(Math.Clamp(p[0], 0f, 1f), Math.Clamp(p[1], 0f, 1f), Math.Clamp(p[2], 0f, 1f), Math.Clamp(p[3], 0f, 1f));
    }

    /// <summary>Four channels clamped to 0..255 and cut to whole numbers; a missing channel keeps 255.</summary>
    public static VColor32 GetColor32(string? cell, string sep1 = Separator1, string sep2 = Separator2)
    {
        var p = Floats(cell, sep1, 4, 255f);
        return new VColor32(Channel(p[0]), Channel(p[1]), Channel(p[2]), Channel(p[3]));
    }

    // ---- lists ---------------------------------------------------------------------------------

    /// <summary>Bytes split by <paramref name="sep1"/>, empty parts skipped.</summary>
    public static List<byte> GetByteList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetByte(p));

    /// <summary>Ints split by <paramref name="sep1"/>, empty parts skipped.</summary>
    public static List<int> GetIntList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetInt32(p));

    /// <summary>Floats split by <paramref name="sep1"/>, empty parts skipped.</summary>
    public static List<float> GetFloatList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetFloat(p));

    /// <summary>Bools split by <paramref name="sep1"/>, empty parts skipped.</summary>
    public static List<bool> GetBoolList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetBoolean(p));

    /// <summary>Texts split by <paramref name="sep1"/>, empty parts skipped.</summary>
    public static List<string> GetStringList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => p);

    /// <summary>Vectors split by <paramref name="sep1"/>, each read with <paramref name="sep2"/> between its parts.</summary>
    public static List<Vector2> GetVector2List(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetVector2(p, sep2));

    /// <summary>Vectors split by <paramref name="sep1"/>, each read with <paramref name="sep2"/> between its parts.</summary>
    public static List<Vector3> GetVector3List(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetVector3(p, sep2));

    /// <summary>Vectors split by <paramref name="sep1"/>, each read with <paramref name="sep2"/> between its parts.</summary>
    public static List<Vector4> GetVector4List(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetVector4(p, sep2));

    /// <summary>Colours split by <paramref name="sep1"/>, each read with <paramref name="sep2"/> between its channels.</summary>
    public static List<VColor> GetColorList(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetColor(p, sep2));

    /// <summary>Colours split by <paramref name="sep1"/>, each read with <paramref name="sep2"/> between its channels.</summary>
    public static List<VColor32> GetColor32List(string? cell, string sep1 = Separator1, string sep2 = Separator2) => ListOf(cell, sep1, p => GetColor32(p, sep2));

    /// <summary>Lists of bytes: outer parts by <paramref name="sep1"/>, inner by <paramref name="sep2"/>.</summary>
    public static List<BaseByteList> GetByteListList(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        ListListOf(cell, sep1, sep2, p => GetByte(p), l => new BaseByteList { list = l });

    /// <summary>Lists of ints: outer parts by <paramref name="sep1"/>, inner by <paramref name="sep2"/>.</summary>
    public static List<BaseIntList> GetIntListList(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        ListListOf(cell, sep1, sep2, p => GetInt32(p), l => new BaseIntList { list = l });

    /// <summary>Lists of floats: outer parts by <paramref name="sep1"/>, inner by <paramref name="sep2"/>.</summary>
    public static List<BaseFloatList> GetFloatListList(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        ListListOf(cell, sep1, sep2, p => GetFloat(p), l => new BaseFloatList { list = l });

    /// <summary>Lists of bools: outer parts by <paramref name="sep1"/>, inner by <paramref name="sep2"/>.</summary>
    public static List<BaseBoolList> GetBoolListList(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        ListListOf(cell, sep1, sep2, p => GetBoolean(p), l => new BaseBoolList { list = l });

    /// <summary>Lists of texts: outer parts by <paramref name="sep1"/>, inner by <paramref name="sep2"/>.</summary>
    public static List<BaseStringList> GetStringListList(string? cell, string sep1 = Separator1, string sep2 = Separator2) =>
        ListListOf(cell, sep1, sep2, p => p, l => new BaseStringList { list = l });

    // ---- well-formedness checks ------------------------------------------------------------------

    /// <summary>True when the cell is empty (read as 0) or a decimal integer 0..255.</summary>
    public static bool TryByte(string? cell, out byte value)
    {
        value = 0;
        return string.IsNullOrEmpty(cell) || byte.TryParse(cell, IntegerStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>True when the cell is empty (read as 0) or a 32-bit decimal integer.</summary>
    public static bool TryInt32(string? cell, out int value)
    {
        value = 0;
        return string.IsNullOrEmpty(cell) || int.TryParse(cell, IntegerStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>True when the cell is empty (read as 0) or a finite decimal number.</summary>
    public static bool TryFloat(string? cell, out float value)
    {
        value = 0f;
        if (string.IsNullOrEmpty(cell)) return true;
        if (!float.TryParse(cell, FloatStyle, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
        value = v;
        return true;
    }

    /// <summary>True when the cell is empty, "0", "1", "true" or "false" (any case); other words are typing mistakes.</summary>
    public static bool TryBoolean(string? cell, out bool value)
    {
        value = GetBoolean(cell);
        if (string.IsNullOrEmpty(cell)) return true;
        var t = cell.Trim();
        return t is "0" or "1" || t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when the cell has at most <paramref name="parts"/> parts split by <paramref name="sep"/>, each empty or a number.</summary>
    public static bool TryFloats(string? cell, string sep, int parts)
    {
        var split = Split(cell, sep);
        if (split.Length > parts) return false;
        foreach (var p in split)
            if (!TryFloat(p, out _)) return false;
        return true;
    }

    /// <summary>True when every non-empty part split by <paramref name="sep"/> passes <paramref name="element"/>.</summary>
    public static bool TryEach(string? cell, string sep, Func<string, bool> element)
    {
        foreach (var p in Split(cell, sep))
            if (p.Length > 0 && !element(p)) return false;
        return true;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static float[] Floats(string? cell, string sep, int count, float missing)
    {
        var result = new float[count];
        Array.Fill(result, missing);
        var parts = Split(cell, sep);
        for (int i = 0; i < count && i < parts.Length; i++) result[i] = GetFloat(parts[i]);
        return result;
    }

    private static byte Channel(float v) => (byte)Math.Clamp(v, 0f, 255f);

    private static List<T> ListOf<T>(string? cell, string sep, Func<string, T> parse)
    {
        var parts = Split(cell, sep);
        var list = new List<T>(parts.Length);
        foreach (var p in parts)
            if (p.Length > 0) list.Add(parse(p));
        return list;
    }

    private static List<TWrap> ListListOf<T, TWrap>(string? cell, string sep1, string sep2, Func<string, T> parse, Func<List<T>, TWrap> wrap)
    {
        var outer = Split(cell, sep1);
        var list = new List<TWrap>(outer.Length);
        foreach (var o in outer)
        {
            if (o.Length == 0) continue;
            list.Add(wrap(ListOf(o, sep2, parse)));
        }
        return list;
    }
}
