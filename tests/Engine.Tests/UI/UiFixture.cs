using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a 720x1280 window and helpers to build UI trees.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Runtime;
    public readonly IBackend Backend;

    public UiFixture(int width = 720, int height = 1280, IBackend? backend = null)
    {
        Backend = backend ?? new NullBackend { Width = width, Height = height };
        if (Backend is NullBackend nb)
        {
            nb.Width = width;
            nb.Height = height;
        }
        Runtime = Runtime.Create(Backend);
    }

    public NullBackend Null => (NullBackend)Backend;

    /// <summary>A root canvas scaled to the 720-wide design.</summary>
    public Canvas Canvas(string name = "Canvas", int sortOrder = 0, float match = 0f)
    {
        var go = GameObject.Create<RectTransform>(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child element with a centred pivot placed by anchors, position and size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchoredPosition, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An element with an image.</summary>
    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Element(name, parent, pos, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>An element with an image and a button counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) Button(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = Panel(name, parent, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        var n = 0;
        b.OnClick.AddListener(() => n++);
        return (b, () => n);
    }

    public void Frames(int n = 1) => Runtime.RunFrames(n, 1f / 60f);
}

/// <summary>A headless backend that also keeps what was drawn.</summary>
internal class RecordingBackend : IBackend
{
    private readonly NullBackend _inner = new();

    public readonly List<(Texture? Texture, MeshVertex[] Vertices)> Triangles = new();
    public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Texts = new();
    public readonly List<Rect> Clips = new();

    /// <summary>Every call of the frame, in order: a new record each frame, so two frames can be compared.</summary>
    public DrawRecord Frame { get; private set; } = new();

    // Passes each call on to the headless backend and keeps it in the frame's record.
    private readonly RecordingGraphics _tee;

    public RecordingBackend() => _tee = new RecordingGraphics(Frame) { Target = _inner };

    public bool HasWindow => false;
    public bool IsOpen => true;
    public bool CloseRequested => false;
    public bool IsFocused => true;
    public bool IsMinimized => false;
    public int Width { get => _inner.Width; set => _inner.Width = value; }
    public int Height { get => _inner.Height; set => _inner.Height = value; }
    public int DrawCalls => _inner.DrawCalls;
    public InputSnapshot ReadInput() => _inner.ReadInput();
    public bool TakeScreenshot(string path) => false;
    public void Close() { }
    public Texture? LoadTexture(string path) => _inner.LoadTexture(path);
    public void UnloadTexture(Texture texture) => _inner.UnloadTexture(texture);
    public Font? LoadFont(string path, int size, int[] codepoints) => null;

    public void BeginFrame(Color clear)
    {
        Triangles.Clear();
        Texts.Clear();
        Clips.Clear();
        Frame = new DrawRecord();
        Frame.Begin(clear);
        _tee.Record = Frame;
        _inner.BeginFrame(clear);
    }

    public void EndFrame() => _inner.EndFrame();
    public void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) =>
        _tee.DrawTexture(texture, source, dest, origin, rotationDegrees, tint);

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        Triangles.Add((texture, vertices.ToArray()));
        _tee.DrawTriangles(texture, vertices);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => _tee.DrawLine(from, to, thickness, color);
    public void DrawRect(Rect rect, Color color) => _tee.DrawRect(rect, color);
    public void DrawRectLines(Rect rect, float thickness, Color color) => _tee.DrawRectLines(rect, thickness, color);
    public void DrawCircle(Vector2 center, float radius, Color color) => _tee.DrawCircle(center, radius, color);

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        Texts.Add((text, position, size, color));
        _tee.DrawText(font, text, position, size, spacing, color);
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);

    public void PushClip(Rect rect)
    {
        Clips.Add(rect);
        _tee.PushClip(rect);
    }

    public void PopClip() => _tee.PopClip();

    /// <summary>Bounds of all triangle vertices drawn this frame.</summary>
    public Rect TriangleBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, vs) in Triangles)
            foreach (var v in vs)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
        return Rect.FromMinMax(min, max);
    }

    public int VertexCount => Triangles.Sum(t => t.Vertices.Length);
}

/// <summary>A recording backend that takes frames the engine knows repeat the last one: its frame stays the last one.</summary>
internal sealed class RepeatingBackend : RecordingBackend, IRepeatsFrame
{
    public int Repeated { get; private set; }

    public void RepeatFrame() => Repeated++;
}
