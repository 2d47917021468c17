/*
 * Checks how table text becomes typed rows and how a table answers lookups, using a sample table
 * with one column of each kind. Most tests put Header before a few rows and pass them to
 * VSheetLoader.Parse; others write a real file in a temporary folder and go through
 * LoadFromPackage. Errors and warnings are part of the behaviour under test, so a LogCapture
 * records them, and where it is installed decides whether messages from parsing or only those from
 * lookups are counted.
 */
using Xunit;
using System.Numerics;
using Engine;
using Ostrel;

namespace Framework.Tests.resources.sheet;

public class VSheetDataTests
{
    /// <summary>A row type with one column of each kind the reader must handle.</summary>
    public sealed class SampleRowData : VRowData
    {
        public int count;
        public float weight;
        /// <summary>
        /// Text and lists start out empty, not null, so a row whose column was never filled can
        /// still be read.
        /// </summary>
        public string label = string.Empty;
        public Vector2 pos;
        public List<int> ids = new();
        public List<BaseIntList> pairs = new();
        public VColor32 tint;
    }

    /// <summary>
    /// Adds nothing but a type name, which the lookup messages quote as "SampleSheetData".
    /// </summary>
    public sealed class SampleSheetData : VSheetData<SampleRowData>
    {
    }

    /// <summary>
    /// Eight columns: the key from the base row, then the seven fields above. A full row therefore
    /// has seven tabs, which the tests on cut and overlong rows depend on.
    /// </summary>
    private const string Header = "key\tcount\tweight\tlabel\tpos\tids\tpairs\ttint\n";

    [Fact]
    public void Rows_keep_stored_order_and_answer_by_key()
    {
        // The first row fills each column. The second leaves most cells empty, and its label holds
        // a backslash and an n, which the reader turns into a line break.
        var t = VSheetLoader.Parse<SampleSheetData>("Sample",
            Header +
            "10002\t5\t1.5\ttwo\t1,2\t1,2,3\t1|50,2|30\t255,0,0\n" +
            "10001\t7\t\tline\\none\t\t\t\t\n");
        Assert.False(t.isMissing);
        // The larger key is stored first, so sorting by key anywhere would break this check and
        // the one on the dictionary's keys.
        Assert.Equal(new[] { 10002, 10001 }, t.rows.Select(r => r.key));
        var row = t.GetRowData(10002)!;
        Assert.Equal(5, row.count);
        Assert.Equal(1.5f, row.weight);
        Assert.Equal(new Vector2(1, 2), row.pos);
        Assert.Equal(new[] { 1, 2, 3 }, row.ids);
        Assert.Equal(new[] { 2, 30 }, row.pairs[1].list);
        Assert.Equal(new VColor32(255, 0, 0, 255), row.tint);
        Assert.Equal("line\none", t.GetRowData(10001)!.label);
        Assert.Equal(new[] { 10002, 10001 }, t.key2RowDataDict.Keys);
    }

    [Fact]
    public void Key_zero_gives_none_without_warning_and_other_misses_warn()
    {
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", Header + "10001\t1\t\t\t\t\t\t\n");
        // Installed after parsing, so only messages from the lookups are counted.
        using var log = new LogCapture();
        Assert.Null(t.GetRowData(0));
        Assert.Equal(0, log.lines.Count(LogLevel.Warning));
        Assert.Null(t.GetRowData(123));
        Assert.True(log.lines.Contains(LogLevel.Warning, "can't fing id:123 in staticdata:SampleSheetData"));
        // tryGet silences the warning: the count stays at the one logged for key 123.
        Assert.Null(t.GetRowData(124, tryGet: true));
        Assert.Equal(1, log.lines.Count(LogLevel.Warning));
        // 4294967295 does not fit an int key; the lookup must answer none and not throw.
        Assert.Null(t.GetRowData(uint.MaxValue, tryGet: true));
    }

