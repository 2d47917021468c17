using Engine;
using Tessel.Harness;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The autoplay over the first levels, a hopeless aim, and (behind TESSEL_AUTOPLAY_SWEEP) a longer sweep.</summary>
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
        for (int level = 31; level <= 85; level++)
        {
            using var play = new Autoplay(seed: level * 31) { TakeRevive = true };
            var outcome = play.Play(level);
            Assert.False(outcome.stalled, $"level {level}: a turn never ended");
            turns += outcome.turns;
        }
        Assert.True(turns >= 1000, $"only {turns} turns played");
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
        Assert.DoesNotContain(f.Balls.allBallEntityList, b => !b.isDestroyed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Sweep_of_two_hundred_levels_reports_win_rates_by_band()
    {
        if (Environment.GetEnvironmentVariable("TESSEL_AUTOPLAY_SWEEP") is not { Length: > 0 } value) return;
        int seeds = int.TryParse(value, out var s) && s > 0 ? s : 3;
        var lines = new List<string>();
        long turns = 0;
        for (int band = 0; band < 200; band += 10)
        {
            int wins = 0, plays = 0;
            for (int level = band + 1; level <= band + 10; level++)
                for (int seed = 0; seed < seeds; seed++)
                {
                    using var play = new Autoplay(seed: level * 97 + seed) { TakeRevive = true };
                    var outcome = play.Play(level);
                    Assert.False(outcome.stalled, $"level {level} seed {seed}: a turn never ended");
                    plays++;
                    turns += outcome.turns;
                    if (outcome.won) wins++;
                }
            lines.Add($"levels {band + 1}-{band + 10}: {wins}/{plays} won");
        }
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "autoplay-sweep.txt"), lines.Append($"turns {turns}"));
    }
}
