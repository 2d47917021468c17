using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer's state as the event system reports it; positions in window pixels (y down, as <see cref="Input.MousePosition"/>).</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is this frame.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame; in the frame a drag begins, since the press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (scroll events).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost raycast-target object under the pointer, or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has begun: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler to mark the event as taken (informational).</summary>
    public bool Used { get; set; }
}
