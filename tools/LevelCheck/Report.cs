using System.Text;
using Tessel.Harness;

namespace LevelCheck;

/// <summary>The per-level lines, the table by band, and the rules broken.</summary>
internal static class Report
{
    public static (string text, List<string> failures) Build(IReadOnlyList<LevelResult> results, Options options)
    {
        var sb = new StringBuilder();
        sb.AppendLine("level\tballs\tproven\tturns\tstars\tbot wins\tline");
        foreach (var r in results)
            sb.AppendLine($"{r.level}\t{r.balls}\t{(options.botOnly ? "-" : r.proven ? r.withProps ? "props" : r.wonWithLuck ? $"luck {r.diceProven}/{r.diceTried}" : r.diceTried > 0 ? $"yes {r.diceProven}/{r.diceTried}" : "yes" : "NO")}\t{r.turns}\t{r.stars}\t{r.botWins}/{r.botPlays}\t{string.Join(' ', r.line.Select(a => a.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)))}{(r.note.Length > 0 ? "\t" + r.note : "")}");
        sb.AppendLine();
        sb.AppendLine("| levels | proven winnable | simple-bot win rate | median turns |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var (from, rate, proven, median) in CurveRules.Bands(results))
        {
            int count = results.Count(r => (r.level - 1) / CurveRules.BandSize == (from - 1) / CurveRules.BandSize);
            sb.AppendLine($"| {from}-{from + CurveRules.BandSize - 1} | {(options.botOnly ? "-" : $"{proven}/{count}")} | {rate * 100:0}% | {median:0.#} |");
        }
        var failures = CurveRules.Failures(results, options.botOnly);
        sb.AppendLine();
        sb.AppendLine(failures.Count == 0 ? $"every rule kept (bot over {options.seeds} seeds)" : "rules broken:");
        foreach (var f in failures) sb.AppendLine("  " + f);
        return (sb.ToString(), failures);
    }
}
