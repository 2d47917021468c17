/*
 * Compares what the canvas draws and what the pointer hits with counts worked out from the
 * elements' screen rectangles. The scenes are chosen to mislead a simple cull: a child far from
 * its parent row, elements hidden and moved between layouts, a rotated column, and a mesh drawn
 * away from its own rectangle. Frames must run after a change before LastDrawnGraphics, ScreenRect
 * or Raycast are read, since layout and drawing happen there.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The draw and the pointer skip what cannot show or be hit, and nothing else.</summary>
public class UiCullingTests
{
    private readonly UiFixture _ui = new();

    /// <summary>A masked 400x300 view over 100 rows of 50 with a gap of 4; row 40 has a badge placed inside the view.</summary>
    private (Canvas Canvas, RectTransform View, RectTransform Content, Button Badge) List()
    {
        var canvas = _ui.Canvas();
        var view = UiFixture.Element("view", canvas.Transform, Vector2.Zero, new(400, 300));
        view.GameObject.AddComponent<RectMask>();
        var content = UiFixture.Element("content", view, Vector2.Zero, Vector2.Zero, new(0, 1), new(1, 1), new(0.5f, 1));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 100; i++) UiFixture.Panel($"row{i}", content, Vector2.Zero, new(400, 50));
        // Row 40's centre sits 2185 below the content's top; its badge sits 150 below the top.
        var (badge, _) = UiFixture.Button("badge", content.GetChild(40), new(0, 2185 - 150), new(60, 30));
        return (canvas, view, content, badge);
    }

    [Fact]
    public void Every_graphic_whose_rectangle_meets_the_clip_is_drawn_at_every_scroll()
    {
        var (canvas, view, content, _) = List();
        var screen = new Rect(0, 0, 720, 1280);
        // The offsets cover both ends and fractional positions. At 0 the view meets rows 0 to 5
        // and the badge, seven graphics; at 150.25 the badge straddles the top edge; at 5300 only
        // the last 96 of the content's 5396 units remain.
        foreach (var scroll in new[] { 0f, 13.5f, 150.25f, 2100.7f, 2400.3f, 5300f })
        {
            content.AnchoredPosition = new Vector2(0, scroll);
            _ui.Frames();
            var clip = view.ScreenRect.Intersect(screen);
            var expected = content.GameObject.GetComponentsInChildren<Graphic>()
                .Count(g => g.RectTransform!.ScreenRect.Overlaps(clip));
            // Guards against an empty comparison, which would pass with nothing drawn.
            Assert.True(expected > 0);
            Assert.Equal(expected, canvas.LastDrawnGraphics);
        }
    }

    [Fact]
    public void Elements_shown_again_outside_any_layout_group_are_drawn()
    {
        var canvas = _ui.Canvas();
        // Panel i is centred 700 - 100 * i from the window's middle and is 60 high. With a half
        // height of 640, panels 1 to 13 are on screen and panel 0 and those from 14 on are not.
        var panels = Enumerable.Range(0, 30).Select(i => UiFixture.Panel($"p{i}", canvas.Transform, new(0, 700 - i * 100), new(300, 60))).ToList();
        var window = new Rect(0, 0, 720, 1280);
        int OnScreen() => panels.Count(p => p.GameObject.ActiveSelf && p.RectTransform!.ScreenRect.Overlaps(window));
        // Hidden before the first layout pass records anything of them; those left shown are all off screen.
        foreach (var p in panels.Take(16)) p.GameObject.SetActive(false);
        _ui.Frames(2);
        Assert.Equal(OnScreen(), canvas.LastDrawnGraphics);

        foreach (var p in panels) p.GameObject.SetActive(true);
        _ui.Frames();
        // Makes sure that the scene has panels on both sides of the window's edge, so the
        // comparison below can catch drawing too much as well as too little.
        Assert.InRange(OnScreen(), 4, 29);
        Assert.Equal(OnScreen(), canvas.LastDrawnGraphics);

        // Moved while hidden, then shown again.
        foreach (var p in panels) p.GameObject.SetActive(false);
        _ui.Frames();
        Assert.Equal(0, canvas.LastDrawnGraphics);
        // Shifts the first ten panels off the window while they are hidden. Positions remembered
        // from before would still count panels 1 to 9, but only 10 to 13 are left on screen.
        foreach (var p in panels.Take(10)) p.RectTransform!.AnchoredPosition -= new Vector2(0, 1500);
        foreach (var p in panels) p.GameObject.SetActive(true);
        _ui.Frames();
        Assert.Equal(OnScreen(), canvas.LastDrawnGraphics);
    }

    [Fact]
    public void Turned_containers_draw_what_meets_the_window()
    {
        var canvas = _ui.Canvas();
        var panel = UiFixture.Element("panel", canvas.Transform, Vector2.Zero, new(200, 200));
        panel.LocalAngle = 30;
        var col = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 20;
        // Forty images of 80 with gaps of 20 make a column 3980 long, far more than the 1280-high
        // window, so some must be culled along the tilted axis.
        var images = Enumerable.Range(0, 40).Select(i => UiFixture.Panel($"i{i}", panel, Vector2.Zero, new(80, 80))).ToList();
        _ui.Frames(2);
        var expected = images.Count(g => g.RectTransform!.ScreenRect.Overlaps(new Rect(0, 0, 720, 1280)));
        Assert.InRange(expected, 1, 39);
        Assert.Equal(expected, canvas.LastDrawnGraphics);
    }

    [Fact]
    public void The_pointer_finds_a_badge_outside_its_hidden_row_and_a_mesh_drawn_outside_its_rectangle()
    {
        var (canvas, _, content, badge) = List();
        _ui.Frames(2);
        var badgeImage = badge.GameObject.GetComponent<Image>()!;
        // Row 2 spans 108 to 158 and so lies under the badge's centre at 150. The badge must win,
        // and it must be found although its parent row is out of view.
        Assert.Same(badgeImage, EventSystem.Current.Raycast(((RectTransform)badge.Transform).ScreenRect.Center));
        var row3 = content.GetChild(3).GameObject.GetComponent<Image>()!;
        // Row 3's centre is 187 below the top, clear of the badge, which ends at 165, so the row
        // itself is hit.
        Assert.Same(row3, EventSystem.Current.Raycast(row3.RectTransform!.ScreenRect.Center));
        // Row 50's centre sits 2725 below the content's top: a mesh on it drawn 90 below the top.
        var meshRt = UiFixture.Element("mesh", content.GetChild(50), Vector2.Zero, new(10, 10));
        var mesh = meshRt.GameObject.AddComponent<MeshImage>();
        // The points are relative to row 50's centre, so the triangle lies 60 to 100 below the
        // content's top, far outside the mesh's own 10x10 rectangle.
        mesh.AddTriangle(new(100, 2725 - 100), new(140, 2725 - 100), new(100, 2725 - 60), Color.Red);
        _ui.Frames();
        // The probe is 10 in from the right-angled corner on both axes, well inside legs of 40. It
        // goes from the mesh's local space to the canvas and then to window pixels, which is what
        // Raycast takes.
        var inMesh = canvas.CanvasToScreen(Vector2.Transform(new Vector2(110, 2725 - 90), mesh.RectTransform!.LocalToCanvas));
        Assert.Same(mesh, EventSystem.Current.Raycast(inMesh));

        content.AnchoredPosition = new Vector2(0, 300);
        _ui.Frames();
        // Scrolling by 300 takes the badge 150 above the view's top edge. It is still within the
        // window there, so it is the view's mask that must keep the pointer from hitting it.
        Assert.Null(EventSystem.Current.Raycast(((RectTransform)badge.Transform).ScreenRect.Center));
    }
}
