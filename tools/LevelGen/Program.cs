using System.Globalization;
using System.Text;
using LevelGen;

// Writes the LevelInfo table (the thirty hand-drawn levels, the generated ones and the version row) and
// the Stagesplit chapters. The same code always writes the same files.

/// <summary>Levels in the table.</summary>
const int LevelCount = 200;

/// <summary>Levels per chapter of the level select.</summary>
const int ChapterSize = 20;

/// <summary>Key and level number of the content version row; above 2000 so it is never a level.</summary>
const int VersionKey = 9999;

/// <summary>The content version the version row carries.</summary>
const string ContentVersion = "V1.0.0";

// LevelGen [root] writes the tables; LevelGen --retune report.txt [root] first moves the per-level trims
// towards the curve from a level checker report.
string? retune = null;
if (args.Length >= 2 && args[0] == "--retune")
{
    retune = args[1];
    args = args[2..];
}
var root = args.Length > 0 ? args[0] : FindRepoRoot();
if (root == null)
{
    Console.Error.WriteLine("cannot find the repository root (TesselDropSaga.sln); pass it as the first argument");
    return 1;
}
var folder = Path.Combine(root, "assets", "android", "bundle_resources", "assets", "vxlsxassets");
Directory.CreateDirectory(folder);

var trimsPath = Path.Combine(root, "tools", "LevelGen", Trims.FileName);
var trims = Trims.Load(trimsPath);
var levels = HandLevels.All().ToList();
if (retune != null)
{
    int changed = Trims.Retune(trims, File.ReadLines(retune), levels.Count + 1);
    Trims.Save(trimsPath, trims);
    // Generate from the trims as stored, so a later plain run writes the same tables.
    trims = Trims.Load(trimsPath);
    Console.WriteLine($"{changed} trims moved, written to {trimsPath}");
}
for (int n = levels.Count + 1; n <= LevelCount; n++) levels.Add(Generator.Make(n, trims.GetValueOrDefault(n)));

var sb = new StringBuilder();
sb.Append("key\tsortIndex\tmaxRows\tblockCount\tballCount\ttypeConfig\tnumberConfig\tbestScore\tnumberCoefficient\tshowRows\n");
foreach (var l in levels)
{
    sb.Append(string.Join('\t',
        10000 + l.number, l.number, l.lines, l.blockCount, l.ballCount,
        Grid(l.types), Grid(l.numbers), l.bestScore,
        l.numberCoefficient.ToString("0.##", CultureInfo.InvariantCulture), l.lines));
    sb.Append('\n');
}
sb.Append(string.Join('\t', VersionKey, VersionKey, 0, 0, 0, ContentVersion, "", 0, 0, 0)).Append('\n');
File.WriteAllText(Path.Combine(folder, "levelinfo.asset"), sb.ToString());

var chapters = new StringBuilder("key\tbeginIndex\tendIndex\n");
for (int c = 0; c * ChapterSize < LevelCount; c++)
    chapters.Append($"{10001 + c}\t{c * ChapterSize + 1}\t{Math.Min(LevelCount, (c + 1) * ChapterSize)}\n");
File.WriteAllText(Path.Combine(folder, "stagesplit.asset"), chapters.ToString());

Console.WriteLine($"{levels.Count} levels, {levels.Sum(l => l.blockCount)} blocks, balls {levels.First().ballCount}..{levels.Last().ballCount}, written to {folder}");
return 0;

// Grid text: lines top to bottom joined by a line break (stored as the cell escape \n), cells by ",".
static string Grid(int[][] g) => string.Join("\\n", g.Select(row => string.Join(',', row)));

static string? FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return dir.FullName;
    return null;
}
