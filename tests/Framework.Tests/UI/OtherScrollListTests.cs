/*
 * Checks which lines of items the endless lists keep built and where they put their content, and
 * how a three-page carousel turns its pages. The list tests move Content by hand and call
 * OnScrollRectValueChange themselves, then compare builtLines and lastIndex. The carousel tests
 * build a Carousel, drive it by simulated drags or direct calls, then run Glide, because a turn
 * picks its keys at once but moves the strip over later frames. Lines are counted from 1, slots
 * within a line from 0.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>The horizontal list, the two lists laid out from the far end, and the paging carousel.</summary>
public sealed class OtherScrollListTests : ScrollListFixture
{
    /// <summary>
    /// Each value equals its own position, so an item's bound number tells which data entry it
    /// shows.
    /// </summary>
    private static List<int> Data(int n) => Enumerable.Range(0, n).ToList();

    [Fact]
    public void The_horizontal_list_builds_columns_from_the_left_and_follows_sideways_scrolling()
    {
        Content.Pivot = new Vector2(0, 0.5f);
        // Two items share a column, so 100 entries give 50 columns and, at 100 units apiece, a
        // content width of 5000. The 300 view has room for three columns, and the list builds two
        // beyond them.
        var list = new UGUIEndlessScrollH<RowItem, int>(Scroll, 300, 2, new Vector2(100, 100), new RectOffset(0, 0, 0, 0), Data(100), true, Make, true);
        Assert.Contains("_levelInfoDataList = 100", Lines(LogLevel.Warning));
        Assert.Equal(50, list.itemAllColumnCount);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.builtLines);
        Assert.Equal(5000, Content.SizeDelta.X);
        // Column 2, slot 1 holds entry (2 - 1) * 2 + 1 = 3, and its x is (2 - 1) * 100 = 100.
        Assert.True(list.TryToGetScrollItemByIndex(2, 1, out var three));
        Assert.Equal(3, three!.bound);
        Assert.Equal(new Vector2(100, -50), three.recttransform!.AnchoredPosition);

        // Content moves left as the list scrolls right, so -1000 means ten columns have passed and
        // lastIndex becomes 10. Columns 11 to 13 are in view, and 8 to 10 stay built before them.
        Content.AnchoredPosition = new Vector2(-1000, 0);
        list.OnScrollRectValueChange(Vector2.Zero);
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13 }, list.builtLines);

        // A positive x pulls the content past its left end. The list logs that this is out of
        // range and keeps the lastIndex of the scroll before.
        Content.AnchoredPosition = new Vector2(10, 0);
        list.OnScrollRectValueChange(Vector2.Zero);
        Assert.Contains("超出范围了，不变化！", Lines(LogLevel.Info));
        Assert.Equal(10, list.lastIndex);
        Assert.False(Scroll.Vertical);
    }

    [Fact]
    public void The_reversed_vertical_list_starts_at_the_bottom_and_counts_rows_upward()
    {
        var list = new UGUIEndlessScrollReverseV<RowItem, int>(Scroll, ViewSize.Y, 1, new Vector2(540, 120), new RectOffset(0, 0, 10, 10), Data(100), true, Make, true);
        // A row takes 140, its 120 of height plus both offsets of 10. One more 10 is added to the
        // total, giving 14010.
        const float height = 100 * 140 + 10;
        Assert.Equal(height, Content.SizeDelta.Y);
        // The content's pivot is at its top, so an offset of 14010 - 420 = 13590 brings its lower
        // end to the view's lower edge.
        Assert.Equal(height - ViewSize.Y, Content.AnchoredPosition.Y);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.builtLines);
        Assert.True(list.TryToGetScrollItemByIndex(1, 0, out var first));
        // BuildRow anchors a row at the top and gives it a bottom pivot, so -14010 rests row 1 on
        // the content's lower end.
        Assert.Equal(-height, first!.recttransform!.AnchoredPosition.Y);

        // Scrolling up toward later rows.
        Content.AnchoredPosition = new Vector2(0, height - ViewSize.Y - 10 * 140);
        list.OnScrollRectValueChange(Vector2.Zero);
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13 }, list.builtLines);
        // An argument of 20 takes the offset 18 rows from the start: 13590 - 18 * 140 = 11070.
        list.GoToItemPosition(20);
        Assert.Equal(height - ViewSize.Y - 18 * 140, Content.AnchoredPosition.Y);
        list.ResetItemPostion();
        Assert.Equal(height - ViewSize.Y, Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_reversed_list_with_little_content_is_made_as_long_as_its_view()
    {
        // Two rows need 2 * 140 + 10 = 290, less than the 420 view. The content is stretched to
        // 420, and with nothing to scroll the list does not listen.
        var list = new UGUIEndlessScrollReverseV<RowItem, int>(Scroll, ViewSize.Y, 1, new Vector2(540, 120), new RectOffset(0, 0, 10, 10), Data(2), true, Make, true);
        Assert.Contains("内容太少了", Lines(LogLevel.Warning));
        Assert.Equal(ViewSize.Y, Content.SizeDelta.Y);
        Assert.Equal(new[] { 1, 2 }, list.builtLines);
        Assert.False(list.isListening);
    }

    [Fact]
    public void The_reversed_horizontal_list_starts_at_the_right_and_counts_columns_leftward()
    {
        Content.Pivot = new Vector2(0, 0.5f);
        var list = new UGUIEndlessScrollReverseH<RowItem, int>(Scroll, ViewSize.X, 1, new Vector2(100, 100), new RectOffset(0, 0, 0, 0), Data(100), true, Make, true);
        // The content is 100 * 100 = 10000 wide, so the right end shows at -(10000 - 600) = -9400.
        // Column 1 then sits at 9900, one column short of that end.
        Assert.Equal(-(10000 - ViewSize.X), Content.AnchoredPosition.X);
        Assert.True(list.TryToGetScrollItemByIndex(1, 0, out var first));
        Assert.Equal(9900, first!.recttransform!.AnchoredPosition.X);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, list.builtLines);

        Content.AnchoredPosition = new Vector2(-(10000 - ViewSize.X) + 1000, 0);
        list.OnScrollRectValueChange(Vector2.Zero);
        Assert.Equal(10, list.lastIndex);
        // The second argument of Range is a count, so this expects columns 8 to 16.
        Assert.Equal(Enumerable.Range(8, 9), list.builtLines);

        Content.AnchoredPosition = new Vector2(10, 0);
        list.OnScrollRectValueChange(Vector2.Zero);
        Assert.Contains("超出范围了，不变化！", Lines(LogLevel.Info));
        Assert.Equal(10, list.lastIndex);
    }

    private sealed class Page : VUIComponent, ISliderScrollComp<string>
    {
        public Page(GameObject go) : base(go) { }

        /// <summary>
        /// No carousel key is -1, so a page that was never refreshed stands out in Keys.
        /// </summary>
        public int key = -1;
        public string? shown;
        public bool recycled;

        public void RefleshCompMessage(int key, string message)
        {
            this.key = key;
            shown = message;
        }

        public void RefleshMessageSelf() { }

        public void DoRecycleItems() => recycled = true;
    }

    private sealed class Carousel
    {
        public readonly UISliderViewController<Page, string> Controller;
        public readonly RectTransform Container;
        public readonly List<int> Pages = new();

        public Carousel(Transform canvas)
        {
            var surface = (RectTransform)GameObject.Create<RectTransform>("pager", canvas).Transform;
            surface.SizeDelta = new Vector2(600, 400);
            surface.AnchoredPosition = new Vector2(0, -400);
            surface.GameObject.AddComponent<Image>();
            Container = (RectTransform)GameObject.Create<RectTransform>("strip", surface).Transform;
            Container.SizeDelta = new Vector2(600, 400);
            var pages = Enumerable.Range(0, 3).Select(i =>
            {
                var rt = (RectTransform)GameObject.Create<RectTransform>("page" + i, Container).Transform;
                rt.SizeDelta = new Vector2(600, 400);
                return new Page(rt.GameObject);
            }).ToArray();
            var keys = new List<int> { 10, 11, 12, 13, 14 };
            Controller = new UISliderViewController<Page, string>(surface.GameObject, keys, keys.ToDictionary(k => k, k => "page " + k),
                surface, pages[0], pages[1], pages[2], Container, 0f);
            // Subscribed after construction, so Pages holds just the changes that follow the first
            // fill.
            Controller.onPageChange += Pages.Add;
        }

        /// <summary>
        /// Reads the controller's current slots each time, so the result follows the pages when
        /// they change places.
        /// </summary>
        public int[] Keys => new[] { Controller.pages.Left.key, Controller.pages.Middle.key, Controller.pages.Right.key };
    }

    /// <summary>Steps frames, driving the carousel's late update as its owner does.</summary>
    private void Glide(Carousel c, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The frame runs before the late update, the order an owner would give them.
            Step();
            c.Controller.DoLateUpdate();
        }
    }

    /// <summary>
    /// Pointer y grows downward while anchored y grows upward, so the surface's -400 becomes +400
    /// from the window's centre.
    /// </summary>
    private static readonly Vector2 PagerCentre = new(360, 640 + 400);

    [Fact]
    public void The_carousel_shows_the_neighbours_of_its_key_and_a_long_drag_turns_the_page()
    {
        var c = new Carousel(Canvas.Transform);
        // The carousel starts at index 0, whose left neighbour wraps round to the last key, 14.
        Assert.Equal(new[] { 14, 10, 11 }, c.Keys);
        Step();
        new UiTestDriver(Runtime).DragFrom(PagerCentre, new Vector2(-400, 0), 30);
        Assert.Equal(new[] { 1 }, c.Pages);
        Assert.Equal(new[] { 10, 11, 12 }, c.Keys);
        // The aim is one page width of 600 to the left. Keys have already changed here, but input
        // stays blocked until the glide ends.
        Assert.Equal(-600, c.Controller.aim);
        Assert.True(c.Controller.isInputBlocked);
        Glide(c, 120);
        Assert.False(c.Controller.isGliding);
        Assert.False(c.Controller.isInputBlocked);
        Assert.Equal(-600, c.Container.AnchoredPosition.X);
        // The middle page sits in the middle of the surface again.
        Assert.Equal(600, c.Controller.pages.Middle.recttransform!.AnchoredPosition.X);
    }

    /// <summary>
    /// A drag of 60 is a tenth of the page width, so speed decides: in 3 steps it turns from index
    /// 0 to 1 or, wrapping, to 4, and in 40 steps it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(-60, 3, 1)]
    [InlineData(60, 3, 4)]
    [InlineData(-60, 40, 0)]
    public void A_quick_flick_turns_one_page_and_a_slow_short_drag_glides_back(float dx, int steps, int index)
    {
        var c = new Carousel(Canvas.Transform);
        Step();
        new UiTestDriver(Runtime).DragFrom(PagerCentre, new Vector2(dx, 0), steps);
        // Read before gliding, because the page is chosen when the drag is released.
        Assert.Equal(index, c.Controller.PreItemIndex);
        Glide(c, 120);
        Assert.Equal(c.Controller.aim, c.Container.AnchoredPosition.X);
    }

    [Fact]
    public void Buttons_and_jumps_turn_pages_with_wrap_around_and_bad_positions_are_refused()
    {
        var c = new Carousel(Canvas.Transform);
        Assert.True(c.Controller.GoToLeftAimPosition());
        Assert.Equal(4, c.Controller.PreItemIndex);
        // The turn to the left is still gliding, so a second button turn is refused until the
        // strip rests.
        Assert.False(c.Controller.GoToRightAimPosition());
        Glide(c, 120);
        Assert.True(c.Controller.GoToRightAimPosition());
        Assert.Equal(0, c.Controller.PreItemIndex);

        // Positions count from 1 to the five keys, so 0 and 6 are both out of range. Position 3 is
        // index 2, key 12.
        c.Controller.GoToAimPosition(0);
        c.Controller.GoToAimPosition(6);
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l == "这里传值错误了"));
        c.Controller.GoToAimPosition(3);
        Assert.Equal(new[] { 11, 12, 13 }, c.Keys);
        // The refused turn and the two bad positions leave no entry.
        Assert.Equal(new[] { 4, 0, 2 }, c.Pages);

        c.Controller.DoDestroySliderController();
        Step();
        Assert.True(c.Controller.pages.Left.recycled && c.Controller.pages.Middle.recycled && c.Controller.pages.Right.recycled);
        Assert.Null(UiQuery.Find("ListCanvas/pager")!.GetComponent<MDragEventTriggerListener>());
    }
}
