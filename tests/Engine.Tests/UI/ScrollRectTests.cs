/*
 * Drives a scroll view with pointer drags, the wheel, set velocities and direct position changes
 * on a headless 720x1280 engine, and checks where its content comes to rest. BuildList makes the
 * tree; a test then advances frames through the fixture or the driver and reads the content's
 * AnchoredPosition.Y, which grows as the content moves up. Window y grows downwards, so a pointer
 * moving by a negative y scrolls towards later rows. The canvas is scaled to a 720-wide design,
 * the same as the window, so one canvas unit is one pixel here.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Testing;
using Xunit;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UiFixture _ui = new();
    private readonly UiTestDriver _driver;

    /// <summary>
    /// The driver works on the fixture's own runtime, so its input and _ui.Frames advance the same
    /// engine. xUnit creates a new instance for each test case, which gives it a fixture and driver
    /// of its own.
    /// </summary>
    public ScrollRectTests() => _driver = new UiTestDriver(_ui.Runtime);

    /// <summary>
    /// A 600x500 vertical scroll view in the canvas centre: viewport stretched over it, content
    /// anchored to the top with <paramref name="rows"/> rows of <paramref name="rowHeight"/>.
    /// </summary>
    internal static (ScrollRect Scroll, RectTransform Content) BuildList(Canvas canvas, int rows, float rowHeight)
    {
        var root = UiFixture.Element("scroll", canvas.Transform, Vector2.Zero, new(600, 500));
        root.GameObject.AddComponent<Image>();
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        var viewport = UiFixture.Element("viewport", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // Top anchors and a top pivot make AnchoredPosition.Y the distance scrolled, with 0
        // showing the first row at the top edge. The zero width on stretched anchors means the
        // same width as the viewport.
        var content = UiFixture.Element("content", viewport, Vector2.Zero, new(0, rows * rowHeight), new(0, 1), new(1, 1), new(0.5f, 1));
        for (var i = 0; i < rows; i++)
        {
            var row = UiFixture.Element($"row{i}", content, new(0, -i * rowHeight), new(0, rowHeight), new(0, 1), new(1, 1), new(0.5f, 1));
            row.GameObject.AddComponent<Image>();
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void A_fling_glides_on_with_a_decaying_speed_and_stops()
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = BuildList(canvas, rows: 60, rowHeight: 100);
        _ui.Frames();
        _driver.DragFrom(new Vector2(360, 700), new Vector2(0, -200), steps: 5);
        var speeds = new List<float>();
        var positions = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _ui.Frames();
            speeds.Add(scroll.Velocity.Y);
            positions.Add(content.AnchoredPosition.Y);
        }
        Assert.True(speeds[0] > 100);
        // The speed must fall strictly from frame to frame until it is 0. The second condition
        // lets the zeros repeat after the stop, because 0 is not less than 0.
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] < speeds[i - 1] || speeds[i] == 0);
        Assert.True(positions[^1] > positions[0]);
        Assert.True(_ui.Runtime.RunUntil(() => scroll.Velocity == Vector2.Zero, 1200));
        var stopped = content.AnchoredPosition.Y;
        _ui.Frames(10);
        // Compared without a tolerance: once the velocity is zero, further frames may not move the
        // content at all.
        Assert.Equal(stopped, content.AnchoredPosition.Y);
    }

    /// <summary>A drag of 150 px up arriving in one jump or in a few moves: the content follows the pointer all the way from the press.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_drag_moves_the_content_by_the_pointer_travel_from_the_press_even_in_one_jump(int moves)
    {
        var canvas = _ui.Canvas();
        var (_, content) = BuildList(canvas, rows: 20, rowHeight: 100);
        _ui.Frames();
        var start = content.AnchoredPosition.Y;
        var from = new Vector2(360, 700);
        _driver.Press(from);
        for (var i = 1; i <= moves; i++)
        {
            // With moves = 2 the pointer goes to y 625 and then 550, and the content must stand at
            // 75 and then 150. The position is read without running a frame here, so the check
            // relies on MoveTo advancing the runtime.
            _driver.MoveTo(from + new Vector2(0, -150f * i / moves));
            Assert.Equal(start + 150f * i / moves, content.AnchoredPosition.Y, 3);
        }
        _driver.Release();
    }

    [Fact]
    public void Inertia_runs_on_real_time_while_the_game_is_paused()
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = BuildList(canvas, rows: 60, rowHeight: 100);
        Time.TimeScale = 0;
        scroll.Velocity = new Vector2(0, 1000);
        _ui.Frames(10);
        // Ten frames last 1/6 s, about 167 units at 1000 units a second. The bound of 100 leaves
        // room for the slowing, while inertia tied to the zero time scale would leave the content
        // at 0.
        Assert.True(content.AnchoredPosition.Y > 100);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void Flinging_past_the_end_ends_inside_the_content(MovementType movement)
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = BuildList(canvas, rows: 10, rowHeight: 100);
        scroll.MovementType = movement;
        _ui.Frames();
        // The furthest valid scroll is the content height less the view height.
        var maxY = 1000 - 500;
        // At 1/60 s a frame this speed would cover about 333 units in one step, so the end at 500
        // is met almost at once and the 120 frames (2 s) are left for settling.
        scroll.Velocity = new Vector2(0, 20000);
        var overshoot = 0f;
        for (var i = 0; i < 120; i++)
        {
            _ui.Frames();
            overshoot = MathF.Max(overshoot, content.AnchoredPosition.Y - maxY);
        }
        Assert.Equal(maxY, content.AnchoredPosition.Y, 0);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Clamped movement may not pass the end on any sampled frame. Elastic movement has to pass
        // it by more than a unit, which shows that the return to the end came from the spring and
        // not from a clamp.
        if (movement == MovementType.Clamped) Assert.Equal(0, overshoot, 2);
        else Assert.True(overshoot > 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void An_elastic_pull_past_the_top_is_damped_and_springs_back()
    {
        var canvas = _ui.Canvas();
        var (_, content) = BuildList(canvas, rows: 10, rowHeight: 100);
        _ui.Frames();
        _driver.MoveTo(new Vector2(360, 500));
        _driver.Press(new Vector2(360, 500));
        // Ten steps of 30 px pull down by 300 in all, and the last point, y 800, is still inside
        // the view, which ends at 890.
        for (var i = 1; i <= 10; i++) _driver.MoveTo(new Vector2(360, 500 + 30 * i));
        var pulled = content.AnchoredPosition.Y;
        // Negative means past the top. Anything short of -300 shows damping, since an undamped
        // pull would follow the pointer the full 300.
        Assert.True(pulled < -20 && pulled > -300, $"pulled {pulled}");
        _driver.Release();
        _ui.Frames(90);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Normalized_position_value_events_and_stop_movement()
    {
        var canvas = _ui.Canvas();
        var (scroll, content) = BuildList(canvas, rows: 10, rowHeight: 100);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        _ui.Frames();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The first layout is not a change of value, so listeners hear nothing from it.
        Assert.Empty(seen);

        scroll.VerticalNormalizedPosition = 0.5f;
        // The scroll range is 1000 - 500 = 500 and the normalized value runs from 1 at the top to
        // 0 at the bottom, so 0.5 puts the content at 250.
        Assert.Equal(250, content.AnchoredPosition.Y, 2);
        _ui.Frames();
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].Y, 3);

        // Moving the content directly, past the ScrollRect, must still be noticed and reported: 1
        // - 100/500 = 0.8.
        content.AnchoredPosition = new Vector2(0, 100);
        _ui.Frames();
        Assert.Equal(0.8f, seen[^1].Y, 3);

        scroll.Velocity = new Vector2(0, 300);
        _ui.Frames();
        scroll.StopMovement();
        var y = content.AnchoredPosition.Y;
        _ui.Frames(5);
        Assert.Equal(y, content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_limits()
    {
        var canvas = _ui.Canvas();
        var (_, content) = BuildList(canvas, rows: 10, rowHeight: 100);
        _ui.Frames();
        _ui.Null.NextInput.MousePosition = new Vector2(360, 640);
        _ui.Null.NextInput.Wheel = -2;
        _ui.Frames();
        // Two notches give 80 units, so one notch is worth 40.
        Assert.Equal(80, content.AnchoredPosition.Y, 2);
        // Five notches back would be 200 units from 80, so the content must stop at 0 instead of
        // going to -120.
        _ui.Null.NextInput.Wheel = 5;
        _ui.Frames();
        _ui.Null.NextInput.Wheel = 0;
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_viewport_clips_and_only_rows_in_view_are_drawn()
    {
        var canvas = _ui.Canvas();
        BuildList(canvas, rows: 1000, rowHeight: 50);
        _ui.Frames();
        // Background, plus the ten rows the 500-high viewport shows.
        Assert.Equal(11, canvas.LastDrawnGraphics);
        // BuildList puts no RectMask on the viewport, so this one has to come from the scroll view
        // itself.
        Assert.NotNull(UiQuery.Find("Canvas/scroll/viewport")!.GetComponent<RectMask>());
    }
}
