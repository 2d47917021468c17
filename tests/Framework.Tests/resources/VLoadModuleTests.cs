/*
 * Tests the load module, which turns short paths into reference-counted bundles and tells callers
 * on later frames. Each test writes files to the package, calls LoadManifest so that their hashes
 * and dependencies are known, then loads and steps frames until the callback runs. The fixture's
 * source records each request and can be scripted to fail or stall a path, which lets tests check
 * retries, request order and bundles caught in mid-load. Collection is started by hand through GC,
 * after references are given up with UnLoadBundle.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Bundles by short path: timing of callbacks, reference counts, dependencies, failures, cycles, collection.</summary>
public sealed class VLoadModuleTests : ResourcesFixture
{
    public VLoadModuleTests() => Initialize();

    [Fact]
    public void Callbacks_of_a_loaded_asset_run_together_on_the_next_frame_in_call_order()
    {
        var path = Package.AddPng("assets/v2dtextures/a.png", 4, 2);
        LoadManifest();
        // This first load runs to its end so that the two calls below meet a bundle that is
        // already loaded.
        VBundle? first = null;
        Load.LoadAsset(path, b => first = b);
        Until(() => first is not null);
        Assert.True(first!.hasAsset);

        var told = new List<(string who, long frame)>();
        // DuringNextFrame returns the number of the frame in which the calls were made, which the
        // callbacks' frames are compared with.
        var asked = DuringNextFrame(() =>
        {
            Load.LoadAsset(path, _ => told.Add(("one", Time.FrameCount)));
            Load.LoadAsset(path, _ => told.Add(("two", Time.FrameCount)));
        });
        // Even a loaded asset is not handed over inside the call, so callers can rely on their
        // callback running later.
        Assert.Empty(told);
        Step();
        Assert.Equal(new[] { "one", "two" }, told.Select(t => t.who));
        Assert.All(told, t => Assert.Equal(asked + 1, t.frame));
        // Each LoadAsset call takes one reference, 1 + 2 = 3, while the file is requested once.
        // Each call therefore needs its own UnLoadBundle.
        Assert.Equal(3, first.refCount);
        Assert.Equal(1, Source.RequestsOf("assets/v2dtextures/a.png"));
    }

    [Fact]
    public void A_first_load_calls_back_on_a_later_frame_with_the_texture_and_completion_is_seen_on_even_frames()
    {
        var path = Package.AddPng("assets/v2dtextures/a.png", 8, 4);
        LoadManifest();
        var asked = Time.FrameCount;
        long toldAt = -1;
        var bundle = Load.LoadAsset(path, _ => toldAt = Time.FrameCount)!;
        var loadedAt = -1L;
        Until(() =>
        {
            // Checked after each frame: the frame that just ran is one less than the count.
            if (loadedAt < 0 && bundle.isLoaded) loadedAt = Time.FrameCount - 1;
            return toldAt >= 0;
        });
        Assert.True(toldAt > asked);
        // Completion is noticed on even frames, so a load may be seen as finished one frame after
        // it really ended.
        Assert.Equal(0, loadedAt % 2);
        var texture = bundle.GetAsset<Texture>();
        Assert.NotNull(texture);
        Assert.Equal((8, 4), (texture!.Width, texture.Height));
        // Asking for a type the bundle does not hold gives null, not an exception.
        Assert.Null(bundle.GetAsset<VTextAsset>());
        Assert.Equal(1f, bundle.progress);
    }

    [Fact]
    public void Three_failed_requests_make_the_bundle_invalid_its_callback_is_told_and_no_fourth_request_starts()
    {
        var path = Package.AddPng("assets/v2dtextures/bad.png", 2, 2);
        LoadManifest();
        // The number is how many requests will fail; 99 is far more than the three attempts the
        // module makes.
        Source.failures["assets/v2dtextures/bad.png"] = 99;
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null, 60);
        Assert.True(told!.isInvalid);
        Assert.Null(told.GetAsset());
        Assert.Equal(3, Source.RequestsOf("assets/v2dtextures/bad.png"));
        // Each failed attempt logs its own error line, so three attempts give three lines.
        Assert.Equal(3, Lines(LogLevel.Error).Count(l => l.StartsWith("bundle laod fail,path=" + path + ",error=scripted failure")));

        VBundle? again = null;
        var asked = Time.FrameCount;
        // Loading an invalid bundle again still answers, and on a later frame, but sends no new
        // request: the failure is remembered.
        Load.LoadAsset(path, b => again = b);
        Until(() => again is not null);
        Assert.True(Time.FrameCount > asked);
        Assert.Equal(3, Source.RequestsOf("assets/v2dtextures/bad.png"));
        // A failed bundle counts as finished, so its progress reads 1 although it has no asset.
        Assert.Equal(1f, told.progress);
    }

    [Fact]
    public void Two_failures_then_success_still_load_the_asset()
    {
        var path = Package.AddPng("assets/v2dtextures/flaky.png", 2, 2);
        LoadManifest();
        // Two failures use up two of the three attempts, so the last one allowed succeeds.
        Source.failures["assets/v2dtextures/flaky.png"] = 2;
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null, 60);
        Assert.False(told!.isInvalid);
        Assert.NotNull(told.GetAsset<Texture>());
        Assert.Equal(3, Source.RequestsOf("assets/v2dtextures/flaky.png"));
    }

    [Fact]
    public void A_shared_dependency_is_requested_once_before_its_users_and_holds_one_reference_per_user()
    {
        Package.AddPng("assets/vatlases/shared.png", 16, 16);
        // No dependency table is passed to LoadManifest here; the dependency comes from the
        // texture path written in the atlas data.
        var a = Package.AddText("assets/vatlases/a.prefab", Atlas("A", "bundle_resources/assets/vatlases/shared.png"));
        var b = Package.AddText("assets/vatlases/b.prefab", Atlas("B", "bundle_resources/assets/vatlases/shared.png"));
        LoadManifest();
        var done = 0;
        Load.LoadAsset(a, _ => done++);
        Load.LoadAsset(b, _ => done++);
        var dep = Load.GetBundle("bundle_resources/assets/vatlases/shared.png")!;
        // Both references are taken inside the LoadAsset calls, before a frame has run, so a
        // collection in between could not remove the texture.
        Assert.Equal(2, dep.refCount);
        Until(() => done == 2);
        Assert.Equal(1, Source.RequestsOf("assets/vatlases/shared.png"));
        var order = Source.requests.Where(r => r.StartsWith("assets/vatlases/")).ToList();
        // The texture must be asked for before both atlases that use it.
        Assert.True(order.IndexOf("assets/vatlases/shared.png") < order.IndexOf("assets/vatlases/a.prefab"));
        Assert.True(order.IndexOf("assets/vatlases/shared.png") < order.IndexOf("assets/vatlases/b.prefab"));

        // Unloading a user gives back its one reference on the dependency: 2, then 1, then 0.
        Load.UnLoadBundle(a);
        Assert.Equal(1, dep.refCount);
        Load.UnLoadBundle(b);
        Assert.Equal(0, dep.refCount);
    }

    [Fact]
    public void A_bundle_still_loading_never_waits_for_a_dependency_that_was_collected()
    {
        var texture = Package.AddPng("assets/vatlases/t.png", 16, 16);
        var atlas = Package.AddText("assets/vatlases/a.prefab", Atlas("A", texture));
        LoadManifest();
        VBundle? dep = null;
        // Loading the texture directly gives it a reference of its own, beside the one the atlas
        // takes below.
        Load.LoadAsset(texture, b => dep = b);
        Until(() => dep is not null);
        Source.stalled.Add("assets/vatlases/a.prefab");
        var user = (VAssetBundle)Load.LoadAsset(atlas, _ => { })!;
        // The atlas must be in mid-load when the references go, so the test waits until its
        // stalled request has been sent.
        Until(() => Source.RequestsOf("assets/vatlases/a.prefab") == 1);
        Load.UnLoadBundle(atlas);
        // The texture's two references are now gone, one with the atlas and one here, so GC may
        // destroy it even though the atlas is still loading.
        Load.UnLoadBundle(texture);
        Load.GC();
        Assert.True(dep!.isDestroyed);
        Assert.False(user.isDestroyed);
        // If loadAble still depended on the destroyed texture, the atlas could not finish.
        Assert.True(user.loadAble);
    }

    [Fact]
    public void A_dependency_cycle_is_reported_and_fails_its_bundles_without_recursing()
    {
        var x = Package.AddText("assets/vmodels/x.prefab", "{}");
        Package.AddText("assets/vmodels/y.prefab", "{}");
        // The files hold no paths, so the cycle is given as an explicit table: x needs y and y
        // needs x.
        LoadManifest(new Dictionary<string, string[]>
        {
            ["assets/vmodels/x.prefab"] = new[] { "assets/vmodels/y.prefab" },
            ["assets/vmodels/y.prefab"] = new[] { "assets/vmodels/x.prefab" },
        });
        VBundle? told = null;
        Load.LoadAsset(x, bundle => told = bundle);
        Until(() => told is not null);
        Assert.True(told!.isInvalid);
        // Both members of the cycle fail, not just the one asked for, and x is not requested from
        // the source.
        Assert.True(Load.GetBundle("bundle_resources/assets/vmodels/y.prefab")!.isInvalid);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("cycle") && l.Contains("assets/vmodels/x.prefab -> assets/vmodels/y.prefab -> assets/vmodels/x.prefab"));
        Assert.DoesNotContain("assets/vmodels/x.prefab", Source.requests);
    }

    [Fact]
    public void Collection_keeps_referenced_and_loading_bundles_and_destroys_the_rest_with_their_assets()
    {
        var kept = Package.AddPng("assets/v2dtextures/kept.png", 2, 2);
        var dropped = Package.AddPng("assets/v2dtextures/dropped.png", 2, 2);
        var loading = Package.AddPng("assets/v2dtextures/loading.png", 2, 2);
        LoadManifest();
        // Stalling keeps this bundle loading for the whole test.
        Source.stalled.Add("assets/v2dtextures/loading.png");
        VBundle? k = null, d = null;
        Load.LoadAsset(kept, b => k = b);
        Load.LoadAsset(dropped, b => d = b);
        var l = Load.LoadAsset(loading, _ => { })!;
        Until(() => k is not null && d is not null);
        // The texture is fetched before the collection so that its unloading can be checked
        // afterwards.
        var texture = d!.GetAsset<Texture>()!;

        Load.UnLoadBundle(dropped);
        // The second unload finds a count of 0 and leaves it there; a count of -1 would upset the
        // next load.
        Load.UnLoadBundle(dropped);
        Assert.Equal(0, d.refCount);
        // This bundle has no references left either, so being in mid-load is all that keeps it
        // through the collection.
        Load.UnLoadBundle(loading);
        Load.GC();

        Assert.Same(k, Load.GetBundle(kept));
        Assert.Same(l, Load.GetBundle(loading));
        Assert.Null(Load.GetBundle(dropped));
        Assert.True(d.isDestroyed);
        Assert.True(texture.IsUnloaded);
        // The message says a loading bundle may not be released midway. Its absence shows that GC
        // passed the bundle over rather than trying to destroy it.
        Assert.DoesNotContain(Lines(LogLevel.Error), m => m.Contains("加载中的Bundle不允许中途释放"));
    }

    [Fact]
    public void A_cached_copy_that_disagrees_with_the_manifest_is_dropped_and_the_package_copy_used()
    {
        var path = Package.AddText("assets/vxlsxassets/notes.asset", "package text");
        LoadManifest();
        // The cached copy is written after the manifest is built, so the manifest holds the
        // package text's hash and the cached bytes do not match it.
        var cached = Package.Cache("assets/vxlsxassets/notes.asset", "tampered text"u8.ToArray());
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null);
        Assert.Equal("package text", told!.GetAsset<VTextAsset>()!.text);
        Assert.False(told.file!.fromCache);
        // The mismatched file is deleted as well as ignored, so the next load does not meet it
        // again.
        Assert.False(File.Exists(cached));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("assets/vxlsxassets/notes.asset") && l.Contains("package copy used"));
    }

    [Fact]
    public void A_cached_copy_that_matches_the_manifest_is_used()
    {
        var path = Package.AddText("assets/vxlsxassets/notes.asset", "same text");
        LoadManifest();
        // The same bytes give the same hash, so the cached copy passes the check and is preferred
        // to the package copy.
        Package.Cache("assets/vxlsxassets/notes.asset", "same text"u8.ToArray());
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null);
        Assert.True(told!.file!.fromCache);
        Assert.Equal("same text", told.GetAsset<VTextAsset>()!.text);
    }

    [Fact]
    public void Clearing_the_cache_removes_cached_copies_and_keeps_the_package()
    {
        // The test builds its own source on the fixture's folders, so the cache calls can be
        // checked without the load module.
        var source = new VLocalBundleSource(Package.Root, Package.CacheRoot);
        Package.AddText("assets/vxlsxassets/notes.asset", "package");
        var cached = Package.Cache("assets/vxlsxassets/notes.asset", "package"u8.ToArray());
        Assert.Equal(Path.GetFullPath(cached), source.CachedFileOf("assets/vxlsxassets/notes.asset"));
        // A path that climbs out of the cache folder gives null instead of a file name.
        Assert.Null(source.CachedFileOf("../escape"));
        Assert.True(source.ClearCache());
        Assert.False(File.Exists(cached));
        Assert.True(File.Exists(Path.Combine(Package.BundleFolder, "assets", "vxlsxassets", "notes.asset")));
    }

    [Fact]
    public void Tracking_reports_entering_progress_and_leaving_once()
    {
        var path = Package.AddPng("assets/v2dtextures/a.png", 2, 2);
        LoadManifest();
        var events = new List<string>();
        // Both handlers are attached before the load starts, so the entering event cannot be
        // missed.
        Load.onEnterLoading += () => events.Add("enter");
        Load.onExitLoading += () => events.Add("exit");
        Load.LoadAsset(path, _ => { });
        Until(() => events.Contains("exit"));
        // A few more frames give a repeated event the chance to show up before the list is
        // compared.
        Step(3);
        Assert.Equal(new[] { "enter", "exit" }, events);
        Assert.Equal(1f, Load.progress);
        Assert.Empty(Load.loadingBundleList);
    }

    [Fact]
    public void Destroying_the_module_aborts_requests_in_flight_and_destroys_every_bundle()
    {
        var path = Package.AddPng("assets/v2dtextures/a.png", 2, 2);
        var slow = Package.AddPng("assets/v2dtextures/slow.png", 2, 2);
        LoadManifest();
        Source.stalled.Add("assets/v2dtextures/slow.png");
        VBundle? done = null;
        Load.LoadAsset(path, b => done = b);
        // One bundle is finished and one is stalled, so DoDestroy meets both cases.
        var stalled = Load.LoadAsset(slow, _ => { })!;
        Until(() => done is not null);
        Load.DoDestroy();
        Assert.True(stalled.isDestroyed);
        Assert.True(done!.isDestroyed);
        // A destroyed bundle gives no asset even to a caller that still holds it.
        Assert.True(done.GetAsset() is null);
    }

    [Fact]
    public void A_scene_bundle_replaces_the_scene_with_its_built_content_and_its_roots_go_with_the_bundle()
    {
        var path = Package.AddText("assets/vscenes/arena.scene", "{ \"rows\": 3 }");
        LoadManifest();
        // The builder is registered under the bundle's path before the load, which needs it to
        // fill the scene. The name it receives is the file name without folder and extension.
        VTemplateRegistry.RegisterScene(path, (scene, data) =>
        {
            Assert.Equal("arena", data.name);
            for (var i = 0; i < 3; i++) new GameObject("row" + i);
        });
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null);
        var scene = told!.GetAsset<Scene>();
        Assert.NotNull(scene);
        // By the time the callback runs, the new scene is already the active one.
        Assert.Same(Runtime.Scenes.Active, scene);
        Assert.Equal("arena", scene!.Name);
        Assert.Equal(3, scene.RootObjects.Count(r => r.Name.StartsWith("row")));

        // The roots are copied to an array first, because destroying them may change the scene's
        // own list.
        var rows = scene.RootObjects.Where(r => r.Name.StartsWith("row")).ToArray();
        Load.UnLoadBundle(path);
        Load.GC();
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
    }

    [Fact]
    public void A_scene_bundle_without_a_scene_to_build_turns_invalid()
    {
        var path = Package.AddText("assets/vscenes/nowhere.scene", "{}");
        // No builder is registered for this path, so the load has nothing to build and fails, but
        // still answers its caller.
        LoadManifest();
        VBundle? told = null;
        Load.LoadAsset(path, b => told = b);
        Until(() => told is not null);
        Assert.True(told!.isInvalid);
        Assert.Null(told.GetAsset<Scene>());
    }

    /// <summary>
    /// Describes a 16 × 16 atlas with a single 8 × 8 sprite. The texture argument is a full short
    /// path, because that text is what makes the atlas depend on the texture.
    /// </summary>
    private static string Atlas(string name, string texture) =>
        "{ \"name\": \"" + name + "\", \"texture\": \"" + texture + "\", \"width\": 16, \"height\": 16, \"sprites\": [ { \"name\": \"s\", \"x\": 0, \"y\": 0, \"w\": 8, \"h\": 8, \"border\": 0 } ] }";
}
