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

    /// <summary>Raised on the main thread just after a frame was drawn and presented; the undrawn start-up frames do not raise it.</summary>
    public event Action? FrameShown;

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
        // A standing pass keeps the cameras it was drawn with: what they are can only change with the version.
        var stands = WorldPassStands();
        if (!stands) CollectCameras();
        // An opaque first background hides whatever was cleared under it: the clear paints it instead of a
        // full-window rectangle filled over the cleared window.
        var clearedByCamera = _cameras.Count > 0 && _cameras[0].Background is { A8: 255 };
        var clear = clearedByCamera ? _cameras[0].Background!.Value : ClearColor;
        _visibleOverlays.Clear();
        for (var i = 0; i < _overlays.Count; i++)
            if (_overlays[i].IsVisible) _visibleOverlays.Add(new OverlayEntry(_overlays[i], _overlays[i].OverlayOrder, i));
        _visibleOverlays.Sort(DrawOrder.Overlays);
        if (stands && g is IRepeatsFrame repeater && RepeatsLastFrame(clear))
        {
            repeater.RepeatFrame();
            return;
        }

        g.BeginFrame(clear);
        _renderContext ??= new RenderContext(g);

        if (stands) _worldRecord.ReplayInto(g);
        else DrawWorld(g, clearedByCamera);

        foreach (var entry in _visibleOverlays)
        {
            try { entry.Overlay.DrawOverlay(g); }
            catch (Exception e) { Log.Error($"overlay {entry.Overlay.GetType().Name}: {e}"); }
        }
        Gui.Draw(g);
        g.EndFrame();
        KeepFrameMakeUp(clear);
    }

    // What the last drawn frame was made of: its clear, its overlays in order, whether it had labels.
    private readonly List<IScreenOverlay> _lastOverlays = new();
    private uint _lastClear;
    private bool _lastKnown, _lastHadLabels;

    private void KeepFrameMakeUp(Color clear)
    {
        _lastOverlays.Clear();
        foreach (var entry in _visibleOverlays) _lastOverlays.Add(entry.Overlay);
        _lastClear = DrawRecord.Pack(clear);
        _lastHadLabels = Gui.LabelCount > 0;
        _lastKnown = true;
    }

    /// <summary>Frames shown as the last one again without issuing their calls, since the engine started.</summary>
    public long FramesRepeated { get; private set; }

    // With the world standing, the same clear, no labels and the same canvases in the same order, each standing on
    // its record, the frame would issue exactly the calls of the last one.
    private bool RepeatsLastFrame(Color clear)
    {
        if (!_lastKnown || _lastHadLabels || Gui.LabelCount > 0 || DrawRecord.Pack(clear) != _lastClear
            || _visibleOverlays.Count != _lastOverlays.Count) return false;
        for (var i = 0; i < _visibleOverlays.Count; i++)
        {
            var overlay = _visibleOverlays[i].Overlay;
            if (!ReferenceEquals(overlay, _lastOverlays[i]) || overlay is not UI.Canvas canvas || !canvas.RecordStandsNow()) return false;
        }
        foreach (var entry in _visibleOverlays) ((UI.Canvas)entry.Overlay).CountReplay();
        FramesRepeated++;
        return true;
    }

    // The world pass as last drawn, while nothing it draws from has changed: a scene at rest draws it
    // again from the record instead of walking every renderer.
    private readonly DrawRecord _worldRecord = new();
    private RecordingGraphics? _worldRecorder;
    private bool _worldRecorded;
    private long _worldRecordedAt;
    private int _worldWidth, _worldHeight;
    private Font? _worldFont;
    // The transform stamps of the drawn renderers and cameras when the pass was recorded.
    private readonly List<long> _visibleStamps = new();
    private readonly List<long> _cameraStamps = new();

    /// <summary>World passes drawn from the record of the last one since the engine started.</summary>
    public long WorldPassesReplayed { get; private set; }

    // What the renderers read besides their own tracked state: the screen size and the default font.
    private bool WorldPassStands()
    {
        if (!_worldRecorded || _worldRecordedAt != WorldDrawState.Version || _worldWidth != Platform.ScreenWidth
            || _worldHeight != Platform.ScreenHeight || !ReferenceEquals(_worldFont, Fonts.Current)) return false;
        for (var i = 0; i < _visible.Count; i++)
            if (((Renderer)_visible[i].Drawable).Transform.WorldStamp != _visibleStamps[i]) return false;
        for (var i = 0; i < _cameras.Count; i++)
            if (_cameras[i].Transform.WorldStamp != _cameraStamps[i]) return false;
        WorldPassesReplayed++;
        return true;
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        foreach (var c in _cameraIndex)
            if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) _cameras.Add(c);
        InsertionSort(_cameras);
    }

    private void DrawWorld(IBackend g, bool clearedByFirstCamera)
    {
        var version = WorldDrawState.Version;
        if (_sortedStale || !CollectVisible())
        {
            SortDrawables();
            CollectVisible();
        }

        // Recorded only when every visible drawable reports its changes; any other is drawn afresh each frame.
        var record = _visibleAllTracked;
        IGraphics wg = g;
        if (record)
        {
            _worldRecorder ??= new RecordingGraphics(_worldRecord);
            _worldRecorder.Target = g;
            _worldRecord.Begin(ClearColor);
            wg = _worldRecorder;
        }
        var ctx = _renderContext!;
        ctx.Graphics = wg;
        var threw = false;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            ctx.Camera = cam;
            if (cam.Background is { } bg && (i > 0 || !clearedByFirstCamera)) wg.DrawRect(new Rect(0, 0, g.Width, g.Height), bg);
            threw |= DrawSeenBy(cam.CullingMask);
        }
        ctx.Graphics = g;
        // A pass with a failing draw is not kept, so the failure is met (and logged) again next frame.
        _worldRecorded = record && !threw;
        _worldRecordedAt = version;
        if (_worldRecorded) KeepStamps();
        _worldWidth = Platform.ScreenWidth;
        _worldHeight = Platform.ScreenHeight;
        _worldFont = Fonts.Current;
    }

    private void KeepStamps()
    {
        _visibleStamps.Clear();
        foreach (var entry in _visible) _visibleStamps.Add(((Renderer)entry.Drawable).Transform.WorldStamp);
        _cameraStamps.Clear();
        foreach (var cam in _cameras) _cameraStamps.Add(cam.Transform.WorldStamp);
    }

    // The guard sits outside the loop, so the loop itself stays tight; a failing draw is logged and skipped.
    private bool DrawSeenBy(uint cullingMask)
    {
        var ctx = _renderContext!;
        var threw = false;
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
                threw = true;
                i++;
            }
        }
        return threw;
    }

    private bool _visibleAllTracked;

    // False when a sorting order moved since the sort: the kept order no longer holds.
    private bool CollectVisible()
    {
        _visible.Clear();
        var tracked = true;
        foreach (var entry in _sorted)
        {
            var d = entry.Drawable;
            if (d.SortingOrder != entry.Order) return false;
            // Hidden ones count too: an untracked drawable could turn visible without a word.
            tracked &= d is Renderer { DrawStateTracked: true };
            if (d.IsVisible) _visible.Add(new VisibleEntry(d, 1u << d.Layer));
        }
        _visibleAllTracked = tracked;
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
