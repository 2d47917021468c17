using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The one pointer dispatcher of an engine: at EarlyUpdate it hit-tests the mouse against the
/// canvases (highest sort order first, then the last drawn within a canvas) and sends enter/exit,
/// down/up/click, drag and scroll events to the nearest handler up the hierarchy. A press that
/// moves beyond <see cref="DragThreshold"/> pixels starts a drag and is no longer a click, so a
/// scroll view takes drags that begin on its buttons. In LateUpdate it lays out every canvas.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public const float DefaultDragThreshold = 10f;

    private static EventSystem? _current;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _hits = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private readonly List<GameObject> _previousChain = new();
    private readonly PointerEventData _data = new();
    private long _serial;
    private bool _pressed;
    private bool _processing;
    private readonly List<(double Until, Rect Area)> _holds = new();
    private GameObject? _clickTarget;

    private EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.EarlyUpdate, Process, UiOrder);
        runtime.AddSystem(FramePhase.LateUpdate, LayoutAll, UiOrder);
    }

    /// <summary>Order of the UI systems within their phases: after the other engine systems.</summary>
    private const int UiOrder = 100;

    /// <summary>The event system of the current engine, made (and hooked into its frame) on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            var rt = Runtime.Current;
            if (_current is null || !ReferenceEquals(_current._runtime, rt)) _current = new EventSystem(rt);
            return _current;
        }
    }

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>False stops all pointer events (the frame still lays out).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The topmost raycast-target object under the pointer this frame, or null.</summary>
    public GameObject? Hovered => _data.Hovered;

    /// <summary>The object a press selected (the nearest select handler of what was pressed), or null.</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>Moves the selection, telling the old object it lost it and the new one it has it.</summary>
    public void SetSelected(GameObject? selected)
    {
        if (ReferenceEquals(selected, CurrentSelected)) return;
        var old = CurrentSelected;
        CurrentSelected = selected;
        if (old is not null && old) SendHere<IDeselectHandler>(old, _data, static (h, d) => h.OnDeselect(d));
        if (selected is not null && selected) SendHere<ISelectHandler>(selected, _data, static (h, d) => h.OnSelect(d));
    }

    /// <summary>
    /// True when the latest press began over hit-testable UI (read after EarlyUpdate): a touch the UI
    /// took, which the world under it must not also take, even when a click closed that UI at once.
    /// </summary>
    public bool PressBeganOnUi { get; private set; }

    /// <summary>
    /// True while the event system hands out this frame's pointer events: what a handler does then (a
    /// screen it closes) is the player's doing, not something that happened by itself.
    /// </summary>
    public bool HandlingPointer => _processing;

    /// <summary>
    /// Presses that begin inside <paramref name="area"/> (window pixels) within <paramref name="seconds"/> of real
    /// time from now reach nothing: not the UI, not the world under it (they count as taken by the UI). For what a
    /// screen closing by itself leaves under a tap that was aimed at it.
    /// </summary>
    public void HoldPresses(float seconds, Rect area) => _holds.Add((_runtime.Time.UnscaledTime + seconds, area));

    /// <summary>Whether some press beginning now would be held back by <see cref="HoldPresses"/>.</summary>
    public bool PressesHeld
    {
        get
        {
            DropEndedHolds();
            return _holds.Count > 0;
        }
    }

    /// <summary>Whether a press beginning now at <paramref name="screen"/> would be held back by <see cref="HoldPresses"/>.</summary>
    public bool PressHeldAt(Vector2 screen)
    {
        DropEndedHolds();
        foreach (var (_, area) in _holds)
            if (area.Contains(screen)) return true;
        return false;
    }

    /// <summary>Ends every hold of <see cref="HoldPresses"/> early: a press from now on is aimed at what came up since.</summary>
    public void EndHeldPresses() => _holds.Clear();

    private void DropEndedHolds()
    {
        var now = _runtime.Time.UnscaledTime;
        for (var i = _holds.Count - 1; i >= 0; i--)
            if (_holds[i].Until < now) _holds.RemoveAt(i);
    }

    /// <summary>Real time (the engine's unscaled time) of the latest press or release of the pointer.</summary>
    public double LastPointerActionTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The pointer state of the current press and hover.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Canvases enabled now, in enable order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal long Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        return ++_serial;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The raycast-target graphics under a window pixel, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var list = new List<Graphic>();
        foreach (var canvas in SortedTopFirst())
        {
            var from = list.Count;
            canvas.Raycast(screen, list);
            list.Reverse(from, list.Count - from);
        }
        return list;
    }

    /// <summary>True when a window pixel is over any hit-testable UI (a touch that the UI takes).</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>The topmost raycast-target graphic under a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var sorted = SortedTopFirst();
        // A pointer at rest over a still interface hits what it hit: the walk is skipped while nothing it reads moved.
        if (_lastHit.Valid && _lastHit.At == screen && LastHitStands(sorted))
        {
            HitTestsReused++;
            return _lastHit.Top;
        }
        Graphic? found = null;
        foreach (var canvas in sorted)
        {
            _hits.Clear();
            canvas.Raycast(screen, _hits);
            if (_hits.Count > 0)
            {
                found = _hits[^1];
                _hits.Clear();
                break;
            }
        }
        KeepHit(screen, found, sorted);
        return found;
    }

    /// <summary>Hit tests answered from the last one (the same pixel, nothing they read changed); for tests and benches.</summary>
    public long HitTestsReused { get; private set; }

    private (bool Valid, Vector2 At, Graphic? Top, long Tree, int Width, int Height, Font? Font) _lastHit;
    private readonly List<(Canvas Canvas, Matrix3x2 ToScreen, bool Snap)> _lastHitCanvases = new();

    private bool LastHitStands(List<Canvas> sorted)
    {
        if (_lastHit.Tree != Canvas.TreeVersion || _lastHit.Width != Platform.ScreenWidth || _lastHit.Height != Platform.ScreenHeight
            || !ReferenceEquals(_lastHit.Font, Fonts.Current) || sorted.Count != _lastHitCanvases.Count)
            return false;
        for (var i = 0; i < sorted.Count; i++)
        {
            var (canvas, toScreen, snap) = _lastHitCanvases[i];
            var c = sorted[i];
            if (!ReferenceEquals(c, canvas) || c.PixelPerfect != snap || c.CanvasToScreenMatrix() != toScreen) return false;
        }
        return true;
    }

    private void KeepHit(Vector2 screen, Graphic? top, List<Canvas> sorted)
    {
        _lastHit = (true, screen, top, Canvas.TreeVersion, Platform.ScreenWidth, Platform.ScreenHeight, Fonts.Current);
        _lastHitCanvases.Clear();
        foreach (var c in sorted) _lastHitCanvases.Add((c, c.CanvasToScreenMatrix(), c.PixelPerfect));
    }

    private readonly List<Canvas> _layoutPass = new();

    private List<Canvas> SortedTopFirst()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.GameObject.GetComponent<GraphicRaycaster>() is { Enabled: true }) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : b.EnableSerial.CompareTo(a.EnableSerial));
        return _sorted;
    }

    private void LayoutAll()
    {
        // A copy: a layout may add or remove canvases. Kept, so a frame allocates nothing.
        _layoutPass.Clear();
        _layoutPass.AddRange(_canvases);
        foreach (var c in _layoutPass)
            if (c.IsActiveAndEnabled) c.UpdateLayoutIfDirty();
        _layoutPass.Clear();
    }

    /// <summary>The EarlyUpdate pass: hover, press, drag, release and wheel of this frame.</summary>
    private void Process()
    {
        _processing = true;
        try { ProcessPointer(); }
        finally { _processing = false; }
    }

    private void ProcessPointer()
    {
        var input = _runtime.Input;
        var pos = input.MousePosition;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        _data.ScrollDelta = input.Wheel;
        _data.Used = false;
        if (!Enabled)
        {
            // Switching off mid-press ends the press and any drag, but is never a click.
            _data.EligibleForClick = false;
            PressBeganOnUi = false;
            if (_pressed) Release();
            UpdateHover(null);
            return;
        }
        var reusedBefore = HitTestsReused;
        var hit = Raycast(pos)?.GameObject;
        UpdateHover(hit);

        if (input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0)) LastPointerActionTime = _runtime.Time.UnscaledTime;
        if (input.GetMouseButtonDown(0))
        {
            var reused = HitTestsReused != reusedBefore;
            if (_pressed) LogPointer("press", pos, input, "ignored: the press before it is still open");
            else if (PressHeldAt(pos))
            {
                HoldBack();
                LogPointer("press", pos, input, "held back: a screen that closed by itself took presses here");
            }
            else
            {
                Press(hit);
                LogPointer("press", pos, input, (hit is null ? "on nothing" : "on " + PathOf(hit)) + (reused ? " (hit test reused)" : ""));
            }
        }
        if (CurrentSelected is { } selected)
        {
            if (selected) SendHere<IUpdateSelectedHandler>(selected, _data, static (h, d) => h.OnUpdateSelected(d));
            else CurrentSelected = null;
        }
        if (_pressed)
        {
            if (_data.PointerDrag is { } dragTarget && !_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                _data.EligibleForClick = false;
                Send<IBeginDragHandler>(dragTarget, _data, static (h, d) => h.OnBeginDrag(d));
                // The move that passed the threshold drags too, by all the way from the press: a drag that
                // arrives in one jump still moves what it drags.
                _data.Delta = pos - _data.PressPosition;
                if (_data.Dragging && _data.PointerDrag is { } begun && begun)
                    Send<IDragHandler>(begun, _data, static (h, d) => h.OnDrag(d));
            }
            else if (_data.Dragging && _data.PointerDrag is { } dragging && _data.Delta != Vector2.Zero)
            {
                Send<IDragHandler>(dragging, _data, static (h, d) => h.OnDrag(d));
            }
            if (!input.GetMouseButton(0)) Release();
        }
        if (_data.ScrollDelta != 0 && hit is not null && Nearest<IScrollHandler>(hit) is { } scroller)
            Send<IScrollHandler>(scroller, _data, static (h, d) => h.OnScroll(d));
    }

    private void Press(GameObject? hit)
    {
        BeginPress(onUi: hit is not null, clickable: true);
        // A press on nothing selectable clears the selection.
        SetSelected(hit is null ? null : Nearest<ISelectHandler>(hit));
        if (hit is null) return;
        var down = Nearest<IPointerDownHandler>(hit);
        if (down is not null) Send<IPointerDownHandler>(down, _data, static (h, d) => h.OnPointerDown(d));
        _clickTarget = Nearest<IPointerClickHandler>(hit);
        _data.PointerPress = down ?? _clickTarget;
        _data.PointerDrag = Nearest<IDragHandler>(hit);
    }

    // A held-back press is a press of nothing that the world must not take either; its release clicks nothing.
    private void HoldBack() => BeginPress(onUi: true, clickable: false);

    private void BeginPress(bool onUi, bool clickable)
    {
        _pressed = true;
        PressBeganOnUi = onUi;
        _data.PressPosition = _data.Position;
        _data.EligibleForClick = clickable;
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _clickTarget = null;
    }

    private void Release()
    {
        _pressed = false;
        var hit = _data.Hovered;
        if (_data.PointerPress is { } press && press)
        {
            Send<IPointerUpHandler>(press, _data, static (h, d) => h.OnPointerUp(d));
        }
        // A click needs the release over the same click handler the press found.
        var clickHere = hit is null ? null : Nearest<IPointerClickHandler>(hit);
        var clicks = _data.EligibleForClick && clickHere is not null && ReferenceEquals(clickHere, _clickTarget);
        LogPointer("release", _data.Position, _runtime.Input, clicks ? "clicks " + PathOf(clickHere!) : hit is null ? "over nothing" : "over " + PathOf(hit));
        if (clicks)
            Send<IPointerClickHandler>(clickHere!, _data, static (h, d) => h.OnPointerClick(d));
        _clickTarget = null;
        if (_data.Dragging && _data.PointerDrag is { } drag && drag)
            Send<IEndDragHandler>(drag, _data, static (h, d) => h.OnEndDrag(d));
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) _newChain.Add(t.GameObject);
        for (var i = _hoverChain.Count - 1; i >= 0; i--)
        {
            var old = _hoverChain[i];
            if (_newChain.Contains(old)) continue;
            if (old) SendHere<IPointerExitHandler>(old, _data, static (h, d) => h.OnPointerExit(d));
        }
        // Kept copy: a handler may move the pointer's objects, and a frame allocates nothing.
        _previousChain.Clear();
        _previousChain.AddRange(_hoverChain);
        _data.Hovered = hit;
        for (var i = _newChain.Count - 1; i >= 0; i--)
        {
            var now = _newChain[i];
            if (_previousChain.Contains(now)) continue;
            SendHere<IPointerEnterHandler>(now, _data, static (h, d) => h.OnPointerEnter(d));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    // One line per press and release, so a report of a press that did the wrong thing says where it went.
    private void LogPointer(string what, Vector2 at, InputState input, string outcome)
    {
        var tap = input.LeftTappedThisFrame ? " (quick tap)" : "";
        Log.Info($"input: {what} at ({at.X:0}, {at.Y:0}) frame {_runtime.Time.FrameCount}{tap} {outcome}");
    }

    // The object's names from its root down.
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The nearest object from <paramref name="from"/> upwards with an active handler of type T.</summary>
    private static GameObject? Nearest<T>(GameObject from) where T : class
    {
        for (Transform? t = from.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class => SendHere(target, data, call);

    /// <summary>Calls every active handler of type T on the object itself; a throwing handler is logged.</summary>
    private static void SendHere<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        // A handler may add or remove components: call those there were, from a pooled copy.
        var live = target.Components;
        var count = live.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = live[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (copy[i] is not T h || !copy[i].IsActiveAndEnabled) continue;
                try { call(h, data); }
                catch (Exception e) { Log.Error($"UI event {typeof(T).Name} on '{target.Name}': {e}"); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }
}
