/*
 * Checks which frames the runtime draws when no target rate holds it back, and when it passes a
 * new rate to the window. CountingWindow stands in for the backend and records draws, polls and
 * the order of rate and end calls, while the tests step the runtime with frame times of their own
 * choosing. Small components count updates or set the rate from inside a frame. A frame that is
 * not drawn must still update the scene and poll the window's events.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Host;

public sealed class UnpacedPresentTests
{
    // A window stand-in that counts drawn frames and event polls.
    private sealed class CountingWindow : IBackend
    {
        /// <summary>
        /// Answers the calls the tests do not watch, such as sizes, input and textures.
        /// </summary>
        private readonly NullBackend _inner = new();
        /// <summary>
        /// False makes the runtime treat the backend as headless.
        /// </summary>
        public bool Window = true;
        public int Drawn;
        public int Polled;
        /// <summary>
        /// Holds rate changes and frame ends in one list, because their order is what the rate test
        /// checks.
        /// </summary>
        public readonly List<string> Calls = new();
        public void SetTargetFrameRate(int framesPerSecond) => Calls.Add("rate " + framesPerSecond);

        public bool HasWindow => Window;
        public bool IsOpen => true;
        public bool CloseRequested => false;
        public bool IsFocused => true;
        public bool IsMinimized => false;
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public int DrawCalls => _inner.DrawCalls;
        public InputSnapshot ReadInput() => _inner.ReadInput();
        public bool TakeScreenshot(string path) => false;
        public void Close() { }
        public void PollEvents() => Polled++;
        public Texture? LoadTexture(string path) => _inner.LoadTexture(path);
        public void UnloadTexture(Texture texture) => _inner.UnloadTexture(texture);
        public Font? LoadFont(string path, int size, int[] codepoints) => null;
        /// <summary>
        /// Counted at the start of a frame, so a skipped frame must not reach BeginFrame at all.
        /// </summary>
        public void BeginFrame(Color clear) => Drawn++;
        public void EndFrame() => Calls.Add("end");
        public void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawRect(Rect rect, Color color) { }
        public void DrawRectLines(Rect rect, float thickness, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }
        public Vector2 MeasureText(Font font, string text, float size, float spacing) => Vector2.Zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    private sealed class Ticks : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Theory]
    // Unpaced 2 ms frames: drawn at 2, 20, 38, ... ms, one a display refresh; the rest only poll.
    [InlineData(true, 0, 0.002f, 60, 7)]
    // Unpaced frames slower than a refresh are all drawn.
    [InlineData(true, 0, 0.020f, 30, 30)]
    // Paced frames are all drawn, however quick.
    [InlineData(true, 60, 0.002f, 60, 60)]
    // Headless frames are all drawn: tests see every frame's draws.
    [InlineData(false, 0, 0.002f, 60, 60)]
    public void An_unpaced_window_draws_at_most_one_frame_a_refresh_and_every_frame_still_updates(bool window, int targetRate, float frameSeconds, int frames, int drawn)
    {
        var backend = new CountingWindow { Window = window };
        // Frame times come from the argument to Frame, so the result does not depend on the speed
        // of the machine.
        var runtime = Runtime.Create(backend, new FakeClock());
        Time.TargetFrameRate = targetRate;
        var ticks = new GameObject("ticks").AddComponent<Ticks>();

        var reportedDrawn = 0;
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(frameSeconds);
            if (runtime.FrameDrawn) reportedDrawn++;
        }

        // In the first case 60 frames of 2 ms cover 120 ms, and draws 18 ms apart fall at 2, 20,
        // 38, 56, 74, 92 and 110 ms, which makes 7.
        Assert.Equal(drawn, backend.Drawn);
        Assert.Equal(drawn, reportedDrawn);
        // Each window frame that is not drawn polls once, 60 - 7 = 53 in the first case; a
        // headless run does not poll.
        Assert.Equal(window ? frames - drawn : 0, backend.Polled);
        Assert.Equal(frames, ticks.Updates);
    }

    private sealed class SetsRate : Component
    {
        /// <summary>
        /// Minus one means there is nothing to set, since zero is a real value that stands for
        /// unpaced.
        /// </summary>
        public int Rate = -1;
        protected internal override void Update()
        {
            if (Rate >= 0) Time.TargetFrameRate = Rate;
            // Cleared after use, so one request sets the rate in a single frame.
            Rate = -1;
        }
    }

    // The window holds a frame to its rate as the frame ends: a rate set during the frame is handed over before, so
    // the frame that leaves the pace does not wait out the rate it left.
    [Fact]
    public void A_rate_set_during_a_frame_is_handed_to_the_window_before_that_frame_ends_and_only_when_it_changed()
    {
        var backend = new CountingWindow();
        var runtime = Runtime.Create(backend, new FakeClock());
        var sets = new GameObject("rate").AddComponent<SetsRate>();
        // Frames of 20 ms are longer than a refresh, so they are drawn even when unpaced and each
        // one adds its "end".
        runtime.Frame(0.02f);
        sets.Rate = 0;
        runtime.Frame(0.02f);
        // Nothing sets a rate in this frame, so it must add "end" alone.
        runtime.Frame(0.02f);
        sets.Rate = 60;
        runtime.Frame(0.02f);
        // Each rate comes before the "end" of the frame that set it, and the first frame hands
        // over no rate because none has changed.
        Assert.Equal(new[] { "end", "rate 0", "end", "end", "rate 60", "end" }, backend.Calls);
    }

    [Fact]
    public void The_first_frame_after_the_pace_returns_is_drawn()
    {
        var backend = new CountingWindow();
        var runtime = Runtime.Create(backend, new FakeClock());
        Time.TargetFrameRate = 0;
        // The first frame is drawn; the second comes 1 ms later, within the same refresh, and is
        // skipped.
        runtime.RunFrames(2, 0.001f);
        Assert.Equal(1, backend.Drawn);

        Time.TargetFrameRate = 60;
        // Only 1 ms has passed again, but a paced frame is drawn without regard to the time since
        // the last draw.
        runtime.Frame(0.001f);

        Assert.Equal(2, backend.Drawn);
    }
}
