/*
 * Checks reading of font files: counting and picking the faces of a collection, cutting one out as
 * a standalone font, and the metrics that fit a fallback font to the main one. Collection and
 * NameTable build a tiny two-face file in memory, so most tests need no font on the machine. The
 * tests that use installed fonts return early when none is found, and then pass without checking
 * anything. The last two go through files on disk, with ReadFace and TakeFace.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class FontFacesTests
{
    // A collection of two faces, each a "name" table plus one data table; the second face shares the first's data table.
    private static byte[] Collection(string family0, string family1, out byte[] data)
    {
        data = Encoding.ASCII.GetBytes("glyph-bytes");
        var name0 = NameTable(family0);
        var name1 = NameTable(family1);
        var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); ms.Write(b); }
        const int header = 12 + 8;
        const int dirSize = 12 + 2 * 16;
        // With a header of 20 bytes and two directories of 44, the directories start at 20 and 64
        // and the shared data at 108. The data is 11 bytes long, so the first name table starts at
        // 119. The writes below must follow this order exactly, because the offsets are worked out
        // beforehand.
        var dataAt = header + 2 * dirSize;
        var name0At = dataAt + data.Length;
        var name1At = name0At + name0.Length;
        // The collection header ends with the number of faces and the offset of each face's
        // directory, here 20 and 64.
        U32(0x74746366); U32(0x00010000); U32(2); U32(header); U32(header + dirSize);
        // Table offsets count from the start of the whole file and not from the directory, which
        // is how both faces can point to the same data.
        foreach (var (nameAt, nameLen) in new[] { (name0At, name0.Length), (name1At, name1.Length) })
        {
            U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
            U32(0x676C7966); U32(7); U32((uint)dataAt); U32((uint)data.Length); // "glyf"
            U32(0x6E616D65); U32(9); U32((uint)nameAt); U32((uint)nameLen); // "name"
        }
        ms.Write(data);
        ms.Write(name0);
        ms.Write(name1);
        return ms.ToArray();
    }

    private static byte[] NameTable(string family)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(family);
        // A header of 6 bytes, one name record of 12, then the text, which therefore starts at
        // byte 18. Numbers and text are big-endian. Fields not written here keep the zero of a new
        // array, among them the text's offset within the string area.
        var t = new byte[6 + 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), 18);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), 3);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(10), 0x409);
        // Name id 1 is the font family, the name that FamilyName is expected to return.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(14), (ushort)text.Length);
        text.CopyTo(t, 18);
        return t;
    }

    [Fact]
    public void A_face_comes_out_as_a_standalone_font_with_its_own_tables()
    {
        var ttc = Collection("Sans CJK JP", "Sans CJK SC", out var data);
        Assert.True(FontFaces.IsCollection(ttc));
        Assert.Equal(2, FontFaces.FaceCount(ttc));
        // The second face is picked because its family name holds "SC"; the first ends in "JP" and
        // matches neither wish.
        Assert.Equal(1, FontFaces.PickFace(ttc, "SC", "CN"));
        Assert.Equal("Sans CJK JP", FontFaces.FamilyName(ttc, 0));

        var face = FontFaces.ExtractFace(ttc, 1)!;
        Assert.False(FontFaces.IsCollection(face));
        Assert.Equal(1, FontFaces.FaceCount(face));
        Assert.Equal("Sans CJK SC", FontFaces.FamilyName(face, 0));
        // The data table is copied whole at a 4-byte aligned offset of the new file.
        var glyfOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 8));
        Assert.Equal(0, glyfOffset % 4);
        Assert.Equal(data, face.AsSpan(glyfOffset, data.Length).ToArray());
    }

    [Fact]
    public void Without_a_preferred_face_the_first_is_taken()
    {
        var ttc = Collection("Micro Hei", "Micro Hei Mono", out _);
        Assert.Equal(0, FontFaces.PickFace(ttc, "SC"));
    }

    [Theory]
    [InlineData(12 + 8 + 12 + 8, 0xFFFFFF00u)] // a table offset far past the end
    [InlineData(12 + 8 + 12 + 12, 0xFFFFFF00u)] // a table length past the end
    [InlineData(12, 0x7FFFFFF0u)] // the face directory itself outside the file
    public void Damaged_collections_give_no_face(int at, uint value)
    {
        // The first directory starts at 20 and its first record at 32, so bytes 40 and 44 are that
        // record's offset and length, while byte 12 holds the offset of the directory. The values
        // also test the arithmetic: 0xFFFFFF00 turns negative when cast to int, and 0x7FFFFFF0
        // plus a 44-byte directory passes the int range.
        var ttc = Collection("A", "B", out _);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), value);
        Assert.Null(FontFaces.ExtractFace(ttc, 0));
    }

    [Fact]
    public void Out_of_range_faces_and_non_fonts_give_nothing()
    {
        var ttc = Collection("A", "B", out _);
        // Index 2 is one past the last face. The three-byte array is too short even for a
        // four-byte tag, and must give no faces instead of an exception.
        Assert.Null(FontFaces.ExtractFace(ttc, 2));
        Assert.Null(FontFaces.ExtractFace(ttc, -1));
        Assert.Equal(0, FontFaces.FaceCount(new byte[3]));
        Assert.Null(FontFaces.ExtractFace(new byte[3], 0));
    }

    [Fact]
    public void An_installed_collection_gives_a_face_with_a_family_name()
    {
        var path = SystemFonts.CjkCandidates().FirstOrDefault(p => p.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
        if (path is null) return; // no collection installed on this machine
        var bytes = File.ReadAllBytes(path);
        var index = FontFaces.PickFace(bytes, SystemFonts.PreferredFaces);
        var face = FontFaces.ExtractFace(bytes, index);
        Assert.NotNull(face);
        Assert.False(string.IsNullOrEmpty(FontFaces.FamilyName(face!, 0)));
    }

    [Theory]
    // Latin em and ascent per size, fallback em and ascent per size, size -> fallback size and shift.
    [InlineData(0.86f, 0.76f, 0.69f, 0.60f, 40f, 49.855f, 0.486f)]
    [InlineData(0.8f, 0.8f, 0.8f, 0.8f, 20f, 20f, 0f)]
    public void The_fallback_draws_with_the_main_fonts_em_square_on_its_baseline(float em, float ascent, float fbEm, float fbAscent, float size, float fbSize, float shift)
    {
        var font = new Font(1, "latin", 48) { EmPerSize = em, AscentPerSize = ascent, Fallback = new Font(2, "cjk", 48) { EmPerSize = fbEm, AscentPerSize = fbAscent } };
        // The fallback size makes the em squares equal: 40 * 0.86 / 0.69 = 49.855. The shift then
        // lines up the baselines as the difference of the ascents: 40 * 0.76 - 49.855 * 0.60 =
        // 0.49. With equal metrics the size stays 20 and the shift is 0.
        var (s, y) = font.FallbackMetrics(size);
        Assert.Equal(fbSize, s, 1);
        Assert.Equal(shift, y, 1);
        // Same em square: the fallback's em at its size equals the main font's em at the asked size.
        Assert.Equal(size * em, s * fbEm, 2);
    }

    [Fact]
    public void Installed_fonts_give_their_line_metrics()
    {
        var latin = SystemFonts.LatinCandidates().FirstOrDefault();
        var cjk = SystemFonts.CjkCandidates().FirstOrDefault();
        if (latin is null || cjk is null) return; // needs both kinds of font on this machine
        Assert.True(FontFaces.VerticalMetrics(File.ReadAllBytes(latin), out var latinEm, out var latinAscent));
        var bytes = File.ReadAllBytes(cjk);
        var face = FontFaces.ExtractFace(bytes, FontFaces.PickFace(bytes, SystemFonts.PreferredFaces))!;
        Assert.True(FontFaces.VerticalMetrics(face, out var cjkEm, out var cjkAscent));
        Assert.InRange(latinEm, 0.5f, 1f);
        Assert.InRange(cjkEm, 0.5f, 1f);
        Assert.InRange(latinAscent, 0.5f, 1f);
        Assert.InRange(cjkAscent, 0.5f, 1f);
        Assert.False(FontFaces.VerticalMetrics(bytes, out _, out _)); // a collection has no single face's tables
    }
    [Fact]
    public void A_font_file_gives_the_face_the_rasteriser_takes_or_the_reason_it_cannot()
    {
        // A new name for each run keeps parallel runs out of each other's files; the finally block
        // removes the directory even after a failed assertion.
        var dir = Path.Combine(Path.GetTempPath(), "tds-fontfaces-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var ttc = Collection("Sans CJK JP", "Sans CJK SC", out _);
            File.WriteAllBytes(Path.Combine(dir, "c.ttc"), ttc);
            // Forty bytes keep the collection header and the start of the first directory, but cut
            // off its table records, the second directory and the table data.
            File.WriteAllBytes(Path.Combine(dir, "damaged.ttc"), ttc[..40]);
            var single = FontFaces.ExtractFace(ttc, 0)!;
            File.WriteAllBytes(Path.Combine(dir, "single.ttf"), single);

            Assert.Equal(FontFaces.ExtractFace(ttc, 1), FontFaces.ReadFace(Path.Combine(dir, "c.ttc"), new[] { "SC" }, out var error));
            Assert.Equal("", error);
            // A file with one face comes back unchanged, even though its family, "Sans CJK JP",
            // does not match the wish for "SC".
            Assert.Equal(single, FontFaces.ReadFace(Path.Combine(dir, "single.ttf"), new[] { "SC" }, out _));
            Assert.Null(FontFaces.ReadFace(Path.Combine(dir, "damaged.ttc"), new[] { "SC" }, out error));
            Assert.EndsWith("is damaged (a table lies outside the file)", error);
            Assert.Null(FontFaces.ReadFace(Path.Combine(dir, "missing.ttf"), new[] { "SC" }, out error));
            Assert.StartsWith("cannot read ", error);
            // Nothing read ahead for these paths: taken faces are read on the spot.
            Assert.Equal(single, SystemFonts.TakeFace(Path.Combine(dir, "single.ttf"), out _));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_chinese_face_read_ahead_is_the_one_a_direct_read_gives()
    {
        var cjk = SystemFonts.CjkCandidates().FirstOrDefault();
        if (cjk is null) return; // needs a Chinese font on this machine
        // Has to come before TakeFace, so that the face can come from the reading ahead. The bytes
        // must equal those of a direct ReadFace with the same preferred faces.
        SystemFonts.AskAhead();
        var ahead = SystemFonts.TakeFace(cjk, out var error);
        Assert.Equal("", error);
        Assert.Equal(FontFaces.ReadFace(cjk, SystemFonts.PreferredFaces, out _), ahead);
    }
}
