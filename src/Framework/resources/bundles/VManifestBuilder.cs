using System.Text.Json;
using Engine;

namespace Ostrel;

/// <summary>
/// Builds the manifest of a bundle folder from its files: every file but the manifest itself, in
/// ordinal order of its bundle name, with its MD5 and, for JSON data (templates, atlases, scenes),
/// the other bundles its string values name by short path. The manifest tool writes what this
/// builds, and the content check compares it with the committed manifest. Off the frame loop.
/// </summary>
public static class VManifestBuilder
{
    private static readonly HashSet<string> _jsonExtensions = new(StringComparer.Ordinal) { ".prefab", ".scene", ".json" };

    /// <summary>
    /// The manifest of the bundles under <paramref name="bundleFolder"/> (the "bundle_resources"
    /// folder). Files whose relative path is not a lower-case safe bundle name cannot be named by a
    /// short path; they are listed in <paramref name="problems"/> and left out.
    /// </summary>
    public static VManifest Build(string bundleFolder, out List<string> problems)
    {
        problems = new List<string>();
        var names = new List<string>();
        var root = Path.GetFullPath(bundleFolder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (name == VAssetPath.ManifestBundleName) continue;
            if (!VAssetPath.IsSafeBundleName(name) || name != name.ToLowerInvariant())
            {
                problems.Add("not a lower-case bundle name: " + name);
                continue;
            }
            names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        var known = new HashSet<string>(names, StringComparer.Ordinal);
        var manifest = new VManifest();
        foreach (var name in names)
        {
            var path = Path.Combine(root, name);
            var hash = Md5.OfFile(path);
            if (hash is null)
            {
                problems.Add("unreadable: " + name);
                continue;
            }
            var deps = new List<string>();
            if (_jsonExtensions.Contains(VAssetPath.Extension(name)))
                CollectDependencies(name, File.ReadAllText(path), known, deps, problems);
            manifest.Add(name, hash, deps);
        }
        return manifest;
    }

    private static void CollectDependencies(string name, string json, HashSet<string> known, List<string> deps, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add("malformed JSON in " + name + ": " + e.Message);
            return;
        }
        using (doc) Walk(doc.RootElement);

        void Walk(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var p in element.EnumerateObject()) Walk(p.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray()) Walk(item);
                    break;
                case JsonValueKind.String:
                    var text = element.GetString() ?? "";
                    if (!text.StartsWith(VAssetPath.Prefix, StringComparison.Ordinal)) break;
                    var dep = text[VAssetPath.Prefix.Length..];
                    if (dep == name || deps.Contains(dep)) break;
                    if (known.Contains(dep)) deps.Add(dep);
                    else problems.Add(name + " names a missing bundle: " + text);
                    break;
            }
        }
    }
}
