using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>
/// Per-level corrections of the generated levels' block strength (a share of the ball count added to the
/// curve), kept in trims.txt next to the generator. Shapes differ in how hard they play at the same
/// strength; the level checker measures each level with its simple bot and <see cref="Retune"/> moves each
/// trim towards the curve's win rate, so the shipped curve has no band far off its neighbours.
/// </summary>
public static class Trims
{
    public const string FileName = "trims.txt";

    /// <summary>How far one retune moves a trim per unit of win-rate error.</summary>
    private const double Gain = 0.15;

    /// <summary>The largest trim either way.</summary>
    private const double Limit = 0.2;

    /// <summary>The simple bot's win rate the curve aims at: about 95% at level 31 down to about 20% at level 200.</summary>
    public static double TargetBotRate(int number) => 0.95 - 0.75 * Math.Clamp((number - 31) / 169.0, 0, 1);

    public static Dictionary<int, double> Load(string path)
    {
        var trims = new Dictionary<int, double>();
        if (!File.Exists(path)) return trims;
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split('\t');
            if (f.Length == 2 && int.TryParse(f[0], CultureInfo.InvariantCulture, out int level)
                && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double trim))
                trims[level] = trim;
        }
        return trims;
    }

    public static void Save(string path, IReadOnlyDictionary<int, double> trims)
    {
        var sb = new StringBuilder();
        foreach (var (level, trim) in trims.OrderBy(t => t.Key))
            if (Math.Abs(trim) > 1e-9) sb.Append(level).Append('\t').Append(trim.ToString("0.####", CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// Moves the trims of the levels in a level checker report (its "level balls proven turns stars wins/plays"
    /// lines) towards the target rate: a level the bot wins more often than the curve asks gets stronger blocks.
    /// Returns how many trims changed.
    /// </summary>
    public static int Retune(Dictionary<int, double> trims, IEnumerable<string> report, int firstGenerated)
    {
        int changed = 0;
        foreach (var line in report)
        {
            var f = line.Split('\t');
            if (f.Length < 6 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out int level) || level < firstGenerated) continue;
            var wins = f[5].Split('/');
            if (wins.Length != 2 || !int.TryParse(wins[0], CultureInfo.InvariantCulture, out int won)
                || !int.TryParse(wins[1], CultureInfo.InvariantCulture, out int plays) || plays == 0) continue;
            double error = (double)won / plays - TargetBotRate(level);
            double trim = Math.Clamp(trims.GetValueOrDefault(level) + Gain * error, -Limit, Limit);
            if (Math.Abs(trim - trims.GetValueOrDefault(level)) > 1e-9) changed++;
            trims[level] = trim;
        }
        return changed;
    }
}