    [Fact]
    public void Duplicate_key_logs_once_first_row_wins_both_stay_in_rows()
    {
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", Header + "10001\t1\n10001\t2\n10002\t3\n");
        // The capture starts after Parse, so the error counted below comes from the first key
        // lookup, not from reading the rows. The second lookup adds no other, and count still
        // includes the duplicate.
        using var log = new LogCapture();
        Assert.Equal(1, t.GetRowData(10001)!.count);
        Assert.Equal(1, t.GetRowData(10001)!.count);
        Assert.Equal(3, t.count);
        Assert.Equal(1, log.lines.Count(LogLevel.Error));
        Assert.True(log.lines.Contains(LogLevel.Error, "SampleSheetData,数据表包含重复ID项目,ID 10001"));
    }

    /// <summary>
    /// Each line has all eight cells and just one bad one, so it can cause only one error. The pos
    /// and tint cases hold good numbers but one part too many: three for a Vector2, five for a
    /// colour.
    /// </summary>
    public static IEnumerable<object[]> MalformedCells() => new[]
    {
        // line text, column named in the error
        new object[] { "10002\tseven\t\t\t\t\t\t", "count" },
        new object[] { "10002\t1\t1.2.3\t\t\t\t\t", "weight" },
        new object[] { "10002\t1\t\t\t1,2,3\t\t\t", "pos" },
        new object[] { "10002\t1\t\t\t\t1,x\t\t", "ids" },
        new object[] { "10002\t1\t\t\t\t\t1|y\t", "pairs" },
        new object[] { "10002\t1\t\t\t\t\t\t1,2,3,4,5", "tint" },
        new object[] { "ten\t1\t\t\t\t\t\t", "key" },
    };

    [Theory]
    [MemberData(nameof(MalformedCells))]
    public void Malformed_cell_is_reported_with_table_line_and_column_and_takes_its_default_but_a_bad_key_skips_the_row(string line, string column)
    {
        using var log = new LogCapture();
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", Header + "10001\t1\n" + line + "\n10003\t3\n");
        var error = Assert.Single(log.lines.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("sheet table Sample, line 3", error);
        Assert.Contains($"column '{column}'", error);
        // A row can't be found without its key, so a bad key drops the whole row and is counted in
        // skippedRows, where other cells fall back to a default.
        if (column == "key")
        {
            Assert.Equal(new[] { 10001, 10003 }, t.rows.Select(r => r.key));
            Assert.Equal(1, t.skippedRows);
            return;
        }
        Assert.Equal(new[] { 10001, 10002, 10003 }, t.rows.Select(r => r.key));
        Assert.Equal(0, t.skippedRows);
        // The bad cell reads as its parser's default; the row's other cells read as written.
        Assert.Equal(column == "count" ? 0 : 1, t.GetRowData(10002)!.count);
    }

    /// <summary>
    /// A last row counts as cut only if it has neither a line end nor all its cells. The first body
    /// stops after three of eight cells and loses row 10002; the second has no line end but all
    /// eight cells; the third is short but ended by a line break.
    /// </summary>
    [Theory]
    [InlineData("10001\t1\n10002\t2\t1.5", new[] { 10001 }, true)]
    [InlineData("10001\t1\n10002\t2\t1.5\t\t\t\t\t", new[] { 10001, 10002 }, false)]
    [InlineData("10001\t1\n10002\t2\t1.5\n", new[] { 10001, 10002 }, false)]
    public void A_file_cut_mid_row_is_reported_and_its_last_row_left_out(string body, int[] keys, bool reported)
    {
        using var log = new LogCapture();
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", Header + body);
        Assert.Equal(keys, t.rows.Select(r => r.key));
        Assert.Equal(reported, log.lines.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("cut short", StringComparison.Ordinal)));
    }

    [Fact]
    public void Empty_key_and_too_many_cells_skip_the_row()
    {
        using var log = new LogCapture();
        // The first row has an empty key. The second has nine cells for eight columns and is
        // dropped whole, although its key is good. Each logs one error.
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", Header + "\t1\n10001\t1\t\t\t\t\t\t\textra\n10002\t2\n");
        Assert.Equal(new[] { 10002 }, t.rows.Select(r => r.key));
        Assert.Equal(2, log.lines.Count(LogLevel.Error));
    }

