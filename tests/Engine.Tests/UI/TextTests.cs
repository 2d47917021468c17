/*
 * Checks how a Text breaks its content into lines, shrinks to fit, and places and scales its
 * glyphs when drawn. Layout tests call Layout directly and read Lines, while drawing tests run a
 * frame and read the draw calls kept by the RecordingBackend. The expected numbers follow from the
 * headless measuring rule, so a change there shifts all widths and positions worked out from it.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The headless backend measures ASCII at half the size per character plus spacing, CJK at the full size.</summary>
public class TextTests
{
    /// <summary>
    /// The size is set here because UiFixture applies its width and height only to a NullBackend,
    /// and RecordingBackend is not one; it merely wraps one.
    /// </summary>
    private readonly RecordingBackend _backend = new() { Width = 720, Height = 1280 };
    private readonly UiFixture _ui;

    public TextTests() => _ui = new UiFixture(720, 1280, _backend);

    private Text Label(string content, Vector2 size, int fontSize = 20)
    {
        var canvas = _ui.Canvas();
        var t = UiFixture.Element("label", canvas.Transform, Vector2.Zero, size).GameObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>At size 20 with spacing 1 each ASCII character is 11 units wide.</summary>
    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 40f, new[] { "one", "two", "thr", "ee" })]
    [InlineData("abcdefghij", 50f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond", 500f, new[] { "first", "second" })]
    [InlineData("你好世界", 50f, new[] { "你好", "世界" })]
    [InlineData("one two   ", 100f, new[] { "one two" })]
    [InlineData("  one two", 100f, new[] { "  one two" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("short\n", 100f, new[] { "short", "" })]
    public void Text_wraps_words_at_the_rectangle_width(string content, float width, string[] lines)
    {
        var t = Label(content, new(width, 400));
        // At 40 units three characters fit (33) and four do not (44), so "three" is cut into "thr"
        // and "ee". A wide character takes 21, so 50 units hold two. Spaces at the end of a line
        // are dropped and leading ones kept, and a final newline opens one more line.
        t.Layout(new Vector2(width, 400));
        Assert.Equal(lines, t.Lines);
    }

    [Fact]
    public void A_counter_changing_its_one_line_every_frame_lays_out_without_garbage()
    {
        // Drawn through the plain headless backend: the recording one keeps every draw.
        var ui = new UiFixture(720, 1280);
        var t = UiFixture.Element("label", ui.Canvas().Transform, Vector2.Zero, new Vector2(200, 40)).GameObject.AddComponent<Text>();
        t.FontSize = 20;
        var counts = new[] { "X8", "X7", "X6", "X5" };
        // Warm-up: each of the four strings is shown twice, so buffers and caches that grow on
        // first use are filled before the measuring starts.
        for (int i = 0; i < 8; i++)
        {
            t.Content = counts[i % 4];
            ui.Frames();
        }
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. The strings already exist, which leaves the engine's own frame work as the thing
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            t.Content = counts[i % 4];
            ui.Frames();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "X5" }, t.Lines);
        // Two characters of 11 make 22, and one line at size 20 makes 20. The last index is 39,
        // and 39 % 4 = 3 selects "X5".
        Assert.Equal(new Vector2(22, 20), t.PreferredSize);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var t = Label("one two three", new(40, 400));
        t.Wrap = false;
        t.Layout(new Vector2(40, 400));
        Assert.Equal(new[] { "one two three" }, t.Lines);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_lines_fit_the_height()
    {
        var t = Label("one two three four five six", new(100, 40), fontSize: 30);
        t.BestFit = true;
        t.MinSize = 8;
        // At size 30 a character takes 16 units, so the 100-wide box holds six and the text needs
        // six lines, 180 high against 40.
        t.Layout(new Vector2(100, 40));
        Assert.True(t.ShownFontSize < 30);
        Assert.True(t.Lines.Count * t.ShownFontSize <= 40);
        t.BestFit = false;
        t.Layout(new Vector2(100, 40));
        // The fitted size is kept apart from FontSize, so turning BestFit off brings back the full
        // 30.
        Assert.Equal(30, t.ShownFontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 260f, 590f)]
    [InlineData(TextAnchor.MiddleCenter, 338f, 630f)]
    [InlineData(TextAnchor.LowerRight, 416f, 670f)]
    public void Alignment_places_the_line_in_window_pixels_scaled_by_the_canvas(TextAnchor anchor, float x, float y)
    {
        var t = Label("ABCD", new(200, 100));
        t.Alignment = anchor;
        _ui.Frames();
        var (text, pos, size, _) = _backend.Texts.Single();
        Assert.Equal("ABCD", text);
        // The centred 200x100 label covers x 260 to 460 and y 590 to 690, and the line is 44 by
        // 20. Centred it starts at 260 + (200 - 44) / 2 = 338 and 590 + 40 = 630; at the lower
        // right, at 460 - 44 = 416 and 690 - 20 = 670.
        Assert.Equal(x, pos.X, 2);
        Assert.Equal(y, pos.Y, 2);
        Assert.Equal(20, size, 3);
    }

    [Fact]
    public void On_a_larger_window_the_text_grows_with_the_canvas_scale()
    {
        _backend.Width = 1440;
        _backend.Height = 2560;
        var t = Label("Hi", new(200, 100));
        _ui.Frames();
        // The window is twice the 720-wide design, so size 20 is drawn at 40.
        Assert.Equal(40, _backend.Texts.Single().Size, 3);
        Assert.Equal(t.Color, _backend.Texts.Single().Color);
    }
}
