/*
 * Tests the resource pools that sit between callers and the load module. Shared pools lend a
 * single asset and count its uses, while multi-instance pools clone a template and keep returned
 * clones idle for the next request. Tests write a file, build the manifest, borrow through a
 * callback and step frames until it runs. ChangeScene triggers the collection, which removes what
 * is unused. The constructor registers a "box" template kind, so prefabs can be built without real
 * model data.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Pools headless: borrowing, cloning templates, atlases, collection at a scene change, misuse.</summary>
public sealed class VPoolTests : ResourcesFixture
{
    private const string Box = "bundle_resources/assets/vmodels/box.prefab";

    public VPoolTests()
    {
        Initialize();
        // A template kind built in code from its data: an object with one child per "parts" entry.
        VTemplateRegistry.RegisterKind("box", data =>
        {
            var go = new GameObject(data.name);
            // Data without a "parts" entry leaves the field at 0, so the plain templates below
            // have no children.
            var parts = data.Read<BoxData>()?.parts ?? 0;
            for (var i = 0; i < parts; i++) GameObject.Create("part" + i, go.Transform);
            return go;
        });
    }

    private sealed class BoxData
    {
        public int parts = 0;
    }

    [Fact]
    public void A_texture_is_borrowed_at_a_later_pool_update_and_counted()
    {
        var path = Package.AddPng("assets/v2dtextures/bg.png", 32, 16);
        LoadManifest();
        var pool = V.Pool<VTexturePool>()!;
        object? got = null;
        long toldAt = -1;
        var asked = DuringNextFrame(() => pool.GetAsset(path, (_, asset, _) => { got = asset; toldAt = Time.FrameCount; }));
        Until(() => toldAt >= 0);
        Assert.True(toldAt > asked);
        var texture = Assert.IsType<Texture>(got);
        Assert.Equal((32, 16), (texture.Width, texture.Height));
        Assert.Equal(1, pool.GetAssetUseCount(path));

        // Already loaded: still never inside the call.
        object? again = null;
        asked = DuringNextFrame(() =>
        {
            pool.GetAsset(path, (_, asset, _) => again = asset);
            // Checked inside the same call: the asset is already loaded, yet the callback must not
            // have run.
            Assert.Null(again);
        });
        Until(() => again is not null);
        Assert.Same(texture, again);
        Assert.Equal(2, pool.GetAssetUseCount(path));
        // The direct form returns the loaded asset at once and counts as a use too, taking the
        // count from 2 to 3.
        Assert.Same(texture, pool.GetAsset<Texture>(path));
        Assert.Equal(3, pool.GetAssetUseCount(path));
        // An asset can be given back by object or by path; both lower the same count.
        Assert.True(pool.RetrieveAsset(texture));
        Assert.Equal(2, pool.GetAssetUseCount(path));

        // Giving back more than was borrowed changes nothing but is reported.
        Assert.True(pool.RetrieveAsset(path));
        Assert.True(pool.RetrieveAsset(path));
        Assert.Empty(Lines(LogLevel.Error));
        // The count is already 0 here. The call still returns true and leaves it at 0, and the
        // error line is the only sign of the extra return.
        Assert.True(pool.RetrieveAsset(path));
        Assert.Equal(0, pool.GetAssetUseCount(path));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("given back with no use outstanding"));
    }

    [Fact]
    public void Two_borrows_before_the_load_ends_share_one_load_and_are_told_in_order()
    {
        var path = Package.AddPng("assets/v2dtextures/bg.png", 4, 4);
        LoadManifest();
        var pool = V.Pool<VTexturePool>()!;
        var order = new List<string>();
        pool.GetAsset(path, (_, _, args) => order.Add((string)args[0]), "first");
        pool.GetAsset(path, (_, _, args) => order.Add((string)args[0]), "second");
        // Uses are counted when asked for, not when the load ends, so an asset on its way already
        // counts as borrowed.
        Assert.Equal(2, pool.GetAssetUseCount(path));
        Until(() => order.Count == 2);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal(1, Source.RequestsOf("assets/v2dtextures/bg.png"));
    }

    [Fact]
    public void Unused_assets_are_collected_at_a_scene_change_and_held_ones_kept()
    {
        var held = Package.AddPng("assets/v2dtextures/held.png", 4, 4);
        var unused = Package.AddPng("assets/v2dtextures/unused.png", 4, 4);
        var stillLoading = Package.AddPng("assets/v2dtextures/late.png", 4, 4);
        LoadManifest();
        // Stalling this file keeps its preload unfinished when the scene changes.
        Source.stalled.Add("assets/v2dtextures/late.png");
        var pool = V.Pool<VTexturePool>()!;
        Texture? heldTexture = null, unusedTexture = null;
        pool.GetAsset(held, (_, a, _) => heldTexture = (Texture?)a);
        pool.PreLoadAsset(unused, null);
        var preloadTold = false;
        pool.PreLoadAsset(stillLoading, (_, _) => preloadTold = true);
        Until(() => heldTexture is not null && pool.IsAssetExists(unused));
        // Borrowing and giving back leaves no use outstanding, and the reference lets the test see
        // the texture being unloaded.
        unusedTexture = pool.GetAsset<Texture>(unused);
        pool.RetrieveAsset(unused);

        ChangeScene();

        // A preload caught by the scene change is still answered and no longer counts as loading,
        // so its caller does not wait for ever.
        Assert.True(preloadTold);
        Assert.False(pool.IsAssetExists(unused));
        Assert.True(unusedTexture!.IsUnloaded);
        // The pool also gives up its bundle, so the load module no longer knows the path.
        Assert.Null(Load.GetBundle(unused));
        Assert.True(pool.IsAssetExists(held));
        Assert.False(heldTexture!.IsUnloaded);
        Assert.False(pool.IsLoading(stillLoading));
    }

    [Fact]
    public void A_template_is_cloned_through_the_prefab_pool_and_given_back_once()
    {
        Package.AddText("assets/vmodels/box.prefab", "{ \"template\": \"box\", \"parts\": 2 }");
        LoadManifest();
        var pool = V.Pool<VPrefabPool>()!;
        GameObject? clone = null;
        pool.GetInstance(Box, (_, instance, _) => clone = instance);
        Until(() => clone is not null);
        Assert.Equal("box", clone!.Name);
        Assert.Equal(2, clone.Transform.ChildCount);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(1, pool.GetAssetUseCount(Box));

        // The second argument chooses what happens to the clone: false parks it for reuse, true
        // has it destroyed.
        Assert.True(pool.RetrieveInstance(clone, false));
        Assert.False(clone.ActiveInHierarchy);
        Assert.Equal(1, pool.IdleCount(Box));
        // Returning a parked clone again is refused. Accepting it would put the same object in the
        // idle list twice and lend it to two callers.
        Assert.False(pool.RetrieveInstance(clone, false));
        Assert.Contains(Lines(LogLevel.Error), l => l == "Ostrel.VPrefabPool 回收资源失败~");
        Assert.Equal(1, pool.IdleCount(Box));
        Assert.Equal(0, pool.GetAssetUseCount(Box));

        // The parked clone is lent again first, at once; lending and giving back leave no garbage.
        Assert.Same(clone, pool.GetInstance(Box));
        Assert.True(pool.RetrieveInstance(clone, false));
        // The lend and return just above run before this reading, so one-time costs of a first
        // call are less likely to be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Assert.Same(clone, pool.GetInstance(Box));
            Assert.True(pool.RetrieveInstance(clone, false));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(clone, pool.GetInstance(Box));
        Assert.True(pool.RetrieveInstance(clone, true));
        Assert.Equal(0, pool.GetAssetUseCount(Box));
        // The destroyed clone is only seen as destroyed after a frame has passed.
        Step();
        Assert.True(clone.IsDestroyed);
    }

    [Fact]
    public void The_module_registers_twelve_pools_in_order_each_reachable_by_its_type()
    {
        var order = new[]
        {
            typeof(VMainfestPool), typeof(VSheetDataPool), typeof(VShaderPool), typeof(VTransformPool), typeof(VTexturePool), typeof(VAudioPool),
            typeof(VComponentPool), typeof(VPanelPool), typeof(VAtlasPool), typeof(VPrefabPool), typeof(VEffectPool), typeof(VUIEffectPool),
        };
        // The comparison covers order as well as types, so adding or moving a pool means changing
        // the list above.
        Assert.Equal(order, V.PoolModule()!.allLogicList.OfType<VNoneInstancePool>().Select(p => p.GetType()));
        foreach (var t in order) Assert.IsType(t, V.Pool(t));
        Assert.Null(V.Pool(typeof(string)));
    }

    [Theory]
    // pending target, then asked count, clones idle before arrival → clones idle after
    [InlineData(new uint[] { 5000 }, 0, 1000)]
    [InlineData(new uint[] { 3, 10 }, 0, 10)]
    [InlineData(new uint[] { 10 }, 4, 10)]
    // past the signed range a count reads as negative: no more than what is pending
    [InlineData(new uint[] { 3, 0x8000_0000u }, 0, 3)]
    [InlineData(new uint[] { uint.MaxValue }, 0, 0)]
    public void Pre_instancing_reaches_its_capped_target(uint[] requests, int idleBefore, int idleAfter)
    {
        Package.AddText("assets/vmodels/box.prefab", "{ \"template\": \"box\" }");
        LoadManifest();
        var pool = V.Pool<VPrefabPool>()!;
        if (idleBefore > 0)
        {
            // The starting clones are made and waited for first, so the requests under test meet
            // an idle stock and a loaded template.
            pool.PreInstances(Box, (uint)idleBefore, null);
            Until(() => pool.IdleCount(Box) == idleBefore);
        }
        var told = 0;
        foreach (var n in requests) pool.PreInstances(Box, n, (_, _) => told++);
        // Each request gets its own answer, even when its count was capped or merged into another.
        Until(() => told == requests.Length);
        Assert.Equal(idleAfter, pool.IdleCount(Box));
        Assert.Null(pool.PendingPreInstances(Box));
    }

    [Fact]
    public void A_collection_keeps_a_template_while_a_clone_is_lent_and_removes_it_after_the_return()
    {
        Package.AddText("assets/vmodels/box.prefab", "{ \"template\": \"box\" }");
        LoadManifest();
        var pool = V.Pool<VPrefabPool>()!;
        pool.PreInstances(Box, 3, null);
        Until(() => pool.IdleCount(Box) == 3);
        var lent = pool.GetInstance(Box)!;
        // Without this the scene change would destroy the lent clone along with its scene, and
        // there would be nothing to give back.
        EngineObject.DontDestroyOnLoad(lent);

        ChangeScene();
        // One clone is still lent, so the template stays, and so do the other 3 - 1 = 2 idle
        // clones.
        Assert.True(pool.IsAssetExists(Box));
        Assert.Equal(2, pool.IdleCount(Box));

        // With the last clone back nothing is in use, so the next scene change removes the
        // template, its clones and its bundle.
        pool.RetrieveInstance(lent, false);
        ChangeScene();
        Step();
        Assert.False(pool.IsAssetExists(Box));
        Assert.Equal(0, pool.IdleCount(Box));
        Assert.True(lent.IsDestroyed);
        Assert.Null(Load.GetBundle(Box));
    }

    [Fact]
    public void A_template_that_fails_to_load_still_answers_its_requests_with_nothing()
    {
        // No builder is registered for this kind, so the file itself loads but no template can be
        // made from it.
        Package.AddText("assets/vmodels/box.prefab", "{ \"template\": \"unknown kind\" }");
        LoadManifest();
        var pool = V.Pool<VPrefabPool>()!;
        var preTold = false;
        var lentTold = false;
        GameObject? lent = null;
        pool.PreInstances(Box, 5, (_, _) => preTold = true);
        pool.GetInstance(Box, (_, instance, _) => { lentTold = true; lent = instance; });
        Until(() => preTold && lentTold);
        Assert.Null(lent);
        // The failed borrow must not stay counted, or the path would look used with no clone to
        // give back.
        Assert.Equal(0, pool.GetAssetUseCount(Box));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no builder registered"));
    }

    [Fact]
    public void Shared_pool_refuses_misuse_and_multi_instance_pool_refuses_shared_calls()
    {
        var texturePool = V.Pool<VTexturePool>()!;
        // This path was not borrowed from the pool, so the return is refused with a warning
        // instead of lowering some count.
        Assert.False(texturePool.RetrieveAsset("bundle_resources/assets/v2dtextures/none.png"));
        Assert.Contains(Lines(LogLevel.Warning), l => l == "资源Path=bundle_resources/assets/v2dtextures/none.png,不属于Ostrel.VTexturePool管理,无法回收……");

        var prefabs = V.Pool<VPrefabPool>()!;
        // The starting text tells apart a callback that has not run from one that ran with null.
        object? answer = "not told";
        prefabs.GetAsset(Box, (_, asset, _) => answer = asset);
        Assert.Equal("not told", answer);
        Step(2);
        Assert.Null(answer);
        // A multi-instance pool needs to know which clone comes back, so a return by path is
        // refused.
        Assert.False(prefabs.RetrieveAsset(Box));
        Assert.Contains(Lines(LogLevel.Error), l => l == "对于多实例内存池，请调用GetInstance(),获取资源……");
        Assert.Contains(Lines(LogLevel.Error), l => l == "对于多实例内存池，请调用RetrieveInstance(),进行资源回收……");
        // The template is not loaded, so the direct form has nothing to clone and gives null. The
        // empty request list shows that none of these calls started a load.
        Assert.Null(prefabs.GetInstance(Box));
        Assert.Empty(Source.requests);
    }

    [Fact]
    public void The_transform_pool_always_gives_an_object_and_keeps_its_objects_across_scene_changes()
    {
        var pool = V.Pool<VTransformPool>()!;
        var told = false;
        pool.PreInstances("anything", 200, (_, _) => told = true);
        // All 200 objects exist as soon as the call returns, under the placeholder path whatever
        // path was asked for. The callback still waits for the next frame.
        Assert.Equal(200, pool.IdleCount(VTransformPool.PlaceholderPath));
        Step();
        Assert.True(told);
        var bare = pool.GetInstance("whatever");
        Assert.NotNull(bare);
        ChangeScene();
        // One of the 200 is lent out and the other 199 outlive the scene change, where an ordinary
        // unused template would be removed.
        Assert.Equal(199, pool.IdleCount(VTransformPool.PlaceholderPath));
        Assert.True(pool.IsAssetExists(VTransformPool.PlaceholderPath));
        Assert.Empty(Source.requests);
    }

    [Fact]
    public void A_sprite_comes_from_a_loaded_atlas_by_atlas_and_sprite_name()
    {
        Package.AddPng("assets/vatlases/game_atlas.png", 64, 64);
        Package.AddText("assets/vatlases/game_atlas.prefab",
            "{ \"name\": \"Game_Atlas\", \"texture\": \"bundle_resources/assets/vatlases/game_atlas.png\", \"width\": 64, \"height\": 64, \"sprites\": [" +
            " { \"name\": \"star\", \"x\": 0, \"y\": 0, \"w\": 32, \"h\": 16, \"border\": 4 }, { \"name\": \"gem\", \"x\": 32, \"y\": 16, \"w\": 32, \"h\": 32, \"border\": 0 } ] }");
        LoadManifest();
        var pool = V.Pool<VAtlasPool>()!;

        // A sprite asked for before its atlas has loaded gives null and a warning, so the atlas
        // has to be preloaded first.
        Assert.Null(pool.GetSprite(EAtlasType.Game_Atlas, "star"));
        Assert.Contains(Lines(LogLevel.Warning), l => l == "未加载或不存在图集:Game_Atlas");

        pool.PreLoadUGUIAtlas(EAtlasType.Game_Atlas);
        // ShortPathOf turns the atlas name into the path of its file, whose name is in lower case
        // here.
        Until(() => pool.IsAssetExists(VAtlasPool.ShortPathOf("Game_Atlas")));
        var star = pool.GetSprite(EAtlasType.Game_Atlas, "star")!;
        // The sprite's rectangle is its x, y, w and h in the atlas texture, and the single border
        // number supplies the left border.
        Assert.Equal(new Rect(0, 0, 32, 16), star.Source);
        Assert.Equal(4, star.BorderLeft);
        Assert.Equal((64, 64), (star.Texture.Width, star.Texture.Height));
        // An atlas can be named by enum value or by text, and its sprites share one texture
        // instead of holding copies.
        Assert.Same(star.Texture, pool.GetSprite("Game_Atlas", "gem")!.Texture);

        var warnings = Lines(LogLevel.Warning).Length;
        // An empty sprite name gives null quietly, hence the warning count before and after; a
        // name the atlas lacks gives null with a warning.
        Assert.Null(pool.GetSprite(EAtlasType.Game_Atlas, ""));
        Assert.Equal(warnings, Lines(LogLevel.Warning).Length);
        Assert.Null(pool.GetSprite(EAtlasType.Game_Atlas, "missing"));
        Assert.Contains(Lines(LogLevel.Warning), l => l == "Game_Atlas 图集不包含[Sprite]missing");
    }
}
