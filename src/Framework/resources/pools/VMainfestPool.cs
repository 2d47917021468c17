using Engine;

namespace Ostrel;

/// <summary>
/// The shared pool of bundle manifests, one per project; the load module reads it to build
/// bundles with their dependencies, the launch sequence to list the tables.
/// </summary>
public sealed class VMainfestPool : VNoneInstancePool
{
    private static readonly Dictionary<EProject, string> _project2ManifestPathDict = new()
    {
        [EProject.Resources] = VAssetPath.ManifestShortPath,
    };

    private readonly Dictionary<EProject, VManifest?> _project2ManifestDict = new();

    /// <summary>The "Manifest" pool.</summary>
    public VMainfestPool(Transform? parent = null) : base("Manifest", parent) { }

    /// <summary>The manifest short path of each project.</summary>
    public static IReadOnlyDictionary<EProject, string> project2ManifestPathDict => _project2ManifestPathDict;

    /// <summary>The loaded manifests (an entry may be null when the bundle held none).</summary>
    public IReadOnlyDictionary<EProject, VManifest?> project2ManifestDict => _project2ManifestDict;

    /// <summary>The loaded manifest of a project, or null.</summary>
    public VManifest? GetManifest(EProject project) => _project2ManifestDict.GetValueOrDefault(project);

    /// <summary>Asks for the manifest of every project (no callback).</summary>
    public void GetAllManifest()
    {
        foreach (var path in _project2ManifestPathDict.Values) GetAsset(path, null);
    }

    /// <summary>Whether the path ends in a manifest short path.</summary>
    public static bool IsMainfestBundlesPath(string? shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return false;
        foreach (var path in _project2ManifestPathDict.Values)
            if (shortPath.EndsWith(path, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether some loaded manifest lists the bundle name.</summary>
    public bool IsExistedBundleName(string? bundleName)
    {
        if (string.IsNullOrEmpty(bundleName)) return false;
        foreach (var manifest in _project2ManifestDict.Values)
            if (manifest is not null && manifest.Contains(bundleName)) return true;
        return false;
    }

    /// <inheritdoc />
    public override void OnAssetLoadBack(VBundle bundle)
    {
        base.OnAssetLoadBack(bundle);
        foreach (var (project, path) in _project2ManifestPathDict)
        {
            if (path != bundle.configPath || _project2ManifestDict.GetValueOrDefault(project) is not null) continue;
            _project2ManifestDict[project] = bundle.GetAsset<VManifest>();
        }
    }

    /// <inheritdoc />
    /// <summary>
    /// The manifests are loaded once at start-up and stay for the whole run, though they are asked
    /// for without a use: only a forced collection (the pool's own destruction) unloads them.
    /// </summary>
    public override void GC(bool forceAll)
    {
        if (forceAll) base.GC(true);
    }

    public override void UnLoadAsset(string shortPath)
    {
        foreach (var (project, path) in _project2ManifestPathDict)
            if (path == shortPath) _project2ManifestDict.Remove(project);
        base.UnLoadAsset(shortPath);
    }
}
