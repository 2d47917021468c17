using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Tests that open a window in the test process. The window library keeps one window per process and is
/// not safe to drive from two threads, so these never run in parallel with each other, and they share one
/// window: opening and closing a window again and again in one process is what the software renderer
/// handles worst.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "window in the test process";
}

/// <summary>The one window of the window tests: opened by the first that asks, sized for each, closed at the end.</summary>
public sealed class SharedWindow : IDisposable
{
    private RaylibBackend? _backend;

    /// <summary>The window at <paramref name="width"/> x <paramref name="height"/>, paced at 60 frames a second.</summary>
    public RaylibBackend Open(int width, int height)
    {
        if (_backend is not { IsOpen: true })
        {
            _backend = new RaylibBackend(width, height, "window tests");
        }
        else if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // The window system reports the new size over the next event polls.
            for (var i = 0; i < 100 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
            {
                Thread.Sleep(5);
                Raylib_cs.Raylib.PollInputEvents();
            }
        }
        // Empty frames until one is left undrawn: by then the window system has reported the size it gave.
        _backend.SetTargetFrameRate(0);
        for (var i = 0; i < 30; i++)
        {
            var drawn = _backend.FramesDrawn;
            _backend.BeginFrame(Color.Black);
            _backend.EndFrame();
            if (_backend.FramesDrawn == drawn) break;
        }
        _backend.SetTargetFrameRate(60);
        return _backend;
    }

    /// <summary>A 32 x 32 checked white and orange texture loaded into the window (through a PNG, as the game loads them).</summary>
    public static Texture CheckedTexture(RaylibBackend backend, string name)
    {
        var png = Path.Combine(Path.GetTempPath(), "tds-" + name + "-" + Environment.ProcessId + ".png");
        var image = Raylib_cs.Raylib.GenImageChecked(32, 32, 4, 4, Raylib_cs.Color.White, Raylib_cs.Color.Orange);
        Raylib_cs.Raylib.ExportImage(image, png);
        Raylib_cs.Raylib.UnloadImage(image);
        var texture = backend.LoadTexture(png)!;
        File.Delete(png);
        return texture;
    }

    public void Dispose() => _backend?.Close();
}
