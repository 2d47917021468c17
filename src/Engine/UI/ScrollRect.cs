using System.Numerics;

namespace Engine.UI;

/// <summary>What happens when the content is dragged or flung past its edges.</summary>
public enum MovementType
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>It may go past and springs back (<see cref="ScrollRect.Elasticity"/>).</summary>
    Elastic,
    /// <summary>It stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the content moves inside the viewport (which clips it) by drags, the wheel and
/// inertia, on unscaled time so it scrolls while the game is paused. Drags that begin on buttons
/// inside reach it through the event system. Inertia and the elastic return run in LateUpdate;
/// <see cref="OnValueChanged"/> is raised there, once per frame the content moved (also when code
/// moved it).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, ICloneableState
{
    /// <summary>Velocity below which inertia stops, in canvas units per second.</summary>
    public const float StopSpeed = 1f;

    /// <summary>How fast the velocity follows the drag, per second.</summary>
    private const float DragVelocityFollow = 10f;

    private RectTransform? _viewport;
    private RectTransform? _content;
    private CloneRef? _contentRef;
    private CloneRef? _viewportRef;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>The moving child; its anchored position is the scroll position (moves from where it is when assigned raise the event).</summary>
    public RectTransform? Content
    {
        get
        {
            if (_contentRef is { } r && r.Resolve<RectTransform>(this) is { } c)
            {
                _contentRef = null;
                Content = c;
            }
            return _content;
        }
        set
        {
            _contentRef = null;
            _content = value;
            _hasPrev = value is not null;
            if (value is not null) _prevPosition = value.AnchoredPosition;
        }
    }

    /// <summary>The visible window (clipped); the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get
        {
            if (_viewportRef is { } r && r.Resolve<RectTransform>(this) is { } v)
            {
                _viewportRef = null;
                Viewport = v;
            }
            return _viewport;
        }
        set
        {
            _viewportRef = null;
            _viewport = value;
            EnsureClip();
        }
    }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the content's edges.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic return takes (smooth-damp time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after a release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in its parent's units per second; settable (a list stops a slow glide by zeroing it).</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a drag is moving the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> when the content moved this frame.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    /// <summary>Stops inertia and the elastic return's speed at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>0..1 per axis: 0 shows the left/bottom end, 1 the right/top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Norm(view.X, content.X, content.Width - view.Width), Norm(view.Y, content.Y, content.Height - view.Height));
        }
        set
        {
            if (!Bounds(out var view, out var content) || Content is null) return;
            var pos = Content.AnchoredPosition;
            var want = new Vector2(
                view.X - Math.Clamp(value.X, 0f, 1f) * (content.Width - view.Width),
                view.Y - Math.Clamp(value.Y, 0f, 1f) * (content.Height - view.Height));
            var delta = want - content.Min;
            if (content.Width <= view.Width) delta.X = 0;
            if (content.Height <= view.Height) delta.Y = 0;
            SetContentPosition(pos + delta);
        }
    }

    /// <summary>0 at the bottom end, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    /// <summary>0 at the left end, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    private static float Norm(float viewMin, float contentMin, float range) =>
        range <= 0 ? (viewMin > contentMin ? 1f : 0f) : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);

    protected internal override void Start() => EnsureClip();

    private void EnsureClip()
    {
        if (GameObject is null) return;
        var view = ViewRect;
        if (view is not null && view.GameObject.GetComponent<RectMask>() is null) view.GameObject.AddComponent<RectMask>();
    }

    /// <summary>Viewport and content bounds in the content parent's local units.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        var c = Content;
        var v = ViewRect;
        if (c is null || v is null || !c || !v || c.Parent is not RectTransform parent) return false;
        c.Place(parent.Rect, out var crect, out var pivot);
        var s = c.LocalScale;
        content = new Rect(pivot.X + crect.X * s.X, pivot.Y + crect.Y * s.Y, crect.Width * s.X, crect.Height * s.Y);
        if (ReferenceEquals(v, parent))
        {
            view = parent.Rect;
        }
        else
        {
            if (!System.Numerics.Matrix3x2.Invert(parent.LocalToCanvas, out var inv)) return false;
            var m = v.LocalToCanvas * inv;
            var r = v.Rect;
            Span<Vector2> corners = stackalloc Vector2[]
            {
                Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
                Vector2.Transform(new Vector2(r.X, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            };
            view = UiMath.Bounds(corners);
        }
        // Content smaller than the view is treated as the view's size, grown about its pivot.
        var cp = c.Pivot;
        if (content.Width < view.Width)
        {
            var ex = view.Width - content.Width;
            content = new Rect(content.X - ex * cp.X, content.Y, view.Width, content.Height);
        }
        if (content.Height < view.Height)
        {
            var ey = view.Height - content.Height;
            content = new Rect(content.X, content.Y - ey * cp.Y, content.Width, view.Height);
        }
        return true;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to lie inside the limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || !Bounds(out var view, out var content)) return Vector2.Zero;
        var min = content.Min + delta;
        var max = min + content.Size;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        if (pos != cur) Content.AnchoredPosition = pos;
    }

    private bool PointerLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return Content?.Parent is RectTransform p && p.ScreenPointToLocal(screen, out local);
    }

    public void OnPointerDown(PointerEventData data) => StopMovement();

    public void OnBeginDrag(PointerEventData data)
    {
        // Measured from the press, so the content keeps under the finger rather than losing the threshold's travel.
        if (Content is null || !PointerLocal(data.PressPosition, out _pointerStart)) return;
        Velocity = Vector2.Zero;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null || !PointerLocal(data.Position, out var local)) return;
        var pos = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        if (MovementType == MovementType.Clamped) pos += offset;
        else if (MovementType == MovementType.Elastic && Bounds(out var view, out _))
        {
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
            pos += offset;
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content is null) return;
        var step = data.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -step) : new Vector2(step, 0);
        var pos = Content.AnchoredPosition + delta;
        if (MovementType != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    /// <summary>The shown overstretch for a pull of <paramref name="overStretch"/>: it grows ever slower and never reaches the view size.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / Math.Max(1f, viewSize) + 1)) * Math.Max(1f, viewSize) * MathF.Sign(overStretch);

    protected internal override void LateUpdate()
    {
        if (Content is null || !Content) return;
        var dt = Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (dt > 0 && !_dragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var v = Velocity;
            if (offset != Vector2.Zero || v != Vector2.Zero)
            {
                var next = pos;
                for (var axis = 0; axis < 2; axis++)
                {
                    var o = axis == 0 ? offset.X : offset.Y;
                    var speed = axis == 0 ? v.X : v.Y;
                    var p = axis == 0 ? next.X : next.Y;
                    if (MovementType == MovementType.Elastic && o != 0)
                    {
                        p = Damping.SmoothDamp(p, p + o, ref speed, Elasticity, dt);
                        if (MathF.Abs(speed) < StopSpeed) speed = 0;
                    }
                    else if (Inertia)
                    {
                        speed *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(speed) < StopSpeed) speed = 0;
                        p += speed * dt;
                    }
                    else speed = 0;
                    if (axis == 0) { next.X = p; v.X = speed; } else { next.Y = p; v.Y = speed; }
                }
                if (MovementType == MovementType.Clamped)
                {
                    var back = CalculateOffset(next - pos);
                    next += back;
                    if (back.X != 0) v.X = 0;
                    if (back.Y != 0) v.Y = 0;
                }
                Velocity = v;
                SetContentPosition(next);
            }
        }
        pos = Content.AnchoredPosition;
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var follow = Math.Clamp(dt * DragVelocityFollow, 0f, 1f);
            Velocity = Vector2.Lerp(Velocity, (pos - _prevPosition) / dt, follow);
        }
        if (_hasPrev && pos != _prevPosition) OnValueChanged.Invoke(NormalizedPosition);
        _prevPosition = pos;
        _hasPrev = true;
    }

    public void CopyStateTo(Component target)
    {
        if (target is not ScrollRect t) return;
        CloneRef.CopyInto(this, Content, out t._content, out t._contentRef);
        CloneRef.CopyInto(this, Viewport, out t._viewport, out t._viewportRef);
        t.Horizontal = Horizontal;
        t.Vertical = Vertical;
        t.MovementType = MovementType;
        t.Elasticity = Elasticity;
        t.Inertia = Inertia;
        t.DecelerationRate = DecelerationRate;
        t.ScrollSensitivity = ScrollSensitivity;
    }
}
