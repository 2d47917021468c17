/*
 * Checks UGUIEndlessScrollV, which keeps widgets only for the rows near the view and rebinds them
 * as the list scrolls. Rows are numbered from 1, while columns and elements count from 0, so row
 * r, column c holds element (r - 1) * columns + c. A row lies at y = -r * pitch, where the pitch
 * is the item height plus top and bottom padding. Tests move the window directly with
 * OnItemListChange, by a jump to an item, or by dragging; Made collects the items created through
 * Make.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The vertical recycling list: layout, the built window while scrolling, reuse of spares, jumps and teardown.</summary>
public sealed class EndlessScrollVTests : ScrollListFixture
{
    /// <summary>One column of 540 x 120 items with 10 above and below: 140 per row, three rows in the 420 view.</summary>
    private UGUIEndlessScrollV<RowItem, int> OneColumn(int count, bool endless = true) =>
        new(Scroll, ViewSize.Y, 1, new Vector2(540, 120), new RectOffset(0, 0, 10, 10), Enumerable.Range(0, count).ToList(), endless, Make, true);

    /// <summary>
    /// Copies the built row numbers into an array, so a later window move cannot change what is
    /// being compared.
    /// </summary>
    private int[] Built(UGUIEndlessScrollV<RowItem, int> list) => list.builtLines.ToArray();

    [Fact]
    public void Ten_elements_in_four_columns_make_three_rows_the_last_holding_eight_and_nine()
    {
        var list = new UGUIEndlessScrollV<RowItem, int>(Scroll, ViewSize.Y, 4, new Vector2(130, 130), new RectOffset(20, 20, 20, 20),
            Enumerable.Range(0, 10).ToList(), true, Make, true);
        // Ten elements over four columns round up to three rows. Row 3, column 1 is element (3 -
        // 1) * 4 + 1 = 9, and column 2 would be element 10, which does not exist.
        Assert.Equal(3, list.itemAllRowCount);
        Assert.True(list.TryToGetScrollItemByIndex(3, 1, out var nine));
        Assert.Equal(9, nine!.bound);
        Assert.False(list.TryToGetScrollItemByIndex(3, 2, out _));
        Assert.Equal(10, Made.Count);
        // Cells of 170: the content is three rows plus the bottom padding high.
        Assert.Equal(3 * 170 + 20, Content.SizeDelta.Y);
        // Columns are centred on the content: with four of them, column c lies at (c - 1.5) * 170.
        // The pitch of 170 is 130 plus 20 of padding on both sides.
        Assert.Equal(new Vector2(-1.5f * 170, -170), Made[0].recttransform!.AnchoredPosition);
        Assert.Equal(new Vector2(-0.5f * 170, -3 * 170), nine.recttransform!.AnchoredPosition);
        // Three rows do not exceed the window, so the list leaves recycling off although it was
        // asked for, and does not subscribe to the scroll.
        Assert.False(list.isListening);
        Assert.Contains(typeof(RowItem).Name + "的_itemAllRowCount 的总数量少于预计数量，不启用无限循环", Lines(LogLevel.Info));
    }

    [Fact]
    public void Unsorted_rows_alternate_direction()
    {
        var list = new UGUIEndlessScrollV<RowItem, int>(Scroll, ViewSize.Y, 3, new Vector2(100, 100), new RectOffset(0, 0, 0, 0),
            Enumerable.Range(0, 6).ToList(), false, Make, false);
        // With the last argument false, odd rows run left to right and even rows right to left.
        // Elements are still bound in order; only the positions are mirrored, so row 2, column 2
        // lies at x = -100.
        Assert.Equal(new[] { -100f, 0f, 100f, 100f, 0f, -100f }, Made.Select(m => m.recttransform!.AnchoredPosition.X));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Made.Select(m => m.bound));
        Assert.Contains("不启用无限循环", Lines(LogLevel.Info));
        Assert.Equal(new Vector2(-100, -200), list.GetPositionByIndex(2, 2));
    }

    /// <summary>
    /// Three visible rows plus two more make five. With five rows or fewer everything is built at
    /// once and nothing needs recycling, so the list listens to the scroll only above that number.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 1, 2, 3, 4, 5 }, true)]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 }, false)]
    [InlineData(4, new[] { 1, 2, 3, 4 }, false)]
    [InlineData(0, new int[0], false)]
    public void Building_makes_the_visible_rows_and_one_spare_each_side(int rows, int[] built, bool listening)
    {
        var list = OneColumn(rows);
        Assert.Equal(3, list.showRowCount);
        Assert.Equal(built, Built(list));
        Assert.Equal(listening, list.isListening);
    }

    [Fact]
    public void Moving_the_window_recycles_rows_into_spares_and_refills_from_them()
    {
        var list = OneColumn(100);
        // Walks down one row at a time, as slow scrolling would. At index i the window spans i - 2
        // to i + 3, so index 10 leaves rows 8 to 13 and row 3 has been recycled.
        for (var i = 1; i <= 10; i++) list.OnItemListChange(i);
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13 }, Built(list));
        Assert.False(list.TryToGetScrollItemByIndex(3, 0, out _));
        Assert.Equal(10, list.lastIndex);

        // Back to 9 the window reaches one row further than it did going down: one item more is made.
        list.OnItemListChange(9);
        Assert.Equal(new[] { 7, 8, 9, 10, 11, 12, 13 }, Built(list));
        Assert.Contains("实例化的Item不够用了！！", Lines(LogLevel.Info));
        var made = Made.Count;
        Assert.Equal(list.showRowCount + 4, made);

        // From then on rows entering the window take the spares that leaving rows give back.
        list.OnItemListChange(10);
        // Going down to 10 drops row 7 into the spares. Returning to 9 takes that spare for row 7
        // again, so the number of items made stays at seven.
        Assert.Equal(1, list.spareCount);
        list.OnItemListChange(9);
        Assert.Equal(made, Made.Count);
        Assert.Equal(0, list.spareCount);
        Assert.True(list.TryToGetScrollItemByIndex(7, 0, out var seven));
        // A reused item must be bound to its new element (row 7 is element 6), shown again and
        // moved, since it still carries the state of its last row.
        Assert.Equal(6, seven!.bound);
        Assert.False(seven.hidden);
        Assert.Equal(new Vector2(0, -7 * 140), seven.recttransform!.AnchoredPosition);

        // A jump recycles everything behind it at once.
        list.OnItemListChange(40);
        Assert.Equal(new[] { 38, 39, 40, 41, 42, 43 }, Built(list));
        Assert.Equal(made, Made.Count);
        // Items that stand for no built row must be hidden, or they would stay visible at their
        // old places.
        Assert.All(Made.Where(m => !list.builtLines.Any(l => list.TryToGetScrollItemByIndex(l, 0, out var it) && it == m)), m => Assert.True(m.hidden));
    }

    [Fact]
    public void Positions_outside_the_content_change_nothing()
    {
        var list = OneColumn(100);
        // One offset lies 50 above the top, the other 50 past the end: content height 100 * 140 +
        // 10, less the view of 420. Overscroll like this must not shift the window.
        foreach (var y in new[] { -50f, 100 * 140 + 10 - 420 + 50 })
        {
            Content.AnchoredPosition = new Vector2(0, y);
            list.OnScrollRectValueChange(Vector2.Zero);
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Built(list));
            Assert.Equal(0, list.lastIndex);
        }
    }

    [Fact]
    public void Going_to_an_item_scrolls_near_it_and_moves_the_window()
    {
        var list = OneColumn(100);
        list.GoToItemPosition(10);
        // The jump stops two rows short, at (10 - 2) * 140, so the item does not sit right at the
        // edge. For item 0 the same sum would be negative, and the result is held at 0.
        Assert.Equal(8 * 140, Content.AnchoredPosition.Y);
        Assert.Equal(10, list.lastIndex);
        list.GoToItemPosition(0);
        Assert.Equal(0, Content.AnchoredPosition.Y);

        list.GoToItemPosition(50);
        list.ResetItemPostion();
        Assert.Equal(Vector2.Zero, Content.AnchoredPosition);
    }

    [Fact]
    public void Refreshing_redraws_the_built_items_only()
    {
        var list = OneColumn(100);
        list.OnItemListChange(10);
        list.RefleshAllShowingItemsState();
        // At index 10 the window is rows 8 to 13, which makes six items to redraw, once each.
        Assert.Equal(6, Made.Count(m => m.refreshes == 1));
        Assert.All(Made.Where(m => m.hidden), m => Assert.Equal(0, m.refreshes));
    }

    [Fact]
    public void Removing_the_list_gives_every_widget_back_and_stops_following_the_scroll()
    {
        var list = OneColumn(100);
        list.OnItemListChange(10);
        // The pool is read through its concrete type to count idle widgets under the row
        // component's short path. After removal that count must equal the number of items made,
        // whether they were shown or spare.
        var pool = (VUITemplatePool)Ui.assetPool;
        var shortPath = VUIModule.ShortPathOf(RowComp, EUIAsset.Component);
        list.RemoveEndlessControll();
        Assert.Equal(Made.Count, pool.IdleCount(shortPath));
        Assert.All(Made, m => Assert.True(m.isDestroyed));
        Assert.Empty(Built(list));
        Assert.Equal(0, list.spareCount);
        Assert.Equal(0, Scroll.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void A_thousand_rows_scrolled_by_dragging_build_only_the_window_and_rebind_rows_to_their_elements()
    {
        var list = OneColumn(1000);
        Step();
        var driver = new Engine.UI.Testing.UiTestDriver(Runtime);
        for (var i = 0; i < 6; i++)
        {
            Assert.True(driver.Drag("ListCanvas/scroll", new Vector2(0, -300), 8));
            driver.Wait(20);
        }
        Assert.True(Content.AnchoredPosition.Y > 10 * 140);
        // Never more items than the widest window needs: the shown rows plus two spares each side.
        Assert.InRange(Made.Count, 1, list.showRowCount + 4);
        // Rows count from 1, so the offset is rounded up: at 1500 the top row is 1500 / 140 =
        // 10.7, hence row 11.
        var top = (int)MathF.Ceiling(Content.AnchoredPosition.Y / 140f);
        Assert.Contains(top, list.builtLines);
        // Checks element, position and visibility for each built row, as a recycled item could
        // keep any of them from its former row. The rebinds check below confirms that recycling
        // really took place.
        foreach (var line in list.builtLines)
        {
            Assert.True(list.TryToGetScrollItemByIndex(line, 0, out var item));
            Assert.Equal(line - 1, item!.bound);
            Assert.Equal(-line * 140, item.recttransform!.AnchoredPosition.Y);
            Assert.False(item.hidden);
        }
        Assert.Contains(Made, m => m.rebinds > 0);
    }
}
