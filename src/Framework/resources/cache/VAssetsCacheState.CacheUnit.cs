using Engine;
using Engine.Web;

namespace Ostrel;

public abstract partial class VAssetsCacheState
{
    /// <summary>One bundle (or manifest) to cache: its request, its retries and what it fetched.</summary>
    public sealed class CacheUnit
    {
        /// <summary>A unit of <paramref name="bundleName"/> at <paramref name="url"/> whose version is <paramref name="hash128"/>.</summary>
        public CacheUnit(EProject project, string assetName, string bundleName, string url, string hash128, bool isManifest)
        {
            this.project = project;
            this.assetName = assetName;
            this.bundleName = bundleName;
            this.url = url;
            this.hash128 = hash128;
            this.isManifest = isManifest;
        }

        public readonly EProject project;
        public readonly string assetName;
        public readonly string bundleName;
        public readonly string url;

        /// <summary>The version: the manifest's MD5 of the bundle, or the pass's version number for a manifest.</summary>
        public readonly string hash128;

        /// <summary>Whether the unit is the project's manifest.</summary>
        public readonly bool isManifest;

        /// <summary>The request in flight, or null.</summary>
        public WebRequest? webRequest;

        /// <summary>Requests started.</summary>
        public int cacheCount;

        private byte[]? _bytes;
        private VManifest? _manifest;

        /// <summary>The checked bytes once <see cref="HasBundle"/> said yes.</summary>
        public byte[]? bytes => _bytes;

        /// <summary>The parsed manifest of a manifest unit once <see cref="HasBundle"/> said yes.</summary>
        public VManifest? manifest => _manifest;

        /// <summary>Whether the request is done (a unit without a request is not).</summary>
        public bool isDone => webRequest is { IsDone: true };

        /// <summary>The request's progress, 0..1; 0 without a request.</summary>
        public float progress => webRequest is null ? 0f : Math.Clamp(webRequest.Progress, 0f, 1f);

        /// <summary>Starts the request unless one is in flight; <paramref name="timeoutSeconds"/> of 0 means none.</summary>
        public void DoCahe(double timeoutSeconds)
        {
            if (webRequest is not null) return;
            cacheCount++;
            webRequest = Runtime.Current.Web.Get(url, timeoutSeconds);
        }

        /// <summary>
        /// Whether the fetch gave a usable bundle: an answer without error whose MD5 matches the
        /// manifest (a manifest must parse). Failures are logged under <paramref name="owner"/>.
        /// </summary>
        public bool HasBundle(string owner)
        {
            if (_bytes is not null) return true;
            if (webRequest is not { IsDone: true } request) return false;
            if (request.Result != WebResult.Success || request.Bytes is null)
            {
                Log.Error(owner + "> 加载资源 url " + url + " error " + (request.Error ?? request.Result.ToString()));
                return false;
            }
            var fetched = request.Bytes;
            if (isManifest)
            {
                _manifest = VManifest.Parse(System.Text.Encoding.UTF8.GetString(fetched));
                if (_manifest is null) return false;
                _bytes = fetched;
                return true;
            }
            var actual = Md5.OfBytes(fetched);
            if (!string.Equals(actual, hash128, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error(owner + "> 加载资源 url " + url + " error hash " + actual + " is not the manifest's " + hash128 + "; refused");
                return false;
            }
            _bytes = fetched;
            return true;
        }

        /// <summary>Releases the request (aborting one that failed); the fetched bytes stay.</summary>
        public void Dispose()
        {
            if (webRequest is null) return;
            if (webRequest.Result != WebResult.Success) webRequest.Abort();
            webRequest.Dispose();
            webRequest = null;
        }
    }
}
