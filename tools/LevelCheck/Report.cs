/*
 * Writes level results as tab-separated rows followed by a table by band and the rules broken, and
 * parses such rows back so that their lines can be played again without a new check. Build and
 * Read share no column definition beyond the header text, so a column added, moved or reworded in
 * one must be matched in the other. The trip loses detail: angles are written to one decimal, and
 * the start-up outcome is not parsed.
 */
using System.Globalization;
using System.Text;
using Tessel.Harness;

namespace LevelCheck;

/// <summary>The per-level lines, the table by band, and the rules broken; and those lines read back.</summary>
internal static class Report
{
    private const string Header = "level\tballs\tproven\tturns\tstars\tbot wins\tstart-up\tline";

    public static (string text, List<string> failures) Build(IReadOnlyList<LevelResult> results, Options options)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Header);
        // The proven cell takes the first case that fits: props hides luck, and luck hides a plain
        // yes. An empty line still writes its cell, which keeps a note in the column after it.
        foreach (var r in results)
            sb.AppendLine($"{r.level}\t{r.balls}\t{(options.botOnly ? "-" : r.proven ? r.withProps ? "props" : r.wonWithLuck ? $"luck {r.diceProven}/{r.diceTried}" : r.diceTried > 0 ? $"yes {r.diceProven}/{r.diceTried}" : "yes" : "NO")}\t{r.turns}\t{r.stars}\t{r.botWins}/{r.botPlays}\t{r.startReplay switch { null => "-", { won: true } p => "won " + p.stars, _ => "NOT WON" }}\t{string.Join(' ', r.line.Select(a => a.ToString("0.#", CultureInfo.InvariantCulture)))}{(r.note.Length > 0 ? "\t" + r.note : "")}");
        sb.AppendLine();
        sb.AppendLine("| levels | proven winnable | simple-bot win rate | median turns |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var (from, rate, proven, median) in CurveRules.Bands(results))
        {
            // Integer division puts levels in the same band: if the size were 10, levels 21 to 30
            // would all give 2.
            int count = results.Count(r => (r.level - 1) / CurveRules.BandSize == (from - 1) / CurveRules.BandSize);
            sb.AppendLine($"| {from}-{from + CurveRules.BandSize - 1} | {(options.botOnly ? "-" : $"{proven}/{count}")} | {rate * 100:0}% | {median:0.#} |");
        }
        var failures = CurveRules.Failures(results, options.botOnly);
        sb.AppendLine();
        sb.AppendLine(failures.Count == 0 ? $"every rule kept (bot over {options.seeds} seeds)" : "rules broken:");
        foreach (var f in failures) sb.AppendLine("  " + f);
        return (sb.ToString(), failures);
    }

    /// <summary>The per-level lines of a report <see cref="Build"/> wrote (also one of before the start-up column).</summary>
    public static List<LevelResult> Read(string path)
    {
        var results = new List<LevelResult>();
        bool withStartUp = false;
        foreach (var text in File.ReadLines(path))
        {
            if (text.StartsWith("level\t", StringComparison.Ordinal))
            {
                // The header decides the layout for the rows below it; rows before any header are
                // read as having no start-up column.
                withStartUp = text.Contains("\tstart-up\t", StringComparison.Ordinal);
                continue;
            }
            var f = text.Split('\t');
            // Drops the blank lines, band table and rule messages, which lack the tabs or a
            // leading level number.
            if (f.Length < 7 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out int level)) continue;
            int lineAt = withStartUp ? 7 : 6;
            var proven = f[2].Split(' ');
            var bot = f[5].Split('/');
            var line = lineAt < f.Length && f[lineAt].Length > 0 ? f[lineAt].Split(' ').Select(a => float.Parse(a, CultureInfo.InvariantCulture)).ToArray() : Array.Empty<float>();
            // "yes 3/4" gives 3 dice proven of 4 tried; a bare "yes" gives 0 and 0.
            var dice = proven.Length > 1 ? proven[1].Split('/') : null;
            results.Add(new LevelResult(level, int.Parse(f[1], CultureInfo.InvariantCulture), proven[0] is "yes" or "luck" or "props", int.Parse(f[3], CultureInfo.InvariantCulture),
                int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(bot[0], CultureInfo.InvariantCulture), int.Parse(bot[1], CultureInfo.InvariantCulture), line,
                lineAt + 1 < f.Length ? f[lineAt + 1] : "", proven[0] == "props", dice is null ? 0 : int.Parse(dice[0], CultureInfo.InvariantCulture), dice is null ? 0 : int.Parse(dice[1], CultureInfo.InvariantCulture)));
        }
        return results;
    }
}
