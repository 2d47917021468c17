/*
 * Measures the board's texts as boxes and checks that they neither leave their block nor cover one
 * another. Board builds a level from text grids, and the tests kill blocks by setting their number
 * to 0, which creates a score at once, so physics is switched off. Box and WorldBox turn a label
 * into a centre and half size, the first relative to its block and the second in the world. Moving
 * scores are measured again frame by frame until they are gone.
 */
using System.Numerics;
using Engine;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Numbers and floating scores drawn on the board stay inside their block and clear of their neighbours'.</summary>
public sealed class BoardLabelFitTests : IDisposable
{
    // The shipped scene's cell.
    private const float Side = 0.7f;
    /// <summary>
    /// Nine columns of 0.7 match the nine entries in each grid line, and the cell size sets the
    /// limits the labels are tested against.
    /// </summary>
    private readonly PlayFixture _f = new(physics: false,
        sceneRow: new SceneRowData { key = 10001, blockSize = new Vector2(Side, Side), maxContentColumn = 9, maxContentRow = 11, sideGap = 0.1f });
    /// <summary>
    /// Supplies the text measurements FittedSize needs without drawing anything.
    /// </summary>
    private readonly NullBackend _measure = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The two grids must have the same shape: kinds first, then numbers. The last line is the
    /// bottom row and counts as row 1. UntilModels has to finish before labels can be read.
    /// </summary>
    private BaseStageBlockMgr Board(string[] types, string[] numbers)
    {
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, types.Length, types.Length, 30, 5, PlayFixture.Grid(types), PlayFixture.Grid(numbers)));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        return mgr;
    }

    /// <summary>
    /// Uses the local position, so the result is relative to the block's centre and can be held
    /// against half a cell.
    /// </summary>
    private (Vector2 centre, Vector2 half) Box(TextRenderer label)
    {
        label.FittedSize(_measure, out var size);
        return (new Vector2(label.Transform.LocalPosition.X, label.Transform.LocalPosition.Y), size / 2f);
    }

    [Theory]
    [InlineData("3,3,3,3", -1, -1)]
    [InlineData("4,4,4,4", 1, -1)]
    [InlineData("5,5,5,5", 1, 1)]
    [InlineData("6,6,6,6", -1, 1)]
    [InlineData("1,1,1,1", 0, 0)]
    public void Every_number_up_to_five_digits_stays_inside_its_block(string kinds, int sx, int sy)
    {
        var mgr = Board(new[] { kinds + ",0,0,0,0,0" }, new[] { "7,88,999,12345,0,0,0,0,0" });
        for (var c = 0; c < 4; c++)
        {
            var block = PlayFixture.BlockAt(mgr, 1, c)!;
            var label = block.transform.Find("block_info_component")!.GameObject.GetComponent<TextRenderer>()!;
            var (centre, half) = Box(label);
            // The block shapes tested are convex, so a box whose four corners lie inside lies
            // inside as a whole.
            foreach (var corner in new[] { centre - half, centre + half, centre + new Vector2(half.X, -half.Y), centre + new Vector2(-half.X, half.Y) })
            {
                // For the triangles, sx and sy point to the right-angled corner. Two terms keep
                // the label within the straight sides, and the sum keeps it on the filled side of
                // the diagonal. With (1, 1), the corner (0.1, -0.05) gives 0.05 and passes, while
                // (0.05, -0.1) gives -0.05 and fails.
                var inside = sx == 0
                    ? MathF.Abs(corner.X) <= Side / 2 && MathF.Abs(corner.Y) <= Side / 2
                    : sx * corner.X <= Side / 2 && sy * corner.Y <= Side / 2 && sx * corner.X + sy * corner.Y >= 0f;
                Assert.True(inside, label.Text + " crosses the edge of kind " + kinds[0] + " at " + corner);
            }
        }
    }

    [Fact]
    public void The_scores_of_a_row_crashed_in_one_turn_do_not_run_together()
    {
        var mgr = Board(new[] { "1,1,1,0,0,0,0,0,0", "10,1,1,1,1,1,1,1,1" }, new[] { "1,1,1,0,0,0,0,0,0", "1,1,1,1,1,1,1,1,1" });
        // Three kills first, so the row's scores run from +40 to +120.
        for (var c = 0; c < 3; c++) PlayFixture.BlockAt(mgr, 2, c)!.number = 0;
        // Killing this block, of kind 10, takes the other eight in its row with it, which gives
        // nine scores in one turn.
        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;
        // Keeps the scores at the height of the newest one, which drops the three from the row
        // above, and sorts them by x, since the order of creation need not run from left to right.
        var boxes = mgr.scoreCompList.Where(s => MathF.Abs(s.score_text!.Transform.Position.Y - mgr.scoreCompList[^1].score_text!.Transform.Position.Y) < 0.01f).Select(s => (x: s.score_text!.Transform.Position.X, half: Box(s.score_text).half.X)).OrderBy(b => b.x).ToArray();
        Assert.Equal(9, boxes.Length);
        Assert.Contains(mgr.scoreCompList, s => s.score_text!.Text == "+120");
        // A space of at least a quarter of a glyph between neighbours, so "+60" and "+70" never read as one run.
        var space = EngineBoardViewFactory.LabelGlyphHeight / 4f;
        // The gap is the left edge of one score minus the right edge of the score before it.
        for (var i = 1; i < boxes.Length; i++)
            Assert.True(boxes[i].x - boxes[i].half - (boxes[i - 1].x + boxes[i - 1].half) >= space, "scores " + (i - 1) + " and " + i + " run together");
    }

    // Where the killed block stood, beside it, the block above; every case a living number over the kill.
    [Theory]
    [InlineData("0,0,0,0,1,0,0,0,0", "0,0,0,0,1,0,0,0,0")] // straight above
    [InlineData("0,0,0,1,1,1,0,0,0", "0,0,0,0,1,0,0,0,0")] // above and beside
    public void A_score_never_covers_the_number_of_a_living_block(string upper, string lower)
    {
        var mgr = Board(new[] { upper, lower }, new[] { upper.Replace('1', '9'), lower });
        // The lowest living block in column 4, so a living number stands directly over the kill in
        // both cases.
        var killed = mgr.allBlocksEntityList.Where(b => b.isAlive && b.column == 4).OrderBy(b => b.transform.Position.Y).First();
        killed.number = 0;
        var score = mgr.scoreCompList[^1];
        var living = mgr.allBlocksEntityList.Where(b => b.isAlive && b.number > 0).Select(b => b.uiInfo!.num_text!).ToArray();
        // Without a living number the loop below would pass with nothing compared.
        Assert.NotEmpty(living);
        for (var frame = 0; !score.isDestroyed && frame < 300; frame++)
        {
            var s = WorldBox(score.score_text!);
            foreach (var number in living)
            {
                var n = WorldBox(number);
                // Two boxes are clear of each other when their centres are at least the sum of
                // their half sizes apart on one axis; separation on both is not needed.
                var apart = MathF.Abs(s.centre.X - n.centre.X) >= s.half.X + n.half.X || MathF.Abs(s.centre.Y - n.centre.Y) >= s.half.Y + n.half.Y;
                Assert.True(apart, score.score_text!.Text + " covers the number " + number.Text + " at frame " + frame);
            }
            _f.Frames(1);
        }
        // Tells a score that ran its course from a loop that stopped at the 300-frame limit.
        Assert.True(score.isDestroyed);
    }

    /// <summary>
    /// Uses the world position, because the labels compared here belong to different blocks.
    /// </summary>
    private (Vector2 centre, Vector2 half) WorldBox(TextRenderer label)
    {
        label.FittedSize(_measure, out var size);
        var p = label.Transform.Position;
        return (new Vector2(p.X, p.Y), size / 2f);
    }

    // Every pair of scores alive now, drawn apart.
    private void AssertApart(BaseStageBlockMgr mgr, string when)
    {
        var boxes = mgr.scoreCompList.Where(s => !s.isDestroyed).Select(s => (s.score_text!.Text, box: WorldBox(s.score_text))).ToArray();
        // Starting the inner loop at i + 1 compares each pair once and never a score with itself.
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i].box, boxes[j].box);
                var apart = MathF.Abs(a.centre.X - b.centre.X) >= a.half.X + b.half.X || MathF.Abs(a.centre.Y - b.centre.Y) >= a.half.Y + b.half.Y;
                Assert.True(apart, boxes[i].Text + " and " + boxes[j].Text + " overlap " + when);
            }
    }

    // Kills in one column of three blocks, bottom first, the frames apart given; then the scores are watched until gone.
    [Theory]
    [InlineData(new[] { 4, 4 })]
    [InlineData(new[] { 12, 12 })]
    [InlineData(new[] { 25, 2 })]
    [InlineData(new[] { 1, 30 })]
    public void Scores_of_one_column_killed_bottom_up_in_quick_succession_never_overlap_as_they_rise(int[] framesApart)
    {
        // The extra block in column 5 of the top line is kept for the last kill, beside the
        // column.
        var column = new[] { "0,0,0,0,1,1,0,0,0", "0,0,0,0,1,0,0,0,0", "0,0,0,0,1,0,0,0,0" };
        var mgr = Board(column, new[] { "0,0,0,0,1,1,0,0,0", "0,0,0,0,1,0,0,0,0", "0,0,0,0,1,0,0,0,0" });
        // Ordered by height, so index 0 is the bottom block and later scores start above earlier
        // ones that are still rising.
        var blocks = mgr.allBlocksEntityList.Where(b => b.isAlive && b.column == 4).OrderBy(b => b.transform.Position.Y).ToArray();
        Assert.Equal(3, blocks.Length);
        var frame = 0;
        for (var k = 0; k < blocks.Length; k++)
        {
            blocks[k].number = 0;
            // A score starts over its own block or above it, in its column, never more than a rise higher.
            var start = mgr.scoreCompList[^1].score_text!.Transform.Position;
            var block = blocks[k].transform.Position;
            Assert.Equal(block.X, start.X, 3);
            Assert.InRange(start.Y, block.Y - 0.001f, block.Y + mgr.scoreCompList[^1].rise + 0.001f);
            AssertApart(mgr, "at kill " + k);
            // Two waits serve three kills: after the last one there is none, so the neighbour is
            // killed in the same frame.
            var wait = k < framesApart.Length ? framesApart[k] : 0;
            for (var i = 0; i < wait; i++, frame++)
            {
                _f.Frames(1);
                AssertApart(mgr, "at frame " + frame);
            }
        }
        // The neighbour beside the top block scores with it, in its own column.
        PlayFixture.BlockAt(mgr, blocks[^1].row, 5)!.number = 0;
        // The frame count runs on from the waits above, so the limit of 200 covers the whole test,
        // and the final check fails if any score is left.
        for (; mgr.scoreCompList.Count > 0 && frame < 200; frame++)
        {
            AssertApart(mgr, "at frame " + frame);
            _f.Frames(1);
        }
        Assert.Empty(mgr.scoreCompList);
    }
}
