/*
 * Checks how a level's text grids become numbers and then rows of blocks. The first tests call the
 * parser directly; the later ones put level rows into the fixture's sheets, build a manager over
 * them and read its grids or start the level. Text and parsed grid run from the top line down,
 * while board rows count up from the bottom, so the last text line is the first on the board. A
 * parse failure shows in the result and the error log, and at level scope in the archive's unlock
 * calls.
 */
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class GridParsingTests : IDisposable
{
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Nine consecutive numbers, so a row's first cell tells which line it came from: Line(100) is
    /// 100 to 108.
    /// </summary>
    private static string Line(int first) => string.Join(",", Enumerable.Range(first, 9));

    /// <summary>
    /// When the text has two lines for four rows, the lines fill grid rows 0 and 1 and the zeros
    /// follow in rows 2 and 3. The last case has eleven cells with stray spaces: cells are trimmed
    /// and those past the ninth column are ignored, still with an Ok result.
    /// </summary>
    public static TheoryData<string, int, int[]> LastLinesCases => new()
    {
        // text lines (top first), rows to read, expected first cell of each grid row
        { PlayFixture.Grid(Line(100), Line(200), Line(300)), 2, new[] { 200, 300 } },
        { PlayFixture.Grid(Line(100), Line(200), Line(300)), 3, new[] { 100, 200, 300 } },
        { PlayFixture.Grid(Line(100), Line(200)), 4, new[] { 100, 200, 0, 0 } },
        { PlayFixture.Grid(" 7 , -3,1,1,1,1,1,1,1,1,1"), 1, new[] { 7 } },
    };

    [Theory]
    [MemberData(nameof(LastLinesCases))]
    public void Only_the_last_lines_are_read_and_a_short_text_leaves_the_top_rows_empty(string text, int showRows, int[] firstCells)
    {
        var grid = StageGridParser.ParseString2Array(text, showRows, 9, -1f, 1, out var result);

        Assert.Equal(StageGridParser.Result.Ok, result);
        Assert.Equal(firstCells, Enumerable.Range(0, showRows).Select(r => grid[r, 0]).ToArray());
    }

    /// <summary>
    /// 7 x 1.5 = 10.5 becomes 10 and 7 x 0.5 = 3.5 becomes 3; zero and negative factors leave 7 as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 7, 10)]
    [InlineData(0.5f, 7, 3)]
    [InlineData(0f, 7, 7)]
    [InlineData(-1f, 7, 7)]
    public void A_positive_factor_truncates_the_product_and_any_other_leaves_the_number(float factor, int cell, int expected)
    {
        var grid = StageGridParser.ParseString2Array(string.Join(",", Enumerable.Repeat(cell, 9)), 1, 9, factor, 1, out _);

        Assert.Equal(expected, grid[0, 4]);
    }

    [Theory]
    [InlineData("1,2,3,x,5,6,7,8,9", 3)]
    [InlineData("1,2,3,4,5", 5)]
    public void A_bad_cell_or_short_line_logs_and_keeps_the_cells_read_so_far(string line, int kept)
    {
        var grid = StageGridParser.ParseString2Array(PlayFixture.Grid(line, Line(10)), 2, 9, -1f, 4, out var result);

        Assert.Equal(StageGridParser.Result.Failed, result);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "关卡4错误，+"));
        Assert.Equal(Enumerable.Range(1, kept), Enumerable.Range(0, kept).Select(c => grid[0, c]));
        Assert.Equal(0, grid[0, kept]);
        // The second line is valid, yet its row stays zero: the first fault ends the whole parse.
        Assert.Equal(0, grid[1, 0]);
    }

    [Fact]
    public void A_faulty_or_empty_level_text_unlocks_the_next_level()
    {
        _f.Sheets.LevelInfo = TestSheets.Levels(
            TestSheets.LevelRow(10001, 3, 2, 2, 5, 5, PlayFixture.Grid(Line(1), "1,1"), PlayFixture.Grid(Line(1), Line(1))),
            TestSheets.LevelRow(10002, 4, 2, 2, 5, 5, "", ""));
        var bad = _f.Manager(10001);
        var empty = _f.Manager(10002);

        // Only the type text of the first level is faulty. Reading both of its grids must still
        // add just one unlock call, and the level with empty texts adds one too.
        _ = bad.stageTypeArray;
        _ = bad.stageNumArray;
        _ = empty.stageTypeArray;

        Assert.Equal(new[] { 3, 4 }, _f.Archive.UnlockCalls);
        // Empty texts unlock without the parse error that a faulty text logs.
        Assert.False(_f.Logs.Contains(LogLevel.Error, "关卡4"));
    }

    [Fact]
    public void The_last_text_line_enters_first_in_board_row_1_and_later_lines_enter_at_the_top_row()
    {
        // 12 lines, numbered by their line from the bottom: the bottom line holds 1s, the top line 12s.
        var lines = Enumerable.Range(0, 12).Select(i => string.Join(",", Enumerable.Repeat(12 - i, 9))).ToArray();
        var types = Enumerable.Repeat(string.Join(",", Enumerable.Repeat(1, 9)), 12).ToArray();
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 12, 12, 100, 5, PlayFixture.Grid(types), PlayFixture.Grid(lines)));
        var mgr = _f.Manager();
        // A starting value no row count can have, so the later check proves the event fired during
        // the restart.
        int remain = int.MinValue;
        _f.Proxy.onChangeRemainRow += r => remain = r;

        mgr.RestartGame();

        Assert.Null(PlayFixture.BlockAt(mgr, 0, 0));
        for (int r = 1; r <= 9; r++) Assert.Equal(r, PlayFixture.BlockAt(mgr, r, 4)!.number);
        // This is the grid index of the next line to enter. Of indexes 0 to 11 the bottom nine (3
        // to 11) are on the board, so 12 - 9 - 1 = 2, the line of 10s.
        Assert.Equal(2, mgr.num2WillShowRow);
        Assert.Equal(2, remain);

        mgr.CreateNextLineBlocks();
        var entered = PlayFixture.BlockAt(mgr, 10, 0);
        Assert.Equal(10, entered!.number);
        // A block's row number and its place on the board are separate: this line has row 10 and
        // enters at board row 10, then moves down to 9. The next line has row 11 but also enters
        // at board row 10.
        Assert.Equal(10, mgr.BoardRowOf(entered));
        _f.UntilSettled(mgr);
        Assert.Equal(9, mgr.BoardRowOf(entered));

        mgr.CreateNextLineBlocks();
        Assert.Equal(11, PlayFixture.BlockAt(mgr, 11, 0)!.number);
        Assert.Equal(10, mgr.BoardRowOf(PlayFixture.BlockAt(mgr, 11, 0)!));
    }

    [Fact]
    public void A_level_of_nine_rows_or_fewer_is_all_on_the_board_at_once()
    {
        var ones = string.Join(",", Enumerable.Repeat(1, 9));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 9, 9, 81, 5,
            PlayFixture.Grid(Enumerable.Repeat(ones, 9).ToArray()), PlayFixture.Grid(Enumerable.Repeat(ones, 9).ToArray())));
        var mgr = _f.Manager();

        mgr.RestartGame();

        // By the same count, 9 - 9 - 1 = -1: no line is left to enter.
        Assert.Equal(-1, mgr.num2WillShowRow);
        Assert.Equal(81, mgr.allBlocksEntityList.Count);
        Assert.Equal(Enumerable.Range(1, 9), mgr.allBlocksEntityList.Select(b => b.row).Distinct().OrderBy(r => r));
    }

    [Fact]
    public void The_row_factor_and_number_factor_of_the_segment_shape_the_level()
    {
        _f.Services.RowFactor = 0.5f;
        _f.Services.NumberFactor = 2f;
        var line = string.Join(",", Enumerable.Repeat(3, 9));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 5, 4, 9, 5,
            PlayFixture.Grid(Enumerable.Repeat(string.Join(",", Enumerable.Repeat(1, 9)), 4).ToArray()),
            PlayFixture.Grid(Enumerable.Repeat(line, 4).ToArray()), coefficient: 1.25f));
        var mgr = _f.Manager();

        // Half the rows leaves 2. Each number is multiplied by both the segment's factor and the
        // row's coefficient before truncation: 3 x 2 x 1.25 = 7.5 gives 7. Types are not scaled.
        Assert.Equal(2, mgr.showRows);
        Assert.Equal(7, mgr.stageNumArray[0, 0]);
        Assert.Equal(1, mgr.stageTypeArray[1, 8]);
    }

    [Fact]
    public void The_level_start_pop_up_gets_a_copy_of_the_type_grid()
    {
        var ones = string.Join(",", Enumerable.Repeat(1, 9));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 2, 1, 1, 9, 5, ones, ones));
        var mgr = _f.Manager();

        mgr.RestartGame();
        // Writing to the manager's grid after the start must not reach the grid already handed to
        // the pop-up.
        mgr.stageTypeArray[0, 0] = 9;

        var (level, grid) = Assert.Single(_f.Services.StartPanels);
        Assert.Equal(2, level);
        Assert.Equal(1, grid[0, 0]);
    }
}
