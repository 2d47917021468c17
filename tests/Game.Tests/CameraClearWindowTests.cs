using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A frame cleared with the first camera's opaque background shows the same pixels as one that fills that
/// background over the clear: in a window the frame fills, and in a wide one with bars at the sides.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CameraClearWindowTests
{
    private static readonly Color Background = Color.FromBytes(49, 46, 56);
    private readonly SharedWindow _window;

    public CameraClearWindowTests(SharedWindow window) => _window = window;

    [DisplayTheory]
    [InlineData(180, 320)]
    [InlineData(400, 320)]
    public void Clearing_with_the_background_shows_the_picture_filling_it_showed(int width, int height)
    {
        var backend = _window.Open(width, height);
        var cleared = Shoot(backend, fillFirst: false, "cleared");
        var filled = Shoot(backend, fillFirst: true, "filled");
        Assert.Equal((width, height), (cleared.Width, cleared.Height));
        var (left, frameWidth) = RaylibBackend.FrameIn(width, height, backend.WidestAspect);
        Assert.Equal(PngImage.Pack(Background), cleared.At(left + 2, 2));
        Assert.Equal(PngImage.Pack(Background), cleared.At(left + frameWidth - 3, height - 3));
        if (left > 0) Assert.Equal(0x000000FFu, cleared.At(left / 2, height / 2));
        var lit = 0;
        for (var i = 0; i < cleared.Pixels.Length; i++)
        {
            Assert.True(cleared.Pixels[i] == filled.Pixels[i], $"pixel ({i % width}, {i / width}): {cleared.Pixels[i]:X8} cleared, {filled.Pixels[i]:X8} filled");
            if (cleared.Pixels[i] == 0xFFFFFFFFu) lit++;
        }
        Assert.True(lit > 50, $"the line and the text lit only {lit} pixels");
    }

    /// <summary>
    /// The level's camera over a line and a number; with <paramref name="fillFirst"/> an empty camera goes
    /// first, so the level's background is filled over the cleared window as a later camera's is.
    /// </summary>
    private static PngImage Shoot(RaylibBackend backend, bool fillFirst, string name)
    {
        var runtime = Runtime.Create(backend);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Background = Background;
        if (fillFirst)
        {
            var empty = new GameObject("empty").AddComponent<Camera>();
            empty.Depth = -1;
            empty.CullingMask = 0;
        }
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Width = 0.2f;
        line.SetPositions(new[] { new Vector3(-3, -1, 0), new Vector3(3, 1, 0) });
        var text = new GameObject("text").AddComponent<TextRenderer>();
        text.Text = "42";
        text.Transform.LocalPosition = new Vector3(0, 2, 0);
        runtime.RunFrames(3);
        return PngImage.Shoot(backend, "camera-clear-" + name);
    }
}
