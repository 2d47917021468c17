using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>
/// The headless backend: no window, no pixels. Textures know their size from the PNG header so
/// layout code behaves as in the window; input comes from what tests set.
/// </summary>
public sealed class NullBackend : IBackend
{
    private int _nextTextureId = 1;
    private int _clipDepth;

    public bool HasWindow => false;
    public bool IsOpen { get; private set; } = true;
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int DrawCalls { get; private set; }

    /// <summary>The input the next frame will read; tests move the pointer and press buttons here.</summary>
    public InputSnapshot NextInput = new() { KeysHeld = new HashSet<Key>() };

    private readonly HashSet<Key> _keysRead = new();

    public InputSnapshot ReadInput()
    {
        var s = NextInput;
        // A copy, so a test changing its keys later does not change what this frame read.
        _keysRead.Clear();
        if (NextInput.KeysHeld is { } held) _keysRead.UnionWith(held);
        s.KeysHeld = _keysRead;
        return s;
    }

    public bool TakeScreenshot(string path) => false;

    public void Close() => IsOpen = false;

    public Texture? LoadTexture(string path)
    {
        if (!TryReadPngSize(path, out var w, out var h))
        {
            Log.Error($"texture: cannot read PNG {path}");
            return null;
        }
        return Texture.Create(_nextTextureId++, w, h, path);
    }

    /// <summary>Reads width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void UnloadTexture(Texture texture) => texture.IsUnloaded = true;

    public Font? LoadFont(string path, int size, int[] codepoints) =>
        File.Exists(path) ? new Font(1, Path.GetFileNameWithoutExtension(path), size) : null;

    public void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        _clipDepth = 0;
    }

    public void EndFrame()
    {
        if (_clipDepth != 0) Log.Error($"graphics: {_clipDepth} clip(s) left open at frame end");
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) => DrawCalls++;
    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawRect(Rect rect, Color color) => DrawCalls++;
    public void DrawRectLines(Rect rect, float thickness, Color color) => DrawCalls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) => DrawCalls++;

    /// <summary>A stable estimate: half the size per character plus spacing, one line per '\n'.</summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing)
    {
        var widest = 0f;
        var w = 0f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                w = 0f;
                continue;
            }
            w += (ch > 0x2E80 ? size : size * 0.5f) + spacing;
            widest = MathF.Max(widest, w);
        }
        return new Vector2(widest, size * lines);
    }

    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() => _clipDepth--;
}
