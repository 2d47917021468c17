/*
 * Holds the headless level tools to their promises: autoplay that can be restored, a line search
 * whose wins replay, a simple bot, and the curve rules that judge the results. Tests of play run
 * shipped levels with fixed seeds, so that a run can be repeated exactly. The curve tests play
 * nothing: they build made-up results through R and compare the messages that come back. The last
 * tests cover the result's text form, the segment of a player who reaches a late level, and aiming
 * through the pointer.
 */
using Tessel.Harness;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The level checker's short form over a few shipped levels, and the rules it holds the levels to.</summary>
public sealed class LevelCheckTests
{
    /// <summary>
    /// Sorting by row, column and number makes two boards comparable whatever order their entities
    /// are held in.
    /// </summary>
    private static List<(int row, int column, int number)> Board(HeadlessGame g) =>
        g.Board.allBlocksEntityList.Where(b => b.isAlive).Select(b => (g.Board.BoardRowOf(b), b.column, b.number)).Order().ToList();

    [Fact]
    public void A_volley_from_a_restored_record_ends_as_the_same_volley_played_straight_on()
    {
        using var play = new Autoplay(seed: 3);
        play.Start(12);
        Assert.True(play.UntilReady());
        Assert.Equal(TurnEnd.Next, play.PlayTurn(70f));
        // The record and the dice state are taken at the same moment, between two volleys. Both
        // are needed: with other dice the repeated volley could end differently.
        var record = play.Game.Archive.Snapshot();
        ulong dice = play.Game.RandomState;
        Assert.Equal(TurnEnd.Next, play.PlayTurn(118f));
        // Board and ball count are read out before the restore, which puts the same game back to
        // the earlier state.
        var straight = Board(play.Game);
        int straightBalls = play.Game.Balls.ballsCount;

        play.Restore(record, dice);
        Assert.True(play.UntilReady());
        Assert.Equal(TurnEnd.Next, play.PlayTurn(118f));

        Assert.Equal(straight, Board(play.Game));
        Assert.Equal(straightBalls, play.Game.Balls.ballsCount);
    }

    /// <summary>
    /// A line is a list of aim angles, one for each volley. It counts as proof only if a separate
    /// game, given the same angles and starting dice, wins with it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(14)]
    public void Shipped_levels_are_proven_by_a_line_that_replays_to_a_win(int level)
    {
        LineSearch.Result result;
        using (var search = new LineSearch(() => new Autoplay(seed: 1)))
            result = search.Search(level);
        // A fresh game, as a player starting the level has.
        using var play = new Autoplay(seed: 1);

        Assert.True(result.proven, $"level {level}: {result.note}");
        Assert.InRange(result.stars, 1, 3);
        var (won, _, why) = new LineSearch(play).Replay(level, result.line, LineSearch.StartDice);
        Assert.True(won, why);
        // One volley short, the same line leaves the level in play: the win is the last volley's.
        var (wonShort, _, whyShort) = new LineSearch(play).Replay(level, result.line[..^1], LineSearch.StartDice);
        Assert.False(wonShort);
        Assert.Contains("did not win", whyShort);
    }

    [Fact]
    public void With_a_new_players_props_the_proof_uses_them_and_replays_them()
    {
        // One of each board prop.
        var held = LineSearch.BoardProps.ToDictionary(k => k, _ => 1);
        LineSearch.Result result;
        // One angle only, so the props make the difference in how soon the level is won.
        using (var search = new LineSearch(() => new Autoplay(seed: 1)) { FanStep = 500f, Beam = 1, HeldProps = held })
            result = search.Search(12);

        Assert.True(result.proven, result.note);
        // Props run parallel to the line: one entry for each volley, 0 where none is used. As one
        // of each is held, no key may appear twice.
        Assert.Equal(result.line.Length, result.props.Length);
        Assert.All(result.props.Where(k => k != 0).GroupBy(k => k), g => Assert.Single(g));
        Assert.Contains(result.props, k => k != 0);
        using var play = new Autoplay(seed: 1);
        var replay = new LineSearch(play) { HeldProps = held };
        Assert.True(replay.Replay(12, result.line, LineSearch.StartDice, result.props).won);
        // The same angles without the props must not win, which shows that the replay really
        // applies them.
        Assert.False(replay.Replay(12, result.line, LineSearch.StartDice).won);
    }

