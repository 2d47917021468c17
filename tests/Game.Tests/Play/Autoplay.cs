using Engine;
using Tessel.Harness;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The autoplay over the first levels, a hopeless aim, a volley that once left the board, and (behind TESSEL_AUTOPLAY_SWEEP) the census of every level.</summary>
public sealed class AutoplayTests
{
    private const int Attempts = 4;

    [Fact]
    public void Each_of_the_first_thirty_levels_can_be_won_and_a_thousand_turns_all_end()
    {
        int turns = 0;
        var lost = new List<int>();
        for (int level = 1; level <= 30; level++)
        {
            bool won = false;
            for (int attempt = 0; attempt < Attempts && !won; attempt++)
            {
                using var play = new Autoplay(seed: level * 31 + attempt) { TakeRevive = true };
                var outcome = play.Play(level);
                Assert.False(outcome.stalled, $"level {level}: a turn never ended");
                turns += outcome.turns;
                won = outcome.won;
            }
            if (!won) lost.Add(level);
        }
        Assert.True(lost.Count == 0, "never won: " + string.Join(", ", lost));
        // Harder levels, won or not, for the count of turns that must all end.
        for (int level = 31; level <= 90; level++)
        {
            using var play = new Autoplay(seed: level * 31) { TakeRevive = true };
            var outcome = play.Play(level);
            Assert.False(outcome.stalled, $"level {level}: a turn never ended");
            turns += outcome.turns;
        }
        Assert.True(turns >= 1000, $"only {turns} turns played");
    }

    [Fact]
    public void Level_67_with_seed_6503_ends_every_turn()
    {
        // Once a volley went out through the lower left corner here and its turn never ended.
        using var play = new Autoplay(seed: 6503) { TakeRevive = true };
        var outcome = play.Play(67);
        Assert.False(outcome.stalled, $"turn {outcome.turns} never ended");
    }

    [Fact]
    public void A_hopeless_aim_loses_cleanly()
    {
        using var play = new Autoplay(seed: 5) { TakeRevive = false };
        var outcome = play.Play(6, hopeless: true);
        var f = play.Game;
        Assert.False(outcome.won);
        Assert.False(outcome.stalled);
        Assert.Equal(1, f.Services.SaveChecks);
        Assert.Equal(0, f.Services.OverPanels.Single().stars);
        Assert.Null(f.Archive.Types);
        Assert.False(f.Balls.isReady);
        Assert.DoesNotContain(f.Balls.allBallEntityList, b => !b.isDestroyed && !b.isParked);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The census (behind TESSEL_AUTOPLAY_SWEEP = seeds per level, 3 when not a number): every level
    /// of the shipped table with several seeds, on the solver TESSEL_AUTOPLAY_SOLVER names ("rigid",
    /// the default, or "ball"); writes win rates by band, the turns played, the stalled turns and the
    /// balls brought home from outside the playfield to autoplay-census.txt (autoplay-census-ball.txt).
    /// A run of the tool, not of the default tests.
    /// </summary>
    [Fact]
    public void Census_of_every_level_ends_every_turn()
    {
        if (Environment.GetEnvironmentVariable("TESSEL_AUTOPLAY_SWEEP") is not { Length: > 0 } value) return;
        int seeds = int.TryParse(value, out var s) && s > 0 ? s : 3;
        bool ball = Environment.GetEnvironmentVariable("TESSEL_AUTOPLAY_SOLVER") == "ball";
        var solver = ball ? Engine.Physics.PhysicsSolverKind.BallSweep : Engine.Physics.PhysicsSolverKind.RigidBody;
        int levels = ShippedSheets.Instance.LevelInfo!.rows.Count(r => r.key != MDataAssetModule.VersionRowKey);
        var lines = new List<string>();
        var stalled = new List<string>();
        long turns = 0;
        var strays = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int band = 0; band < levels; band += 10)
        {
            int wins = 0, plays = 0;
            for (int level = band + 1; level <= Math.Min(levels, band + 10); level++)
                for (int seed = 0; seed < seeds; seed++)
                {
                    using var play = new Autoplay(seed: level * 97 + seed, solver: solver) { TakeRevive = true };
                    var outcome = play.Play(level);
                    strays.AddRange(play.Game.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("counts as home", StringComparison.Ordinal))
                        .Select(l => $"level {level} seed {level * 97 + seed}: {l.Message}"));
                    if (outcome.stalled) stalled.Add($"level {level} seed {level * 97 + seed} turn {outcome.turns}");
                    plays++;
                    turns += outcome.turns;
                    if (outcome.won) wins++;
                }
            lines.Add($"levels {band + 1}-{Math.Min(levels, band + 10)}: {wins}/{plays} won");
        }
        lines.Add($"levels {levels}, seeds {seeds}, turns {turns}, stalled turns {stalled.Count}, turns with balls brought home by the last guard {strays.Count}, {watch.Elapsed.TotalMinutes:0.0} min");
        lines.AddRange(stalled);
        lines.AddRange(strays);
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, ball ? "autoplay-census-ball.txt" : "autoplay-census.txt"), lines);
        Assert.True(stalled.Count == 0, string.Join("; ", stalled));
    }
}
