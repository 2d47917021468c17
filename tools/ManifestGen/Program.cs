using Ostrel;

// Writes the bundle manifest of assets/android/bundle_resources: every bundle with its MD5 and the
// bundles its JSON data name. Run after any asset changes; the content check fails until it is.
// With --check it only tells whether the committed manifest is current (exit code 1 when not).

var check = args.Contains("--check");
var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindRepoRoot();
if (root == null)
{
    Console.Error.WriteLine("cannot find the repository root (TesselDropSaga.sln); pass it as the first argument");
    return 1;
}
var bundleFolder = Path.Combine(root, "assets", "android", "bundle_resources");
if (!Directory.Exists(bundleFolder))
{
    Console.Error.WriteLine("no bundle folder " + bundleFolder);
    return 1;
}
var manifest = VManifestBuilder.Build(bundleFolder, out var problems);
foreach (var p in problems) Console.Error.WriteLine("problem: " + p);
var file = Path.Combine(bundleFolder, VAssetPath.ManifestBundleName);
var text = manifest.ToJson();
var current = File.Exists(file) ? File.ReadAllText(file) : null;
if (check)
{
    Console.WriteLine(current == text ? "manifest is current" : "manifest is stale: run dotnet run --project tools/ManifestGen");
    return current == text && problems.Count == 0 ? 0 : 1;
}
if (current != text)
{
    var temp = file + ".tmp";
    File.WriteAllText(temp, text);
    File.Move(temp, file, true);
}
Console.WriteLine($"{manifest.GetAllAssetBundles().Count} bundles -> {file}" + (current == text ? " (unchanged)" : ""));
return problems.Count == 0 ? 0 : 1;

static string? FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return dir.FullName;
    return null;
}
