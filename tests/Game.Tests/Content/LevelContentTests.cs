/*
 * Checks the level table and the chapter table from the shared package. Levels filters out the
 * version row, and ParseGrid turns the text of a level's two grids, codes and numbers, into
 * integers cell by cell. The tests build on these two helpers to check numbering, grid content,
 * difficulty, the order in which codes first appear and the chapter ranges. Every_grid_is_valid
 * reports malformed grids as problems, while later tests assume that the grids they read can be
 * parsed.
 */
using System.Globalization;
using Tessel;
using Xunit;

namespace Game.Tests.Content;

/// <summary>Every level grid is well formed and the level list runs from 1 with the version row apart.</summary>
[Collection(nameof(ContentPackage))]
public class LevelContentTests(ContentPackage pkg)
{
    /// <summary>Grid columns of the level scene.</summary>
    private const int Columns = 9;

    /// <summary>Key of the content version row.</summary>
    private const int VersionKey = 9999;

    /// <summary>
    /// Codes that must carry a positive number in the number grid; the pickup codes and 0 must
    /// carry 0 there.
    /// </summary>
    private static readonly HashSet<int> BlockCodes = new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
    private static readonly HashSet<int> PickupCodes = new() { 18, 19, 20, 21, 24 };

    /// <summary>
    /// The query runs afresh on each use and keeps the order of the table, which the check on the
    /// first key relies on.
    /// </summary>
    private IEnumerable<LevelInfoRowData> Levels => pkg.Table<LevelInfoSheetData>("LevelInfo").rows.Where(r => r.key != VersionKey);

    /// <summary>Lines split by line breaks, cells by ","; null when a line is short or a cell is no integer.</summary>
    private static int[][]? ParseGrid(string text)
    {
        var lines = text.Split('\n');
        var grid = new int[lines.Length][];
        for (int r = 0; r < lines.Length; r++)
        {
            var cells = lines[r].Split(',');
            // Cells past the ninth are ignored, while an empty text gives one line with one cell
            // and so null. A carriage return left at the end of a line does no harm, because
            // integer parsing accepts trailing white space.
            if (cells.Length < Columns) return null;
            grid[r] = new int[Columns];
            for (int c = 0; c < Columns; c++)
                if (!int.TryParse(cells[c], NumberStyles.Integer, CultureInfo.InvariantCulture, out grid[r][c])) return null;
        }
        return grid;
    }

    [Fact]
    public void There_are_at_least_200_levels_numbered_from_one_with_key_10001_first()
    {
        var levels = Levels.ToList();
        Assert.True(levels.Count >= 200);
        Assert.Equal(10001, levels[0].key);
        // Comparing the sorted numbers with 1 to n rules out gaps and duplicates together: 1, 2,
        // 2, 4 fails against 1, 2, 3, 4.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.sortIndex).OrderBy(n => n));
        Assert.All(levels, l => Assert.InRange(l.sortIndex, 1, 2000));
    }

    [Fact]
    public void Version_row_is_above_every_level_number_and_carries_a_version()
    {
        var v = pkg.Table<LevelInfoSheetData>("LevelInfo").GetRowData(VersionKey)!;
        // Level numbers stay within 1 to 2000, so a larger number keeps this row behind them when
        // sorted.
        Assert.True(v.sortIndex > 2000);
        Assert.Matches(@"^V\d+\.\d+\.\d+$", v.typeConfig);
    }

