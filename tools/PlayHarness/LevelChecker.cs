using System.Globalization;
using Tessel;

namespace Tessel.Harness;

/// <summary>
/// What the checker found for one level: the proof (<paramref name="withProps"/> when it needed the props a new
/// player holds), the simple bot's wins over its seeds, and for a level whose line rolls the dice, how many of
/// the dice seeds tried have a winning line (<paramref name="diceProven"/> of <paramref name="diceTried"/>; 0 of 0
/// when the dice never mattered).
/// </summary>
public sealed record LevelResult(int level, int balls, bool proven, int turns, int stars, int botWins, int botPlays, float[] line, string note, bool withProps = false, int diceProven = 0, int diceTried = 0)
{
    public double botRate => botPlays == 0 ? 0 : (double)botWins / botPlays;

    /// <summary>The proving line played again in the whole game from its launcher (<see cref="StartUpReplay"/>); null when not replayed.</summary>
    public StartUpReplay.Result? startReplay { get; init; }

    /// <summary>Proven for the first dice, but not for every dice seed tried.</summary>
    public bool wonWithLuck => proven && diceTried > 0 && diceProven < diceTried;

    /// <summary>One tab-separated line, as a worker reports it.</summary>
    public string ToLine() => string.Join('\t', level, balls, proven ? 1 : 0, turns, stars, botWins, botPlays,
        string.Join(',', line.Select(a => a.ToString("0.##", CultureInfo.InvariantCulture))), note.Replace('\t', ' '), withProps ? 1 : 0, diceProven, diceTried);

    public static bool TryParse(string text, out LevelResult result)
    {
        result = null!;
        var f = text.Split('\t');
        if (f.Length != 12 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out int level)) return false;
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        var line = f[7].Length == 0 ? Array.Empty<float>() : f[7].Split(',').Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        result = new LevelResult(level, I(1), I(2) == 1, I(3), I(4), I(5), I(6), line, f[8], I(9) == 1, I(10), I(11));
        return true;
    }

    public string Describe() => $"level {level}: {(proven ? $"won in {turns} turns, {stars} stars{(withProps ? " with props (" + note + ")" : "")}{(diceTried > 0 ? $", lines for {diceProven} of {diceTried} dice seeds" : "")}" : "NOT PROVEN (" + note + ")")}, bot {botWins}/{botPlays}, {balls} balls";
}

/// <summary>Checks one level: a line search for the proof, then the simple bot over several seeds.</summary>
public static class LevelChecker
{
    /// <summary>No revive: the rules as they stand, with no video and no props.</summary>
    private static Autoplay Quiet(Autoplay play)
    {
        play.TakeRevive = false;
        return play;
    }

    /// <summary>The bot's seed for level <paramref name="level"/> and try <paramref name="seed"/>.</summary>
    public static int BotSeed(int level, int seed) => level * 97 + seed;

    /// <summary>
    /// Checks level <paramref name="level"/>; a <paramref name="beam"/> of 0 skips the proof and only plays
    /// the bot. The search proves a line by winning with it in two fresh games, and every bot seed plays in
    /// a fresh game from <paramref name="newGame"/> (seeded as given). When the proving line rolls the dice
    /// (random pick-ups), it is played again from each of <paramref name="diceSeeds"/> dice seeds in a fresh
    /// game, and a seed it loses under is searched anew from those dice: a player meets dice of their own.
    /// </summary>
    public static LevelResult Check(Func<int, Autoplay> newGame, int level, int seeds, float fanStep, int beam, int diceSeeds = 1)
    {
        var proof = new LineSearch.Result(level, false, Array.Empty<float>(), 0, 0, "not searched");
        int balls = 0, diceProven = 0, diceTried = 0;
        bool withProps = false;
        if (beam > 0)
            using (var search = new LineSearch(() => Quiet(newGame(1))) { FanStep = fanStep, Beam = beam })
            {
                proof = search.Search(level);
                if (proof.proven && diceSeeds > 1 && search.ReplayFresh(level, proof.line, LineSearch.StartDice).rolled)
                {
                    var unproven = new List<int>();
                    for (int d = 1; d <= diceSeeds; d++)
                    {
                        diceTried++;
                        var dice = LineSearch.DiceOf(d);
                        if (d == 1 || search.ReplayFresh(level, proof.line, dice).won || search.Search(level, dice: dice).proven) diceProven++;
                        else unproven.Add(d);
                    }
                    if (unproven.Count > 0) proof = proof with { note = "no line for dice seed " + string.Join(", ", unproven) };
                }
            }
        if (beam > 0 && !proof.proven)
        {
            // A new player holds the first launch's props and the first day's bonus.
            var held = LineSearch.BoardProps.ToDictionary(k => k, _ => (int)(MGameFlow.FirstLaunchProps + MGameFlow.DailyBonusProps));
            using var search = new LineSearch(() => Quiet(newGame(1))) { FanStep = fanStep, Beam = beam, HeldProps = held };
            var withHeld = search.Search(level);
            if (withHeld.proven)
            {
                withProps = true;
                proof = withHeld with
                {
                    note = "no line without props (" + proof.note + "); with props: "
                        + string.Join(", ", withHeld.props.Select((k, i) => (k, i)).Where(p => p.k != 0).Select(p => $"{p.k} before volley {p.i + 1}")),
                };
            }
        }
        int wins = 0;
        for (int s = 0; s < seeds; s++)
        {
            using var play = Quiet(newGame(BotSeed(level, s)));
            balls = play.Game.LevelRow(level)?.ballCount ?? 0;
            var outcome = play.Play(level);
            if (outcome.stalled) return new LevelResult(level, balls, proof.proven, proof.line.Length, proof.stars, wins, s + 1, proof.line, $"bot seed {s}: a turn never ended", withProps, diceProven, diceTried);
            if (outcome.won) wins++;
        }
        return new LevelResult(level, balls, proof.proven, proof.line.Length, proof.stars, wins, seeds, proof.line, proof.note, withProps, diceProven, diceTried);
    }

}

