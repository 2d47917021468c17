using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), an anchored position and a size delta, in canvas
/// units with y up. The rectangle is computed on demand from the parent chain, so a parent's
/// resize moves its children on the next read without any notification.
/// </summary>
public partial class RectTransform : Transform, ICloneableState
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _lastLocalXY;
    private bool _syncing;
    private Transform? _seenParent;
    private Vector3 _seenScale = Vector3.One;
    private float _seenAngle;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } } }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } } }

    /// <summary>The point of the own rectangle (0..1 each axis) that the anchored position places and that scale and rotation turn about.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Moved(); } } }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            if (LocalPosition.Z != value.Z) SyncLocal(new Vector2(LocalPosition.X, LocalPosition.Y), value.Z);
        }
    }

    /// <summary>Size beyond the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } } }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>The rectangle in local units relative to the pivot (y up).</summary>
    public Rect Rect
    {
        get
        {
            Place(ParentRect(), out var rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The size this element has inside a parent rectangle already known (saves walking up the chain).</summary>
    internal Vector2 SizeIn(in Rect parentRect)
    {
        Place(parentRect, out var rect, out _);
        return rect.Size;
    }

    /// <summary>Makes the rectangle fill its parent exactly (anchors 0..1, no offsets, centred pivot).</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect().Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The canvas this element is drawn by: the nearest canvas on it or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>Local-to-canvas transform (canvas units, y up, origin at the canvas root's pivot).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (IsCanvasRoot || Parent is not RectTransform prt) return Matrix3x2.Identity;
            Place(prt.Rect, out _, out var pivotPos);
            return LocalMatrix(pivotPos) * prt.LocalToCanvas;
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in window pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var canvas = Canvas;
        var m = LocalToCanvas;
        var r = Rect;
        Span<Vector2> local = stackalloc Vector2[] { new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y) };
        for (var i = 0; i < 4; i++)
        {
            var c = Vector2.Transform(local[i], m);
            corners[i] = canvas is null ? c : canvas.CanvasToScreen(c);
        }
    }

    /// <summary>Bounds of the rectangle in window pixels (y down).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UiMath.Bounds(c);
        }
    }

    /// <summary>Converts a window pixel to this element's local units; false when the placement cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas is null) return false;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        local = Vector2.Transform(canvas.ScreenToCanvas(screen), inv);
        return true;
    }

    /// <summary>True when the window pixel lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    internal bool IsCanvasRoot => GameObject.GetComponent<Canvas>() is not null;

    /// <summary>An awake canvas lives on this object: the walks of an outer canvas stop here.</summary>
    internal bool HostsCanvas { get; set; }

    /// <summary>The parent's rectangle, the canvas size for a canvas root, or an empty rectangle.</summary>
    private Rect ParentRect()
    {
        if (IsCanvasRoot) return default;
        return Parent is RectTransform prt ? prt.Rect : default;
    }

    /// <summary>Computes the own rectangle and the pivot's place in the parent's local units.</summary>
    internal void Place(in Rect parentRect, out Rect rect, out Vector2 pivotPos)
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            var s = canvas.Size;
            rect = new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
            pivotPos = Vector2.Zero;
            return;
        }
        PlaceChild(parentRect, out rect, out pivotPos);
    }

    /// <summary><see cref="Place"/> for an element the canvas walks below its root (never a canvas root itself).</summary>
    internal void PlaceChild(in Rect parentRect, out Rect rect, out Vector2 pivotPos)
    {
        var pmin = parentRect.Min;
        var psize = parentRect.Size;
        var amin = pmin + psize * _anchorMin;
        var amax = pmin + psize * _anchorMax;
        var size = amax - amin + _sizeDelta;
        pivotPos = amin + (amax - amin) * _pivot + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Local-to-parent matrix for a pivot placed at <paramref name="pivotPos"/>; keeps the transform's local position in step.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotPos)
    {
        if (pivotPos != _lastLocalXY) SyncLocal(pivotPos, LocalPosition.Z);
        var s = LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var angle = LocalAngle;
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle * MathF.PI / 180f);
        m.M31 += pivotPos.X;
        m.M32 += pivotPos.Y;
        return m;
    }

    private void SyncLocal(Vector2 xy, float z)
    {
        _syncing = true;
        _lastLocalXY = xy;
        LocalPosition = new Vector3(xy, z);
        _syncing = false;
    }

    /// <summary>
    /// A direct write of the local position moves the anchored position by the same amount. A new
    /// parent or a new sibling order changes a layout; scale and rotation only move the drawing.
    /// </summary>
    protected override void OnPlacementChanged()
    {
        if (_syncing || GameObject is null) return;
        if (!ReferenceEquals(Parent, _seenParent))
        {
            UI.Canvas.MarkLayoutDirty(_seenParent);
            _seenParent = Parent;
            MarkLayoutDirty();
        }
        var xy = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (xy != _lastLocalXY)
        {
            _lastLocalXY = xy;
            if (IsCanvasRoot) return;
            // Place the pivot exactly where the write put it, whatever the anchors make of it.
            Place(ParentRect(), out _, out var pivotNow);
            _anchoredPosition += xy - pivotNow;
            PlacementMoved();
            return;
        }
        if (LocalScale != _seenScale || LocalAngle != _seenAngle)
        {
            _seenScale = LocalScale;
            _seenAngle = LocalAngle;
            InvalidateExtentsAbove();
            return;
        }
        // Nothing of its own moved: a new place among its siblings, or a write of the same value (animators write every frame).
        var index = GetSiblingIndex();
        if (index == SeenSiblingIndex) return;
        SeenSiblingIndex = index;
        MarkLayoutDirty();
    }

    /// <summary>The sibling index as the last layout pass (or a reorder) saw it.</summary>
    internal int SeenSiblingIndex { get; set; } = -1;

    // Shown or hidden: the walks stop trusting the bounds recorded around it (a hidden element's
    // stay, which only widens them), and a layout group above places its children again. Its own
    // groups and fitters ask for their pass as they are enabled.
    protected internal override void OnEnable()
    {
        ExtentsValid = false;
        InvalidateExtentsAbove();
        MarkParentGroupDirty();
    }

    protected internal override void OnDisable() => MarkParentGroupDirty();

    private void MarkParentGroupDirty()
    {
        if (Parent is RectTransform p && p.GameObject.GetComponent<LayoutGroup>() is { Enabled: true }) p.MarkLayoutDirty();
    }

    /// <summary>Asks the canvases above for a layout pass.</summary>
    internal void MarkLayoutDirty() => UI.Canvas.MarkLayoutDirty(this);

    /// <summary>The anchored position changed: keep the local position in step at once, since a culled element is not placed by the draw.</summary>
    private void Moved()
    {
        if (GameObject is null) return;
        if (!IsCanvasRoot)
        {
            Place(ParentRect(), out _, out var pivotNow);
            if (pivotNow != _lastLocalXY) SyncLocal(pivotNow, LocalPosition.Z);
        }
        PlacementMoved();
    }

    private void PlacementMoved()
    {
        InvalidateExtentsAbove();
        // A layout group owns its children's positions: a moved child is placed again.
        MarkParentGroupDirty();
    }

    private void InvalidateExtentsAbove()
    {
        for (var t = Parent as RectTransform; t is not null; t = t.Parent as RectTransform) t.ExtentsValid = false;
        UI.Canvas.MarkDrawDirty(this);
    }

    /// <summary>Copies the rectangle settings into a clone.</summary>
    public void CopyStateTo(Component target)
    {
        if (target is not RectTransform t) return;
        t._anchorMin = _anchorMin;
        t._anchorMax = _anchorMax;
        t._pivot = _pivot;
        t._anchoredPosition = _anchoredPosition;
        t._sizeDelta = _sizeDelta;
        t._lastLocalXY = _lastLocalXY;
        t.MarkLayoutDirty();
    }
}
