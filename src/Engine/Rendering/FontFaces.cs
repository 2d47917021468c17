using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads font collections (.ttc/.otc): the window library's rasteriser only takes a single face, so
/// one face's tables are copied out into a stand-alone font file in memory.
/// </summary>
public static class FontFaces
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint NameTag = 0x6E616D65; // "name"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint HheaTag = 0x68686561; // "hhea"
    private const int TableRecordSize = 16;
    private const int OffsetTableSize = 12;

    /// <summary>
    /// The face of a font file the rasteriser takes: the file itself, or the face of a collection the
    /// <paramref name="preferred"/> names pick. Null with the reason when it cannot be read or is damaged.
    /// </summary>
    public static byte[]? ReadFace(string path, string[] preferred, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
        var face = IsCollection(data) ? ExtractFace(data, PickFace(data, preferred)) : data;
        error = face is null ? $"{path} is damaged (a table lies outside the file)" : "";
        return face;
    }

    /// <summary>Whether the bytes start a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces in a collection; 1 for a single font; 0 when the data is not a font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (IsCollection(data))
        {
            var n = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
            return n > 0 && 12 + 4L * n <= data.Length ? (int)n : 0;
        }
        return data.Length >= OffsetTableSize ? 1 : 0;
    }

    /// <summary>
    /// The face at <paramref name="index"/> as a stand-alone font file; a single font comes back as
    /// it is. Null when the data is damaged (an offset or length outside the file).
    /// </summary>
    public static byte[]? ExtractFace(byte[] data, int index)
    {
        if (!IsCollection(data)) return index == 0 && data.Length >= OffsetTableSize ? data : null;
        if (!TryFaceOffset(data, index, out var dir)) return null;
        if (!TryTables(data, dir, out var tables)) return null;

        var size = OffsetTableSize + TableRecordSize * tables.Length;
        foreach (var t in tables) size += Align4(t.Length);
        var output = new byte[size];
        data.AsSpan(dir, OffsetTableSize).CopyTo(output);
        var at = OffsetTableSize + TableRecordSize * tables.Length;
        for (var i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            var record = output.AsSpan(OffsetTableSize + TableRecordSize * i, TableRecordSize);
            BinaryPrimitives.WriteUInt32BigEndian(record, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)t.Length);
            data.AsSpan(t.Offset, t.Length).CopyTo(output.AsSpan(at));
            at += Align4(t.Length);
        }
        return output;
    }

    /// <summary>The family name of a face (name id 1), or null when it has none readable.</summary>
    public static string? FamilyName(byte[] data, int index)
    {
        int dir;
        if (IsCollection(data))
        {
            if (!TryFaceOffset(data, index, out dir)) return null;
        }
        else if (index == 0) dir = 0;
        else return null;
        if (!TryTables(data, dir, out var tables)) return null;
        foreach (var t in tables)
            if (t.Tag == NameTag) return ReadFamily(data.AsSpan(t.Offset, t.Length));
        return null;
    }

    /// <summary>
    /// The index of the first face whose family name contains one of <paramref name="preferred"/>
    /// (as a whole word), else 0.
    /// </summary>
    public static int PickFace(byte[] data, params string[] preferred)
    {
        var count = FaceCount(data);
        foreach (var want in preferred)
            for (var i = 0; i < count; i++)
            {
                var family = FamilyName(data, i);
                if (family is not null && family.Split(' ').Contains(want, StringComparer.OrdinalIgnoreCase)) return i;
            }
        return 0;
    }

    /// <summary>
    /// The em square and the line's ascent as fractions of the ascent-to-descent height, which is the
    /// height the rasteriser scales a font's pixel size to. False when a table is missing.
    /// </summary>
    public static bool VerticalMetrics(byte[] font, out float emPerHeight, out float ascentPerHeight)
    {
        emPerHeight = 1f;
        ascentPerHeight = 0.8f;
        if (IsCollection(font) || !TryTables(font, 0, out var tables)) return false;
        int unitsPerEm = 0, ascender = 0, descender = 0;
        foreach (var t in tables)
        {
            if (t.Tag == HeadTag && t.Length >= 20) unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(t.Offset + 18));
            else if (t.Tag == HheaTag && t.Length >= 8)
            {
                ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(t.Offset + 4));
                descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(t.Offset + 6));
            }
        }
        var height = ascender - descender;
        if (unitsPerEm <= 0 || height <= 0) return false;
        emPerHeight = (float)unitsPerEm / height;
        ascentPerHeight = (float)ascender / height;
        return true;
    }

    private readonly record struct Table(uint Tag, uint Checksum, int Offset, int Length);

    private static bool TryFaceOffset(byte[] data, int index, out int dir)
    {
        dir = 0;
        var count = FaceCount(data);
        if (index < 0 || index >= count) return false;
        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (offset > int.MaxValue || offset + OffsetTableSize > (long)data.Length) return false;
        dir = (int)offset;
        return true;
    }

    private static bool TryTables(byte[] data, int dir, out Table[] tables)
    {
        tables = Array.Empty<Table>();
        if (dir + OffsetTableSize > data.Length) return false;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(dir + 4));
        if (dir + OffsetTableSize + (long)TableRecordSize * numTables > data.Length) return false;
        var list = new Table[numTables];
        for (var i = 0; i < numTables; i++)
        {
            var r = data.AsSpan(dir + OffsetTableSize + TableRecordSize * i, TableRecordSize);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            if ((long)offset + length > data.Length) return false;
            list[i] = new Table(BinaryPrimitives.ReadUInt32BigEndian(r), BinaryPrimitives.ReadUInt32BigEndian(r[4..]), (int)offset, (int)length);
        }
        tables = list;
        return true;
    }

    // The naming table: prefer an English Windows record (UTF-16BE), else a Mac Roman one.
    private static string? ReadFamily(ReadOnlySpan<byte> name)
    {
        if (name.Length < 6) return null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(name[2..]);
        int storage = BinaryPrimitives.ReadUInt16BigEndian(name[4..]);
        string? mac = null;
        string? windows = null;
        for (var i = 0; i < count; i++)
        {
            var at = 6 + 12 * i;
            if (at + 12 > name.Length) break;
            var r = name.Slice(at, 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            int language = BinaryPrimitives.ReadUInt16BigEndian(r[4..]);
            int nameId = BinaryPrimitives.ReadUInt16BigEndian(r[6..]);
            int length = BinaryPrimitives.ReadUInt16BigEndian(r[8..]);
            int offset = BinaryPrimitives.ReadUInt16BigEndian(r[10..]);
            if (nameId != 1 || storage + offset + length > name.Length) continue;
            var bytes = name.Slice(storage + offset, length);
            if (platform == 3 && (windows is null || language == 0x409)) windows = Encoding.BigEndianUnicode.GetString(bytes);
            else if (platform == 1 && mac is null) mac = Encoding.Latin1.GetString(bytes);
        }
        return windows ?? mac;
    }

    private static int Align4(int n) => (n + 3) & ~3;
}
