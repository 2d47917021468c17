namespace Engine;

public sealed partial class Runtime
{
    // Every registered drawable and camera, in creation order; the destroyed leave at the sweep.
    private readonly List<Component> _drawableIndex = new();
    private readonly List<Camera> _cameraIndex = new();
    // Every live drawable in draw order, kept between frames: re-sorted only when one joined or left
    // or its sorting order changed, which a frame at rest never does.
    private readonly List<DrawEntry> _sorted = new();
    private bool _sortedStale = true;
    // Per-frame working lists, kept so a frame allocates nothing.
    private readonly List<VisibleEntry> _visible = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<OverlayEntry> _visibleOverlays = new();
    private RenderContext? _renderContext;
    private double _presentedAt = double.NegativeInfinity;

    /// <summary>Shortest time between two drawn frames while frames run unpaced: a display shows no more.</summary>
    public const double UnpacedPresentSeconds = 1.0 / 60.0;

    // Unpaced frames (the start-up's) come far faster than a display refreshes, and drawing and
    // presenting each costs more than the step itself: only one a refresh interval is drawn, the
    // others take the window's events and go on.
    private bool SkipsPresent()
    {
        FrameDrawn = true;
        if (!Backend.HasWindow || Time.TargetFrameRate > 0) return false;
        var now = Clock.Seconds;
        if (now - _presentedAt >= UnpacedPresentSeconds)
        {
            _presentedAt = now;
            return false;
        }
        FrameDrawn = false;
        Backend.PollEvents();
        return true;
    }

    /// <summary>Whether the last frame was drawn; false for an unpaced frame that only took the window's events.</summary>
    public bool FrameDrawn { get; private set; }

    private readonly record struct DrawEntry(IDrawable Drawable, int Order, int Index);

    private readonly record struct VisibleEntry(IDrawable Drawable, uint LayerBit);

    private readonly record struct OverlayEntry(IScreenOverlay Overlay, int Order, int Index);

    private sealed class DrawOrder
    {
        public static readonly DrawOrder Instance = new();
        // Sorting through a comparer object makes a delegate per call; these are made once.
        public static readonly Comparison<DrawEntry> Draws = Instance.Compare;
        public static readonly Comparison<OverlayEntry> Overlays = Instance.Compare;

        // Equal orders keep creation order: the index breaks the tie, so the sort is stable.
        public int Compare(DrawEntry a, DrawEntry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

        public int Compare(OverlayEntry a, OverlayEntry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

        public int Compare(Camera a, Camera b) => a.Depth.CompareTo(b.Depth);
    }

    private void IndexForRender(Component c)
    {
        if (c is IDrawable)
        {
            _drawableIndex.Add(c);
            _sortedStale = true;
        }
        if (c is Camera cam) _cameraIndex.Add(cam);
    }

    private void SweepRenderIndex()
    {
        if (_drawableIndex.RemoveAll(static c => c.IsDestroyed) > 0) _sortedStale = true;
        _cameraIndex.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Draws every camera by depth, then the screen overlays, then the GUI labels.</summary>
    private void Render()
    {
        var g = Backend;
        if (SkipsPresent()) return;
        g.BeginFrame(ClearColor);
        _renderContext ??= new RenderContext(g);

        _cameras.Clear();
        foreach (var c in _cameraIndex)
            if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) _cameras.Add(c);
        InsertionSort(_cameras);

        if (_sortedStale || !CollectVisible())
        {
            SortDrawables();
            CollectVisible();
        }

        foreach (var cam in _cameras)
        {
            _renderContext.Camera = cam;
            if (cam.Background is { } bg) g.DrawRect(new Rect(0, 0, g.Width, g.Height), bg);
            DrawSeenBy(cam.CullingMask);
        }

        _visibleOverlays.Clear();
        for (var i = 0; i < _overlays.Count; i++)
            if (_overlays[i].IsVisible) _visibleOverlays.Add(new OverlayEntry(_overlays[i], _overlays[i].OverlayOrder, i));
        _visibleOverlays.Sort(DrawOrder.Overlays);
        foreach (var entry in _visibleOverlays)
        {
            try { entry.Overlay.DrawOverlay(g); }
            catch (Exception e) { Log.Error($"overlay {entry.Overlay.GetType().Name}: {e}"); }
        }
        Gui.Draw(g);
        g.EndFrame();
    }

    // The guard sits outside the loop, so the loop itself stays tight; a failing draw is logged and skipped.
    private void DrawSeenBy(uint cullingMask)
    {
        var ctx = _renderContext!;
        var i = 0;
        while (i < _visible.Count)
        {
            try
            {
                for (; i < _visible.Count; i++)
                {
                    var entry = _visible[i];
                    if ((cullingMask & entry.LayerBit) != 0) entry.Drawable.Draw(ctx);
                }
            }
            catch (Exception e)
            {
                Log.Error($"draw {_visible[i].Drawable.GetType().Name}: {e}");
                i++;
            }
        }
    }

    // False when a sorting order moved since the sort: the kept order no longer holds.
    private bool CollectVisible()
    {
        _visible.Clear();
        foreach (var entry in _sorted)
        {
            var d = entry.Drawable;
            if (d.SortingOrder != entry.Order) return false;
            if (d.IsVisible) _visible.Add(new VisibleEntry(d, 1u << d.Layer));
        }
        return true;
    }

    private void SortDrawables()
    {
        _sorted.Clear();
        for (var i = 0; i < _drawableIndex.Count; i++)
        {
            var c = _drawableIndex[i];
            if (!c.IsDestroyed) _sorted.Add(new DrawEntry((IDrawable)c, ((IDrawable)c).SortingOrder, i));
        }
        _sorted.Sort(DrawOrder.Draws);
        _sortedStale = false;
    }

    // A handful of cameras, nearly always in order already: a stable sort in place.
    private static void InsertionSort(List<Camera> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && DrawOrder.Instance.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
