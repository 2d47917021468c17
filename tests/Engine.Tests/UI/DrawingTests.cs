/*
 * Checks what UI graphics send to the renderer by running frames against a recording backend and
 * inspecting its triangles, clips and draw calls. The fixture lays out the canvas and drives the
 * frames, and the tests change component properties between frames. The recordings describe the
 * latest frame, so a test can render, change something and render again without clearing them. At
 * the usual 720 by 1280 window one unit is one pixel and the canvas centre is at (360, 640), which
 * gives most of the expected coordinates.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Shared with the fixture, so a size set here is the window size the canvas sees. xUnit
    /// creates a new instance of the class for each test case, so recordings don't leak between
    /// cases.
    /// </summary>
    private readonly RecordingBackend _backend = new() { Width = 720, Height = 1280 };
    private readonly UiFixture _ui;
    private readonly Texture _atlas = Texture.Create(7, 256, 256, "atlas");

    public DrawingTests() => _ui = new UiFixture(720, 1280, _backend);

    /// <summary>
    /// Builds a new canvas on each call with the image at its centre, so a 200 by 100 image covers
    /// x 260 to 460 and y 590 to 690.
    /// </summary>
    private Image ImageAt(Vector2 size, Sprite? sprite = null)
    {
        var canvas = _ui.Canvas();
        var img = UiFixture.Panel("img", canvas.Transform, Vector2.Zero, size);
        img.Sprite = sprite;
        return img;
    }

    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 260f, 50f)]
    [InlineData(FillOrigin.Right, 0.25f, 410f, 50f)]
    [InlineData(FillOrigin.Left, 0f, 0f, 0f)]
    public void A_horizontal_fill_shows_that_fraction_from_its_origin(FillOrigin origin, float amount, float x, float width)
    {
        // The image spans x 260 to 460, so a quarter fill is 50 pixels wide, starting at 260 from
        // the left or at 410 from the right.
        var img = ImageAt(new(200, 100), Sprite.Whole(_atlas));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        _ui.Frames();
        // An empty fill must send no triangles at all, and there would be no bounds to measure.
        if (width == 0)
        {
            Assert.Empty(_backend.Triangles);
            return;
        }
        var b = _backend.TriangleBounds();
        Assert.Equal(x, b.X, 2);
        Assert.Equal(width, b.Width, 2);
        // The sprite covers the whole atlas, so a quarter fill must span a quarter of the U range.
        // A span of 1 would mean the picture was squeezed into the bar instead of cut off.
        var uvs = _backend.Triangles[0].Vertices.Select(v => v.Uv.X).ToArray();
        Assert.Equal(0.25f, uvs.Max() - uvs.Min(), 3);
    }

    // A 96-unit bar on a 540-wide window is 72 pixels long: its edge moves only when it reaches another pixel.
    [Theory]
    [InlineData(0.5f, 36f)]
    [InlineData(0.503f, 36f)]
    [InlineData(0.51f, 37f)]
    [InlineData(0.005f, 0f)]
    [InlineData(1f, 72f)]
    public void A_filling_bar_moves_its_edge_by_whole_window_pixels(float amount, float pixels)
    {
        var backend = new RecordingBackend { Width = 540, Height = 960 };
        var ui = new UiFixture(540, 960, backend);
        // Both axes must round alike. With 72 pixels, 0.503 gives 36.2 and stays at 36, 0.51 gives
        // 36.7 and moves to 37, and 0.005 gives 0.36, which rounds to nothing and draws nothing.
        foreach (var method in new[] { FillMethod.Horizontal, FillMethod.Vertical })
        {
            var canvas = ui.Canvas();
            var img = UiFixture.Panel("bar", canvas.Transform, Vector2.Zero, method == FillMethod.Horizontal ? new(96, 20) : new(20, 96));
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillOrigin = method == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Bottom;
            img.FillAmount = amount;
            ui.Frames();
            if (pixels == 0) Assert.Empty(backend.Triangles);
            else
            {
                var b = backend.TriangleBounds();
                Assert.Equal(pixels, method == FillMethod.Horizontal ? b.Width : b.Height, 3);
            }
            // The horizontal bar has to go before the vertical one is measured, or its triangles
            // would widen the bounds.
            EngineObject.Destroy(canvas.GameObject);
            ui.Frames();
        }
    }

    /// <summary>Radial sweeps of a square from the top, clockwise: the outline passes each corner it reaches.</summary>
    [Theory]
    [InlineData(0.125f, new float[] { 0, 1, 1, 1 })]
    [InlineData(0.25f, new float[] { 0, 1, 1, 1, 1, 0 })]
    [InlineData(0.5f, new float[] { 0, 1, 1, 1, 1, -1, 0, -1 })]
    public void A_radial_fill_sweeps_clockwise_from_the_top(float amount, float[] xy)
    {
        // The expected values are flat x, y pairs in a square with y up, and the centre is not
        // part of the outline. An eighth of a turn ends exactly on corner (1, 1); a quarter passes
        // that corner and ends at (1, 0).
        var pts = Image.RadialOutline(new Rect(-1, -1, 2, 2), FillOrigin.Top, true, amount);
        // The count is checked first so that a repeated point at a corner fails even when the
        // positions look right.
        Assert.Equal(xy.Length / 2, pts.Count);
        for (var i = 0; i < pts.Count; i++)
        {
            Assert.Equal(xy[2 * i], pts[i].X, 3);
            Assert.Equal(xy[2 * i + 1], pts[i].Y, 3);
        }
    }

    [Fact]
    public void A_radial_fill_draws_a_fan_covering_the_swept_area()
    {
        var img = ImageAt(new(100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = 0.75f;
        _ui.Frames();
        // Three consecutive vertices form one triangle. Half the absolute cross product is its
        // area whatever the winding, so the sum should be 7500 square pixels; overlapping
        // triangles would push it higher and a gap would lower it.
        var tris = _backend.Triangles.Single().Vertices;
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = (tris[i].Position, tris[i + 1].Position, tris[i + 2].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.Equal(0.75f * 100 * 100, area, 0);
    }

    [Fact]
    public void A_sliced_sprite_draws_nine_pieces_in_one_call_with_fixed_corners()
    {
        // The four 16s are the border widths in sprite pixels, leaving a 32-pixel middle in the
        // 64-pixel frame.
        var sprite = new Sprite("frame", _atlas, new Rect(0, 0, 64, 64), 16, 16, 16, 16);
        var img = ImageAt(new(300, 200), sprite);
        img.Type = ImageType.Sliced;
        _ui.Frames();
        var (tex, verts) = _backend.Triangles.Single();
        Assert.Same(_atlas, tex);
        // Nine quads of two triangles each make 54 vertices. The grouping below relies on the six
        // vertices of a quad being consecutive.
        Assert.Equal(9 * 6, verts.Length);
        // The top-left corner piece keeps 16 units and samples the sprite's 16-pixel corner.
        var corner = verts.Take(54).Chunk(6).Select(q => (Bounds: Rect.FromMinMax(
            new Vector2(q.Min(v => v.Position.X), q.Min(v => v.Position.Y)),
            new Vector2(q.Max(v => v.Position.X), q.Max(v => v.Position.Y))), Uv: q.Max(v => v.Uv.Y)))
            .Single(p => p.Bounds.X == 210 && p.Bounds.Y == 540);
        // The 300 by 200 image starts at (210, 540), which is how the corner is picked out. Its V
        // coordinate reaches 16 / 256 = 0.0625, so stretching the image doesn't stretch the
        // border.
        Assert.Equal(16, corner.Bounds.Width, 2);
        Assert.Equal(16 / 256f, corner.Uv, 4);
        img.FillCenter = false;
        _ui.Frames();
        // Only the middle quad is dropped, leaving 48 vertices.
        Assert.Equal(8 * 6, _backend.VertexCount);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var sprite = new Sprite("icon", _atlas, new Rect(0, 0, 85, 40));
        var img = ImageAt(new(10, 10), sprite);
        img.SetNativeSize();
        Assert.Equal(new Vector2(85, 40), img.RectTransform!.Size);
        img.RectTransform.SizeDelta = new Vector2(200, 200);
        img.PreserveAspect = true;
        _ui.Frames();
        // The sprite is wider than the square box, so width is the limit: 200 wide and 200 * 40 /
        // 85 = 94.1 high.
        var b = _backend.TriangleBounds();
        Assert.Equal(200, b.Width, 2);
        Assert.Equal(200 * 40 / 85f, b.Height, 2);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_zero_hides_it()
    {
        var canvas = _ui.Canvas();
        var outer = UiFixture.Element("outer", canvas.Transform, Vector2.Zero, new(300, 300));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Element("inner", outer, Vector2.Zero, new(200, 200));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = inner.GameObject.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 0.8f);
        _ui.Frames();
        // The groups on the parent and on the image's own object both count: 0.8 * 0.5 * 0.5 =
        // 0.2.
        Assert.Equal(0.2f, _backend.Triangles.Single().Vertices[0].Color.A, 3);
        outer.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0;
        _ui.Frames();
        // At zero alpha the image is left out of the frame altogether, not drawn transparent.
        Assert.Empty(_backend.Triangles);
    }

    [Fact]
    public void Images_sharing_a_texture_batch_and_only_text_they_cover_splits_the_batch()
    {
        var canvas = _ui.Canvas();
        // The panels are 10 units apart and 50 high, so they overlap; sharing a texture is enough
        // to keep them in one call.
        for (var i = 0; i < 30; i++) UiFixture.Panel($"p{i}", canvas.Transform, new(0, i * 10), new(50, 50)).Sprite = Sprite.Whole(_atlas);
        _ui.Frames();
        Assert.Equal(1, _backend.DrawCalls);

        var label = UiFixture.Element("label", canvas.Transform, new(0, -300), new(200, 40)).GameObject.AddComponent<Text>();
        label.Content = "OK";
        var after = UiFixture.Panel("after", canvas.Transform, Vector2.Zero, new(10, 10));
        after.Sprite = Sprite.Whole(_atlas);
        _ui.Frames();
        // The last image comes after the label in sibling order but doesn't touch it, so it can
        // join the earlier images: one call for 31 images and one for the text. The vertex count
        // covers the images only.
        Assert.Equal(2, _backend.DrawCalls);
        Assert.Equal(31 * 6, _backend.VertexCount);

        // Covering the label: the label must be drawn before the image over it.
        after.RectTransform!.AnchoredPosition = new Vector2(-90, -300);
        _ui.Frames();
        Assert.Equal(3, _backend.DrawCalls);
    }

    [Fact]
    public void A_mesh_image_draws_its_triangles_in_local_units_and_hits_only_inside_them()
    {
        var canvas = _ui.Canvas();
        var rt = UiFixture.Element("preview", canvas.Transform, Vector2.Zero, new(100, 100));
        var mesh = rt.GameObject.AddComponent<MeshImage>();
        mesh.AddTriangle(new Vector2(-50, -50), new Vector2(50, -50), new Vector2(-50, 50), Color.Red);
        mesh.Color = new Color(1, 1, 1, 0.5f);
        _ui.Frames();
        var v = _backend.Triangles.Single().Vertices;
        // Local y points up and window y down, so (-50, -50) lands at (360 - 50, 640 + 50). The
        // colour is the vertex colour multiplied by the component's tint.
        Assert.Equal(new Vector2(310, 690), v[0].Position);
        Assert.Equal(new Vector2(310, 590), v[2].Position);
        Assert.Equal(new Color(1, 0, 0, 0.5f), v[0].Color);
        // The first point is (-40, -40) in local units, inside the triangle. The second is (40,
        // 40), which is inside the 100-unit rectangle but beyond the slanted edge, so testing the
        // rectangle alone would wrongly hit.
        Assert.Same(mesh, EventSystem.Current.Raycast(new Vector2(320, 680)));
        Assert.Null(EventSystem.Current.Raycast(new Vector2(400, 600)));
    }

    [Fact]
    public void A_pixel_perfect_canvas_snaps_image_edges_to_whole_pixels()
    {
        _backend.Width = 1000;
        _backend.Height = 1778;
        var img = ImageAt(new(101, 33));
        _ui.Frames();
        // At this window size the scale is about 1.389, so the left edge falls near 429.9.
        // Checking that it is fractional first proves the later whole numbers come from snapping.
        Assert.NotEqual(MathF.Round(_backend.TriangleBounds().X), _backend.TriangleBounds().X);
        img.GameObject.GetComponentInParent<Canvas>()!.PixelPerfect = true;
        _ui.Frames();
        var b = _backend.TriangleBounds();
        Assert.Equal(MathF.Round(b.X), b.X);
        Assert.Equal(MathF.Round(b.Width), b.Width);
    }

    [Fact]
    public void A_mask_pushes_one_clip_of_its_rectangle()
    {
        var canvas = _ui.Canvas();
        var view = UiFixture.Element("view", canvas.Transform, Vector2.Zero, new(200, 100));
        view.GameObject.AddComponent<RectMask>();
        UiFixture.Panel("child", view, Vector2.Zero, new(400, 400));
        _ui.Frames();
        // The child is larger than the view, but the clip must be the view's own rectangle, and
        // the child must not add another.
        RectTransformTests.AssertRect(new Rect(260, 590, 200, 100), _backend.Clips.Single());
    }
}
