/*
 * Checks where the vertical, horizontal and grid groups put their children, and the preferred size
 * they report for padding, spacing and cells. Group creates a container in the top-left corner of
 * its canvas, so the expected rectangles can be read as offsets from the group's own corner. Most
 * of the tests call UpdateLayout on the canvas before reading a rectangle; the fitter test runs
 * whole frames instead.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    private readonly UiFixture _ui = new();

    /// <summary>
    /// Pivot and anchors all sit at the top left, so the group's corner is at window (0, 0) and a
    /// change of its height moves only the bottom edge.
    /// </summary>
    private static RectTransform Group<T>(Transform parent, Vector2 size) where T : Component, new()
    {
        var rt = UiFixture.Element("group", parent, Vector2.Zero, size, pivot: new Vector2(0, 1));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.GameObject.AddComponent<T>();
        return rt;
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_with_padding_and_spacing()
    {
        var canvas = _ui.Canvas();
        var g = Group<VerticalLayoutGroup>(canvas.Transform, new(300, 800));
        var v = g.GameObject.GetComponent<VerticalLayoutGroup>()!;
        v.Padding = new RectOffset(10, 10, 20, 0);
        v.Spacing = 5;
        var a = UiFixture.Element("a", g, Vector2.Zero, new(100, 40));
        var hidden = UiFixture.Element("hidden", g, Vector2.Zero, new(100, 1000));
        hidden.GameObject.SetActive(false);
        // The pivot differs from that of "a" on purpose: the group has to place the rectangle's
        // edges, whatever point the child is positioned by.
        var b = UiFixture.Element("b", g, Vector2.Zero, new(50, 60), pivot: new Vector2(0, 0));
        canvas.UpdateLayout();

        RectTransformTests.AssertRect(new Rect(10, 20, 100, 40), a.ScreenRect);
        // b starts at 20 + 40 + 5 = 65, so the hidden child takes neither its 1000 nor a second
        // gap. The preferred size is 10 + 100 + 10 wide, from the widest child, and 20 + 40 + 5 +
        // 60 high.
        RectTransformTests.AssertRect(new Rect(10, 65, 50, 60), b.ScreenRect);
        Assert.Equal(new Vector2(120, 125), v.PreferredSize);
    }

    [Fact]
    public void A_horizontal_group_centres_its_row_and_can_stretch_children_across()
    {
        var canvas = _ui.Canvas();
        var g = Group<HorizontalLayoutGroup>(canvas.Transform, new(400, 100));
        var h = g.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.ChildControlHeight = true;
        h.ChildForceExpandHeight = true;
        var a = UiFixture.Element("a", g, Vector2.Zero, new(100, 30));
        var b = UiFixture.Element("b", g, Vector2.Zero, new(90, 30));
        canvas.UpdateLayout();

        // The row is 100 + 10 + 90 = 200 wide in a group of 400, so 100 is left on either side and
        // b starts at 100 + 100 + 10 = 210. Widths stay as set, since only the height is
        // controlled.
        RectTransformTests.AssertRect(new Rect(100, 0, 100, 100), a.ScreenRect);
        RectTransformTests.AssertRect(new Rect(210, 0, 90, 100), b.ScreenRect);
    }

    /// <summary>
    /// Flexible fits as many columns as the width allows: 480 less 40 of padding is 440, three
    /// cells need 410 and four 550, so 3 columns and 4 rows. Two fixed rows give 10 / 2 = 5
    /// columns, even though these are wider than the group.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 4, 10, 4, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 10, 5, 2)]
    [InlineData(GridConstraint.Flexible, 1, 10, 3, 4)]
    public void A_grid_fills_rows_of_equal_cells(GridConstraint constraint, int count, int children, int columns, int rows)
    {
        var canvas = _ui.Canvas();
        var g = Group<GridLayoutGroup>(canvas.Transform, new(480, 1000));
        var grid = g.GameObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(130, 100);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(20, 20, 20, 20);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var items = Enumerable.Range(0, children).Select(i => UiFixture.Element($"i{i}", g, Vector2.Zero, new(1, 1))).ToList();
        canvas.UpdateLayout();

        var last = items[^1].ScreenRect;
        // Cells fill row by row, so index 9 in 3 columns is column 0, row 3. Steps are cell plus
        // spacing, 140 across and 120 down, which puts it at (20, 380).
        var lastCol = (children - 1) % columns;
        var lastRow = (children - 1) / columns;
        RectTransformTests.AssertRect(new Rect(20 + lastCol * 140, 20 + lastRow * 120, 130, 100), last);
        Assert.Equal(40 + rows * 100 + (rows - 1) * 20, grid.PreferredSize.Y, 3);
    }

    [Fact]
    public void A_content_size_fitter_grows_the_content_with_its_rows_each_frame()
    {
        var canvas = _ui.Canvas();
        var content = Group<VerticalLayoutGroup>(canvas.Transform, new(300, 0));
        // The group starts with no height, so the 250 below can come only from the fitter: five
        // rows of 50 without spacing.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) UiFixture.Element($"row{i}", content, Vector2.Zero, new(300, 50));
        _ui.Frames();
        Assert.Equal(250, content.Size.Y, 3);
        UiFixture.Element("row5", content, Vector2.Zero, new(300, 50));
        _ui.Frames();
        Assert.Equal(300, content.Size.Y, 3);
        RectTransformTests.AssertRect(new Rect(0, 250, 300, 50), content.Find("row5")!.GetComponent<RectTransform>()!.ScreenRect);
    }
}
