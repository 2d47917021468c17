using Engine;

namespace Ostrel;

/// <summary>
/// Bundles from the machine: the download cache first, the package folder otherwise. A cached
/// bundle is used only when its MD5 matches the manifest; a mismatch is logged, the cached file is
/// dropped and the package copy is used. The cached manifest (which has no hash to check) is used
/// only while <see cref="useCachedManifest"/> says the last complete set came from the server.
/// A request reads its file when first polled, so its answer always comes on a later frame.
/// </summary>
public sealed class VLocalBundleSource : IVBundleSource
{
    /// <summary>Bundles from <paramref name="packageRoot"/> and <paramref name="cacheRoot"/> (each the folder holding "bundle_resources/").</summary>
    public VLocalBundleSource(string packageRoot, string cacheRoot, Func<bool>? useCachedManifest = null)
    {
        this.packageRoot = packageRoot;
        this.cacheRoot = cacheRoot;
        this.useCachedManifest = useCachedManifest ?? (static () => false);
    }

    /// <summary>The package's bundle root, "assets/android/".</summary>
    public string packageRoot { get; }

    /// <summary>The download cache's bundle root.</summary>
    public string cacheRoot { get; }

    /// <summary>Whether the manifest in the cache is the one to use.</summary>
    public Func<bool> useCachedManifest { get; }

    /// <summary>The default source: the configured package root (else the package folder) and the platform's cache folder.</summary>
    public static VLocalBundleSource CreateDefault(Func<bool>? useCachedManifest = null)
    {
        var pack = V.GameConfig()?.pack_asset_root_path ?? Path.Combine(Platform.PackageFolder, "android") + "/";
        return new VLocalBundleSource(pack, Path.Combine(Platform.CacheFolder, "android"), useCachedManifest);
    }

    /// <summary>Where the download cache keeps bundle <paramref name="bundleName"/>; null for an unsafe name.</summary>
    public string? CachedFileOf(string bundleName) => VAssetPath.FileUnder(cacheRoot, bundleName);

    /// <summary>Deletes every cached bundle (the cache holds only re-downloadable copies); false with an error when it cannot.</summary>
    public bool ClearCache()
    {
        var folder = Path.Combine(cacheRoot, VDefine.project_resources_bundle_folder_name);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle cache: cannot clear " + folder + ": " + e.Message);
            return false;
        }
    }

    /// <inheritdoc />
    public IVBundleRequest Request(string bundleName, string? expectedHash) => new LocalRequest(this, bundleName, expectedHash);

    /// <summary>The file to read for a bundle, or null with the reason.</summary>
    internal VBundleFile? Resolve(string bundleName, string? expectedHash, out string? error)
    {
        error = null;
        var packaged = VAssetPath.FileUnder(packageRoot, bundleName);
        var cached = VAssetPath.FileUnder(cacheRoot, bundleName);
        if (packaged is null || cached is null)
        {
            error = "unsafe bundle name " + bundleName;
            return null;
        }
        if (File.Exists(cached) && TryCached(bundleName, cached, expectedHash) is { } fromCache) return fromCache;
        if (!File.Exists(packaged))
        {
            error = "no bundle file " + packaged;
            return null;
        }
        return new VBundleFile(bundleName, packaged);
    }

    private VBundleFile? TryCached(string bundleName, string cached, string? expectedHash)
    {
        if (expectedHash is null)
            return bundleName == VAssetPath.ManifestBundleName && useCachedManifest() ? new VBundleFile(bundleName, cached) { fromCache = true } : null;
        byte[] bytes;
        try
        {
            bytes = FileCap.ReadAllBytes(cached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle cache: cannot read " + cached + ": " + e.Message);
            return null;
        }
        var actual = Md5.OfBytes(bytes);
        if (string.Equals(actual, expectedHash, StringComparison.OrdinalIgnoreCase))
            return new VBundleFile(bundleName, cached, bytes) { fromCache = true };
        Log.Error("bundle cache: " + bundleName + " has hash " + actual + ", the manifest says " + expectedHash + "; cached copy dropped, package copy used");
        try
        {
            File.Delete(cached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle cache: cannot drop " + cached + ": " + e.Message);
        }
        return null;
    }

    private sealed class LocalRequest : IVBundleRequest
    {
        private readonly VLocalBundleSource _source;
        private readonly string _bundleName;
        private readonly string? _expectedHash;
        private bool _polled;
        private bool _aborted;
        private VBundleFile? _file;
        private string? _error;

        public LocalRequest(VLocalBundleSource source, string bundleName, string? expectedHash)
        {
            _source = source;
            _bundleName = bundleName;
            _expectedHash = expectedHash;
        }

        public bool isDone
        {
            get
            {
                Poll();
                return true;
            }
        }

        public string? error
        {
            get
            {
                Poll();
                return _error;
            }
        }

        public float progress => _polled ? 1f : 0f;

        public VBundleFile? file
        {
            get
            {
                Poll();
                return _file;
            }
        }

        public void Abort()
        {
            _aborted = true;
            _file = null;
        }

        private void Poll()
        {
            if (_polled) return;
            _polled = true;
            if (_aborted)
            {
                _error = "aborted";
                return;
            }
            _file = _source.Resolve(_bundleName, _expectedHash, out _error);
            if (_file is null) _error ??= "not found";
        }
    }
}
