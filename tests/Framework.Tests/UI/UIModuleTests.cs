/*
 * Drives a live UI module frame by frame and checks its return values, callbacks, state events,
 * log lines and stacking levels. A typical test creates panels, hands them to StartUi, which
 * registers their templates and logic, then requests opens or closes and steps the runtime until
 * the effect shows. Requests and callbacks are separate in time: a call answers at once, while its
 * callback waits for a later update, so the order of asserts and steps matters. The fixture
 * journals events as "type:state@frame", and EventsOf strips that to the states of one type.
 */
using System.Numerics;
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The UI module's opens, closes, callbacks and stacking across the situations a panel can be in.</summary>
public sealed class UIModuleTests : UiModuleFixture
{
    /// <summary>
    /// A false result refuses the open, not the callback: the refused caller is still queued and
    /// told once the panel is open. The order of the list shows callbacks run in request order.
    /// </summary>
    [Fact]
    public void Opening_twice_in_one_frame_refuses_the_second_and_fires_both_callbacks_once()
    {
        var a = new PanelA();
        StartUi(a);
        var calls = new List<string>();
        Assert.True(Ui.OpenPanel<PanelA>(false, _ => calls.Add("first"), null));
        Assert.False(Ui.OpenPanel<PanelA>(false, _ => calls.Add("second"), null));
        // The two refusals log different text, one for a panel still waiting to open and one,
        // further down, for a panel already open.
        Assert.Contains(typeof(PanelA).FullName + ",正在等待打开……", Lines(LogLevel.Info));
        Assert.True(StepUntil(() => a.isOpened));
        // The extra frames give a callback time to fire a second time, which the exact two-entry
        // list would then expose.
        Step(3);
        Assert.Equal(new[] { "first", "second" }, calls);

        // With the panel already open there is nothing to wait for, so a single step is enough for
        // the third callback.
        Assert.False(Ui.OpenPanel<PanelA>(false, _ => calls.Add("third"), null));
        Assert.Contains(typeof(PanelA).FullName + ",已经是打开的……", Lines(LogLevel.Info));
        Step();
        Assert.Equal("third", calls[^1]);
    }

    [Fact]
    public void Closing_before_the_preload_ends_cancels_the_open_and_fires_the_close_callback_next_update()
    {
        var a = new PanelA();
        StartUi(a);
        var opened = false;
        var closed = false;
        Ui.OpenPanel<PanelA>(false, _ => opened = true, null);
        Ui.ClosePanel<PanelA>(false, _ => closed = true);
        // The pending open is withdrawn inside the close call itself, before any frame has run.
        Assert.False(Ui.IsPanelWillOpened(a));
        Step();
        Assert.True(closed);
        // Thirty frames leave room for a preload still under way to finish; it must neither open
        // the panel nor raise even an Opening event, hence the empty journal.
        Step(30);
        Assert.False(opened);
        Assert.False(a.isOpened);
        Assert.Empty(EventsOf<PanelA>());
    }

    /// <summary>
    /// The close callback is lost because the reopen overrides the close, yet the Closed event is
    /// still raised, so listeners see complete pairs: Opening, Opened, Closing, Closed, then
    /// Opening, Opened again.
    /// </summary>
    [Fact]
    public void Reopening_during_the_close_animation_drops_the_close_callbacks_raises_closed_then_opens()
    {
        var a = new PanelA();
        StartUi(a);
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        var closed = false;
        Ui.ClosePanel<PanelA>(false, _ => closed = true);
        // One step puts the panel in Closing without finishing it; the reopen has to land in this
        // window for the test to mean anything.
        Step();
        Assert.Equal(EPanelState.Closing, a.state);
        Assert.True(Ui.OpenPanel<PanelA>(false, null, null));
        Assert.True(StepUntil(() => a.isOpened));
        Step(3);
        Assert.False(closed);
        Assert.Equal(new[] { "Opening", "Opened", "Closing", "Closed", "Opening", "Opened" }, EventsOf<PanelA>());
        Assert.True(a.canvas!.Enabled);
    }