    [Fact]
    public void The_simple_bot_wins_every_seed_of_the_first_ten_levels()
    {
        // Losses are collected as level/seed so that one failure message names them all, while a
        // stalled game fails at once. Revives are off, so each of the 30 wins is made without one.
        var lost = new List<string>();
        for (int level = 1; level <= 10; level++)
            for (int seed = 0; seed < 3; seed++)
            {
                using var play = new Autoplay(LevelChecker.BotSeed(level, seed)) { TakeRevive = false };
                var outcome = play.Play(level);
                Assert.False(outcome.stalled);
                if (!outcome.won) lost.Add($"{level}/{seed}");
            }
        Assert.True(lost.Count == 0, "lost: " + string.Join(", ", lost));
    }

    /// <summary>
    /// The defaults describe a level no rule objects to: proven, ten balls, bot wins 4 of 4. A case
    /// then changes only what its rule looks at.
    /// </summary>
    private static LevelResult R(int level, int balls = 10, bool proven = true, int wins = 4, int plays = 4) =>
        new(level, balls, proven, 5, 3, wins, plays, new[] { 90f }, proven ? "" : "every line lost");

    /// <summary>
    /// Each case is a name, the results and the start of the expected message, or null for no
    /// failure at all. Some cases come in pairs that mark a rule's limit: bands at 100%, 75% and
    /// 50% pass, but 100% straight to 50% is a cliff; a drop from 6 to 4 balls fails at level 4,
    /// but 30 to 4 passes at level 25; 2 of 4 dice seeds is luck, 4 of 4 is not. A spike is
    /// measured against the five levels before it: 25% at level 17 is under half of 100%.
    /// </summary>
    public static TheoryData<string, LevelResult[], string?> Curves => new()
    {
        { "smooth", Enumerable.Range(1, 30).Select(l => R(l, wins: l <= 10 ? 4 : l <= 20 ? 3 : 2)).ToArray(), null },
        { "unproven", Enumerable.Range(1, 10).Select(l => R(l, proven: l != 6)).ToArray(), "level 6 is not proven" },
        { "only with props", Enumerable.Range(1, 10).Select(l => l == 8 ? R(l) with { withProps = true } : R(l)).ToArray(), "level 8 is proven winnable only with props" },
        { "bot loses early", Enumerable.Range(1, 10).Select(l => R(l, wins: l == 3 ? 3 : 4)).ToArray(), "level 3: the simple bot won 3 of 4" },
        { "balls drop", Enumerable.Range(1, 20).Select(l => R(l, balls: l == 4 ? 4 : 6)).ToArray(), "level 4 starts with 4 balls after level 3's 6" },
        { "balls drop after 20", Enumerable.Range(1, 30).Select(l => R(l, balls: l == 25 ? 4 : 30)).ToArray(), null },
        { "cliff", Enumerable.Range(1, 30).Select(l => R(l, wins: l <= 20 ? 4 : 2)).ToArray(), "levels 21-30: bot win rate 50%" },
        { "low band before", Enumerable.Range(1, 30).Select(l => R(l, wins: l <= 10 ? 4 : l <= 20 ? 0 : 0)).ToArray(), "levels 11-20" },
        { "spike", Enumerable.Range(1, 30).Select(l => R(l, wins: l == 17 ? 1 : 4)).ToArray(), "level 17: bot win rate 25% under half the 100% of levels 12-16" },
        { "spike in the last band", Enumerable.Range(1, 30).Select(l => R(l, wins: l == 27 ? 0 : 4)).ToArray(), null },
        { "won with luck", Enumerable.Range(1, 10).Select(l => l == 5 ? R(l) with { diceProven = 2, diceTried = 4 } : R(l)).ToArray(), "level 5 is won with luck: lines for 2 of 4 dice seeds" },
        { "every dice seed", Enumerable.Range(1, 10).Select(l => l == 5 ? R(l) with { diceProven = 4, diceTried = 4 } : R(l)).ToArray(), null },
        { "lost from the launcher", Enumerable.Range(1, 10).Select(l => R(l) with { startReplay = new(l != 7, 3, 1, 600, l == 7 ? "lost at volley 1 of 1" : "") }).ToArray(), "level 7: its line did not win in the whole game from the launcher: lost at volley 1" },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_curve_rules_name_what_they_find(string name, LevelResult[] results, string? failure)
    {
        var failures = CurveRules.Failures(results);
        // With no failure expected, the list must be empty. Otherwise one message with the right
        // start is enough, and further messages are allowed.
        if (failure is null) Assert.True(failures.Count == 0, name + ": " + string.Join("; ", failures));
        else Assert.Contains(failures, f => f.StartsWith(failure, StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_of_the_bot_alone_is_held_only_to_the_rules_that_need_no_proof()
    {
        // The bot alone searches no proofs: every level reads as not proven.
        var smooth = Enumerable.Range(1, 30).Select(l => R(l, proven: false)).ToArray();
        // The same results pass with botOnly and fail without it, so the flag alone lifts the
        // proof rules. The spike rule needs only bot wins and stays in force: level 14 at 0% is
        // still named.
        Assert.Empty(CurveRules.Failures(smooth, botOnly: true));
        Assert.NotEmpty(CurveRules.Failures(smooth));
        var spiked = smooth.Select(r => r.level == 14 ? r with { botWins = 0 } : r).ToArray();
        Assert.Contains(CurveRules.Failures(spiked, botOnly: true), f => f.StartsWith("level 14: bot win rate 0%", StringComparison.Ordinal));
    }

    [Fact]
    public void A_result_line_carries_the_dice_seeds_through_a_worker()
    {
        // Lines for 3 of 4 dice seeds make the result one won with luck, which must still hold
        // after parsing. The 98.5 checks that fractions of an angle survive the text.
        var r = R(40) with { diceProven = 3, diceTried = 4, line = new[] { 10f, 98.5f, 170f } };
        Assert.True(LevelResult.TryParse(r.ToLine(), out var back));
        Assert.Equal((3, 4, true), (back.diceProven, back.diceTried, back.wonWithLuck));
        Assert.Equal(r.line, back.line);
    }

    /// <summary>
    /// The segment changes between levels 50 and 51: up to 50 numbers keep their size, from 51 on
    /// they grow by 5%.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(50, 1f)]
    [InlineData(51, 1.05f)]
    [InlineData(200, 1.05f)]
    public void A_player_reaching_a_level_is_in_the_segment_of_that_progress(int level, float factor)
    {
        Assert.Equal(factor, ReachingPlayer.For(HeadlessGame.FindPackage(), level).getBlockNum(0));
    }

    [Fact]
    public void A_late_level_is_built_with_the_numbers_of_the_reaching_players_segment()
    {
        // Sums the number grid of level 150 as built with or without the reaching player's
        // segment; nothing is shot.
        int Numbers(bool reaching)
        {
            using var play = new Autoplay(seed: 1) { AsReachingPlayer = reaching };
            play.Start(150);
            Assert.True(play.UntilReady());
            return play.Game.Board.stageNumArray.Cast<int>().Sum();
        }
        int asTables = Numbers(false), reaching = Numbers(true);
        // Truncating each cell swallows part of the 5%: 10 x 1.05 stays 10, while 30 x 1.05
        // becomes 31. The sum is therefore held to a range, at least one more and at most about 5%
        // more.
        Assert.InRange(reaching, asTables + 1, (int)(asTables * 1.05f) + 1);
    }

    [Fact]
    public void A_volley_aimed_through_the_pointer_leaves_at_the_angle_asked_for()
    {
        using var play = new Autoplay(seed: 1) { ThroughPointer = true };
        play.Start(12);
        Assert.True(play.UntilReady());
        var shots = new List<float>();
        // The event also fires when shooting stops, so an angle is noted only when shooting is
        // true, giving one entry for each volley.
        play.Game.Scene.GetBallMgrEventProxy!.onChangeShootState += (shooting, _) =>
        {
            if (shooting) shots.Add(play.Game.Balls.shootBallArgs.shootAngle);
        };
        Assert.Equal(TurnEnd.Next, play.PlayTurn(70f));
        Assert.Equal(TurnEnd.Next, play.PlayTurn(10f));
        // The pointer's angle, within the last places of the one asked for.
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[0], 69.999f, 70.001f);
        // This range is open on one side only: the shot may leave a trace above 10 degrees but not
        // below.
        Assert.InRange(shots[1], 10f, 10.001f);
    }
}
