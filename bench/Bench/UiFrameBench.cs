/*
 * Measures a frame of the engine's UI toolkit on its own, with every list row present as a live
 * object. Setup builds the screen once on a null backend, scroll view first and button grid after
 * it, then runs three frames so that layout has happened before timing starts. Frame moves the
 * pointer and advances the same runtime by one step. Scroll position and pointer carry over from
 * call to call, so a frame's work depends on the frames before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// One headless frame of a busy screen: 30 open widgets (image, label, button) over a scroll
/// view whose content holds 1,000 rows (image and label each), of which only the visible rows
/// are drawn. The pointer moves every frame so hit-testing runs too.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    /// <summary>Rows in the list content.</summary>
    private const int Rows = 1000;

    /// <summary>Widgets open over the list.</summary>
    private const int Widgets = 30;

    private Runtime _rt = null!;
    private NullBackend _backend = null!;
    private Canvas _canvas = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new NullBackend { Width = 720, Height = 1280 };
        _rt = Runtime.Create(_backend);
        var canvasGo = GameObject.Create<RectTransform>("Canvas");
        canvasGo.AddComponent<CanvasScaler>();
        _canvas = canvasGo.AddComponent<Canvas>();
        var atlas = Texture.Create(1, 512, 512, "atlas");
        var sprite = new Sprite("frame", atlas, new Rect(0, 0, 64, 64), 16, 16, 16, 16);

        var scroll = Element("scroll", canvasGo.Transform, Vector2.Zero, new Vector2(680, 900));
        scroll.GameObject.AddComponent<Image>().Sprite = sprite;
        var sr = scroll.GameObject.AddComponent<ScrollRect>();
        // Anchors from zero to one with a zero size delta make the viewport fill the scroll view,
        // whatever size that is given.
        var viewport = Element("viewport", scroll, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // Anchors and pivot sit on the top edge, so the content grows downward when the fitter
        // replaces its starting height of 0.
        var content = Element("content", viewport, Vector2.Zero, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < Rows; i++)
        {
            var row = Element($"row{i}", content, Vector2.Zero, new Vector2(600, 90));
            var img = row.GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
            var label = Element("label", row, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
            label.Content = $"Level {i + 1}";
            label.Alignment = TextAnchor.MiddleCenter;
        }
        sr.Content = content;
        sr.Viewport = viewport;
        sr.Horizontal = false;

        for (var i = 0; i < Widgets; i++)
        {
            // Six columns 120 apart and rows 100 apart, by integer division: widget 7 is column 1,
            // row 1, at (-180, 400), and the last, 29, is at (300, 100).
            var w = Element($"widget{i}", canvasGo.Transform, new Vector2(-300 + i % 6 * 120, 500 - i / 6 * 100), new Vector2(100, 80));
            w.GameObject.AddComponent<Image>().Sprite = sprite;
            w.GameObject.AddComponent<Button>();
            var t = Element("text", w, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
            t.Content = $"W{i}";
        }
        _rt.RunFrames(3);
        // Set after the first frames, when the content has its height; Frame leaves the movement
        // to the scroll view.
        sr.Velocity = new Vector2(0, 2000);
        Console.WriteLine($"// UI bench: {_canvas.LastDrawnGraphics} graphics drawn, {_backend.DrawCalls} draw calls per frame");
    }

    /// <summary>
    /// Creates a child rectangle. Without anchors it is pinned to the parent's centre and size is
    /// its real size; giving only aMin pins it to that point, because aMax falls back to it.
    /// Stretching needs both.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? aMin = null, Vector2? aMax = null, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = aMin ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMax = aMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>One frame: pointer hit-testing, layout, scrolling inertia and the draw.</summary>
    [Benchmark]
    public int Frame()
    {
        _frame++;
        // Keeps x in 100..599 and y in 300..999, inside the 720 by 1280 screen. The different
        // periods, 500 and 700, make the path repeat only after 3,500 frames.
        _backend.NextInput.MousePosition = new Vector2(100 + _frame % 500, 300 + _frame % 700);
        _rt.Frame(1f / 60f);
        return _backend.DrawCalls;
    }
}
