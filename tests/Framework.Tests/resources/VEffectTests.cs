/*
 * Checks the life of a timed effect from creation to the return of its model to the effect pool.
 * Start creates an effect for a sheet row and hands it to a registered host module, which updates
 * it as frames pass. The model loads in the background, so tests wait for it before they measure
 * the delay and life time. The constructor must register the host, the template kind and the sheet
 * before an effect can start.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Timed effects: shown after their delay and stopped after their life time, on game time.</summary>
public sealed class VEffectTests : ResourcesFixture
{
    private const string Fx = "bundle_resources/assets/veffects/fx.prefab";
    private readonly EffectHost _host = new();

    public VEffectTests()
    {
        Assert.True(Entry.registry.AddModule(_host));
        Initialize();
        VTemplateRegistry.RegisterKind("effect", data => new GameObject(data.name));
        Package.AddText("assets/veffects/fx.prefab", "{ \"template\": \"effect\" }");
        // The three rows cover a delay of 0.5 with a life of 1, a life of 0 that ends at once, and
        // a life of -1 for effects the tests stop themselves.
        Package.AddText("assets/vxlsxassets/effect.asset", "key\tresPath\tdelayTime\tlastTime\toriginTime\n" +
            "10001\t" + Fx + "\t0.5\t1\t1\n" +
            "10002\t" + Fx + "\t0\t0\t0\n" +
            "10003\t" + Fx + "\t0\t-1\t0\n");
        LoadManifest();
        var sheets = V.Pool<VSheetDataPool>()!;
        sheets.PreLoadAsset(VSheetLoader.ShortPath("Effect"), null);
        Until(() => sheets.GetSheet<EffectSheetData>() is not null);
    }

    /// <summary>The owner that drives the effects each frame.</summary>
    private sealed class EffectHost : VModule { }

    private VEffectPool Pool => V.Pool<VEffectPool>()!;

    private VEffect Start(int key, bool autoDestroy = true)
    {
        var effect = new VEffect(key, autoDestroy);
        _host.AddToDirveList(effect);
        return effect;
    }

    [Fact]
    public void An_effect_shows_after_its_delay_and_stops_after_its_life_time()
    {
        var effect = Start(10001);
        Until(() => effect.model is not null);
        // The delay is measured from the model's arrival, so loading time does not count towards
        // it.
        var arrived = Time.GameTime;
        Assert.False(effect.isShown);
        var model = effect.model!;
        Until(() => effect.isShown, 60);
        var shownAfter = Time.GameTime - arrived;
        // Time is seen once per frame, so the result may run up to three frames of 1/60 s late,
        // but not early.
        Assert.InRange(shownAfter, 0.5f, 0.5f + 3f / 60f);
        Until(() => effect.isDestroyed, 90);
        var stoppedAfter = Time.GameTime - arrived - shownAfter;
        Assert.InRange(stoppedAfter, 1f, 1f + 3f / 60f);
        // Stopping gives the model back rather than destroying it: none in use, one idle, and
        // inactive so that it is not drawn.
        Assert.Equal(0, Pool.UsingCount(Fx));
        Assert.Equal(1, Pool.IdleCount(Fx));
        Assert.False(model.ActiveInHierarchy);
    }

    [Fact]
    public void With_the_game_paused_an_effect_never_shows()
    {
        var effect = Start(10001);
        Until(() => effect.model is not null);
        // Time is frozen only after the model has arrived, so the delay is the one thing left that
        // can hold the effect back.
        Time.TimeScale = 0f;
        Step(120);
        Assert.False(effect.isShown);
        Assert.False(effect.isDestroyed);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_life_time_of_zero_stops_on_the_first_update()
    {
        var effect = Start(10002);
        Step();
        Assert.True(effect.isDestroyed);
        // The effect is destroyed before this wait; its model still has to end up idle in the pool
        // instead of counting as used.
        Until(() => Pool.IdleCount(Fx) == 1);
        Assert.Equal(0, Pool.UsingCount(Fx));
    }

    [Fact]
    public void Stopped_before_its_model_arrives_an_effect_never_shows()
    {
        // Without autoDestroy, Stop leaves the effect alive: its model still arrives and stays
        // held, but is not shown.
        var kept = Start(10003, autoDestroy: false);
        kept.Stop();
        Until(() => kept.model is not null);
        Step(30);
        Assert.False(kept.isShown);

        var destroyed = Start(10003);
        destroyed.Stop();
        Assert.True(destroyed.isDestroyed);
        // Play on a destroyed effect does nothing except log the warning.
        destroyed.Play();
        Assert.Contains(Lines(LogLevel.Warning), l => l == "特效已经销毁,无法再操作……");
        Step(4);
        // The one model in use belongs to kept; the destroyed effect must not hold another.
        Assert.Equal(1, Pool.UsingCount(Fx));
    }

    [Fact]
    public void An_effect_of_an_unknown_row_shows_nothing()
    {
        var effect = Start(10999);
        Step(10);
        Assert.Null(effect.rowData);
        Assert.Null(effect.model);
        // Without a row there is no resource path, so nothing may be requested.
        Assert.DoesNotContain(Source.requests, r => r.Contains("veffects"));
    }
}
