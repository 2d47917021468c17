using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A frame that differs from the one on screen in a small part is put on screen only there; the window then
/// shows the pixels the same frame shows when drawn whole, in a window the frame fills and in a wide one with bars.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PartialPresentWindowTests
{
    private static readonly Color Background = Color.FromBytes(49, 46, 56);
    private readonly SharedWindow _window;

    public PartialPresentWindowTests(SharedWindow window) => _window = window;

    // Each change alters one call of the scene below (in a 180 x 320 frame).
    public static TheoryData<string, int> Changes()
    {
        var cases = new TheoryData<string, int>();
        foreach (var change in new[] { "bar grows", "bar shrinks", "sprite moves", "sprite turns", "sprite tinted", "mesh vertex moves", "circle moves", "line ends later", "clipped sprite moves" })
            foreach (var width in new[] { 180, 400 })
                cases.Add(change, width);
        return cases;
    }

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_shown_in_part_leaves_the_window_as_the_frame_drawn_whole(string change, int width)
    {
        const int height = 320;
        var backend = _window.Open(width, height);
        backend.SetTargetFrameRate(0);
        var png = Path.Combine(Path.GetTempPath(), "tds-partial-" + Environment.ProcessId + ".png");
        var image = Raylib_cs.Raylib.GenImageChecked(32, 32, 4, 4, Raylib_cs.Color.White, Raylib_cs.Color.Orange);
        Raylib_cs.Raylib.ExportImage(image, png);
        Raylib_cs.Raylib.UnloadImage(image);
        var texture = backend.LoadTexture(png)!;
        File.Delete(png);
        using var window = WindowPixels.Open();
        try
        {
            Scene(backend, texture, null, Background);
            Scene(backend, texture, null, Background);
            var before = window.Read(width, height);
            var inPart = backend.FramesDrawnInPart;

            Scene(backend, texture, change, Background);
            Assert.Equal(inPart + (backend.PresentsInPart ? 1 : 0), backend.FramesDrawnInPart);
            var partly = window.Read(width, height);
            // Another clear colour is drawn whole, and so is the changed frame after it.
            Scene(backend, texture, change, Color.Black);
            Scene(backend, texture, change, Background);
            Assert.Equal(inPart + (backend.PresentsInPart ? 1 : 0), backend.FramesDrawnInPart);
            var whole = window.Read(width, height);

            Assert.Contains(Enumerable.Range(0, before.Length), i => before[i] != whole[i]);
            for (var i = 0; i < whole.Length; i++)
                Assert.True(partly[i] == whole[i], $"pixel ({i % width}, {i / width}): {partly[i]:X6} shown in part, {whole[i]:X6} drawn whole");
        }
        finally
        {
            backend.UnloadTexture(texture);
            backend.SetTargetFrameRate(60);
        }
    }

    /// <summary>Sprites over a sliced panel, a bar, a mesh, a line, a circle and a clipped row; <paramref name="change"/> alters one of them.</summary>
    private static void Scene(RaylibBackend backend, Texture texture, string? change, Color clear)
    {
        var source = new Rect(0, 0, 32, 32);
        backend.BeginFrame(clear);
        backend.DrawTexture(texture, source, new Rect(10, 10, 160, 120), Vector2.Zero, 0f, Color.White);
        backend.DrawRect(new Rect(20, 140, change == "bar grows" ? 63 : change == "bar shrinks" ? 57 : 60, 6), Color.FromBytes(120, 220, 160, 200));
        backend.DrawTexture(texture, source, new Rect(change == "sprite moves" ? 104 : 100, 40, 24, 24), Vector2.Zero, 0f, Color.White);
        backend.DrawTexture(texture, source, new Rect(60, 90, 24, 24), new Vector2(12, 12), change == "sprite turns" ? 27f : 20f,
            change == "sprite tinted" ? Color.FromBytes(255, 140, 0, 180) : Color.White);
        var tip = change == "mesh vertex moves" ? new Vector2(150, 200) : new Vector2(140, 196);
        backend.DrawTriangles(texture, new MeshVertex[]
        {
            new(new Vector2(100, 170), Vector2.Zero, Color.White), new(tip, new Vector2(1, 0), Color.FromBytes(90, 160, 255)),
            new(new Vector2(110, 220), new Vector2(0, 1), Color.FromBytes(255, 255, 255, 128)),
        });
        backend.DrawLine(new Vector2(10, 240), new Vector2(change == "line ends later" ? 96 : 90, 250), 3f, Color.FromBytes(250, 80, 80));
        backend.DrawCircle(new Vector2(change == "circle moves" ? 43 : 40, 200), 9.5f, Color.FromBytes(240, 240, 90, 220));
        backend.PushClip(new Rect(20, 270, 120, 30));
        backend.DrawTexture(texture, source, new Rect(change == "clipped sprite moves" ? 127 : 120, 272, 24, 24), Vector2.Zero, 0f, Color.White);
        backend.PopClip();
        backend.EndFrame();
    }
}
