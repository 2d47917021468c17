/*
 * Compares two screenshots of one canvas pixel by pixel: the first follows the frame that walks
 * the canvas, the second follows three frames that must come from its replay record. The test
 * opens the shared window, creates the runtime on it, builds the scene through Build and Element,
 * and then runs frames. The replay counter proves that replays took place, the pixel loop that
 * they look the same, and a count of lit pixels that two blank pictures did not match by accident.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A canvas drawn from the record of its last walk shows in the window the pixels the walk drew: sliced and
/// filled images, a masked list, a faded group and text.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasReplayWindowTests
{
    private readonly SharedWindow _window;

    public CanvasReplayWindowTests(SharedWindow window) => _window = window;

    [DisplayFact]
    public void A_replayed_canvas_shows_the_pixels_of_its_walk()
    {
        var backend = _window.Open(270, 480);
        var runtime = Runtime.Create(backend);
        var texture = SharedWindow.CheckedTexture(backend, "canvas-replay");
        try
        {
            var canvas = Build(texture);
            runtime.RunFrames(1);
            var walked = PngImage.Shoot(backend, "canvas-walked");
            // Read after the first frame, so that the check below counts the next three frames
            // alone: 0 here must become 3. If one of them walked the canvas again, the comparison
            // would set a walk against a walk and prove nothing.
            var replays = canvas.PassesReplayed;
            runtime.RunFrames(3);
            Assert.Equal(replays + 3, canvas.PassesReplayed);
            var replayed = PngImage.Shoot(backend, "canvas-replayed");

            var background = PngImage.Pack(Color.FromBytes(20, 20, 30));
            var lit = 0;
            for (var i = 0; i < walked.Pixels.Length; i++)
            {
                // The flat index is turned back into a position for the message: in a picture 270
                // wide, index 545 is pixel (5, 2).
                Assert.True(walked.Pixels[i] == replayed.Pixels[i], $"pixel ({i % walked.Width}, {i / walked.Width}): {walked.Pixels[i]:X8} walked, {replayed.Pixels[i]:X8} replayed");
                if (walked.Pixels[i] != background) lit++;
            }
            // At 270 by 480 there are 129,600 pixels, so more than 12,960 must differ from the
            // camera's background.
            Assert.True(lit > walked.Pixels.Length / 10, $"the canvas lit only {lit} pixels");
        }
        finally
        {
            // The window is shared with other tests, so the texture is released even when an
            // assertion fails.
            backend.UnloadTexture(texture);
        }
    }

    private static Canvas Build(Texture texture)
    {
        new GameObject("camera").AddComponent<Camera>().Background = Color.FromBytes(20, 20, 30);
        var go = GameObject.Create<RectTransform>("canvas");
        go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        var root = canvas.Transform;

        var panel = Element("panel", root, new(0, 350), new(600, 300)).AddComponent<Image>();
        panel.Sprite = new Sprite("frame", texture, new Rect(0, 0, 32, 32), 8, 8, 8, 8);
        panel.Type = ImageType.Sliced;
        var label = Element("label", panel.Transform, Vector2.Zero, new(500, 100)).AddComponent<Text>();
        label.Content = "Level 12";
        label.FontSize = 60;
        label.Color = Color.FromBytes(0, 0, 0);

        var bar = Element("bar", root, new(0, 100), new(600, 60)).AddComponent<Image>();
        bar.Color = Color.FromBytes(0, 200, 100);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.37f;
        var pie = Element("pie", root, new(-150, -100), new(200, 200)).AddComponent<Image>();
        pie.Sprite = Sprite.Whole(texture);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.62f;

        var faded = Element("faded", root, new(150, -100), new(200, 200));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Element("shade", faded.Transform, Vector2.Zero, new(200, 200)).AddComponent<Image>().Color = Color.FromBytes(200, 50, 50);

        var view = Element("view", root, new(0, -400), new(500, 200));
        view.AddComponent<Image>().Color = Color.FromBytes(60, 60, 90);
        view.AddComponent<RectMask>();
        // Row centres lie at 60, -30, -120 and -210. Measured from the centre of a view 200 high,
        // the third row straddles the lower edge at -100 and the fourth lies wholly outside, so
        // the mask has something to cut and something to drop.
        for (var i = 0; i < 4; i++)
        {
            var row = Element("row" + i, view.Transform, new(0, 60 - i * 90), new(460, 80)).AddComponent<Image>();
            row.Sprite = Sprite.Whole(texture);
        }
        return canvas;
    }

    private static GameObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }
}
