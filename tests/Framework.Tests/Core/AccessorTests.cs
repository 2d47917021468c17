/*
 * Checks how the static accessors on V and the PavexSingleton base find, cache and forget their
 * objects. An accessor looks its module up through V.entry and keeps it until that module is
 * destroyed; a miss is not kept, so a later call looks again. Singletons use the instance in the
 * scene or create a persistent one. All of this is static state, which the fixture resets before
 * and after each test, so the tests do not depend on their order.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class AccessorTests : KernelFixture
{
    /// <summary>
    /// Two levels of module, so that a lookup by the base type can be answered by the derived one.
    /// </summary>
    private class UiModule : VModule { }
    private class GameUiModule : UiModule { }

    private sealed class Sdk : PavexSingleton<Sdk> { }
    private sealed class Bridge : PavexSingleton<Bridge> { }

    [Fact]
    public void Before_any_entry_the_callback_module_is_none_and_is_asked_for_again_on_each_call()
    {
        Assert.Null(V.CallBackModule());
        Assert.Null(V.GameConfig());
        var entry = StartEntry();
        // The earlier null answers must not have been cached, or the module registered since then
        // would stay hidden.
        Assert.Same(entry.registry.GetModule<VCallBackModule>(), V.CallBackModule());
        Assert.Same(entry.config, V.GameConfig<VConfig>());
    }

    [Fact]
    public void After_a_restart_the_first_access_finds_the_new_entrys_module()
    {
        StartEntry();
        var old = V.CallBackModule()!;
        old.DoDestroy();
        // Both steps are needed to mimic a restart: the destroyed module makes the cache stale,
        // and without an entry there is nowhere to find a new one.
        V.entry = null;
        Assert.Null(V.CallBackModule());

        var fresh = StartEntry();
        var found = V.CallBackModule();
        Assert.NotSame(old, found);
        Assert.Same(fresh.registry.GetModule<VCallBackModule>(), found);
    }

    [Fact]
    public void A_live_module_stays_cached_until_it_is_destroyed()
    {
        var entry = StartEntry();
        var first = V.CallBackModule();
        // Clear empties the registry but does not destroy the module, so the cache still answers.
        // Only after DoDestroy does the accessor look again, and then it finds nothing.
        entry.registry.Clear();
        Assert.Same(first, V.CallBackModule());
        first!.DoDestroy();
        Assert.Null(V.CallBackModule());
    }

    [Fact]
    public void The_generic_cached_form_shares_the_cache_and_answers_none_for_a_wrong_type()
    {
        var entry = StartEntry();
        var game = new GameUiModule();
        entry.registry.AddModule(game);
        UiModule? cache = null;
        Assert.Same(game, V.Cached(ref cache));
        Assert.Same(game, V.Cached<UiModule, GameUiModule>(ref cache));
        // A VCallBackModule is registered, but the cache already holds the game module, which is
        // not of that type. The answer is null, and the cache is left untouched.
        Assert.Null(V.Cached<UiModule, VCallBackModule>(ref cache));
        Assert.Same(game, cache);
        Assert.Same(game, V.Module<UiModule>());
    }

    [Fact]
    public void The_reset_hook_clears_the_switch_the_entry_and_every_cache()
    {
        StartEntry();
        V.logEnable = true;
        Assert.NotNull(V.CallBackModule());
        V.ResetForTests();
        Assert.False(V.logEnable);
        Assert.Null(V.entry);
        Assert.Null(V.CallBackModule());
    }

    [Fact]
    public void A_singleton_is_created_once_and_kept_across_scene_loads()
    {
        var sdk = Sdk.Instance;
        Assert.NotNull(sdk);
        Assert.Equal("(singleton) Sdk", sdk!.GameObject.Name);
        Assert.Equal(new[] { "[Singleton] An instance of Sdk is needed in the scene, so '(singleton) Sdk' was created with DontDestroyOnLoad." }, Lines(LogLevel.Info));
        Logs.Clear();
        // The log was cleared just before, so this also shows that a repeated access neither
        // creates nor reports anything.
        Assert.Same(sdk, Sdk.Instance);
        Assert.Empty(Logs.Lines);
        Assert.Contains(sdk.GameObject, Runtime.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void A_singleton_already_in_the_scene_is_used_and_two_are_an_error_answering_the_first()
    {
        var placed = new GameObject("bridge").AddComponent<Bridge>();
        Assert.Same(placed, Bridge.Instance);
        Assert.Equal(new[] { "[Singleton] Using instance already created: bridge" }, Lines(LogLevel.Info));

        // The reset makes Bridge forget its instance, so the next access searches the scene again
        // and meets both components.
        V.ResetForTests();
        new GameObject("second").AddComponent<Bridge>();
        Assert.Same(placed, Bridge.Instance);
        Assert.Equal(new[] { "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it." }, Lines(LogLevel.Error));
    }

    [Fact]
    public void After_any_instance_is_destroyed_the_singleton_answers_none_for_the_rest_of_the_run()
    {
        var first = Sdk.Instance!;
        var other = new GameObject("other").AddComponent<Sdk>();
        // The destroyed component is the spare one, not the one Instance returned. The type still
        // counts as destroyed, so Instance answers null although first is alive.
        EngineObject.Destroy(other.GameObject);
        Step();

        Assert.Null(Sdk.Instance);
        Assert.Equal(new[] { "[Singleton] Instance 'Sdk' already destroyed on application quit. Won't create again - returning null." }, Lines(LogLevel.Warning));
        Assert.False(first.IsDestroyed);
    }
}
