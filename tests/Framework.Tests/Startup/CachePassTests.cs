/*
 * Runs the two asset cache passes, one from the package and one from the download server, and
 * checks what they fetch, store and record. Publish fills a local HTTP server, a pass is entered
 * on the state machine, and frames are stepped until its callback adds a result to _results. A
 * driver component updates the machine and the module registry each frame, so nothing moves unless
 * frames run. The outcome is read from the server's request list, the bundle cache and the Prefs
 * keys that name the recorded asset set.
 */
using System.Text;
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>The package and download-server cache passes against a real HTTP server on 127.0.0.1.</summary>
public sealed class CachePassTests : StartupFixture
{
    private readonly LoopbackServer _server = new();
    private readonly VModuleRegistry _registry = new();
    private readonly VGameMachine _machine = new();
    private readonly Entry _entry;
    private readonly List<bool> _results = new();

    private static readonly Dictionary<string, string> Bundles = new()
    {
        ["assets/vxlsxassets/a.asset"] = "key\tname\n1\tone\n",
        ["assets/veffects/b.prefab"] = "{\"kind\":\"burst\"}",
    };

    /// <summary>
    /// A minimal entry: it offers only the config and module lookup, so a pass can run without the
    /// start-up chain of a real entry.
    /// </summary>
    private sealed class Entry : IVEntry
    {
        public VModuleRegistry registry = null!;
        public VConfig config { get; set; } = null!;
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    /// <summary>
    /// Lets a test hook its own update into the engine's frame loop.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? update;
        protected override void Update() => update?.Invoke();
    }

