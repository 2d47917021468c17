using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// Plays levels headless through the real scene and physics with a simple policy: try a fan of angles with the
/// preview's cast and keep the one whose path meets the most blocks. A test harness, not a player feature.
/// </summary>
internal sealed class Autoplay : IDisposable
{
    /// <summary>Frame length of the harness (s): the longest frame the engine takes.</summary>
    public const float FrameSeconds = 0.1f;

    /// <summary>Frames a turn may take before it counts as stalled (10 minutes of real time).</summary>
    public const int MaxFramesPerTurn = 6000;

    /// <summary>Turns after which a level counts as stuck.</summary>
    public const int MaxTurns = 400;

    private readonly GamingFixture _f;
    private readonly Random _random;
    private readonly List<TrajectoryCast.PathPoint> _points = new();

    public Autoplay(int seed)
    {
        _f = new GamingFixture(seed: seed, recordLogs: false);
        _random = new Random(seed);
    }

    public GamingFixture Fixture => _f;

    /// <summary>What one level came to.</summary>
    public sealed record Outcome(int level, bool won, int turns, int longestTurnFrames, bool stalled);

    /// <summary>Plays level <paramref name="level"/> to its end; <paramref name="hopeless"/> recalls every volley before a ball leaves.</summary>
    public Outcome Play(int level, bool hopeless = false)
    {
        int unlocksBefore = _f.Archive.UnlockCalls.Count;
        int endsBefore = _f.StageServices.OverPanels.Count;
        _f.StartLevel(level);
        int turns = 0, longest = 0;
        while (turns < MaxTurns)
        {
            if (!_f.Runtime.RunUntil(() => _f.Scene.isReady || Ended(), MaxFramesPerTurn, FrameSeconds)) return new(level, false, turns, MaxFramesPerTurn, true);
            if (Ended()) break;
            _f.Shoot(hopeless ? 10f : ChooseAngle());
            if (hopeless) _f.Scene.Deal2RecycleAllBalls();
            turns++;
            int frames = 0;
            while (!_f.Scene.isReady && !Ended() && frames < MaxFramesPerTurn && _f.Services.PendingRevive is null)
            {
                _f.Runtime.Frame(FrameSeconds);
                frames++;
            }
            if (frames >= MaxFramesPerTurn) return new(level, false, turns, frames, true);
            longest = Math.Max(longest, frames);
            if (_f.Services.PendingRevive is { } revive)
            {
                _f.Services.PendingRevive = null;
                revive();
            }
        }
        bool won = _f.Archive.UnlockCalls.Count > unlocksBefore;
        return new(level, won, turns, longest, false);

        bool Ended() => _f.StageServices.OverPanels.Count > endsBefore;
    }

    /// <summary>The fan's best angle: most blocks on the two-cast path, the nearest first block breaking ties, with a little jitter.</summary>
    private float ChooseAngle()
    {
        var origin = _f.Balls.ballCountUIPosition;
        float best = 90f, bestScore = float.MinValue;
        for (float a = 12f; a <= 168f; a += 4f)
        {
            float angle = a + (float)(_random.NextDouble() * 2.0 - 1.0);
            int n = TrajectoryCast.Cast(_f.Scene.physicsWorld, origin, angle, ArrowLine.SuperTrack, _points);
            float score = 0f;
            for (int i = 0; i < n; i++)
            {
                if (_points[i].layer != PlayLayers.LayerBlock) continue;
                score += i == 0 ? 3f : 1f;
            }
            if (n > 0 && _points[0].layer == PlayLayers.LayerBlock) score += 1f / (1f + Vector2.Distance(origin, _points[0].point));
            score += (float)_random.NextDouble() * 0.5f;
            if (score > bestScore)
            {
                bestScore = score;
                best = angle;
            }
        }
        return best;
    }

    public void Dispose() => _f.Dispose();
}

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
                using var play = new Autoplay(seed: level * 31 + attempt);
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
            using var play = new Autoplay(seed: level * 31);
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
        using var play = new Autoplay(seed: 6503);
        var outcome = play.Play(67);
        Assert.False(outcome.stalled, $"turn {outcome.turns} never ended");
    }

    [Fact]
    public void A_hopeless_aim_loses_cleanly()
    {
        using var play = new Autoplay(seed: 5);
        play.Fixture.Services.VideoReady = false;
        var outcome = play.Play(6, hopeless: true);
        var f = play.Fixture;
        Assert.False(outcome.won);
        Assert.False(outcome.stalled);
        Assert.Equal(1, f.Services.SaveChecks);
        Assert.Equal(0, f.StageServices.OverPanels.Single().stars);
        Assert.Null(f.Archive.Types);
        Assert.False(f.Balls.isReady);
        Assert.DoesNotContain(f.Balls.allBallEntityList, b => !b.isDestroyed);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The census (behind TESSEL_AUTOPLAY_SWEEP = seeds per level, 3 when not a number): every level
    /// of the shipped table with several seeds; writes win rates by band, the turns played, the
    /// stalled turns and the balls brought home from outside the playfield to autoplay-census.txt.
    /// A run of the tool, not of the default tests.
    /// </summary>
    [Fact]
    public void Census_of_every_level_ends_every_turn()
    {
        if (Environment.GetEnvironmentVariable("TESSEL_AUTOPLAY_SWEEP") is not { Length: > 0 } value) return;
        int seeds = int.TryParse(value, out var s) && s > 0 ? s : 3;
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
                    using var play = new Autoplay(seed: level * 97 + seed);
                    var outcome = play.Play(level);
                    strays.AddRange(play.Fixture.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("counts as home", StringComparison.Ordinal))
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
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "autoplay-census.txt"), lines);
        Assert.True(stalled.Count == 0, string.Join("; ", stalled));
    }
}
