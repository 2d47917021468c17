using System.Numerics;

namespace Engine.UI.Testing;

/// <summary>
/// Drives the UI the way a player does, without a window: it moves and presses the headless
/// backend's mouse and runs real frames, so every event goes through the event system's
/// hit-testing. Widgets are addressed by <see cref="UiQuery"/> paths.
/// </summary>
public sealed class UiTestDriver
{
    /// <summary>Seconds per driven frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly Runtime _runtime;
    private readonly NullBackend _backend;

    /// <summary>A driver for an engine on the headless backend.</summary>
    public UiTestDriver(Runtime runtime)
    {
        _runtime = runtime;
        _backend = runtime.Backend as NullBackend
                   ?? throw new ArgumentException("the UI test driver needs the headless backend", nameof(runtime));
    }

    /// <summary>Where the pointer is now, in window pixels.</summary>
    public Vector2 Pointer => _backend.NextInput.MousePosition;

    /// <summary>The centre of the object's rectangle in window pixels; null when not found or not a UI element.</summary>
    public Vector2? CenterOf(string path) =>
        UiQuery.Find(path)?.Transform is RectTransform rt ? rt.ScreenRect.Center : null;

    /// <summary>Moves the pointer (button state kept) and runs one frame.</summary>
    public void MoveTo(Vector2 screen)
    {
        _backend.NextInput.MousePosition = screen;
        _runtime.Frame(FrameSeconds);
    }

    /// <summary>Presses the left button at a point and runs one frame.</summary>
    public void Press(Vector2 screen)
    {
        _backend.NextInput.MousePosition = screen;
        _backend.NextInput.Left = true;
        _runtime.Frame(FrameSeconds);
    }

    /// <summary>Releases the left button where the pointer is and runs one frame.</summary>
    public void Release()
    {
        _backend.NextInput.Left = false;
        _runtime.Frame(FrameSeconds);
    }

    /// <summary>
    /// A press and release that both land in one frame's read (a quick tap) at a point; runs that frame, which
    /// sees the button held, and the next, which sees it released.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        _backend.NextInput.MousePosition = screen;
        _backend.NextInput.Left = false;
        _backend.NextInput.LeftTapped = true;
        _runtime.Frame(FrameSeconds);
        _backend.NextInput.LeftTapped = false;
        _runtime.Frame(FrameSeconds);
    }

    /// <summary>
    /// Clicks the centre of the widget at <paramref name="path"/>: hover, press and release, one
    /// frame each. False (with an error) when there is no such widget or something else is on top.
    /// </summary>
    public bool Click(string path)
    {
        if (!Reachable(path, out var at)) return false;
        ClickAt(at);
        return true;
    }

    /// <summary>Hover, press and release at a window pixel.</summary>
    public void ClickAt(Vector2 screen)
    {
        MoveTo(screen);
        Press(screen);
        Release();
    }

    /// <summary>
    /// Presses the widget's centre, moves by <paramref name="delta"/> pixels over
    /// <paramref name="steps"/> frames and releases; false when the widget cannot be reached.
    /// </summary>
    public bool Drag(string path, Vector2 delta, int steps = 10)
    {
        if (!Reachable(path, out var at)) return false;
        DragFrom(at, delta, steps);
        return true;
    }

    /// <summary>Press at <paramref name="start"/>, move by <paramref name="delta"/> over <paramref name="steps"/> frames, release.</summary>
    public void DragFrom(Vector2 start, Vector2 delta, int steps = 10)
    {
        steps = Math.Max(1, steps);
        MoveTo(start);
        Press(start);
        for (var i = 1; i <= steps; i++) MoveTo(start + delta * i / steps);
        Release();
    }

    /// <summary>Runs frames (at most a few seconds' worth) until a press reaches the UI again: a screen that closed by itself holds presses for a moment.</summary>
    public void WaitOutHeldPresses()
    {
        for (var i = 0; i < 600 && EventSystem.Current.PressesHeld; i++) _runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs frames with the pointer still.</summary>
    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++) _runtime.Frame(FrameSeconds);
    }

    /// <summary>True when the widget exists and a press at its centre lands on it (or on a child of it).</summary>
    public bool Reachable(string path, out Vector2 at)
    {
        at = default;
        foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
        var go = UiQuery.Find(path);
        if (go is null || go.Transform is not RectTransform rt)
        {
            Log.Error($"UiTestDriver: no UI element at '{path}'");
            return false;
        }
        if (!go.ActiveInHierarchy)
        {
            Log.Error($"UiTestDriver: '{path}' is inactive");
            return false;
        }
        at = rt.ScreenRect.Center;
        var top = EventSystem.Current.Raycast(at);
        for (Transform? t = top?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, go)) return true;
        Log.Error($"UiTestDriver: '{path}' is covered by '{top?.GameObject.Name ?? "nothing hit-testable"}'");
        return false;
    }
}
