using Engine;

namespace Ostrel;

/// <summary>
/// The download cache of bundles: one file per bundle under "bundle_resources/" in its root, the
/// layout the load module's bundle source reads. A bundle counts as cached at a version when its
/// file's MD5 equals that version (the manifest's hash), so a damaged file is never taken as cached.
/// Main thread.
/// </summary>
public sealed class VBundleCache
{
    /// <summary>Suffix of a bundle file being written.</summary>
    public const string WritingSuffix = ".writing";

    /// <summary>A cache rooted at <paramref name="root"/> (the folder that holds "bundle_resources/").</summary>
    public VBundleCache(string root)
    {
        this.root = root;
    }

    /// <summary>The process's cache: "android" under the platform's cache folder.</summary>
    public static VBundleCache Default => new(Path.Combine(Platform.CacheFolder, "android"));

    /// <summary>The folder that holds "bundle_resources/".</summary>
    public string root { get; }

    /// <summary>The file of a bundle, or null for an unsafe name.</summary>
    public string? FileOf(string bundleName) => VAssetPath.FileUnder(root, bundleName);

    /// <summary>Whether the bundle's file is present with the MD5 <paramref name="hash"/>.</summary>
    public bool IsCached(string bundleName, string? hash)
    {
        var file = FileOf(bundleName);
        if (file is null || string.IsNullOrEmpty(hash) || !File.Exists(file)) return false;
        try
        {
            return string.Equals(Md5.OfFile(file), hash, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("bundle cache: cannot read " + file + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Writes a bundle whole (a crash mid-write leaves the old file); false with a logged error.</summary>
    public bool Store(string bundleName, byte[] bytes)
    {
        var file = FileOf(bundleName);
        if (file is null)
        {
            Log.Error("bundle cache: refused unsafe bundle name " + bundleName);
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Written beside the target, then moved over it, so a crash never leaves half a bundle.
            var temp = file + WritingSuffix;
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle cache: cannot write " + file + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Deletes every cached bundle.</summary>
    public void Clear()
    {
        var folder = Path.Combine(root, VDefine.project_resources_bundle_folder_name);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle cache: cannot clear " + folder + ": " + e.Message);
        }
    }

    /// <summary>Bytes the cached bundles occupy.</summary>
    public long BytesOccupied()
    {
        var folder = Path.Combine(root, VDefine.project_resources_bundle_folder_name);
        if (!Directory.Exists(folder)) return 0;
        long total = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)) total += new FileInfo(file).Length;
        return total;
    }
}
