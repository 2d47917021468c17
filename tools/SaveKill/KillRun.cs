using System.Globalization;
using Engine;
using Engine.Storage;
using Tessel;
using Tessel.Play;

namespace SaveKill;

/// <summary>What the restarts after the kills found.</summary>
public sealed class KillResult
{
    /// <summary>Restarts that found the last acknowledged value (or the one being written when the kill came).</summary>
    public int FoundLast;

    /// <summary>Of <see cref="FoundLast"/>: restarts that found the next value complete, written before its acknowledgement was printed.</summary>
    public int FoundNext;

    /// <summary>Restarts whose oldest value was the one before the last acknowledged.</summary>
    public int FoundOneBefore;

    /// <summary>Restarts that found anything older, or a save the check could not use.</summary>
    public int Lost;

    /// <summary>Open-check codes other than 0, by code.</summary>
    public readonly SortedDictionary<int, int> Codes = new();

    public int Kills => FoundLast + FoundOneBefore + Lost;

    /// <summary>Acknowledged saves over the whole run.</summary>
    public long Acknowledged;

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0} kills, {1} acknowledged saves: {2} restarts found the last acknowledged value ({6} of them the next one already complete), {3} the one before, {4} lost something; open-check codes other than 0: {5}",
        Kills, Acknowledged, FoundLast, FoundOneBefore, Lost, Codes.Count == 0 ? "none" : string.Join(", ", Codes.Select(c => c.Key + " x" + c.Value)), FoundNext);
}

/// <summary>
/// Starts the writer, kills it with SIGKILL after a random delay, runs the open check as the next
/// start would, and reads the save back through a fresh archive. Repeats.
/// </summary>
public static class KillRun
{
    /// <summary>Longest wait after the writer announced itself before the kill, in milliseconds.</summary>
    public const int MaxDelayMs = 300;

    /// <summary>The four values the writer keeps equal: gems, unlocked count - 1, level 1's score, the level in play's score.</summary>
    public readonly record struct Values(int Gems, int Unlocked, int Score, int Board)
    {
        public int Min => Math.Min(Math.Min(Gems, Unlocked), Math.Min(Score, Board));
    }

    /// <summary>The four values as the archive answers them.</summary>
    public static Values Read(MArchiveModule archive) => new(
        archive.GameCoin,
        archive.UnlockedStageCount - 1,
        archive.GetStageScoreByIndexFormJson((int)KillChild.Level),
        archive.GetStageMessageFromJsonUtility()?._presentScore ?? 0);

    public static KillResult Run(int kills, string folder, int seed, TextWriter? progress = null, int maxDelayMs = MaxDelayMs)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var result = new KillResult();
        for (var k = 0; k < kills; k++)
        {
            var last = KillOnce(folder, random.Next(maxDelayMs + 1), out var acks);
            result.Acknowledged += acks;
            var code = Restart(folder, out var found);
            if (code != MErrorDefine.NO_ERROR) result.Codes[code] = result.Codes.GetValueOrDefault(code) + 1;
            if (found.Min >= last)
            {
                result.FoundLast++;
                if (found.Min > last) result.FoundNext++;
            }
            else if (found.Min == last - 1) result.FoundOneBefore++;
            else
            {
                result.Lost++;
                progress?.WriteLine($"kill {k}: last acknowledged {last}, found {found}");
            }
            if (progress is not null && (k + 1) % 100 == 0) progress.WriteLine($"{k + 1} kills: {result.Summary()}");
        }
        return result;
    }

    // One writer run: the last value it acknowledged before the kill.
    private static int KillOnce(string folder, int delayMs, out int acks)
    {
        using var child = ChildProcess.Start("SaveKill.dll", "child", folder);
        var first = child.ReadLine() ?? throw new InvalidOperationException("the writer ended before writing");
        var last = int.Parse(first["start ".Length..], CultureInfo.InvariantCulture);
        acks = 0;
        foreach (var line in child.KillAfter(delayMs))
        {
            if (!ChildProcess.Said(line, "ack ", out var body) || !int.TryParse(body, CultureInfo.InvariantCulture, out var v)) continue;
            last = v;
            acks++;
        }
        return last;
    }

    /// <summary>The next start: the open check on fresh stores, then the values through a fresh archive.</summary>
    public static int Restart(string folder, out Values found)
    {
        var saves = new SaveFileStore(folder);
        var prefs = new PrefStore(folder);
        var code = new MES3OpenCheckStrategy(new TDSCoreDataAccess(), saves, prefs).CheckAndBackupES3Data();
        found = Read(new MArchiveModule(saves, prefs));
        return code;
    }
}