    public CachePassTests()
    {
        _registry.AddModule(new VCallBackModule());
        _machine.Initialize();
        _entry = new Entry { registry = _registry, config = new VConfig(network: () => ENetwork.Lan, streamingAssets: PackageFolder) };
        _entry.config.cdn_url = _server.url;
        // V.entry is static, so the fake entry with its config and modules is in place before any
        // pass is entered.
        V.entry = _entry;
        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.update = () => { _machine.DoUpdate(); _registry.DoUpdate(); };
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Publishes the package's bundles and manifest on the server under "android/".</summary>
    private VManifest Publish(IReadOnlyDictionary<string, string> bundles, string? corrupt = null)
    {
        var serverRoot = Path.Combine(Root, "server");
        var manifest = WriteBundles(serverRoot, bundles);
        foreach (var file in Directory.EnumerateFiles(serverRoot, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(serverRoot, file).Replace(Path.DirectorySeparatorChar, '/');
            var bytes = File.ReadAllBytes(file);
            // The bytes are swapped after the manifest was written, so the manifest still holds
            // the hash of the good content and the download cannot match it.
            if (corrupt is not null && rel.EndsWith(corrupt, StringComparison.Ordinal)) bytes = Encoding.UTF8.GetBytes("tampered");
            _server.Put("android/" + rel, bytes);
        }
        return manifest;
    }

    private void RunPass<T>(float start, float end) where T : VAssetsCacheState
    {
        // Results of an earlier pass would end the wait below at once, so they are cleared first.
        _results.Clear();
        Assert.True(_machine.Enter<T>(new VGameStateArgs(_results.Add, start, end)));
        StepUntil(() => _results.Count > 0);
    }

    /// <summary>
    /// Matches on the end of the request, which leaves out the server's path prefix.
    /// </summary>
    private int RequestsFor(string suffix) => _server.requests.Count(r => r.EndsWith(suffix, StringComparison.Ordinal));

    [Fact]
    public void A_changed_bundle_is_downloaded_and_cached_and_an_unchanged_one_is_skipped()
    {
        var manifest = Publish(Bundles);
        // "a" is already cached at its version; "b" is not.
        var cache = VBundleCache.Default;
        // Stored with the very bytes that are published, so the cached version equals the one in
        // the manifest and no request for "a" may follow.
        Assert.True(cache.Store("assets/vxlsxassets/a.asset", Encoding.UTF8.GetBytes(Bundles["assets/vxlsxassets/a.asset"])));
        RunPass<VCDNAssetsCacheState>(0.3f, 0.6f);
        Assert.Equal(new[] { true }, _results);
        Assert.Equal(1, RequestsFor("bundle_resources/bundle_resources"));
        Assert.Equal(0, RequestsFor("a.asset"));
        Assert.Equal(1, RequestsFor("b.prefab"));
        Assert.True(cache.IsCached("assets/veffects/b.prefab", manifest.GetAssetBundleHash("assets/veffects/b.prefab")));
        Assert.Equal(1, Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key()));
        // A full pass records the current value of the version counter as the valid set, and the
        // flag above marks that set as coming from the server.
        Assert.Equal(Prefs.GetInt(EPlayerPrefs.Pre_manifest_version_code.Key()), Prefs.GetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
        Assert.True(File.Exists(cache.FileOf(VAssetPath.ManifestBundleName)));
    }

    [Fact]
    public void A_corrupt_download_is_refused_retried_three_times_and_leaves_the_recorded_set_alone()
    {
        Publish(Bundles, corrupt: "b.prefab");
        // Recorded values from an earlier set; the failed pass has to leave both untouched.
        Prefs.SetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key(), 7);
        Prefs.SetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key(), 0);
        RunPass<VCDNAssetsCacheState>(0.3f, 0.6f);
        Assert.Equal(new[] { false }, _results);
        // The constant bounds the total number of requests for the bundle, with the first one
        // included.
        Assert.Equal(VAssetsCacheState.DefaultRetryMaxCount, RequestsFor("b.prefab"));
        Assert.False(File.Exists(VBundleCache.Default.FileOf("assets/veffects/b.prefab")));
        Assert.Equal(7, Prefs.GetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
        Assert.Equal(0, Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key()));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("is not the manifest's") && l.Contains("refused"));
    }

    [Fact]
    public void A_dead_server_in_Request_mode_is_retried_a_bounded_number_of_times()
    {
        // Even with no network reported, Request mode still goes to the server. The address uses a
        // free local port where no test server was started, so requests fail.
        _entry.config = new VConfig(network: () => ENetwork.None, streamingAssets: PackageFolder)
        {
            assets_update_mode = EUpdateMode.Request,
            cdn_url = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/",
        };
        _machine.Enter<VCDNAssetsCacheState>(new VGameStateArgs(_results.Add, 0.3f, 0.6f));
        var state = _machine.GetState<VCDNAssetsCacheState>()!;
        StepUntil(() => _results.Count > 0);
        Assert.Equal(new[] { false }, _results);
        // There is no server to count requests here, so the count comes from the state itself.
        Assert.Equal(VCDNAssetsCacheState.RequestModeRetryMaxCount, state.requestsStarted);
        Assert.False(Prefs.HasKey(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
    }

    [Fact]
    public void Two_passes_raise_the_version_counter_by_2_and_the_package_pass_never_replaces_a_server_set()
    {
        WritePackage(Bundles);
        Publish(Bundles);
        RunPass<VCDNAssetsCacheState>(0.3f, 0.6f);
        var serverVersion = Prefs.GetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key());
        // The first pass must have left the machine before the next one is entered.
        StepUntil(() => _machine.trunkState is null, 10);
        RunPass<VPackAssetsCacheState>(0f, 0.3f);
        Assert.Equal(new[] { true }, _results);
        // Each pass raises the counter by one, also the package pass, whose number is then not
        // recorded as the valid set.
        Assert.Equal(2, Prefs.GetInt(EPlayerPrefs.Pre_manifest_version_code.Key()));
        Assert.Equal(serverVersion, Prefs.GetInt(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
        Assert.Equal(1, Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key()));
    }

    [Fact]
    public void Progress_fills_a_tenth_for_the_manifest_jumps_to_a_fifth_then_ends_at_the_range_end()
    {
        WritePackage(Bundles);
        _machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(_results.Add, 0f, 0.3f));
        var state = _machine.GetState<VPackAssetsCacheState>()!;
        var seen = new List<float>();
        // The predicate also serves as the sampler: it notes the progress each time it is asked,
        // up to the moment the result arrives.
        StepUntil(() =>
        {
            seen.Add(state.progress);
            return _results.Count > 0;
        });
        Assert.Equal(new[] { true }, _results);
        // With a range of 0 to 0.3 the manifest fills 0 to 0.03 and the bundle stage starts at
        // 0.06. Every sample before 0.06 must therefore lie within the first tenth, with none in
        // the gap between.
        Assert.All(seen.TakeWhile(p => p < 0.3f * 0.2f - 1e-5f), p => Assert.InRange(p, 0f, 0.3f * 0.1f + 1e-5f));
        Assert.Contains(seen, p => Math.Abs(p - 0.3f * 0.2f) < 1e-4f);
        Assert.Equal(0.3f, seen.Last(), 4);
        Assert.Equal(0, Prefs.GetInt(EPlayerPrefs.Valid_full_asset_from_remote.Key()));
    }

    [Fact]
    public void With_everything_cached_the_bundle_stage_queues_nothing_and_the_set_is_recorded()
    {
        WritePackage(Bundles);
        var cache = VBundleCache.Default;
        // Same bytes as in the package, so both bundles already match the manifest.
        foreach (var (name, text) in Bundles) cache.Store(name, Encoding.UTF8.GetBytes(text));
        _machine.Enter<VPackAssetsCacheState>(new VGameStateArgs(_results.Add, 0f, 0.3f));
        var state = _machine.GetState<VPackAssetsCacheState>()!;
        StepUntil(() => _results.Count > 0);
        // The single request is the one for the manifest. A pass that adds nothing to the cache
        // still counts as complete and records its version.
        Assert.Equal(1, state.requestsStarted);
        Assert.False(state.hasNewAssetCache);
        Assert.True(Prefs.HasKey(EPlayerPrefs.Valid_full_manifest_version_code.Key()));
    }
}
