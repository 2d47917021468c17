/*
 * Opens panels whose instances come from bundles by way of VUIPoolAssets and the panel pool,
 * instead of from templates registered in code. The constructor adds the UI module to the
 * fixture's entry, initialises all modules and registers a "test_panel" template kind. Each test
 * then writes the package content and its manifest, adds a panel and waits for the open callback
 * or state.
 */
using Engine;
using Engine.UI;
using Framework.Tests.resources;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Panels whose templates come from bundles through the pool module.</summary>
public sealed class UiPoolAssetsTests : ResourcesFixture
{
    private readonly VUIModule _ui;

    public UiPoolAssetsTests()
    {
        var entryObject = GameObject.Find("entry")!;
        VUIModule.CreateTemplateCanvas(entryObject);
        _ui = new VUIModule(entryObject, new VUIPoolAssets());
        // The module has to be added before Initialize, which initialises the modules registered
        // so far.
        Entry.registry.AddModule(_ui);
        Initialize();
        VTemplateRegistry.RegisterKind("test_panel", data =>
        {
            var go = GameObject.Create<RectTransform>(data.name);
            go.AddComponent<TestView>();
            GameObject.Create<RectTransform>("ok_button", go.Transform).AddComponent<Button>();
            return go;
        });
    }

    [Fact]
    public void A_panel_borrows_its_instance_from_the_panel_pool_and_gives_it_back_when_destroyed()
    {
        // The bundle is only JSON naming the template kind, which the factory above turns into an
        // object. It must exist before LoadManifest, because the manifest lists the files present
        // at that moment.
        var path = Package.AddText("assets/vpanels/a_panel.prefab", "{\"template\":\"test_panel\"}");
        LoadManifest();
        var a = new PanelA();
        _ui.AddLogic(a, true);
        Assert.True(_ui.OpenPanel<PanelA>(false, null, null));
        Until(() => a.isOpened, 120);
        var pool = V.Pool<VPanelPool>()!;
        Assert.Equal(1, pool.UsingCount(path));
        Assert.NotNull(a.GetView<TestView>()!.ok_button);
        Assert.Same(a.canvas!.Transform, a.gameobject!.Transform.Parent);

        _ui.ClosePanel<PanelA>(true, null);
        Step(2);
        // Closing alone is not what returns the instance here; after DoDestroy the counts go from
        // one in use to none in use and one idle.
        a.DoDestroy();
        Assert.Equal(0, pool.UsingCount(path));
        Assert.Equal(1, pool.IdleCount(path));
    }

    [Fact]
    public void A_panel_whose_bundle_is_missing_stays_closed_and_its_caller_hears_of_it()
    {
        LoadManifest();
        var a = new PanelA();
        _ui.AddLogic(a, true);
        VPanel? told = null;
        // The callback receives the panel itself even on failure, so a caller has to look at
        // isOpened or templateFailed to tell the outcomes apart.
        _ui.OpenPanel<PanelA>(false, p => told = p, null);
        Until(() => told is not null, 120);
        Assert.False(a.isOpened);
        Assert.True(a.templateFailed);
        // A failed panel must not take a place in the dynamic stack, or it would count when levels
        // are given out.
        Assert.Empty(_ui.dynamicDepthPanels);
    }
}
