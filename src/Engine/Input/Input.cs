using System.Numerics;

namespace Engine;

/// <summary>Keys the game reads. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What the backend read from the devices this frame.</summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition;
    /// <summary>Where a left press first seen by this read went down, when the pointer has moved since (null: where it is now).</summary>
    public Vector2? LeftPressedAt;
    /// <summary>Held state of the left, right and middle buttons.</summary>
    public bool Left, Right, Middle;
    /// <summary>The left button went down and up again since the previous read, so <see cref="Left"/> never showed it (a quick tap); the frame sees it held once.</summary>
    public bool LeftTapped;
    public float Wheel;
    /// <summary>Keys held this frame.</summary>
    public HashSet<Key>? KeysHeld;
    /// <summary>Keys pressed since the previous read, held or not by now; one released again before the read (a quick tap) is seen held for this frame.</summary>
    public HashSet<Key>? KeysTapped;
}

/// <summary>
/// Pointer and keys of the current frame, with edges (down/up this frame) derived from the
/// previous frame. The mouse stands in for the single touch.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly bool[] _tapHeld = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();
    private readonly HashSet<Key> _injectedDown = new();
    private readonly HashSet<Key> _keysNow = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>Multiple touches are never reported on the desktop; kept for callers that set it.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Applied at the start of each frame by the driver.</summary>
    internal void Apply(in InputSnapshot s)
    {
        Edge(0, s.Left, s.LeftTapped);
        // The frame that sees a press shows the pointer where it went down, so what starts there (an aim, a drag)
        // starts from there; a move read with it shows at the next read.
        var position = _down[0] && s.LeftPressedAt is { } at ? at : s.MousePosition;
        MouseDelta = position - MousePosition;
        MousePosition = position;
        Wheel = s.Wheel;
        Edge(1, s.Right);
        Edge(2, s.Middle);
        _keysDown.Clear();
        _keysUp.Clear();
        var now = _keysNow;
        now.Clear();
        if (s.KeysHeld is { } held) now.UnionWith(held);
        // A key that went down and up between two reads is held for this frame and released at the next,
        // as a key pressed from code is.
        if (s.KeysTapped is { } tapped) now.UnionWith(tapped);
        now.UnionWith(_injectedDown);
        foreach (var k in now) if (!_keys.Contains(k)) _keysDown.Add(k);
        foreach (var k in _keys) if (!now.Contains(k)) _keysUp.Add(k);
        _keys.Clear();
        _keys.UnionWith(now);
        _injectedDown.Clear();
    }

    private void Edge(int i, bool held, bool tapped = false)
    {
        // A press that came and went between two reads (a quick tap, or a hold through a frame that ran
        // long) is held for this one frame and released at the next read: what polls the held state, as
        // aiming does, sees it too.
        if (tapped && !held && !_held[i])
        {
            _down[i] = true;
            _up[i] = false;
            _held[i] = true;
            _tapHeld[i] = true;
            return;
        }
        if (_tapHeld[i])
        {
            // Another quick tap by this read: held one frame more.
            if (tapped && !held)
            {
                _down[i] = _up[i] = false;
                return;
            }
            _tapHeld[i] = false;
            // Pressed again and held by this read: the two presses run together.
            _down[i] = false;
            _up[i] = !held;
            _held[i] = held;
            return;
        }
        _down[i] = held && !_held[i];
        _up[i] = !held && _held[i];
        _held[i] = held;
    }

    /// <summary>The left button's press this frame came from a quick tap (down and up between two reads).</summary>
    public bool LeftTappedThisFrame => _tapHeld[0] && _down[0];

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _held[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _down[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _up[button];
    public bool GetKey(Key key) => _keys.Contains(key);
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    /// <summary>Presses a key for one frame from code (tests, scripted input).</summary>
    public void PressKeyNextFrame(Key key) => _injectedDown.Add(key);
}

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
}
