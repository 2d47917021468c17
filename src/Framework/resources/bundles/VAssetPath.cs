using Engine;

namespace Ostrel;

/// <summary>
/// Asset short paths: "bundle_resources/" + the lower-cased project path with its extension, one
/// asset per bundle. Paths arrive from tables and servers, so every lookup goes through
/// <see cref="TryGetBundleName"/>, which refuses anything that could reach outside the asset folders.
/// Main thread, any frame phase.
/// </summary>
public static class VAssetPath
{
    /// <summary>First part of every short path, slash included.</summary>
    public const string Prefix = VDefine.project_resources_bundle_folder_name + "/";

    /// <summary>The manifest bundle's name: the prefix itself.</summary>
    public const string ManifestBundleName = VDefine.project_resources_bundle_folder_name;

    /// <summary>The manifest bundle's short path, "bundle_resources/bundle_resources".</summary>
    public const string ManifestShortPath = Prefix + ManifestBundleName;

    /// <summary>The short path of a project path such as "Assets/V2DTextures/bg.png".</summary>
    public static string ShortPathOf(string projectPath) =>
        Prefix + projectPath.Replace('\\', '/').TrimStart('/').ToLowerInvariant();

    /// <summary>The short path of a bundle name: the prefix put back.</summary>
    public static string ShortPathOfBundle(string bundleName) => Prefix + bundleName;

    /// <summary>The main asset's name inside a bundle: the file name without its extension.</summary>
    public static string MainAssetName(string bundleName)
    {
        var slash = bundleName.LastIndexOf('/');
        var file = slash >= 0 ? bundleName[(slash + 1)..] : bundleName;
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>The extension of a bundle name with its dot, lower case; "" when it has none.</summary>
    public static string Extension(string bundleName)
    {
        var slash = bundleName.LastIndexOf('/');
        var dot = bundleName.LastIndexOf('.');
        return dot > slash + 1 ? bundleName[dot..].ToLowerInvariant() : "";
    }

    /// <summary>
    /// The bundle name of <paramref name="shortPath"/>, or false with a logged error when the path is
    /// not a plain relative path under "bundle_resources/": empty, rooted, a URI, a backslash, an
    /// empty, "." or ".." segment, or a control character.
    /// </summary>
    public static bool TryGetBundleName(string? shortPath, out string bundleName)
    {
        bundleName = "";
        var reason = Refusal(shortPath);
        if (reason is not null)
        {
            Log.Error("资源地址无效,已拒绝 (" + reason + "),path:" + shortPath);
            return false;
        }
        bundleName = shortPath![Prefix.Length..];
        return true;
    }

    /// <summary>Whether a bundle name is a plain relative path that stays inside its root; never logs.</summary>
    public static bool IsSafeBundleName(string? bundleName) =>
        !string.IsNullOrEmpty(bundleName) && Refusal(Prefix + bundleName) is null;

    /// <summary>
    /// The file of <paramref name="bundleName"/> under <paramref name="root"/> (the folder that holds
    /// "bundle_resources/"), or null when the name is unsafe or the result would leave the root.
    /// </summary>
    public static string? FileUnder(string root, string bundleName)
    {
        if (!IsSafeBundleName(bundleName)) return null;
        var folder = Path.GetFullPath(Path.Combine(root, VDefine.project_resources_bundle_folder_name));
        var file = Path.GetFullPath(Path.Combine(folder, bundleName));
        var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return file.StartsWith(inside, StringComparison.Ordinal) ? file : null;
    }

    private static string? Refusal(string? shortPath)
    {
        if (string.IsNullOrEmpty(shortPath)) return "empty";
        if (!shortPath.StartsWith(Prefix, StringComparison.Ordinal)) return "not under " + Prefix;
        var rest = shortPath[Prefix.Length..];
        if (rest.Length == 0) return "no bundle name";
        if (rest.Contains('\\')) return "backslash";
        if (rest.Contains(':')) return "drive or scheme";
        if (rest.StartsWith('/') || Path.IsPathRooted(rest)) return "rooted";
        foreach (var c in rest)
            if (char.IsControl(c)) return "control character";
        foreach (var segment in rest.Split('/'))
        {
            if (segment.Length == 0) return "empty segment";
            if (segment is "." or "..") return "relative segment";
        }
        return null;
    }
}
