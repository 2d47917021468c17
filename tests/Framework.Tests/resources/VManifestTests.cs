/*
 * Checks the manifest builder twice: against the real package in the repository, and on a small
 * folder made for the test. The first test rebuilds the manifest and compares it with the
 * committed one, so changed package files without a new manifest make it fail. The second covers
 * hashes, dependencies found in data, and the problems reported for bad names and missing files.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>The package's manifest agrees with its files; the builder hashes files and finds the bundles data name.</summary>
public sealed class VManifestTests
{
    [Fact]
    public void The_committed_manifest_matches_the_package_files()
    {
        var folder = Path.Combine(RepoRoot(), "assets", "android", "bundle_resources");
        var built = VManifestBuilder.Build(folder, out var problems);
        Assert.Empty(problems);
        var committed = Path.Combine(folder, VAssetPath.ManifestBundleName);
        Assert.True(File.Exists(committed), "no manifest at " + committed + "; run: dotnet run --project tools/ManifestGen");
        var text = File.ReadAllText(committed);
        var stored = VManifest.Parse(text)!;
        // Going name by name first makes a failure say which bundle is missing or stale and how to
        // rebuild the manifest.
        foreach (var name in built.GetAllAssetBundles())
        {
            Assert.True(stored.Contains(name), "manifest lacks " + name + "; run: dotnet run --project tools/ManifestGen");
            Assert.True(built.GetAssetBundleHash(name) == stored.GetAssetBundleHash(name), "manifest hash of " + name + " is stale; run: dotnet run --project tools/ManifestGen");
            Assert.Equal(built.GetDirectDependencies(name), stored.GetDirectDependencies(name));
        }
        // The loop cannot see names that exist only in the stored manifest; this comparison does.
        // The one after it also catches differences in the text itself.
        Assert.Equal(built.GetAllAssetBundles(), stored.GetAllAssetBundles());
        Assert.Equal(built.ToJson(), text);
    }

    [Fact]
    public void The_builder_hashes_every_file_and_lists_the_bundles_its_data_name()
    {
        var root = Directory.CreateTempSubdirectory("tds-manifest-").FullName;
        try
        {
            var folder = Path.Combine(root, "bundle_resources");
            Directory.CreateDirectory(Path.Combine(folder, "assets", "vatlases"));
            File.WriteAllBytes(Path.Combine(folder, "assets", "vatlases", "a.png"), new byte[] { 1, 2, 3 });
            // The data names one file that exists, one that does not, and a string that is no
            // path. Only the first may become a dependency; the second is reported as a problem.
            File.WriteAllText(Path.Combine(folder, "assets", "vatlases", "a.prefab"),
                "{ \"texture\": \"bundle_resources/assets/vatlases/a.png\", \"other\": [\"bundle_resources/assets/vatlases/gone.png\", \"plain text\"] }");
            // A name with a capital letter is reported and left out of the manifest.
            File.WriteAllText(Path.Combine(folder, "assets", "vatlases", "Upper.png"), "x");
            // An older manifest lies in the same folder, and the builder must not list it as a
            // bundle.
            File.WriteAllText(Path.Combine(folder, "bundle_resources"), "old manifest");

            var manifest = VManifestBuilder.Build(folder, out var problems);

            Assert.Equal(new[] { "assets/vatlases/a.png", "assets/vatlases/a.prefab" }, manifest.GetAllAssetBundles());
            Assert.Equal(Md5.OfBytes(new byte[] { 1, 2, 3 }), manifest.GetAssetBundleHash("assets/vatlases/a.png"));
            Assert.Equal(new[] { "assets/vatlases/a.png" }, manifest.GetDirectDependencies("assets/vatlases/a.prefab"));
            Assert.Contains(problems, p => p.Contains("Upper.png"));
            Assert.Contains(problems, p => p.Contains("gone.png"));
            // Parsing the JSON and writing it again must give the same text, or the comparison
            // with the committed file would not be reliable.
            var again = VManifest.Parse(manifest.ToJson())!;
            Assert.Equal(manifest.ToJson(), again.ToJson());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder to the first parent that holds the solution file.
        // Past the top folder Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