    [Fact]
    public void Unknown_and_missing_columns_warn_but_the_rows_load()
    {
        using var log = new LogCapture();
        // Windows line ends and a blank last line must not matter: a carriage return left on the
        // header would make the name in the warning differ from 'colour'.
        var t = VSheetLoader.Parse<SampleSheetData>("Sample", "key\tcount\tcolour\r\n10001\t4\tred\r\n\r\n");
        Assert.Equal(4, t.GetRowData(10001)!.count);
        Assert.True(log.lines.Contains(LogLevel.Warning, "unknown column 'colour'"));
        Assert.True(log.lines.Contains(LogLevel.Warning, "column 'weight' is missing"));
    }

    [Fact]
    public void Header_without_key_loads_nothing()
    {
        using var log = new LogCapture();
        var t = new SampleSheetData();
        // Load is called directly because its result, false here, is what tells the caller that no
        // rows were read.
        Assert.False(t.Load("Sample", "count\tweight\n1\t2\n"));
        Assert.Equal(0, t.count);
        Assert.True(log.lines.Contains(LogLevel.Error, "no 'key' column"));
    }

    [Fact]
    public void Missing_file_gives_an_empty_table_that_reports_missing_and_answers_none()
    {
        using var log = new LogCapture();
        // The random name makes a folder that does not exist, and the test does not create it.
        var folder = Path.Combine(Path.GetTempPath(), "sheet-missing-" + Guid.NewGuid().ToString("N"));
        var t = VSheetLoader.LoadFromPackage<SampleSheetData>(folder, "Sample");
        Assert.True(t.isMissing);
        Assert.Equal(0, t.count);
        Assert.True(log.lines.Contains(LogLevel.Error, "sheet table Sample: file not found"));
        Assert.Null(t.GetRowData(10001));
        Assert.True(log.lines.Contains(LogLevel.Warning, "can't fing id:10001"));
    }

    [Fact]
    public void An_oversized_table_file_is_refused_unread_with_one_error_and_reports_missing()
    {
        using var log = new LogCapture();
        var folder = Path.Combine(Path.GetTempPath(), "sheet-big-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = VSheetLoader.FilePath(folder, "Sample");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // SetLength makes the file one byte larger than the limit without writing any content.
            // The using closes the stream before the loader opens the same file.
            using (var stream = new FileStream(file, FileMode.Create, FileAccess.Write)) stream.SetLength(FileCap.MaxBytes + 1);
            var t = VSheetLoader.LoadFromPackage<SampleSheetData>(folder, "Sample");
            Assert.True(t.isMissing);
            Assert.Equal(0, t.count);
            Assert.Single(log.lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("more than", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Table_file_is_found_under_its_lower_cased_asset_path()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sheet-pkg-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = VSheetLoader.FilePath(folder, "Sample");
            Assert.EndsWith(Path.Combine("android", "bundle_resources", "assets", "vxlsxassets", "sample.asset"), file);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The text starts with a byte order mark. Left in place, it would become part of the
            // first column name, and the table would have no 'key' column.
            File.WriteAllText(file, "\uFEFF" + Header + "10001\t9\n");
            var t = VSheetLoader.LoadFromPackage<SampleSheetData>(folder, "Sample");
            Assert.False(t.isMissing);
            Assert.Equal(9, t.GetRowData(10001)!.count);
            // The short path has forward slashes on every system and no platform folder, unlike
            // the file path above.
            Assert.Equal("bundle_resources/assets/vxlsxassets/sample.asset", VSheetLoader.ShortPath("Sample"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Stored text is read from left to right, so a doubled backslash is used up as a pair before
    /// the next letter is looked at. An unknown escape such as \x stays as written.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("tab\\there", "tab\there")]
    [InlineData("back\\\\slash\\n", "back\\slash\n")]
    [InlineData("keep\\x", "keep\\x")]
    public void Cell_escapes_round_trip(string stored, string value)
    {
        Assert.Equal(value, VSheetTsvReader.Unescape(stored));
        // The round trip starts from the value, not the stored text, because Escape may write an
        // unknown escape in another form that reads back the same.
        Assert.Equal(value, VSheetTsvReader.Unescape(VSheetTsvReader.Escape(value)));
    }
}
