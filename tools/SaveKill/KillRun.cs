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
        var child = Path.Combine(AppContext.BaseDirectory, "SaveKill.dll");
        for (var k = 0; k < kills; k++)
        {
            var last = KillOnce(child, folder, random.Next(maxDelayMs + 1), out var acks);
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
    private static int KillOnce(string child, string folder, int delayMs, out int acks)
    {
        var (first, lines) = StartAndKill(child, "child", folder, delayMs);
        if (first is null) throw new InvalidOperationException("the writer ended before writing");
        var last = int.Parse(first["start ".Length..], CultureInfo.InvariantCulture);
        acks = 0;
        foreach (var body in Acknowledgements(lines))
        {
            if (!int.TryParse(body, CultureInfo.InvariantCulture, out var v)) continue;
            last = v;
            acks++;
        }
        return last;
    }

    /// <summary>
    /// Starts this tool in <paramref name="mode"/> on the folder, waits for its first line, kills it with SIGKILL
    /// <paramref name="delayMs"/> later and answers the first line (null when it ended without one or did not
    /// begin with "start ") and every line after it.
    /// </summary>
    public static (string? first, List<string> lines) StartAndKill(string child, string mode, string folder, int delayMs)
    {
        using var process = ChildProcess.Start(child, mode, folder);
        var first = process.ReadLine();
        if (first is null || !first.StartsWith("start ", StringComparison.Ordinal)) return (null, [.. process.KillAfter(0)]);
        return (first, [.. process.KillAfter(delayMs)]);
    }

    /// <summary>What stands between "ack " and " end" on each whole acknowledgement line.</summary>
    public static IEnumerable<string> Acknowledgements(IEnumerable<string> lines)
    {
        foreach (var line in lines)
            if (ChildProcess.Said(line, "ack ", out var body)) yield return body;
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
