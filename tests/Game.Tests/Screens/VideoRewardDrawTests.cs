/*
 * Checks the random draws behind the video prizes by driving MVideoRewardUtil in two ways. Where
 * the exact draw matters, ScriptedRandom supplies the values and counts how many were asked for;
 * where a property of the result matters, loops over seeded Random instances search for a
 * counterexample. Rows come from the shipped table, so edits to that table are tested too. Log
 * output is captured during each test, because bad input is reported through the log while a
 * usable value is still returned.
 */
using Engine;
using Game.Tests.Content;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>A random source that answers integer draws from a script (then zeros) and real draws with a fixed value.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<long> _next;
    public ScriptedRandom(params long[] next) => _next = new Queue<long>(next);
    public int Draws { get; private set; }
    /// <summary>
    /// The integer overrides share this, so Draws rises once per request, including requests
    /// answered with 0 after the script has run out.
    /// </summary>
    private long Take()
    {
        Draws++;
        return _next.Count > 0 ? _next.Dequeue() : 0;
    }
    public override int Next() => (int)Take();
    /// <summary>
    /// Clamping keeps the exclusive upper bound: a scripted 99 in Next(0, 4) comes out as 3, and an
    /// exhausted script gives minValue when that is above 0.
    /// </summary>
    public override int Next(int minValue, int maxValue) => (int)Math.Clamp(Take(), minValue, maxValue - 1);
    public override long NextInt64(long minValue, long maxValue) => Math.Clamp(Take(), minValue, maxValue - 1);
    /// <summary>
    /// Bypasses Take, so real-valued draws do not show up in Draws.
    /// </summary>
    public override double NextDouble() => 0.5;
}

/// <summary>The draws behind the video prizes: weighted picks, the day's row, the split of the day's total, the made-up amounts.</summary>
public sealed class VideoRewardDrawTests : IDisposable
{
    /// <summary>
    /// Static because RowsAndCounts reads it while building theory data, before a test instance
    /// exists.
    /// </summary>
    private static readonly AdvideoSheetData Shipped = new ContentPackage().Table<AdvideoSheetData>(AdvideoSheetData.TableName);
    private readonly RecordingLogSink _logs = new();
    private readonly ILogSink _previous;

    /// <summary>
    /// The sink is process-wide, so the earlier one is kept here and put back in Dispose; otherwise
    /// later tests would log into this list.
    /// </summary>
    public VideoRewardDrawTests() => _previous = Log.SetSink(_logs);

    public void Dispose() => Log.SetSink(_previous);

