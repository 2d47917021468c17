/*
 * Loads the package's tables and atlas descriptions once, so that the content test classes can
 * share them through an xUnit collection fixture. The constructor finds the folder, loads the
 * tables while a recording sink collects the log, and then reads the atlases. Tests reach the
 * results through Table, FileOf and the properties.
 */
using Xunit;
using System.Text.Json;
using Engine;
using Ostrel;
using Tessel;

namespace Game.Tests.Content;

/// <summary>The shipped package, read once for all content checks: every table and every atlas sidecar.</summary>
public sealed class ContentPackage
{
    public string packageFolder { get; }
    public IReadOnlyDictionary<string, IVSheetData> tables { get; }
    public IReadOnlyList<(LogLevel level, string message)> loadLog { get; }
    public IReadOnlyDictionary<string, HashSet<string>> atlasSprites { get; }

    public ContentPackage()
    {
        packageFolder = FindPackage();
        var recorder = new RecordingLogSink();
        // The log sink is global, so the earlier one is kept and restored in the finally block; a
        // failed load would otherwise leave later logging in this recorder.
        var previous = Log.SetSink(recorder);
        try
        {
            tables = MSheetTables.all.ToDictionary(e => e.name, e => e.loadFromPackage(packageFolder));
        }
        finally
        {
            Log.SetSink(previous);
        }
        loadLog = recorder.Lines;
        atlasSprites = ReadAtlases();
    }

    /// <summary>
    /// An unknown name or a sheet type that does not match throws, which fails the calling test.
    /// </summary>
    public TSheet Table<TSheet>(string name) where TSheet : class, IVSheetData => (TSheet)tables[name];

    /// <summary>The file a short path names inside the package, or null when the path is not a package path.</summary>
    public string? FileOf(string shortPath)
    {
        const string prefix = "bundle_resources/";
        // Parent steps, backslashes and capitals are refused, so a path that would resolve just on
        // a file system that ignores case is reported. The result is not checked for existence;
        // callers do that.
        if (!shortPath.StartsWith(prefix, StringComparison.Ordinal) || shortPath.Contains("..") || shortPath.Contains('\\')) return null;
        if (shortPath != shortPath.ToLowerInvariant()) return null;
        return Path.Combine(packageFolder, "android", "bundle_resources", shortPath[prefix.Length..].Replace('/', Path.DirectorySeparatorChar));
    }

    private Dictionary<string, HashSet<string>> ReadAtlases()
    {
        var result = new Dictionary<string, HashSet<string>>();
        var folder = Path.Combine(packageFolder, "android", "bundle_resources", "assets", "vatlases");
        foreach (var file in Directory.GetFiles(folder, "*.prefab"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var name = doc.RootElement.GetProperty("name").GetString()!;
            var texture = doc.RootElement.GetProperty("texture").GetString()!;
            var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
            result[name] = sprites;
            // A second entry keeps the texture path under a suffixed key: an atlas "A" gives "A"
            // with its sprite names and "A#texture" with one path. Code that walks the dictionary
            // has to tell the two kinds apart.
            result[name + "#texture"] = new HashSet<string> { texture };
        }
        return result;
    }

    /// <summary>The package next to the test binaries when it was copied there, else the repository's assets folder.</summary>
    private static string FindPackage() => Tessel.Harness.HeadlessGame.FindPackage();
}

/// <summary>
/// Test classes that name this collection receive the same ContentPackage instance and do not run
/// in parallel with each other.
/// </summary>
[CollectionDefinition(nameof(ContentPackage))]
public sealed class ContentPackageCollection : ICollectionFixture<ContentPackage>
{
}
