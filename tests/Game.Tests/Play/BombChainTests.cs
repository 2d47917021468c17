/*
 * Checks the effects that remove or convert many blocks at once: bomb chains, the change to bombs,
 * thunder and the crash of the lowest rows, along with the entity factory and the swell of a hit
 * block. Board turns text lines into a loaded level, and most tests then kill a block by setting
 * its number to 0 or call one manager method. Results are read without running a frame, since the
 * kills happen inside that call; only the swell tests advance frames. Dead blocks can stay in the
 * manager's list, so counts filter on isAlive.
 */
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class BombChainTests : IDisposable
{
    /// <summary>
    /// No physics is needed: hits are made by setting number or by calling OnContactEnter directly.
    /// </summary>
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    /// <summary>A level whose lines (top first) become board rows from 1 upward, the last line in row 1.</summary>
    private BaseStageBlockMgr Board(string[] types, string[] numbers)
    {
        // The grid's height follows from the number of lines, so types and numbers need the same
        // length.
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, types.Length, types.Length, 30, 5,
            PlayFixture.Grid(types), PlayFixture.Grid(numbers)));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        return mgr;
    }

    /// <summary>
    /// Makes count lines of nine equal cells. Callers overwrite single lines afterwards; index
    /// count - 1 is board row 1.
    /// </summary>
    private static string[] Nines(int count, string cell) => Enumerable.Repeat(string.Join(",", Enumerable.Repeat(cell, 9)), count).ToArray();

    [Fact]
    public void A_row_bomb_sets_off_a_column_bomb_in_its_row_in_the_same_call()
    {
        var types = Nines(3, "1");
        // The last of three lines is row 1: a row bomb (10) in column 0 and a column bomb (7) in
        // column 4, where the row blast will reach it.
        types[2] = "10,1,1,1,7,1,1,1,1";
        var mgr = Board(types, Nines(3, "9"));

        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;

        for (int c = 0; c < 9; c++) Assert.Null(PlayFixture.BlockAt(mgr, 1, c));
        for (int r = 2; r <= 3; r++) Assert.Null(PlayFixture.BlockAt(mgr, r, 4));
        // A neighbour just outside the blasted column survives, so the chain did not spread beyond
        // row 1 and column 4.
        Assert.NotNull(PlayFixture.BlockAt(mgr, 2, 3));
        // 9 of the row and 2 of the column: every kill by its rank.
        Assert.Equal(Enumerable.Range(1, 11).Sum() * 10, mgr.presentScore);
        // Other effects are filtered out. The order shows the row bomb acting first and the column
        // bomb being set off by it.
        Assert.Equal(new[] { BoomBlock.ROWBOOM_EFFECT, BoomBlock.COLUMNBOOM_EFFECT }, _f.Scene.Effects.Select(e => e.id)
            .Where(id => id is BoomBlock.ROWBOOM_EFFECT or BoomBlock.COLUMNBOOM_EFFECT or BoomBlock.ROUNDBOOM_EFFECT));
    }

    [Fact]
    public void A_round_bomb_in_column_0_crashes_only_columns_0_and_1_of_the_three_rows_around_it()
    {
        var types = Nines(4, "1");
        // Index 2 of four lines is row 2, so the blast has a row on either side but no column to
        // its left.
        types[2] = "9,1,1,1,1,1,1,1,1";
        var mgr = Board(types, Nines(4, "9"));

        PlayFixture.BlockAt(mgr, 2, 0)!.number = 0;

        foreach (var r in new[] { 1, 2, 3 })
        {
            Assert.Null(PlayFixture.BlockAt(mgr, r, 0));
            Assert.Null(PlayFixture.BlockAt(mgr, r, 1));
            Assert.NotNull(PlayFixture.BlockAt(mgr, r, 2));
        }
        Assert.NotNull(PlayFixture.BlockAt(mgr, 4, 0));
        // Three rows of two columns make 6 kills, scored by rank: (1 + 2 + ... + 6) * 10 = 210.
        Assert.Equal(Enumerable.Range(1, 6).Sum() * 10, mgr.presentScore);
    }

    [Fact]
    public void A_double_bomb_crashes_its_row_then_its_column()
    {
        var types = Nines(3, "1");
        types[1] = "1,1,8,1,1,1,1,1,1";
        var mgr = Board(types, Nines(3, "9"));

        PlayFixture.BlockAt(mgr, 2, 2)!.number = 1 - 1;

        // 9 blocks in the row plus 2 more in the column, as the bomb's own cell belongs to both:
        // 11 of 27 are dead.
        Assert.Equal(9 + 2, 27 - mgr.allBlocksEntityList.Count(b => b.isAlive));
        Assert.NotNull(PlayFixture.BlockAt(mgr, 1, 0));
        Assert.Null(PlayFixture.BlockAt(mgr, 1, 2));
        Assert.Null(PlayFixture.BlockAt(mgr, 3, 2));
    }

    [Fact]
    public void Change_to_bombs_makes_a_double_and_a_row_bomb_of_two_blocks_and_refuses_an_empty_board()
    {
        var types = Nines(1, "0");
        // A square in column 0 and a triangle in column 3. With only two blocks to convert, two
        // bombs come out, not three.
        types[0] = "1,0,0,4,0,0,0,0,0";
        var mgr = Board(types, Nines(1, "6"));

        Assert.True(mgr.ChangeBlocksToBoomBlock());

        var live = mgr.allBlocksEntityList.Where(b => b.isAlive).ToList();
        Assert.Equal(new[] { EntityType.DoubleBoomBlock, EntityType.RowBoomBlock }, live.Select(b => b.entityType));
        Assert.All(live, b => Assert.Equal(1, b.number));
        Assert.Equal(new[] { (1, 0), (1, 3) }, live.Select(b => (b.row, b.column)));
        // Converting a block is not a kill, so it scores nothing.
        Assert.Equal(0, mgr.presentScore);

        mgr.CrashAllBlock();
        Assert.False(mgr.ChangeBlocksToBoomBlock());
    }

    [Fact]
    public void Change_to_bombs_on_a_larger_board_converts_exactly_three_different_live_blocks()
    {
        var mgr = Board(Nines(2, "1"), Nines(2, "4"));
        // A dead block is left on the board to show that the conversion neither picks it nor
        // brings it back.
        PlayFixture.BlockAt(mgr, 1, 0)!.number = 0;
        int before = mgr.allBlocksEntityList.Count(b => b.isAlive);

        Assert.True(mgr.ChangeBlocksToBoomBlock());

        var live = mgr.allBlocksEntityList.Where(b => b.isAlive).ToList();
        Assert.Equal(before, live.Count);
        // Untouched blocks keep the number 4, so a number of 1 singles out the new bombs. Sorting
        // by type keeps the check independent of which blocks were picked.
        Assert.Equal(new[] { EntityType.ColumnBoomBlock, EntityType.DoubleBoomBlock, EntityType.RowBoomBlock },
            live.Where(b => b.number == 1).Select(b => b.entityType).OrderBy(t => t));
        Assert.Null(PlayFixture.BlockAt(mgr, 1, 0));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    public void Thunder_destroys_half_of_the_live_blocks(int blocks, int destroyed)
    {
        var types = Nines(1, "0");
        types[0] = string.Join(",", Enumerable.Range(0, 9).Select(c => c < blocks ? "1" : "0"));
        var mgr = Board(types, Nines(1, "3"));

        mgr.DestroyHalfBlocks();

        Assert.Equal(blocks - destroyed, mgr.allBlocksEntityList.Count(b => b.isAlive));
    }

    [Fact]
    public void Thunder_counts_only_live_blocks_when_dead_ones_are_still_listed()
    {
        var mgr = Board(Nines(1, "1"), Nines(1, "3"));
        // Four of nine stay alive, so two must go. Counting the dead as well would give 9 / 2 = 4
        // and clear the board.
        for (int c = 0; c < 5; c++) PlayFixture.BlockAt(mgr, 1, c)!.number = 0;

        mgr.DestroyHalfBlocks();

        Assert.Equal(2, mgr.allBlocksEntityList.Count(b => b.isAlive));
    }

    [Theory]
    [InlineData(3, new[] { 8 })]
    [InlineData(1, new[] { 5, 6, 8 })]
    public void Crash_lowest_rows_kills_the_lowest_count_rows_of_live_blocks(int count, int[] survivingRows)
    {
        // Blocks in grid rows 4, 5, 6 and 8 (rows 1..3 and 7 empty).
        var types = new[] { "1,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0", "1,0,0,0,0,0,0,0,0",
            "0,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0", "0,0,0,0,0,0,0,0,0" };
        var mgr = Board(types, Nines(8, "7"));

        mgr.CrashLowestRowBlock(count);

        Assert.Equal(survivingRows, mgr.allBlocksEntityList.Where(b => b.isAlive).Select(b => b.row).OrderBy(r => r));
    }

    [Fact]
    public void The_factory_table_and_its_unknown_codes()
    {
        // Starts with an empty board, so the entity list holds only what the loop creates, in that
        // order.
        var mgr = Board(Nines(1, "0"), Nines(1, "0"));
        var made = new Dictionary<int, Type?>();
        foreach (var code in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 18, 19, 20, 21, 22, 23, 24 })
        {
            // Pick-up codes from 18 up take the number 0 and the others 7, since the wrong kind of
            // number makes the factory return null, as the last two assertions show.
            var entity = mgr.CreateEntityByInfo(code, code >= 18 ? 0 : 7, 3, 0);
            made[code] = entity?.GetType();
        }

        Assert.Equal(typeof(SquareBlock), made[1]);
        Assert.Equal(typeof(SquareBlock), made[2]);
        Assert.Equal(typeof(TriangleBL), made[3]);
        Assert.Equal(typeof(TriangleTL), made[6]);
        Assert.Equal(typeof(RoundBoomBlock), made[9]);
        Assert.Equal(typeof(RowBoomBlock), made[10]);
        Assert.Equal(typeof(RaycastPropCR), made[20]);
        Assert.Equal(typeof(ScatterProp), made[24]);
        Assert.Null(made[11]);
        Assert.Null(made[22]);
        Assert.Null(made[23]);
        // Of the three codes that yield null, only 11 logs a warning; 22 and 23 are passed over
        // without one.
        Assert.Single(_f.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("不存在"));
        Assert.True(_f.Logs.Contains(LogLevel.Warning, "type = 11不存在！"));

        // Index 1 is the entity made from code 2: an ordinary square whose number is doubled, 7 *
        // 2 = 14.
        var doubled = mgr.allBlocksEntityList[1];
        Assert.Equal((EntityType.SquareBlock, 14), (doubled.entityType, doubled.number));
        Assert.Null(mgr.CreateEntityByInfo(18, 5, 3, 0));
        Assert.Null(mgr.CreateEntityByInfo(1, 0, 3, 0));
    }

    [Fact]
    public void A_hit_during_a_swell_does_not_restart_it()
    {
        var mgr = Board(Nines(1, "1"), Nines(1, "9"));
        var block = PlayFixture.BlockAt(mgr, 1, 0)!;
        var normal = block.spriteRenderer!.Size;
        // A new block comes to rest two frames after it appears.
        _f.Frames(2);

        block.OnContactEnter(default);
        _f.Frames(1);
        Assert.Equal(normal * BaseBlock.PulseScale, block.spriteRenderer!.Size);
        // Arrives while the block is swollen. It still takes one off the number and plays the
        // sound (9 - 2 = 7, two sounds), but the size is back to normal three frames later.
        block.OnContactEnter(default);
        _f.Frames(3);
        Assert.Equal(normal, block.spriteRenderer!.Size);
        Assert.Equal(7, block.number);
        Assert.Equal(2, _f.Scene.Sounds.Count(s => s == _f.BlockRow(SquareBlock.BlockKey).hitaudio));
        _f.Frames(3);
        // Once the swell has ended, a new hit starts another, so the block is not locked after its
        // first one.
        block.OnContactEnter(default);
        _f.Frames(1);
        Assert.Equal(normal * BaseBlock.PulseScale, block.spriteRenderer!.Size);
    }

    [Fact]
    public void A_bomb_carries_its_mask_which_swells_with_it_and_goes_with_it()
    {
        var types = Nines(1, "0");
        types[0] = "7,0,0,0,0,0,0,0,0";
        var mgr = Board(types, Nines(1, "5"));
        var bomb = PlayFixture.BlockAt(mgr, 1, 0)!;
        // The mask is a separate entity held in the bomb's shadow list, with its own renderer and
        // size.
        var mask = Assert.Single(bomb.shadow);
        var normal = mask.spriteRenderer!.Size;
        _f.Frames(2);

        bomb.OnContactEnter(default);
        _f.Frames(1);
        Assert.Equal(normal * BaseBlock.PulseScale, mask.spriteRenderer!.Size);
        _f.Frames(3);
        Assert.Equal(normal, mask.spriteRenderer!.Size);

        bomb.number = 0;
        // No frame has run since the kill: the mask is destroyed and taken off the list within the
        // number's setter.
        Assert.True(mask.isDestroyed);
        Assert.Empty(bomb.shadow);
    }
}