/// <summary>
/// The rules the shipped levels keep: every level proven winnable, for every dice seed tried where the
/// dice matter; the simple bot wins every seed of levels 1-10; the ball count never drops between
/// consecutive levels of the first 20; the curve has no cliff: no band of ten levels whose bot win rate
/// falls below two thirds of the band before's (a band before at or under 10% is not held to it); and no
/// spike: outside the last band, no level's bot win rate below half the mean of the five levels before it.
/// A proving line played again in the whole game from its launcher must win there too.
/// A run of the bot alone is held to the rules that need no proof.
/// </summary>
public static class CurveRules
{
    public const int BandSize = 10;

    /// <summary>The share of the band before's win rate a band must keep.</summary>
    public const double KeepShare = 2.0 / 3.0;

    /// <summary>A band before this rate is too low to measure a cliff from.</summary>
    public const double FloorRate = 0.10;

    /// <summary>Levels before a level that its bot win rate is held against.</summary>
    public const int SpikeWindow = 5;

    /// <summary>The share of the levels before's mean bot win rate a level must keep.</summary>
    public const double SpikeShare = 0.5;

    /// <summary>Every broken rule, in words; empty when the levels keep them all. With <paramref name="botOnly"/> the proofs were not searched and are not asked for.</summary>
    public static List<string> Failures(IReadOnlyList<LevelResult> results, bool botOnly = false)
    {
        var failures = new List<string>();
        var byLevel = results.ToDictionary(r => r.level);
        int lastBand = results.Count == 0 ? 0 : results.Max(r => (r.level - 1) / BandSize);
        foreach (var r in results)
        {
            if (botOnly) { }
            else if (!r.proven) failures.Add($"level {r.level} is not proven winnable: {r.note}");
            else if (r.withProps) failures.Add($"level {r.level} is proven winnable only with props: {r.note}");
            else if (r.wonWithLuck) failures.Add($"level {r.level} is won with luck: lines for {r.diceProven} of {r.diceTried} dice seeds ({r.note})");
            if (!botOnly && r.startReplay is { won: false } replay) failures.Add($"level {r.level}: its line did not win in the whole game from the launcher: {replay.note}");
            if ((r.level - 1) / BandSize < lastBand && r.botPlays > 0)
            {
                var before = Enumerable.Range(r.level - SpikeWindow, SpikeWindow).Select(l => byLevel.GetValueOrDefault(l)).ToList();
                if (before.All(b => b is { botPlays: > 0 }))
                {
                    double mean = before.Average(b => b!.botRate);
                    if (r.botRate < mean * SpikeShare)
                        failures.Add($"level {r.level}: bot win rate {r.botRate * 100:0}% under half the {mean * 100:0}% of levels {r.level - SpikeWindow}-{r.level - 1}");
                }
            }
            if (r.level <= 10 && r.botWins < r.botPlays) failures.Add($"level {r.level}: the simple bot won {r.botWins} of {r.botPlays}");
            if (r.level is > 1 and <= 20 && byLevel.TryGetValue(r.level - 1, out var previous) && r.balls < previous.balls)
                failures.Add($"level {r.level} starts with {r.balls} balls after level {previous.level}'s {previous.balls}");
        }
        var bands = Bands(results);
        for (int i = 1; i < bands.Count; i++)
        {
            var (from, rate, _, _) = bands[i];
            var (prevFrom, prevRate, _, _) = bands[i - 1];
            if (prevFrom + BandSize != from || prevRate <= FloorRate) continue;
            if (rate < prevRate * KeepShare)
                failures.Add($"levels {from}-{from + BandSize - 1}: bot win rate {rate * 100:0}% after {prevRate * 100:0}% in {prevFrom}-{prevFrom + BandSize - 1}");
        }
        return failures;
    }

    /// <summary>Bands of ten levels: first level, bot win rate, proven count, median turns of the proofs.</summary>
    public static List<(int from, double rate, int proven, double medianTurns)> Bands(IReadOnlyList<LevelResult> results) =>
        results.GroupBy(r => (r.level - 1) / BandSize).OrderBy(g => g.Key).Select(g =>
        {
            int wins = g.Sum(r => r.botWins), plays = g.Sum(r => r.botPlays);
            var turns = g.Where(r => r.proven && !r.withProps).Select(r => (double)r.turns).Order().ToArray();
            double median = turns.Length == 0 ? 0 : turns.Length % 2 == 1 ? turns[turns.Length / 2] : (turns[turns.Length / 2 - 1] + turns[turns.Length / 2]) / 2;
            return (g.Key * BandSize + 1, plays == 0 ? 0.0 : (double)wins / plays, g.Count(r => r.proven && !r.withProps), median);
        }).ToList();
}