    // Weights, the scripted r, the index won (the first whose running sum reaches r).
    public static TheoryData<uint[], long, int> Picks => new()
    {
        { new uint[] { 10, 20, 30 }, 0, 0 },
        { new uint[] { 10, 20, 30 }, 10, 0 },
        { new uint[] { 10, 20, 30 }, 11, 1 },
        { new uint[] { 10, 20, 30 }, 30, 1 },
        { new uint[] { 10, 20, 30 }, 31, 2 },
        { new uint[] { 10, 20, 30 }, 60, 2 },
        { new uint[] { 0, 5 }, 0, 0 },
        { new uint[] { 0, 5 }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_weighted_pick_takes_the_first_entry_whose_running_sum_reaches_the_draw(uint[] weights, long r, int index)
    {
        var random = new ScriptedRandom(r);
        Assert.Equal(index, MVideoRewardUtil.GetIndexByProb(weights, random));
        Assert.Equal(1, random.Draws);
    }

    [Fact]
    public void One_weight_needs_no_draw_and_none_draws_once()
    {
        // The scripted 7 must survive the single-weight call. The empty array then consumes it and
        // still yields index 0, and an empty list makes DrawValue return the passed fallback, 20,
        // with an error naming the list.
        var random = new ScriptedRandom(7);
        Assert.Equal(0, MVideoRewardUtil.GetIndexByProb(new uint[] { 9 }, random));
        Assert.Equal(0, random.Draws);
        Assert.Equal(0, MVideoRewardUtil.GetIndexByProb(Array.Empty<uint>(), random));
        Assert.Equal(1, random.Draws);
        Assert.Equal(20, MVideoRewardUtil.DrawValue(new List<BaseIntList>(), random, 20, "After5ProbList"));
        Assert.Contains(_logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("After5ProbList"));
    }

    [Theory]
    [InlineData(1, 10001, false)]
    [InlineData(4, 10004, false)]
    [InlineData(5, 10005, false)]
    [InlineData(40, 10005, false)]
    [InlineData(0, 10005, true)]
    public void The_login_day_chooses_its_row(int day, int key, bool error)
    {
        // Days 1 to 5 map to keys 10001 to 10005 and day 40 stays on 10005. Day 0 lands on 10005
        // as well, but must also log the error.
        Assert.Equal(key, MVideoRewardUtil.GetRowDataFromDay(Shipped, day)!.key);
        Assert.Equal(error, _logs.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "咋回事啊小老弟,日子都算错了"));
    }

    // Every shipped row with every count of 40-gem boxes its list can draw.
    public static TheoryData<int, int> RowsAndCounts()
    {
        var data = new TheoryData<int, int>();
        foreach (var row in Shipped.rows)
            foreach (var pair in row.Top4MaxProbList)
                data.Add(row.key, pair.list[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(RowsAndCounts))]
    public void Each_table_total_splits_into_four_boxes_of_10_to_40_that_add_up(int key, int fortyBoxes)
    {
        var row = Shipped.GetRowData(key)!;
        for (var seed = 0; seed < 40; seed++)
        {
            var split = MVideoRewardUtil.getVideoRewardResult(row.Top4All, row.Top4Max, fortyBoxes, new Random(seed));
            Assert.Equal(4, split.Length);
            Assert.Equal(row.Top4All, split.Sum());
            Assert.All(split, v => Assert.InRange(v, 10, 40));
            // At least, not exactly: a box outside the fixed 40s may also be drawn as 40.
            Assert.True(split.Count(v => v == 40) >= fortyBoxes, string.Join(",", split));
        }
        Assert.DoesNotContain(_logs.Lines, l => l.Level != LogLevel.Info);
    }

    // A total the boxes cannot reach ends, warned, with the boxes nearest it.
    [Theory]
    [InlineData(200, 1, new[] { 40, 40, 40, 40 })]
    [InlineData(260, 2, new[] { 40, 40, 40, 40 })]
    [InlineData(50, 1, new[] { 10, 10, 10, 40 })]
    public void An_unreachable_total_ends_with_the_nearest_split_and_a_warning(int total, int fortyBoxes, int[] sorted)
    {
        // Four boxes of at most 40 stop at 160, short of 200 and 260. For 50 with one box fixed at
        // 40, the other three hold at least 10 each, so 70 is the lowest sum.
        var split = MVideoRewardUtil.getVideoRewardResult(total, 40, fortyBoxes, new Random(1));
        Assert.Equal(sorted, split.OrderBy(v => v).ToArray());
        Assert.Single(_logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be reached"));
    }

    [Fact]
    public void Three_forty_gem_boxes_leave_the_remainder_without_a_draw_and_four_keep_four_of_five()
    {
        var random = new ScriptedRandom();
        // 150 - 3 * 40 leaves 30 for the one open box, so nothing is left to draw for its amount.
        var three = MVideoRewardUtil.getVideoRewardResult(150, 40, 3, random);
        Assert.Equal(new[] { 30, 40, 40, 40 }, three.OrderBy(v => v).ToArray());
        Assert.Equal(3, random.Draws); // the shuffle's three swaps only
        // Four 40s make 160 and the missing 10 becomes a fifth box. Keeping four of the five drops
        // either the 10 or one of the 40s, hence two accepted results.
        var four = MVideoRewardUtil.getVideoRewardResult(170, 40, 4, new Random(2));
        Assert.True(four.OrderBy(v => v).SequenceEqual(new[] { 40, 40, 40, 40 }) || four.OrderBy(v => v).SequenceEqual(new[] { 10, 40, 40, 40 }));
    }

    [Fact]
    public void The_shuffle_moves_every_entry()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            // Values equal their starting positions, so list[i] == i would mean an entry stayed in
            // place.
            var list = new List<int> { 0, 1, 2, 3 };
            MVideoRewardUtil.RandomList(list, new Random(seed));
            for (var i = 0; i < 4; i++) Assert.NotEqual(i, list[i]);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(25)]
    [InlineData(40)]
    [InlineData(50)]
    public void Made_up_amounts_are_steps_of_5_from_5_to_50_and_50_and_15_to_30_beside_a_jackpot(int chosen)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            var b = MVideoRewardUtil.GetOtherBoxRewardB(chosen, random);
            var c = MVideoRewardUtil.GetOtherBoxRewardC(chosen, random);
            foreach (var v in new[] { b, c })
            {
                Assert.Equal(0, v % 5);
                Assert.InRange(v, 5, 50);
            }
            // 50 is the jackpot case, where C is fixed at 50 and B is narrowed to 15 to 30.
            if (chosen < 50) continue;
            Assert.Equal(50, c);
            Assert.InRange(b, 15, 30);
        }
    }
}
