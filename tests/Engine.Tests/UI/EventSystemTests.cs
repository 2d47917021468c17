/*
 * Checks how pointer input becomes UI events: which object is hit, which handler receives the
 * event, and when a press counts as a click, a drag or a selection. The driver moves, presses and
 * releases a simulated pointer through the fixture's runtime, while some tests set the raw input
 * and step frames themselves. Results are read from click counters, from components that record
 * the order of their callbacks, and from the log. Positions are window pixels with y down, and
 * (360, 640) is the centre where elements at zero offset sit. The current event system and the log
 * sink are reached through static members, so tests that replace the sink put the old one back.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Testing;
using Xunit;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    private readonly UiFixture _ui = new();
    private readonly UiTestDriver _driver;

    /// <summary>
    /// The fixture is created by its field initialiser, which runs before this body, so the driver
    /// gets a live runtime.
    /// </summary>
    public EventSystemTests() => _driver = new UiTestDriver(_ui.Runtime);

    /// <summary>
    /// Writes callbacks in the order they arrive, repeats included, so comparing the whole list
    /// also catches extra or misplaced events.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnPointerClick(PointerEventData d) => Events.Add("click");
        public void OnPointerEnter(PointerEventData d) => Events.Add("enter");
        public void OnPointerExit(PointerEventData d) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData d) => Events.Add("begin");
        public void OnDrag(PointerEventData d) => Events.Add("drag");
        public void OnEndDrag(PointerEventData d) => Events.Add("end");
    }

    [Fact]
    public void The_topmost_canvas_then_the_last_sibling_takes_the_hit()
    {
        var low = _ui.Canvas("Low", sortOrder: 0);
        var high = _ui.Canvas("High", sortOrder: 5);
        var (under, underClicks) = UiFixture.Button("under", high.Transform, Vector2.Zero, new(200, 200));
        var (over, overClicks) = UiFixture.Button("over", high.Transform, Vector2.Zero, new(100, 100));
        // The low button is created last and is the largest, so neither creation order nor size
        // can explain the higher canvas winning at the centre.
        var (lowButton, lowClicks) = UiFixture.Button("low_button", low.Transform, Vector2.Zero, new(400, 400));
        _ui.Frames();

        // The half widths are 50, 100 and 200, so offsets of 0, 80 and 150 each reach a different
        // button: the top one, the one beneath it, and the one on the lower canvas.
        _driver.ClickAt(new Vector2(360, 640));
        _driver.ClickAt(new Vector2(360 + 80, 640));
        _driver.ClickAt(new Vector2(360 + 150, 640));
        Assert.Equal((1, 1, 1), (overClicks(), underClicks(), lowClicks()));

        // Re-sorting the canvases changes who is on top.
        low.SortOrder = 10;
        _driver.ClickAt(new Vector2(360, 640));
        Assert.Equal(2, lowClicks());
    }

    [Fact]
    public void A_press_and_release_within_one_read_is_held_for_a_frame_then_a_click()
    {
        var canvas = _ui.Canvas();
        var (button, clicks) = UiFixture.Button("quick", canvas.Transform, Vector2.Zero, new(200, 200));
        var recorder = button.GameObject.AddComponent<Recorder>();
        _ui.Frames();
        var input = _ui.Runtime.Input;
        var at = new Vector2(360, 640);
        _driver.MoveTo(at);
        // Moving onto the button has already recorded an enter, which would upset the exact lists
        // below.
        recorder.Events.Clear();

        // The frame that read the tap sees the button go down and stay held, as a press held over a frame does.
        _ui.Null.NextInput.LeftTapped = true;
        _ui.Runtime.Frame(UiTestDriver.FrameSeconds);
        _ui.Null.NextInput.LeftTapped = false;
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0) && !input.GetMouseButtonUp(0));
        Assert.Equal(new[] { "down" }, recorder.Events);
        // The release is delivered one frame later, and the click comes with it.
        _ui.Runtime.Frame(UiTestDriver.FrameSeconds);
        Assert.True(input.GetMouseButtonUp(0) && !input.GetMouseButton(0) && !input.GetMouseButtonDown(0));
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Events);
        Assert.Equal(1, clicks());

        // Two taps read one after the other run together into one press.
        recorder.Events.Clear();
        _ui.Null.NextInput.LeftTapped = true;
        // The flag stays set for two frames. The second tap arrives while the first is still held,
        // so it keeps the button down without a new down event, and the release waits for the
        // third frame.
        _ui.Runtime.RunFrames(2, UiTestDriver.FrameSeconds);
        _ui.Null.NextInput.LeftTapped = false;
        Assert.True(input.GetMouseButton(0) && !input.GetMouseButtonDown(0));
        _ui.Runtime.Frame(UiTestDriver.FrameSeconds);
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Events);
        Assert.Equal(2, clicks());
        Assert.False(button.IsPressed);
        Assert.False(_ui.Runtime.Input.GetMouseButton(0));

        // One tap is one click: the next frames read nothing.
        _ui.Frames(3);
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0));
        Assert.Equal(2, clicks());

        // Off the button it clicks nothing, and a tap reported while the button is held is no extra press.
        _driver.Tap(new Vector2(40, 40));
        _driver.Press(at);
        _ui.Null.NextInput.LeftTapped = true;
        _ui.Runtime.Frame(UiTestDriver.FrameSeconds);
        _ui.Null.NextInput.LeftTapped = false;
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0));
        _driver.Release();
        Assert.Equal(3, clicks());
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_only_stop_interaction()
    {
        var canvas = _ui.Canvas();
        // The back button and the panel have the same size and place, so whatever the panel lets
        // through lands on the back button.
        var (back, backClicks) = UiFixture.Button("back", canvas.Transform, Vector2.Zero, new(300, 300));
        var panel = UiFixture.Panel("panel", canvas.Transform, Vector2.Zero, new(300, 300));
        var (front, frontClicks) = UiFixture.Button("front", panel.Transform, Vector2.Zero, new(100, 100));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        _ui.Frames();

        // A group that is not interactable still catches the pointer: the front button ignores the
        // click and the one behind never sees it.
        group.Interactable = false;
        _driver.ClickAt(new Vector2(360, 640));
        Assert.Equal((0, 0), (frontClicks(), backClicks()));
        Assert.False(front.IsInteractable());

        // Now the whole group is skipped by hit tests, panel included, so the click reaches the
        // back button.
        group.BlocksRaycasts = false;
        _driver.ClickAt(new Vector2(360, 640));
        Assert.Equal((0, 1), (frontClicks(), backClicks()));

        group.Interactable = true;
        group.BlocksRaycasts = true;
        _driver.ClickAt(new Vector2(360, 640));
        Assert.Equal((1, 1), (frontClicks(), backClicks()));
    }

    [Fact]
    public void A_mask_clips_hits_and_a_disabled_raycaster_or_hidden_object_takes_none()
    {
        var canvas = _ui.Canvas();
        var view = UiFixture.Element("view", canvas.Transform, Vector2.Zero, new(200, 200));
        view.GameObject.AddComponent<RectMask>();
        // The view covers window y 540 to 740 and the item 390 to 590, so only the strip from 540
        // to 590 can be hit. The click at 520 is on the item but clipped; the one at 580 lands.
        var (inside, insideClicks) = UiFixture.Button("item", view, new(0, 150), new(100, 200));
        _ui.Frames();

        _driver.ClickAt(new Vector2(360, 640 - 120));
        Assert.Equal(0, insideClicks());
        _driver.ClickAt(new Vector2(360, 640 - 60));
        Assert.Equal(1, insideClicks());

        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        _driver.ClickAt(new Vector2(360, 640 - 60));
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        inside.GameObject.SetActive(false);
        _driver.ClickAt(new Vector2(360, 640 - 60));
        // Covers both clicks above, one with the raycaster off and one with it back on but the
        // item inactive. Turning the raycaster on again between them keeps the second case from
        // passing for the first one's reason.
        Assert.Equal(1, insideClicks());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_hover_enters_and_exits_the_chain()
    {
        var canvas = _ui.Canvas();
        // The card has no graphic of its own, so the pointer can only hit the icon. The icon has
        // no handlers, and the events climb to the card.
        var card = UiFixture.Element("card", canvas.Transform, Vector2.Zero, new(300, 300));
        var rec = card.GameObject.AddComponent<Recorder>();
        UiFixture.Panel("icon", card, Vector2.Zero, new(100, 100));
        _ui.Frames();

        _driver.MoveTo(new Vector2(360, 640));
        _driver.Press(new Vector2(360, 640));
        _driver.Release();
        _driver.MoveTo(new Vector2(10, 10));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Events);
    }

    [Fact]
    public void Switching_the_event_system_off_mid_press_ends_it_without_a_click()
    {
        var canvas = _ui.Canvas();
        var area = UiFixture.Panel("area", canvas.Transform, Vector2.Zero, new(300, 300));
        var rec = area.GameObject.AddComponent<Recorder>();
        _driver.MoveTo(new Vector2(360, 640));
        _driver.Press(new Vector2(360, 640));
        // The 60-pixel move passes the drag threshold, so both a press and a drag are open when
        // the event system is switched off.
        _driver.MoveTo(new Vector2(360, 700));
        EventSystem.Current.Enabled = false;
        _driver.Wait(1);
        _driver.Release();
        EventSystem.Current.Enabled = true;
        // Compared after the late release and the switch back on, so a second up or a click caused
        // by either would fail here. The interrupted press must still close with up, end and exit,
        // in that order, or handlers would stay stuck in a pressed or dragging state.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end", "exit" }, rec.Events);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_no_click()
    {
        var canvas = _ui.Canvas();
        var (button, clicks) = UiFixture.Button("b", canvas.Transform, Vector2.Zero, new(100, 100));
        button.GameObject.GetComponent<Image>()!.Color = Color.White;
        _ui.Frames();
        _driver.Press(new Vector2(360, 640));
        Assert.True(button.IsPressed);
        // The button covers y 590 to 690, so the pointer is well clear of it on release. The
        // pressed state must end even though no click is sent.
        _driver.MoveTo(new Vector2(360, 900));
        _driver.Release();
        Assert.Equal(0, clicks());
        Assert.False(button.IsPressed);
    }

    /// <summary>Travel of a press under and over the drag threshold of 10 px.</summary>
    [Theory]
    [InlineData(6f, true, false)]
    [InlineData(9.5f, true, false)]
    [InlineData(14f, false, true)]
    [InlineData(120f, false, true)]
    public void A_press_that_travels_past_the_threshold_drags_instead_of_clicking(float travel, bool clicked, bool dragged)
    {
        var canvas = _ui.Canvas();
        var area = UiFixture.Element("area", canvas.Transform, Vector2.Zero, new(600, 600));
        area.GameObject.AddComponent<Image>();
        var rec = area.GameObject.AddComponent<Recorder>();
        _ui.Frames();
        // The travel is split over four moves. A 14-pixel travel averages 3.5 per move, so it
        // drags only if distance is measured from the press point and not from one move to the
        // next.
        _driver.DragFrom(new Vector2(360, 640), new Vector2(0, travel), steps: 4);
        Assert.Equal(clicked, rec.Events.Contains("click"));
        Assert.Equal(dragged, rec.Events.Contains("begin") && rec.Events.Contains("end"));
        // The up event comes before the end of the drag, so a handler can rely on end being last.
        if (dragged) Assert.Equal("end", rec.Events[^1]);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scroll_view_scrolls_and_does_not_click()
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = ScrollRectTests.BuildList(canvas, rows: 20, rowHeight: 100);
        // The button handles the press, but the drag has to pass up to the scroll view that
        // contains it.
        var (_, clicks) = UiFixture.Button("ok_button", content.Find("row3")!, Vector2.Zero, new(200, 80));
        _ui.Frames();
        var start = content.AnchoredPosition.Y;

        // Negative y moves the pointer up the window, which pulls the content up and raises its
        // anchored y. Most of the 150 pixels must arrive, and the release must not count as a
        // click even though it began on the button.
        Assert.True(_driver.Drag("Canvas/scroll/viewport/content/row3/ok_button", new Vector2(0, -150), steps: 6));
        Assert.Equal(0, clicks());
        Assert.True(content.AnchoredPosition.Y > start + 100);

        // Stops the remaining scroll motion so the row stays put while the driver finds and clicks
        // it. This also shows that the earlier drag left the button usable.
        scroll.StopMovement();
        _driver.Wait(2);
        Assert.True(_driver.Click("Canvas/scroll/viewport/content/row3/ok_button"));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_covered_or_missing_widget_cannot_be_clicked_by_the_driver()
    {
        var recorder = new RecordingLogSink();
        // The sink is shared by the whole process, so the old one is restored in the finally block
        // even when an assertion fails.
        var old = Log.SetSink(recorder);
        try
        {
            var canvas = _ui.Canvas();
            var (_, clicks) = UiFixture.Button("ok_button", canvas.Transform, Vector2.Zero, new(100, 100));
            UiFixture.Panel("cover", canvas.Transform, Vector2.Zero, new(300, 300));
            _ui.Frames();
            // The driver refuses when another widget is in front instead of clicking through it:
            // it returns false, logs which widget is in the way, and sends no click. A path that
            // matches nothing also returns false.
            Assert.False(_driver.Click("Canvas/ok_button"));
            Assert.False(_driver.Click("Canvas/nothing"));
            Assert.Equal(0, clicks());
            Assert.True(recorder.Contains(LogLevel.Error, "covered by 'cover'"));
            Assert.NotNull(UiQuery.Find("Canvas/cover"));
            Assert.NotNull(UiQuery.Find<Button>("ok_button"));
        }
        finally { Log.SetSink(old); }
    }

    private sealed class Selectee : Component, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
    {
        public readonly List<string> Events = new();
        public void OnSelect(PointerEventData d) => Events.Add("select");
        public void OnDeselect(PointerEventData d) => Events.Add("deselect");
        /// <summary>
        /// The callback can repeat while the object stays selected, so consecutive updates are
        /// stored once. The expected list then doesn't depend on how many frames pass.
        /// </summary>
        public void OnUpdateSelected(PointerEventData d) { if (Events.Count == 0 || Events[^1] != "update") Events.Add("update"); }
    }

    [Fact]
    public void A_press_selects_the_nearest_select_handler_until_a_press_elsewhere()
    {
        var canvas = _ui.Canvas();
        var field = UiFixture.Panel("field", canvas.Transform, Vector2.Zero, new(200, 100));
        var sel = field.GameObject.AddComponent<Selectee>();
        // The glyph lies over the click point and handles nothing, so selection has to climb to
        // its parent.
        UiFixture.Panel("glyph", field.Transform, Vector2.Zero, new(20, 20));
        _driver.ClickAt(new Vector2(360, 640));
        _driver.Wait(3);
        // The selection outlasts the release and the wait; it is the press on empty space below
        // that clears it.
        Assert.Same(field.GameObject, EventSystem.Current.CurrentSelected);
        _driver.ClickAt(new Vector2(50, 50));
        Assert.Null(EventSystem.Current.CurrentSelected);
        Assert.Equal(new[] { "select", "update", "deselect" }, sel.Events);
    }

    [Fact]
    public void The_event_system_answers_whether_a_point_is_over_the_ui()
    {
        var canvas = _ui.Canvas();
        UiFixture.Panel("p", canvas.Transform, Vector2.Zero, new(100, 100));
        var deco = UiFixture.Panel("deco", canvas.Transform, new(200, 0), new(100, 100));
        deco.RaycastTarget = false;
        Assert.True(EventSystem.Current.IsPointerOverUi(new Vector2(360, 640)));
        // The decoration is drawn at x 510 to 610, so this point is on it, but it isn't a raycast
        // target and doesn't count as UI.
        Assert.False(EventSystem.Current.IsPointerOverUi(new Vector2(560, 640)));
        Assert.Single(EventSystem.Current.RaycastAll(new Vector2(360, 640)));
    }

    [Fact]
    public void Each_press_and_release_is_logged_with_its_point_frame_and_what_it_reached()
    {
        var canvas = _ui.Canvas("Menu");
        UiFixture.Button("ok", canvas.Transform, Vector2.Zero, new(200, 200));
        _ui.Frames();
        var sink = new RecordingLogSink();
        var previous = Log.SetSink(sink);
        try
        {
            _driver.ClickAt(new Vector2(360, 640));
            _driver.Tap(new Vector2(20, 30));
            // Holds back presses over the whole window, so the third press is logged as held back
            // and never reaches the button.
            EventSystem.Current.HoldPresses(1f, new Rect(0, 0, 720, 1280));
            _driver.ClickAt(new Vector2(360, 640));
        }
        finally { Log.SetSink(previous); }

        var lines = sink.Lines.Select(l => l.Message).Where(m => m.StartsWith("input: ")).ToArray();
        // Three presses and three releases. A release reads "clicks" only when it completes a
        // click; after the held press it is over the same button but reads "over".
        Assert.Equal(6, lines.Length);
        Assert.Matches(@"^input: press at \(360, 640\) frame \d+ on Menu/ok$", lines[0]);
        Assert.Matches(@"^input: release at \(360, 640\) frame \d+ clicks Menu/ok$", lines[1]);
        Assert.Matches(@"^input: press at \(20, 30\) frame \d+ \(quick tap\) on nothing$", lines[2]);
        Assert.Matches(@"^input: release at \(20, 30\) frame \d+ over nothing$", lines[3]);
        Assert.Matches(@"^input: press at \(360, 640\) frame \d+ held back: ", lines[4]);
        Assert.Matches(@"^input: release at \(360, 640\) frame \d+ over Menu/ok$", lines[5]);
    }
}
