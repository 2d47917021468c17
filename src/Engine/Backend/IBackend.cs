using System.Numerics;

namespace Engine;

/// <summary>A vertex of a custom mesh: position in screen pixels, texture coordinate 0..1, colour.</summary>
public readonly record struct MeshVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// A backend that can show its last frame again without being sent its calls: the engine knows when a frame would
/// issue exactly the last one's (every part drawn from its record), and skips issuing and comparing them.
/// </summary>
internal interface IRepeatsFrame
{
    /// <summary>Ends a frame that repeats the last one: presented again only as a repeat would be, then paced and polled.</summary>
    void RepeatFrame();
}

/// <summary>Drawing primitives in window pixels (origin top-left, y down).</summary>
public interface IGraphics
{
    /// <summary>Loads a PNG; null with a logged error when it cannot be read.</summary>
    Texture? LoadTexture(string path);
    void UnloadTexture(Texture texture);
    /// <summary>Loads a TTF/OTF font rasterised at <paramref name="size"/> for the given code points.</summary>
    Font? LoadFont(string path, int size, int[] codepoints);

    void BeginFrame(Color clear);
    void EndFrame();

    void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint);
    /// <summary>Triangles (three vertices each), textured when <paramref name="texture"/> is set.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawRect(Rect rect, Color color);
    void DrawRectLines(Rect rect, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color);
    Vector2 MeasureText(Font font, string text, float size, float spacing);

    /// <summary>Clips drawing to <paramref name="rect"/> until the matching pop (nested clips intersect).</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>Draw calls issued since the frame began; the smoke test and benches read it.</summary>
    int DrawCalls { get; }
}

/// <summary>The window and its devices.</summary>
public interface IWindowHost
{
    bool IsOpen { get; }
    /// <summary>True when the user asked the window to close.</summary>
    bool CloseRequested { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    int Width { get; }
    int Height { get; }
    InputSnapshot ReadInput();
    /// <summary>Saves what is on screen to a PNG; false when there is no screen.</summary>
    bool TakeScreenshot(string path);
    void Close();
    /// <summary>Holds frames to this rate; 0 or less lets them come as fast as they are made.</summary>
    void SetTargetFrameRate(int framesPerSecond) { }
    /// <summary>Takes the window's events for a frame that is not drawn.</summary>
    void PollEvents() { }
}

/// <summary>Everything the engine needs of a platform: the window, input and graphics.</summary>
public interface IBackend : IWindowHost, IGraphics
{
    /// <summary>False for the headless backend: nothing is shown.</summary>
    bool HasWindow { get; }
}