    [Fact]
    public void A_close_callback_runs_even_when_the_panel_was_never_opened()
    {
        StartUi(new PanelA());
        var closed = 0;
        Ui.ClosePanel<PanelA>(true, _ => closed++);
        // The callback is deferred to the next update even though there is nothing to close, so a
        // caller can rely on it not running inside its own call.
        Assert.Equal(0, closed);
        Step();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Level() turns camera depth back into a stacking number, (depth - start) / interval, so the
    /// expected values are small integers whatever the depth constants are.
    /// </summary>
    [Fact]
    public void Levels_follow_open_order_focus_and_fixed_depths()
    {
        var a = new PanelA();
        var b = new PanelB();
        var c = new PanelC();
        var f500 = new Fixed500();
        var f1000 = new Fixed1000();
        StartUi(a, b, c, f500, f1000);
        foreach (var t in new[] { typeof(PanelA), typeof(PanelB), typeof(PanelC) })
        {
            Ui.OpenPanel(t, true, null, null);
            // Stepping between opens lets each one settle before the next, which fixes the order
            // the levels are checked against.
            Step(2);
        }
        Assert.Equal(new[] { 1, 2, 3 }, new[] { Level(a), Level(b), Level(c) });

        // Focus moves A to the end and closes the gap it leaves: B drops from 2 to 1, C from 3 to
        // 2, and A goes from 1 to 3.
        Ui.FocusPanel<PanelA>();
        Assert.Equal(new[] { 1, 2, 3 }, new[] { Level(b), Level(c), Level(a) });
        Assert.True(Ui.IsPanelOnTop(a));

        Ui.OpenPanel<Fixed1000>(true, null, null);
        Step(2);
        Assert.Equal(4, Level(f1000));
        // Fixed panels sort by their fixed depth, not by open order: the 500 panel opens last but
        // takes level 4 and pushes the 1000 panel from 4 to 5.
        Ui.OpenPanel<Fixed500>(true, null, null);
        Step(2);
        Assert.Equal(new[] { 4, 5 }, new[] { Level(f500), Level(f1000) });
        // A fixed panel above does not stop the last dynamic one being the top when fixed depths are left out.
        Assert.True(Ui.IsPanelOnTop(a));
        Assert.False(Ui.IsPanelOnTop(a, containFixDepth: true));
        Assert.Same(f1000, Ui.GetTopPanel(null, true));

        // Closing the top dynamic panel restacks nothing.
        Ui.ClosePanel<PanelA>(true, null);
        // B and C keep 1 and 2 and the fixed panels keep 4 and 5, so level 3 stays empty after A
        // closes.
        Assert.Equal(new[] { 1, 2 }, new[] { Level(b), Level(c) });
        Assert.Equal(new[] { 4, 5 }, new[] { Level(f500), Level(f1000) });
        Assert.True(Ui.IsPanelOnTop(c));
        // A panel on the exclude list cannot be the top one, even though C was just found to be on
        // top.
        Assert.False(Ui.IsPanelOnTop(c, requestOpened: false, excludeList: new List<VPanel> { c }));
    }

    [Fact]
    public void Closing_all_but_a_list_leaves_the_listed_and_the_loading_panels_open()
    {
        var a = new PanelA();
        var b = new PanelB();
        var loading = new LoadingPanel();
        StartUi(a, b, loading);
        foreach (var t in new[] { typeof(PanelA), typeof(PanelB), typeof(LoadingPanel) }) Ui.OpenPanel(t, true, null, null);
        Assert.True(StepUntil(() => a.isOpened && b.isOpened && loading.isOpened));

        // With true the list names the panels to spare: A closes and B stays. The loading panel is
        // not listed but stays too, because its isLoadingPanel is true.
        Ui.ClosePanel(new[] { typeof(PanelB) }, true);
        Step(2);
        Assert.True(a.isClosed);
        Assert.True(b.isOpened);
        Assert.True(loading.isOpened);

        // With false the list names the panels to close: B goes now, while the loading panel stays
        // open even though it is listed.
        Ui.ClosePanel(new[] { typeof(PanelB), typeof(LoadingPanel) }, false);
        Step(2);
        Assert.True(b.isClosed);
        Assert.True(loading.isOpened);
    }

    [Fact]
    public void Unregistered_types_are_refused_with_a_warning()
    {
        StartUi(new PanelA());
        Assert.False(Ui.OpenPanel<PanelB>(true, null, null));
        Assert.Contains(typeof(PanelB).FullName + ",未注册，无法打开!", Lines(LogLevel.Warning));
        Ui.ClosePanel<PanelB>(true, null);
        Assert.Contains("关闭一个未注册的界面," + typeof(PanelB).FullName, Lines(LogLevel.Warning));
        // The cast selects the overload taking a single type. A null type has no name to print, so
        // its warning is a different, shorter one.
        Ui.ClosePanel((Type?)null, true, null);
        Assert.Contains("关闭一个未注册的界面!", Lines(LogLevel.Warning));
        Assert.Null(Ui.GetPanel<PanelB>());
        // A registered panel can be looked up before it has ever been opened.
        Assert.NotNull(V.Panel<PanelA>());
    }

    /// <summary>
    /// Both opens complete together and A was requested first, so A's callback closes B before B's
    /// own turn comes. B's open callback must then be skipped, or its caller would be told of an
    /// open panel that is already closed.
    /// </summary>
    [Fact]
    public void A_callback_that_closes_a_panel_collected_in_the_same_pass_skips_that_panel()
    {
        var a = new PanelA();
        var b = new PanelB();
        StartUi(a, b);
        var bCalls = 0;
        var bClosed = 0;
        Ui.OpenPanel<PanelA>(true, _ => Ui.ClosePanel<PanelB>(true, __ => bClosed++), null);
        Ui.OpenPanel<PanelB>(true, _ => bCalls++, null);
        // B's close callback serves as the end marker: once it has run, the pass that could have
        // called B's open callback is over.
        Assert.True(StepUntil(() => bClosed > 0));
        Assert.Equal(0, bCalls);
    }

    [Fact]
    public void Toggle_opens_a_closed_panel_and_closes_an_open_one()
    {
        var a = new PanelA();
        StartUi(a);
        // The same call is made twice; only the panel's current state decides whether it opens or
        // closes.
        Ui.TogglePanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        Ui.TogglePanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isClosed));
    }

    [Fact]
    public void The_module_hears_every_panel_event_and_the_pointer_test_sees_open_panels()
    {
        var a = new PanelA();
        StartUi(a);
        var heard = new List<EPanelState>();
        Ui.onPanelStateChange += (p, s) => { if (p == a) heard.Add(s); };
        // The middle of the fixture's 720 x 1280 window. It counts as off the UI while the panel
        // is merely registered and as on the UI once it is open.
        var centre = new Vector2(360, 640);
        Step();
        Assert.False(Ui.IsTouchOrMouseOnUI(centre));
        Ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        Assert.True(Ui.IsTouchOrMouseOnUI(centre));
        Assert.Equal(new[] { EPanelState.Opening, EPanelState.Opened }, heard);
    }

    /// <summary>
    /// Names are lower-cased and placed in a folder chosen by kind. Textures get no extension, the
    /// other supported kinds get ".prefab", and the unsupported font kind yields only the bare root
    /// plus an error.
    /// </summary>
    public static TheoryData<string, EUIAsset, string> ShortPaths => new()
    {
        { "confirm_panel", EUIAsset.Panel, "bundle_resources/assets/vpanels/confirm_panel.prefab" },
        { "Bg_01", EUIAsset.Texture, "bundle_resources/assets/v2dtextures/bg_01" },
        { "btn_prop_comp", EUIAsset.Component, "bundle_resources/assets/vcomponents/btn_prop_comp.prefab" },
        { "OhterUI_atlas", EUIAsset.Atlas, "bundle_resources/assets/vatlases/ohterui_atlas.prefab" },
        { "fx_star", EUIAsset.UIEffect, "bundle_resources/assets/veffects/fx_star.prefab" },
        { "main_font", EUIAsset.UIFont, "bundle_resources/" },
    };

    [Theory]
    [MemberData(nameof(ShortPaths))]
    public void Short_paths_of_ui_assets(string name, EUIAsset kind, string expected)
    {
        StartUi();
        Assert.Equal(expected, Ui.GetUIAssetShortPath(name, kind));
        if (kind == EUIAsset.UIFont) Assert.Contains("未支持的类型=UIFont", Lines(LogLevel.Error));
    }

    /// <summary>
    /// The fixture's constructor gives its own entry object a template canvas, so a separate bare
    /// object is needed here. StartUi is bypassed, which leaves Ui unset; the module, template and
    /// panel are therefore registered by hand and the local variable is used throughout.
    /// </summary>
    [Fact]
    public void A_module_without_a_template_canvas_reports_it_and_still_opens_panels()
    {
        var bare = new GameObject("bare_entry");
        var ui = new VUIModule(bare);
        Assert.Contains("缺少UGUI系统的Canvas组件!", Lines(LogLevel.Error));
        Assert.Contains("缺少UI系统的模板相机", Lines(LogLevel.Error));
        Entry.registry.AddModule(ui);
        TestTemplates.Register("a_panel");
        var a = new PanelA();
        ui.AddLogic(a, true);
        ui.OpenPanel<PanelA>(true, null, null);
        Assert.True(StepUntil(() => a.isOpened));
        // enableUI stays false without the template canvas, and that does not keep the panel from
        // opening.
        Assert.False(ui.enableUI);
    }
}
