/*
 * Checks how a canvas turns window pixels into canvas units. A fixture is built at a chosen window
 * size, then the scale, canvas size, converted points or screen rectangles are compared with
 * hand-worked numbers. The rows imply a 720 by 1280 reference size.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>Window size and match value against the scale and the canvas size in units.</summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f, 720f, 1280f)]
    [InlineData(1080, 1920, 0f, 1.5f, 720f, 1280f)]
    [InlineData(540, 960, 0f, 0.75f, 720f, 1280f)]
    [InlineData(1536, 2048, 0f, 2.13333f, 720f, 960f)]
    [InlineData(1536, 2048, 1f, 1.6f, 960f, 1280f)]
    [InlineData(1000, 1000, 0.5f, 1.08507f, 921.6f, 921.6f)]
    public void Scale_with_screen_size_blends_width_and_height_fits(int w, int h, float match, float scale, float cw, float ch)
    {
        // The match value mixes the two ratios linearly: 1000 / 720 = 1.38889 and 1000 / 1280 =
        // 0.78125 average to 1.08507, and 1000 / 1.08507 gives 921.6 units. A geometric mean would
        // give 1.0417 and fail.
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas(match: match);
        ui.Frames();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
        RectTransformTests.AssertRect(new Rect(0, 0, w, h), canvas.RectTransform!.ScreenRect);
    }

    [Fact]
    public void Constant_pixel_size_and_a_missing_scaler_use_a_fixed_scale()
    {
        var ui = new UiFixture(800, 600);
        var canvas = ui.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.Mode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2;
        Assert.Equal(new Vector2(400, 300), canvas.Size);
        EngineObject.DestroyImmediate(scaler);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways_with_y_flipped()
    {
        var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas();
        // Canvas points have their origin at the centre with y up, so the window's top-left corner
        // is half of 720 by 1280 units away.
        var c = canvas.ScreenToCanvas(new Vector2(0, 0));
        Assert.Equal(new Vector2(-360, 640), c);
        var back = canvas.CanvasToScreen(new Vector2(100, -200));
        Assert.Equal(new Vector2((100 + 360) * 1.5f, (640 + 200) * 1.5f), back);
        Assert.Equal(new Vector2(100, -200), canvas.ScreenToCanvas(back));
    }

    [Fact]
    public void A_window_resize_changes_the_layout_on_the_next_read()
    {
        var ui = new UiFixture(720, 1280);
        var canvas = ui.Canvas();
        // Stretched along the top edge with no extra width; at scale 2 its 100 units become 200
        // pixels.
        var bar = UiFixture.Element("bar", canvas.Transform, Vector2.Zero, new(0, 100), new(0, 1), new(1, 1), new(0.5f, 1));
        ui.Null.Width = 1440;
        ui.Null.Height = 2560;
        ui.Frames();
        RectTransformTests.AssertRect(new Rect(0, 0, 1440, 200), bar.ScreenRect);
    }
}
