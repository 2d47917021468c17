using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The window leaves a frame that repeats the one on screen unrasterised, draws every frame that changes,
/// and its screenshots show the picture however many frames were left undrawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRedrawTests
{
    // Portrait, so the game's frame fills the window.
    private const int Width = 180, Height = 320;
    private static readonly Color Background = new(0, 0, 0.5f);
    private readonly RaylibBackend _backend;

    public WindowRedrawTests(SharedWindow window) => _backend = window.Open(Width, Height);

    private void Frame(Rect box)
    {
        _backend.BeginFrame(Background);
        _backend.DrawRect(box, Color.Red);
        _backend.DrawText(Font.Default, "12", new System.Numerics.Vector2(130, 280), 20, 1, Color.White);
        _backend.EndFrame();
    }

    [DisplayFact]
    public void Repeated_frames_are_not_redrawn_a_changed_one_is_and_the_screenshot_keeps_the_picture()
    {
        _backend.SetTargetFrameRate(0);
        var left = new Rect(10, 10, 40, 40);
        Frame(left);
        var drawn = _backend.FramesDrawn;
        var skipped = _backend.FramesSkipped;
        for (var i = 0; i < 20; i++) Frame(left);
        Assert.Equal(drawn, _backend.FramesDrawn);
        Assert.Equal(skipped + 20, _backend.FramesSkipped);
        // Draw calls still count what the frame asked for.
        Assert.Equal(2, _backend.DrawCalls);

        var right = new Rect(120, 200, 40, 40);
        Frame(right);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);
        for (var i = 0; i < 10; i++) Frame(right);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);

        var image = Shoot("skipped");
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.Equal(0xFF0000FFu, At(image, 140, 220));
        Assert.Equal(Pack(Background), At(image, 30, 30));
        Assert.Equal(Pack(Background), At(image, 100, 120));
        // The same picture once more after the screenshot: still not drawn again.
        Frame(right);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);
    }

    [DisplayFact]
    public void Frames_left_undrawn_allocate_nothing()
    {
        var (skipped, _, bytes) = Repeat(0, 500);
        Assert.True(skipped >= 490, $"only {skipped} of 500 frames were left undrawn");
        // Less than a byte a frame: one object a frame would be thousands. The test host may add a few on this thread.
        Assert.True(bytes < 500, $"500 undrawn frames allocated {bytes} bytes");
    }

    [DisplayFact]
    public void A_resized_window_and_a_window_that_covered_it_bring_a_real_frame_even_when_the_calls_repeat()
    {
        _backend.SetTargetFrameRate(0);
        var box = new Rect(10, 10, 40, 40);
        Frame(box);
        Frame(box);
        var drawn = _backend.FramesDrawn;

        Raylib_cs.Raylib.SetWindowSize(Width + 20, Height + 60);
        Frame(box);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);
        var image = Shoot("resized");
        Assert.Equal((Width + 20, Height + 60), (image.Width, image.Height));
        Assert.Equal(0xFF0000FFu, At(image, 30, 30));
        Assert.Equal(Pack(Background), At(image, Width + 10, Height + 30));

        // The window system reports the new size over the next frames; once it has, repeats are left undrawn again,
        // however long the picture stands, until a window that covered this one takes its pixels away.
        for (var i = 0; i < 5; i++) Frame(box);
        drawn = _backend.FramesDrawn;
        for (var i = 0; i < 5; i++) Frame(box);
        Thread.Sleep(RaylibBackend.RefreshInterval + TimeSpan.FromMilliseconds(50));
        Frame(box);
        Assert.Equal(drawn, _backend.FramesDrawn);
        CoverScreen.Once();
        Frame(box);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);
        Frame(box);
        Assert.Equal(drawn + 1, _backend.FramesDrawn);
    }

    /// <summary>Another client's window over the whole screen, shown and then taken away.</summary>
    private static class CoverScreen
    {
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] private static extern nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColor, nuint background);
        [DllImport("libX11.so.6")] private static extern int XMapRaised(IntPtr display, nuint window);
        [DllImport("libX11.so.6")] private static extern int XDestroyWindow(IntPtr display, nuint window);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);

        public static void Once()
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 4000, 4000, 0, 0, 0);
                XMapRaised(display, cover);
                XSync(display, 0);
                Thread.Sleep(50);
                XDestroyWindow(display, cover);
                XSync(display, 0);
                // The server sends the exposures as it takes the window away; give them time to be read.
                Thread.Sleep(50);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }

    [DisplayFact]
    public void Frames_left_undrawn_still_keep_the_frame_rate()
    {
        var (skipped, elapsed, _) = Repeat(60, 20);
        Assert.True(skipped >= 19, $"only {skipped} of 20 frames were left undrawn");
        // Twenty frames at 60 a second cannot pass in less than nineteen sixtieths of a second.
        Assert.True(elapsed >= TimeSpan.FromSeconds(19.0 / 60), $"20 frames at 60 a second took only {elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>Shows a frame, then repeats it: the frames left undrawn, the time and the bytes the repeats took.</summary>
    private (long Skipped, TimeSpan Elapsed, long Bytes) Repeat(int framesPerSecond, int frames)
    {
        _backend.SetTargetFrameRate(0);
        var box = new Rect(10, 10, 40, 40);
        for (var i = 0; i < 50; i++) Frame(box);
        _backend.SetTargetFrameRate(framesPerSecond);
        var skipped = _backend.FramesSkipped;
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame(box);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (_backend.FramesSkipped - skipped, watch.Elapsed, bytes);
    }

    private PngImage Shoot(string name) => PngImage.Shoot(_backend, "redraw-" + name);

    private static uint At(PngImage image, int x, int y) => image.At(x, y);

    private static uint Pack(Color c) => PngImage.Pack(c);
}
