using System.Text;
using Engine;

namespace Ostrel;

/// <summary>
/// A project's bundle manifest: every bundle name, the MD5 of each bundle file (32 upper-case hex
/// digits, the bundle's 128-bit version) and each bundle's direct dependencies in order. Stored as
/// JSON in the manifest bundle. Read-only once parsed; main thread.
/// </summary>
public sealed class VManifest
{
    /// <summary>The asset name of the manifest inside its bundle.</summary>
    public const string MAINFEST_ASSET_NAME = "bundle_manifest";

    /// <summary>The format number written into the file.</summary>
    public const int FormatVersion = 1;

    private readonly List<string> _names = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>One bundle as the file stores it.</summary>
    public sealed class Entry
    {
        /// <summary>The bundle name.</summary>
        public string name = "";

        /// <summary>MD5 of the bundle file, 32 upper-case hex digits.</summary>
        public string hash = "";

        /// <summary>Direct dependencies, in load order.</summary>
        public List<string> dependencies = new();
    }

    internal sealed class FileForm
    {
        public int format = 0;
        public string asset = "";
        public List<Entry> bundles = new();
    }

    /// <summary>Every bundle name, in stored order.</summary>
    public IReadOnlyList<string> GetAllAssetBundles() => _names;

    /// <summary>Whether the manifest lists <paramref name="bundleName"/>.</summary>
    public bool Contains(string bundleName) => _entries.ContainsKey(bundleName);

    /// <summary>The bundle's hash, or null when it is not listed.</summary>
    public string? GetAssetBundleHash(string bundleName) => _entries.TryGetValue(bundleName, out var e) ? e.hash : null;

    /// <summary>The bundle's direct dependencies in stored order; empty when it is not listed.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundleName) =>
        _entries.TryGetValue(bundleName, out var e) ? e.dependencies : Array.Empty<string>();

    /// <summary>Adds a bundle; false with an error for an unsafe or repeated name (the first entry stays).</summary>
    public bool Add(string name, string hash, IEnumerable<string>? dependencies)
    {
        if (!VAssetPath.IsSafeBundleName(name))
        {
            Log.Error("manifest: refused unsafe bundle name " + name);
            return false;
        }
        if (_entries.ContainsKey(name))
        {
            Log.Error("manifest: bundle listed twice, first kept: " + name);
            return false;
        }
        var entry = new Entry { name = name, hash = hash ?? "" };
        foreach (var dep in dependencies ?? Array.Empty<string>())
        {
            if (!VAssetPath.IsSafeBundleName(dep))
            {
                Log.Error("manifest: bundle " + name + " refused unsafe dependency " + dep);
                continue;
            }
            if (!entry.dependencies.Contains(dep)) entry.dependencies.Add(dep);
        }
        _entries[name] = entry;
        _names.Add(name);
        return true;
    }

    /// <summary>Reads a manifest from its JSON text; null with a logged error when malformed.</summary>
    public static VManifest? Parse(string? text)
    {
        if (!Json.TryFromJson<FileForm>(text, out var form, out var error) || form is null)
        {
            Log.Error("manifest: unreadable: " + error);
            return null;
        }
        if (form.format != FormatVersion)
        {
            Log.Error("manifest: unknown format " + form.format);
            return null;
        }
        var manifest = new VManifest();
        foreach (var e in form.bundles)
            if (e is not null) manifest.Add(e.name, e.hash, e.dependencies);
        return manifest;
    }

    /// <summary>The JSON text: one bundle per line in stored order, so a change reads as a one-line diff.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"format\": ").Append(FormatVersion).Append(",\n  \"asset\": ").Append(Json.ToJson(MAINFEST_ASSET_NAME)).Append(",\n  \"bundles\": [\n");
        for (var i = 0; i < _names.Count; i++)
        {
            var e = _entries[_names[i]];
            sb.Append("    { \"name\": ").Append(Json.ToJson(e.name))
              .Append(", \"hash\": ").Append(Json.ToJson(e.hash))
              .Append(", \"dependencies\": ").Append(Json.ToJson(e.dependencies))
              .Append(i + 1 < _names.Count ? " },\n" : " }\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