    [Fact]
    public void Every_grid_is_valid()
    {
        // Problems are gathered and asserted at the end, so one run lists the faulty cells of the
        // whole table.
        var problems = new List<string>();
        foreach (var l in Levels)
        {
            var types = ParseGrid(l.typeConfig);
            var numbers = ParseGrid(l.numberConfig);
            if (types == null || numbers == null)
            {
                problems.Add($"level {l.sortIndex}: a line has fewer than {Columns} cells or a cell is not an integer");
                // Without both grids there is nothing to compare, so the remaining checks are
                // skipped for this level.
                continue;
            }
            if (types.Length != numbers.Length) problems.Add($"level {l.sortIndex}: grids differ in height");
            if (types.Length != l.maxRows) problems.Add($"level {l.sortIndex}: maxRows {l.maxRows} but {types.Length} lines");
            if (l.showRows < 1 || l.showRows > l.maxRows) problems.Add($"level {l.sortIndex}: showRows {l.showRows}");
            int blocks = 0;
            // Grids of different height have been reported above; the smaller height keeps the
            // loop inside both. Blocks are therefore counted in the shared lines alone.
            for (int r = 0; r < Math.Min(types.Length, numbers.Length); r++)
            for (int c = 0; c < Columns; c++)
            {
                int t = types[r][c], n = numbers[r][c];
                if (BlockCodes.Contains(t))
                {
                    blocks++;
                    if (n <= 0) problems.Add($"level {l.sortIndex} line {r + 1} cell {c + 1}: block without a number");
                }
                else if (t == 0 || PickupCodes.Contains(t))
                {
                    if (n != 0) problems.Add($"level {l.sortIndex} line {r + 1} cell {c + 1}: number {n} on code {t}");
                }
                else problems.Add($"level {l.sortIndex} line {r + 1} cell {c + 1}: unknown code {t}");
            }
            if (blocks == 0) problems.Add($"level {l.sortIndex}: no block");
            if (blocks != l.blockCount) problems.Add($"level {l.sortIndex}: blockCount {l.blockCount} but {blocks} blocks");
            // The lowest line starts right above the bottom row; an empty one gives the player a turn to aim.
            if (types[^1].Any(BlockCodes.Contains)) problems.Add($"level {l.sortIndex}: the lowest line holds blocks");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Levels_have_balls_score_targets_and_a_slowly_rising_challenge()
    {
        var levels = Levels.OrderBy(l => l.sortIndex).ToList();
        Assert.All(levels, l => Assert.True(l.ballCount > 0 && l.bestScore >= l.blockCount * 10 && l.numberCoefficient > 0));
        // Balls never drop by more than a few from one level to the next, and the last levels need more than the first.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].ballCount >= levels[i - 1].ballCount - 3, $"level {levels[i].sortIndex} ball count drops");
        // Average of the positive numbers divided by the balls: 10, 20 and 0 with 5 balls give 15
        // / 5 = 3. Zeros are left out, so empty cells do not make a level look easier.
        double Strength(LevelInfoRowData l) => ParseGrid(l.numberConfig)!.SelectMany(r => r).Where(n => n > 0).Average() / l.ballCount;
        // Compares level 181 onwards with levels 31 to 50.
        Assert.True(levels.Skip(180).Average(Strength) > levels.Skip(30).Take(20).Average(Strength));
    }

    [Fact]
    public void The_first_thirty_levels_introduce_one_kind_at_a_time()
    {
        var levels = Levels.OrderBy(l => l.sortIndex).Take(30).ToList();
        // Starts with 0, the empty cell, so that it does not count as something new.
        var seen = new HashSet<int> { 0 };
        foreach (var l in levels)
        {
            var kinds = ParseGrid(l.typeConfig)!.SelectMany(r => r).ToHashSet();
            // Code 1 is left out, so it may appear together with another new code.
            var fresh = kinds.Except(seen).Where(k => k != 1).ToList();
            // Triangles come in pairs of orientations; everything else arrives alone.
            Assert.True(fresh.Count <= 1 || fresh.All(k => k is >= 3 and <= 6) && fresh.Count <= 2, $"level {l.sortIndex} introduces {string.Join(",", fresh)}");
            seen.UnionWith(kinds);
        }
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 18, 19, 20, 21, 24 }, seen);
        // The 15 codes listed above and 0 make 16, so together with the superset check this rules
        // out a code outside the list.
        Assert.Equal(16, seen.Count);
    }

    [Fact]
    public void Chapters_cover_the_levels_without_gaps()
    {
        // Each chapter must start where the one before ended: after 1 to 20 the next has to begin
        // at 21. The last end must equal the number of levels, with the version row not counted.
        var chapters = pkg.Table<StagesplitSheetData>("Stagesplit").rows.OrderBy(c => c.key).ToList();
        int next = 1;
        foreach (var c in chapters)
        {
            Assert.Equal(next, c.beginIndex);
            Assert.True(c.endIndex >= c.beginIndex);
            next = c.endIndex + 1;
        }
        Assert.Equal(Levels.Count(), next - 1);
    }
}
