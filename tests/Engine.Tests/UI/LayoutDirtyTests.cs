/*
 * Checks which changes to an interface make its canvas lay itself out again, by reading the
 * canvas's LayoutPasses counter before and after a change. Build makes one tree of elements; the
 * theory lets it settle for a few frames, has Apply make one named change, and compares the
 * counter with the flag paired with that name in Changes. The names in Changes and the cases in
 * Apply must therefore match word for word. Two more tests check the positions and sizes that a
 * pass produces, not whether one ran.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutDirtyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the canvases or
    /// the window width another one left behind.
    /// </summary>
    private readonly UiFixture _ui = new();

    /// <summary>A canvas with a fitted vertical list of three labelled rows inside a viewport, a fitted label and a free panel.</summary>
    private sealed class Screen
    {
        public Canvas Canvas = null!;
        public RectTransform Content = null!;
        public VerticalLayoutGroup Group = null!;
        public ContentSizeFitter Fitter = null!;
        public readonly List<RectTransform> Rows = new();
        public Text RowLabel = null!;
        public Text Fitted = null!;
        public RectTransform Free = null!;
    }

    /// <summary>
    /// Runs no frame itself, so sizes and positions set by the group and the fitters are there only
    /// after the caller has run one.
    /// </summary>
    private Screen Build()
    {
        var s = new Screen { Canvas = _ui.Canvas() };
        var view = UiFixture.Element("view", s.Canvas.Transform, Vector2.Zero, new(400, 300));
        // The mask makes the view a 300 unit high window on the list, so rows far down a long list
        // lie outside what is drawn.
        view.GameObject.AddComponent<RectMask>();
        // Anchored to the view's top edge across its whole width, with the pivot on that edge: the
        // width follows the view, the height starts at zero and comes from the fitter, and growth
        // goes downwards.
        s.Content = UiFixture.Element("content", view, Vector2.Zero, Vector2.Zero, new(0, 1), new(1, 1), new(0.5f, 1));
        s.Group = s.Content.GameObject.AddComponent<VerticalLayoutGroup>();
        s.Group.Spacing = 4;
        s.Fitter = s.Content.GameObject.AddComponent<ContentSizeFitter>();
        s.Fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            var row = UiFixture.Panel($"row{i}", s.Content, Vector2.Zero, new(400, 50)).RectTransform!;
            var label = UiFixture.Element("label", row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
            label.Content = $"Row {i}";
            // Kept in sibling order, which is the order the group stacks them in, so Rows[2] lies
            // below Rows[0] until a test reorders them.
            s.Rows.Add(row);
            // This label fills its row by its anchors and has no fitter, so it serves as the text
            // whose content no layout depends on.
            if (i == 0) s.RowLabel = label;
        }
        var fitted = UiFixture.Element("fitted", s.Canvas.Transform, new(0, 400), new(10, 10));
        s.Fitted = fitted.GameObject.AddComponent<Text>();
        s.Fitted.Content = "Gold";
        fitted.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        s.Free = UiFixture.Panel("free", s.Canvas.Transform, new(0, -400), new(100, 100)).RectTransform!;
        return s;
    }

    /// <summary>
    /// The flag says whether the change must cause a layout pass. Moving a row does, because the
    /// group owns its place; scrolling the content does not, because the list moves as a whole and
    /// nothing inside it changes size or place.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "row size", true },
        { "row size unchanged", false },
        { "row pivot", true },
        { "row anchors", true },
        { "row moved (the group places it again)", true },
        { "row scaled", false },
        { "row turned", false },
        { "content scrolled", false },
        { "content scrolled through its local position", false },
        { "free panel moved", false },
        { "free panel resized", true },
        { "spacing", true },
        { "padding", true },
        { "alignment", true },
        { "child control", true },
        { "fitter mode", true },
        { "group switched off", true },
        { "layout element added", true },
        { "layout element height", true },
        { "row added", true },
        { "row destroyed", true },
        { "row moved to the end", true },
        { "row hidden", true },
        { "free panel hidden", false },
        { "free panel hidden and shown again", false },
        { "row reparented", true },
        { "fitted text content", true },
        { "fitted text size", true },
        { "unfitted text content", false },
        { "image colour", false },
        { "window resized", true },
        { "nothing", false },
    };

    /// <summary>
    /// Makes one change and, save for the case that hides and shows the panel, runs no frame,
    /// leaving it to the caller to let the layout notice.
    /// </summary>
    private void Apply(Screen s, string change)
    {
        var row = s.Rows[1];
        switch (change)
        {
            case "row size": row.SizeDelta = new(400, 80); break;
            // Writes the value already there: a setter that marked the layout dirty on every
            // write, not only on a different value, would fail this case.
            case "row size unchanged": row.SizeDelta = row.SizeDelta; break;
            case "row pivot": row.Pivot = new(0, 0); break;
            case "row anchors": row.AnchorMax = new(1, 1); break;
            case "row moved (the group places it again)": row.AnchoredPosition += new Vector2(0, 30); break;
            case "row scaled": row.LocalScale = new Vector3(1.2f, 1.2f, 1); break;
            case "row turned": row.LocalAngle = 15; break;
            case "content scrolled": s.Content.AnchoredPosition += new Vector2(0, 37); break;
            case "content scrolled through its local position": s.Content.LocalPosition += new Vector3(0, 37, 0); break;
            case "free panel moved": s.Free.AnchoredPosition = new(50, -300); break;
            case "free panel resized": s.Free.SizeDelta = new(120, 100); break;
            case "spacing": s.Group.Spacing = 10; break;
            case "padding": s.Group.Padding = new RectOffset(5, 5, 5, 5); break;
            case "alignment": s.Group.ChildAlignment = TextAnchor.UpperCenter; break;
            case "child control": s.Group.ChildControlWidth = true; break;
            case "fitter mode": s.Fitter.HorizontalFit = FitMode.PreferredSize; break;
            case "group switched off": s.Group.Enabled = false; break;
            case "layout element added": row.GameObject.AddComponent<LayoutElement>(); break;
            // Works only because the caller has already put a LayoutElement on row 0; "layout
            // element added" uses row 1, which has none yet.
            case "layout element height": s.Rows[0].GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 90; break;
            case "row added": UiFixture.Panel("row3", s.Content, Vector2.Zero, new(400, 50)); break;
            case "row destroyed": EngineObject.Destroy(row.GameObject); break;
            case "row moved to the end": row.SetAsLastSibling(); break;
            case "row hidden": row.GameObject.SetActive(false); break;
            case "free panel hidden": s.Free.GameObject.SetActive(false); break;
            case "free panel hidden and shown again":
                s.Free.GameObject.SetActive(false);
                // The frame between the two writes lets the canvas see the panel hidden; without
                // it the panel would be back before any frame ran.
                _ui.Frames();
                s.Free.GameObject.SetActive(true);
                break;
            case "row reparented": row.SetParent(s.Canvas.Transform, false); break;
            case "fitted text content": s.Fitted.Content = "Gold and gems"; break;
            case "fitted text size": s.Fitted.FontSize = 40; break;
            case "unfitted text content": s.RowLabel.Content = "Renamed"; break;
            case "image colour": row.GameObject.GetComponent<Image>()!.Color = Color.Red; break;
            case "window resized": _ui.Null.Width = 800; break;
            // Named explicitly so that the default below can throw. A misspelt name would
            // otherwise change nothing and pass every row that expects no layout.
            case "nothing": break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_pass_runs_only_when_what_it_reads_changed(string change, bool relaidOut)
    {
        var s = Build();
        // Must come before the warm-up frames, so that the pass this component causes is not
        // counted against the change under test.
        s.Rows[0].GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        _ui.Frames(3);
        var before = s.Canvas.LayoutPasses;
        _ui.Frames(2);
        // The control: two idle frames must leave the counter alone, or a rise after Apply would
        // prove nothing about the change.
        Assert.Equal(before, s.Canvas.LayoutPasses);

        Apply(s, change);
        // Two frames: a destroy takes effect at the end of the frame it was asked in.
        _ui.Frames(2);
        // Only whether the counter rose matters, not by how much, since a change may take more
        // than one pass to work through.
        Assert.Equal(relaidOut, s.Canvas.LayoutPasses > before);
        // Whatever ran, the pass settles: a frame later nothing more is laid out.
        _ui.Frames(2);
        var settled = s.Canvas.LayoutPasses;
        _ui.Frames(2);
        Assert.Equal(settled, s.Canvas.LayoutPasses);
    }

    [Fact]
    public void A_grown_row_pushes_the_rows_below_and_the_fitted_content_grows()
    {
        // The list is 3 rows of 50 with 2 gaps of 4, so 158 high. Row 0 going from 50 to 90 adds
        // 40 to that and moves row 2 down by the same 40, which is a larger Y because window
        // coordinates run downwards. A single frame has to do both.
        var s = Build();
        _ui.Frames(2);
        var below = s.Rows[2].ScreenRect;
        var height = s.Content.Rect.Height;
        Assert.Equal(3 * 50 + 2 * 4, height, 3);

        s.Rows[0].SizeDelta = new(400, 90);
        _ui.Frames();
        Assert.Equal(below.Y + 40, s.Rows[2].ScreenRect.Y, 3);
        Assert.Equal(height + 40, s.Content.Rect.Height, 3);
    }

    [Fact]
    public void A_row_the_draw_skips_still_reports_where_the_layout_put_it()
    {
        var s = Build();
        // Adds rows 3 to 59 to the three from Build, giving 60 in all, with the last at child
        // index 59.
        for (var i = 3; i < 60; i++) UiFixture.Panel($"row{i}", s.Content, Vector2.Zero, new(400, 50));
        _ui.Frames(2);
        var last = s.Content.GetChild(59);
        // Local Y runs up from the content's top edge, so rows below it are negative. Each row
        // takes 50 + 4 = 54, and 25 more reaches the middle of the last one: 59 * 54 + 25 = 3211,
        // far below the 300 high view.
        Assert.Equal(-(59 * 54 + 25), last.LocalPosition.Y, 3);

        s.Group.Spacing = 10;
        _ui.Frames();
        // With a spacing of 10 the step is 60, which puts the row at -3565 after one frame
        // although it is still out of view.
        Assert.Equal(-(59 * 60 + 25), last.LocalPosition.Y, 3);
        ((RectTransform)last).AnchoredPosition += new Vector2(0, 5);
        // Read with no frame in between: the write of 5 must build on the place the layout gave,
        // -3565 + 5 = -3560, and not on an older one.
        Assert.Equal(-(59 * 60 + 20), last.LocalPosition.Y, 3);
    }
}
