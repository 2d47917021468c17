/*
 * Checks how anchors, pivot, anchored position and size delta turn into rectangles, both in an
 * element's own space, where Y runs up from the pivot, and in the window, where Y runs down from
 * the top. Each test builds elements on a canvas of 720 by 1280 and reads the result through
 * ScreenRect, the local position or a hit test. Most read straight after a write, with no frame in
 * between, so the values have to be worked out on demand. AssertRect is shared with the layout
 * group tests.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// Placement inside a 720x1280 canvas at scale 1: anchors, pivot, anchored position and size
    /// delta, and the window rectangle (x, y down) they give.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(310, 615, 100, 50) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new Rect(10, 20, 100, 50) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new Rect(20, 50, 680, 1180) },
        { "bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(0, 80), new Rect(0, 1170, 720, 80) },
        { "pivot bottom-right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), Vector2.Zero, new(200, 100), new Rect(160, 540, 200, 100) },
        { "right half, moved up", new(0.5f, 0), Vector2.One, new(0.5f, 0.5f), new(0, 100), Vector2.Zero, new Rect(360, -100, 360, 1280) },
    };

    /// <summary>
    /// The first argument only names the case in the test report. For "bottom bar" the width is the
    /// anchors' full 720 and the top is 1280 - 30 - 80 = 1170; for "right half, moved up" the 100
    /// upwards gives a top of -100, as nothing clamps a rectangle to the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var canvas = _ui.Canvas();
        var rt = UiFixture.Element("e", canvas.Transform, pos, size, aMin, aMax, pivot);
        AssertRect(expected, rt.ScreenRect);
        Assert.Equal(expected.Width, rt.Rect.Width, 3);
        // The local rectangle is measured from the pivot, so its corner is at minus the pivot's
        // share of the size: a pivot X of 1 and a width of 200 give -200.
        Assert.Equal(-pivot.X * expected.Width, rt.Rect.X, 3);
        Assert.Equal(-pivot.Y * expected.Height, rt.Rect.Y, 3);
    }

    [Fact]
    public void A_child_follows_its_parents_resize_and_scale_without_notification()
    {
        var canvas = _ui.Canvas();
        var parent = UiFixture.Element("p", canvas.Transform, Vector2.Zero, new(200, 200));
        // Anchored to the left half and full height of the parent with no size of its own, so its
        // whole size comes from the parent.
        var child = UiFixture.Element("c", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        AssertRect(new Rect(260, 540, 100, 200), child.ScreenRect);

        parent.SizeDelta = new Vector2(400, 100);
        AssertRect(new Rect(160, 590, 200, 100), child.ScreenRect);

        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The parent shrinks about its centre at (360, 640) from 400x100 to 200x50 in the window,
        // so its corner is at (260, 615) and the child is half of that width.
        AssertRect(new Rect(260, 615, 100, 50), child.ScreenRect);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_and_world_reads_agree()
    {
        var canvas = _ui.Canvas();
        var rt = UiFixture.Element("e", canvas.Transform, new(10, 20), new(50, 50), new(0, 1), new(1, 1));
        rt.LocalPosition = new Vector3(40, -30, 5);
        // The anchors lie on the canvas's top edge, 640 above its centre, from which local
        // positions count: -30 - 640 = -670. X needs no shift, as the anchors' middle is the
        // centre.
        Assert.Equal(new Vector2(40, -670), rt.AnchoredPosition);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(10, 20);
        _ui.Frames();
        // With both anchors at the centre, anchored and local position are the same; the depth of
        // 5 set earlier must survive the anchored write, which carries only X and Y.
        Assert.Equal(new Vector3(10, 20, 5), rt.LocalPosition);
        rt.LocalAngle = 0;
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        rt.LocalPosition = new Vector3(40, -30, 5);
        Assert.Equal(new Vector2(40, -30), rt.AnchoredPosition);
        Assert.Equal(new Vector3(40, -30, 5), rt.AnchoredPosition3D);
        // The centre is 40 right of and 30 below (360, 640), at (400, 670), and half of 50 is
        // taken off each.
        AssertRect(new Rect(375, 645, 50, 50), rt.ScreenRect);
    }

    [Fact]
    public void Offsets_and_screen_point_conversion_agree_with_the_rectangle()
    {
        var canvas = _ui.Canvas();
        var rt = UiFixture.Element("e", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // OffsetMin insets the left and bottom, OffsetMax the right and top, so the window Y is
        // the top inset of 40 and the height is 1280 - 20 - 40 = 1220.
        AssertRect(new Rect(10, 40, 680, 1220), rt.ScreenRect);
        // Window (10, 1260) is the bottom-left corner, which is the local rectangle's minimum
        // because local Y runs up.
        Assert.True(rt.ScreenPointToLocal(new Vector2(10, 1260), out var local));
        Assert.Equal(rt.Rect.X, local.X, 3);
        Assert.Equal(rt.Rect.Y, local.Y, 3);
        Assert.True(rt.ContainsScreenPoint(new Vector2(11, 41)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(9, 41)));
    }

    [Fact]
    public void A_rotated_element_hit_tests_in_its_own_frame()
    {
        var canvas = _ui.Canvas();
        var rt = UiFixture.Element("bar", canvas.Transform, Vector2.Zero, new(200, 20));
        rt.LocalAngle = 90;
        // Turned upright, the bar reaches 100 above and below its centre but only 10 to each side.
        // Both points are 90 from the centre, so a test against the unturned box would get each of
        // them wrong.
        Assert.True(rt.ContainsScreenPoint(new Vector2(360, 640 - 90)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(360 + 90, 640)));
    }

    /// <summary>
    /// Compares to two decimals, which absorbs the rounding of float arithmetic through nested
    /// transforms.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
