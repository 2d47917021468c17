/*
 * Exercises buttons, toggles and sliders through simulated pointer input, and checks that cloned
 * UI trees and path lookups resolve to the right objects. WidgetTests builds widgets with
 * UiFixture, acts on them through the driver or by changing properties, and compares tints, values
 * and the events collected by listeners. UiTreeTests mostly clones a tree and then changes the
 * copy, to show that references inside it were redirected. The canvas is as wide as the 720-pixel
 * window, so pointer coordinates match canvas units, with the centre at (360, 640).
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Testing;
using Xunit;

namespace Engine.Tests.UI;

public class WidgetTests
{
    private readonly UiFixture _ui = new();
    private readonly UiTestDriver _driver;

    public WidgetTests() => _driver = new UiTestDriver(_ui.Runtime);

    [Fact]
    public void A_button_tints_on_hover_and_press_and_ignores_clicks_when_not_interactable()
    {
        var canvas = _ui.Canvas();
        var (button, clicks) = UiFixture.Button("ok_button", canvas.Transform, Vector2.Zero, new(200, 100));
        var image = button.GameObject.GetComponent<Image>()!;
        _ui.Frames();
        Assert.Equal(button.NormalColor, image.Tint);
        // The window's centre is also the button's, so hovering and pressing there are sure to hit
        // it.
        _driver.MoveTo(new Vector2(360, 640));
        Assert.Equal(button.HighlightedColor, image.Tint);
        _driver.Press(new Vector2(360, 640));
        Assert.Equal(button.PressedColor, image.Tint);
        _driver.Release();
        Assert.Equal(1, clicks());

        button.Interactable = false;
        _ui.Frames();
        Assert.Equal(button.DisabledColor, image.Tint);
        // Click still returns true for a disabled button, so its result says nothing about whether
        // OnClick ran; the unchanged count does.
        Assert.True(_driver.Click("Canvas/ok_button"));
        Assert.Equal(1, clicks());
    }

    /// <summary>Two grouped branches of a canvas; the button sits under <see cref="Outer"/>/<see cref="Inner"/>.</summary>
    public sealed record Tree(RectTransform Outer, RectTransform Inner, RectTransform Elsewhere, Button Button)
    {
        /// <summary>
        /// Looked up again on each access, so a row of GroupChanges may destroy, disable or add
        /// groups without the record holding on to an outdated one.
        /// </summary>
        public CanvasGroup OuterGroup => Outer.GameObject.GetComponent<CanvasGroup>()!;
        public CanvasGroup ElsewhereGroup => Elsewhere.GameObject.GetComponent<CanvasGroup>()!;
    }

    // What stands before the change, the change, and whether the button takes input after it (it did not before).
    public static TheoryData<string, Action<Tree>, Action<Tree>, bool> GroupChanges => new()
    {
        { "the group above turned non-interactable", _ => { }, t => t.OuterGroup.Interactable = false, false },
        { "the group above interactable again", t => t.OuterGroup.Interactable = false, t => t.OuterGroup.Interactable = true, true },
        { "a non-interactable group added above", _ => { }, t => t.Inner.GameObject.AddComponent<CanvasGroup>().Interactable = false, false },
        { "the group above destroyed", t => t.OuterGroup.Interactable = false, t => EngineObject.DestroyImmediate(t.OuterGroup), true },
        { "the group above disabled", t => t.OuterGroup.Interactable = false, t => t.OuterGroup.Enabled = false, true },
        { "the group above enabled again", t => { t.OuterGroup.Interactable = false; t.OuterGroup.Enabled = false; }, t => t.OuterGroup.Enabled = true, false },
        { "an inner group ignoring the groups above", t => { t.OuterGroup.Interactable = false; t.Inner.GameObject.AddComponent<CanvasGroup>(); },
            t => t.Inner.GameObject.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true, true },
        { "the button moved out from under the group", t => t.OuterGroup.Interactable = false, t => t.Button.Transform.SetParent(t.Elsewhere), true },
        { "the button's parent moved under a non-interactable group", t => t.ElsewhereGroup.Interactable = false, t => t.Inner.SetParent(t.Elsewhere), false },
        { "a non-interactable group added to the button itself", _ => { }, t => t.Button.GameObject.AddComponent<CanvasGroup>().Interactable = false, false },
    };

    /// <summary>
    /// Each row brings the button into the state opposite to the one it expects, then makes a
    /// single change. In "the group above destroyed", the outer group first disables the button,
    /// and destroying that group must enable it again. A row whose setup already gave the final
    /// state would fail at the first assertion, so a new row has to flip the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void A_button_follows_every_change_of_the_groups_above_it(string change, Action<Tree> before, Action<Tree> act, bool interactable)
    {
        var canvas = _ui.Canvas();
        var outer = UiFixture.Element("outer", canvas.Transform, Vector2.Zero, new(600, 400));
        outer.GameObject.AddComponent<CanvasGroup>();
        var inner = UiFixture.Element("inner", outer, Vector2.Zero, new(400, 300));
        var elsewhere = UiFixture.Element("elsewhere", canvas.Transform, new(0, 400), new(600, 200));
        elsewhere.GameObject.AddComponent<CanvasGroup>();
        // The button is two levels below the outer group, so the rows can add a group between
        // them, move the button alone or move its parent.
        var (button, _) = UiFixture.Button("ok", inner, Vector2.Zero, new(200, 100));
        var image = button.GameObject.GetComponent<Image>()!;
        var tree = new Tree(outer, inner, elsewhere, button);
        before(tree);
        _ui.Frames(2);
        // The row's description is passed as the message, so a failure names the change that was
        // missed.
        Assert.True(button.IsInteractable() == !interactable, change);
        // The tint is checked besides IsInteractable because the two can part: the state may be
        // worked out on request while the image still shows the old colour.
        Assert.Equal(interactable ? button.DisabledColor : button.NormalColor, image.Tint);

        act(tree);
        // One frame has to be enough for a change anywhere above the button to reach its tint.
        _ui.Frames();
        Assert.True(button.IsInteractable() == interactable, change);
        Assert.Equal(interactable ? button.NormalColor : button.DisabledColor, image.Tint);
    }

    [Fact]
    public void Button_listeners_can_be_removed_and_a_throwing_listener_does_not_stop_the_others()
    {
        var log = new RecordingLogSink();
        // The sink is shared by the whole process, so the previous one is kept and put back in the
        // finally block even when an assertion fails.
        var old = Log.SetSink(log);
        try
        {
            var canvas = _ui.Canvas();
            var (button, clicks) = UiFixture.Button("b", canvas.Transform, Vector2.Zero, new(200, 100));
            var extra = 0;
            void Extra() => extra++;
            // Added after the fixture's click counter and before Extra, so the exception falls
            // between two listeners that both have to run.
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(Extra);
            _driver.Click("Canvas/b");
            // This makes a new delegate from the same local function. It can still match the one
            // added above, because delegates are equal when their target and method are.
            button.OnClick.RemoveListener(Extra);
            _driver.Click("Canvas/b");
            // The counter hears both clicks, while Extra hears only the one before its removal.
            Assert.Equal((2, 1), (clicks(), extra));
            Assert.True(log.Contains(LogLevel.Error, "boom"));
        }
        finally { Log.SetSink(old); }
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var canvas = _ui.Canvas();
        var box = UiFixture.Panel("sound_toggle", canvas.Transform, Vector2.Zero, new(80, 80));
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = UiFixture.Panel("check", box.Transform, Vector2.Zero, new(40, 40));
        toggle.Checkmark = check;
        // Fixes the starting state, so the two clicks are known to go from on to off and back to
        // on.
        toggle.SetIsOnWithoutNotify(true);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        _driver.Click("Canvas/sound_toggle");
        Assert.False(toggle.IsOn);
        // The checkmark is hidden by disabling its graphic; its game object is left alone.
        Assert.False(check.Enabled);
        _driver.Click("Canvas/sound_toggle");
        Assert.Equal(new[] { false, true }, values);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_and_moves_its_fill_and_handle()
    {
        var canvas = _ui.Canvas();
        var track = UiFixture.Panel("volume", canvas.Transform, Vector2.Zero, new(400, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = UiFixture.Element("fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // With no anchorMax given, Element uses the minimum for both, so the handle is pinned to
        // one point on the track's left edge and moves as the slider shifts its anchors.
        var handle = UiFixture.Element("handle", track.Transform, Vector2.Zero, new(20, 40), new(0, 0.5f));
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The 400-wide track is centred and runs from x 160 to 560. A press 100 in is a quarter of
        // the way, which gives 2.5 on the 0 to 10 range and stretches the fill to 0.25.
        _driver.ClickAt(new Vector2(160 + 100, 640));
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);

        // The drag ends at x 460, 300 of 400 along the track, so the value is 7.5 and the handle's
        // anchors are at 0.75.
        _driver.DragFrom(new Vector2(260, 640), new Vector2(200, 0), steps: 5);
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(0.75f, handle.AnchorMin.X, 3);

        // The pointer ends at x 860, well past the track's end at 560, and the value must stop at
        // MaxValue.
        _driver.DragFrom(new Vector2(460, 640), new Vector2(400, 0), steps: 5);
        Assert.Equal(10f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // The last event is the rounded 3, so the one before it must be the 10 from the drag.
        // Switching WholeNumbers on while the value was already whole added no event between them.
        Assert.Equal(10f, values[^2]);
    }
}

/// <summary>
/// Covers what cloning and lookup do to the links between objects, where a mistake shows up as a
/// copy that silently drives the tree it was made from.
/// </summary>
public class UiTreeTests
{
    private readonly UiFixture _ui = new();

    [Fact]
    public void A_cloned_widget_tree_keeps_its_placement_and_settings()
    {
        var canvas = _ui.Canvas();
        var (button, _) = UiFixture.Button("item", canvas.Transform, new(30, -40), new(120, 60));
        var image = button.GetComponent<Image>()!;
        // The settings differ from what a newly added widget would be expected to have, so the
        // copy cannot match just by being built afresh.
        image.Type = ImageType.Filled;
        image.FillAmount = 0.3f;
        image.Color = Color.Red;
        button.Interactable = false;
        var label = UiFixture.Element("label", button.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        label.Content = "Lv 3";
        label.Alignment = TextAnchor.MiddleCenter;

        var copy = GameObject.Instantiate(button.GameObject, canvas.Transform);
        var rt = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(30, -40), rt.AnchoredPosition);
        Assert.Equal(new Vector2(120, 60), rt.SizeDelta);
        var img = copy.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, 0.3f, Color.Red), (img.Type, img.FillAmount, img.Color));
        Assert.False(copy.GetComponent<Button>()!.Interactable);
        var t = copy.Transform.Find("label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(("Lv 3", TextAnchor.MiddleCenter), (t.Content, t.Alignment));
        // Both share the canvas as parent, so equal anchors, position and size must also give the
        // same rectangle on screen.
        RectTransformTests.AssertRect(button.GetComponent<RectTransform>()!.ScreenRect, rt.ScreenRect);
    }

    [Fact]
    public void Cloned_widgets_point_into_their_own_copy_of_the_tree()
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = ScrollRectTests.BuildList(canvas, rows: 20, rowHeight: 100);
        var track = UiFixture.Panel("volume", canvas.Transform, new(0, 500), new(400, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = UiFixture.Element("fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        slider.FillRect = fill;
        slider.Value = 0;
        slider.TargetGraphic = fill.GameObject.AddComponent<Image>();

        var scrollCopy = GameObject.Instantiate(scroll.GameObject, canvas.Transform).GetComponent<ScrollRect>()!;
        var sliderCopy = GameObject.Instantiate(track.GameObject, canvas.Transform).GetComponent<Slider>()!;
        // A plain copy of the field would leave the clone scrolling the first list. The reference
        // has to lead to the object at the same path inside the copy.
        Assert.NotSame(content, scrollCopy.Content);
        Assert.Same(scrollCopy.Transform.Find("viewport/content"), scrollCopy.Content);
        Assert.Same(scrollCopy.Transform.Find("viewport"), scrollCopy.Viewport);
        // TargetGraphic refers to a component and not to a transform, so redirecting has to work
        // for that kind of reference as well.
        Assert.Same(sliderCopy.Transform.Find("fill")!.GameObject.GetComponent<Image>(), sliderCopy.TargetGraphic);

        sliderCopy.Value = 0.5f;
        Assert.Equal(0.5f, sliderCopy.FillRect!.AnchorMax.X, 3);
        // The first fill was built with AnchorMax at (1, 1), so 0 shows that its own slider drives
        // it and that the copy's 0.5 did not reach it.
        Assert.Equal(0f, fill.AnchorMax.X, 3);
        // Twenty rows of 100 in a 500-high view leave 1500 units to scroll, so the copy has room
        // to move, and the first list must stay exactly at 0.
        scrollCopy.Velocity = new Vector2(0, 500);
        _ui.Frames(5);
        Assert.True(scrollCopy.Content!.AnchoredPosition.Y > 0);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_slider_deep_in_an_inactive_template_keeps_its_own_fill_when_cloned()
    {
        var canvas = _ui.Canvas();
        var root = UiFixture.Element("panel", canvas.Transform, Vector2.Zero, new(500, 500));
        var track = UiFixture.Panel("bar", root.Transform, new(0, 0), new(400, 40));
        var fill = UiFixture.Element("fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // The slider sits below the cloned root and its fill one level further down, so the
        // reference has to be redirected within a nested part of the tree.
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // Switched off before cloning, so the copy is made from a template whose widgets are
        // inactive, and only the copy is switched on afterwards.
        root.GameObject.SetActive(false);

        var copy = GameObject.Instantiate(root.GameObject, canvas.Transform);
        copy.SetActive(true);
        _ui.Frames(2);
        var copySlider = copy.Transform.Find("bar")!.GameObject.GetComponent<Slider>()!;
        Assert.Same(copy.Transform.Find("bar/fill"), copySlider.FillRect);
        // Checks the link by its effect too: the value has to move the fill that belongs to the
        // copy.
        copySlider.Value = 0.25f;
        Assert.Equal(0.25f, copySlider.FillRect!.AnchorMax.X, 3);
    }

    [Fact]
    public void Paths_find_canvases_under_an_entry_object_even_while_disabled()
    {
        var entry = new GameObject("Entry");
        var canvasGo = GameObject.Create<RectTransform>("confirm_panel_canvas", entry.Transform);
        // Only the canvas component is disabled; its game object stays active. A lookup that went
        // through enabled canvases alone would miss it.
        canvasGo.AddComponent<Canvas>().Enabled = false;
        var ok = UiFixture.Element("ok_button", UiFixture.Element("confirm_panel", canvasGo.Transform, Vector2.Zero, new(10, 10)), Vector2.Zero, new(5, 5));
        Assert.Same(ok.GameObject, UiQuery.Find("Entry/confirm_panel_canvas/confirm_panel/ok_button"));
        // A path may also start at the canvas itself, leaving out the plain object above it.
        Assert.Same(ok.GameObject, UiQuery.Find("confirm_panel_canvas/confirm_panel/ok_button"));
        // Each part of a path must name a direct child. Leaving out confirm_panel finds nothing,
        // although ok_button exists deeper down.
        Assert.Null(UiQuery.Find("Entry/confirm_panel_canvas/ok_button"));
        Assert.Null(UiQuery.Find(""));
    }
}
