using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. It registers itself as a screen overlay while enabled and
/// draws its tree after the cameras, ordered by <see cref="SortOrder"/>; the event system hit-tests
/// it in the reverse order. Its own rectangle is the window divided by the scaler's scale. A canvas
/// below another canvas is drawn on its own, not by the outer one.
/// </summary>
public sealed partial class Canvas : Component, IScreenOverlay, ICloneableState
{
    private Action? _removeOverlay;
    private readonly UiDrawContext _draw = new();

    // Whether this walk may use the bounds the last layout pass recorded (nothing changed since).
    private bool _layoutTrusted;

    /// <summary>Lower draws first; higher is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Snaps unrotated images to whole window pixels, for crisp edges at odd scales.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Order among canvases of the same sort order: the order they were enabled in.</summary>
    internal long EnableSerial { get; private set; }

    /// <summary>Graphics the last draw handed to the batch (culled ones excluded); for tests and benches.</summary>
    public int LastDrawnGraphics { get; private set; }

    /// <summary>The canvas root rectangle; null (and nothing drawn) when the object was made without one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Window pixels per canvas unit, from the scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ScaleFor(Platform.ScreenWidth, Platform.ScreenHeight);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Platform.ScreenWidth / s, Platform.ScreenHeight / s);
        }
    }

    int IScreenOverlay.OverlayOrder => SortOrder;

    bool IScreenOverlay.IsVisible => IsActiveAndEnabled;

    /// <summary>Window pixel (y down) to canvas units (y up, origin at the root's pivot).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = ScaleFactor;
        var r = RootRect();
        return new Vector2(screen.X / s + r.X, r.YMax - screen.Y / s);
    }

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = ScaleFactor;
        var r = RootRect();
        return new Vector2((canvas.X - r.X) * s, (r.YMax - canvas.Y) * s);
    }

    /// <summary>The canvas-to-window matrix, the same mapping as <see cref="CanvasToScreen"/>.</summary>
    internal Matrix3x2 CanvasToScreenMatrix()
    {
        var s = ScaleFactor;
        var r = RootRect();
        return new Matrix3x2(s, 0, 0, -s, -r.X * s, r.YMax * s);
    }

    private Rect RootRect()
    {
        var size = Size;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    protected internal override void Awake()
    {
        if (RectTransform is null)
            Log.Error($"Canvas on '{Name}': the object needs a RectTransform (GameObject.Create<RectTransform>); it will draw nothing");
        else
        {
            RectTransform.HostsCanvas = true;
            // The outer canvas no longer lays out or walks this subtree.
            MarkLayoutDirty(Transform.Parent);
        }
        if (GameObject.GetComponent<GraphicRaycaster>() is null) GameObject.AddComponent<GraphicRaycaster>();
    }

    protected internal override void OnEnable()
    {
        _layoutDirty = true;
        _drawDirty = true;
        TreeVersion++;
        var rt = Runtime.Current;
        _removeOverlay = rt.AddOverlay(this);
        EnableSerial = EventSystem.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        _removeOverlay?.Invoke();
        _removeOverlay = null;
        EventSystem.Current.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _removeOverlay?.Invoke();
        _removeOverlay = null;
        if (RectTransform is { } root)
        {
            var others = false;
            foreach (var c in GameObject.Components)
                if (c is Canvas && c != this && !c.IsDestroyed) others = true;
            root.HostsCanvas = others;
            MarkLayoutDirty(Transform.Parent);
        }
    }

    /// <summary>Walks the tree and draws it in window pixels; true when a graphic threw.</summary>
    private bool Draw(IGraphics graphics, RectTransform root, in Matrix3x2 toScreen)
    {
        _draw.Begin(graphics, new Rect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight));
        _draw.PixelSnap = PixelPerfect;
        var drawn = 0;
        _threw = false;
        _layoutTrusted = LayoutClean();
        DrawNode(root, toScreen, default, 1f, true, ref drawn);
        _draw.End();
        LastDrawnGraphics = drawn;
        return _threw;
    }

    private bool _threw;

    private void DrawNode(RectTransform node, Matrix3x2 parentToScreen, Rect parentRect, float alpha, bool isRoot, ref int drawn)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || node.IsDestroyed) return;
        PlaceInWalk(node, parentToScreen, parentRect, isRoot, out var rect, out var m);
        Mask? mask = null;
        var clips = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            else if (c is RectMask rm) { clips = true; mask = rm as Mask; }
        }
        if (alpha <= 0f) return;
        var bounds = ScreenBounds(rect, m);
        if (bounds.Overlaps(_draw.Clip) && (mask is null || mask.ShowMaskGraphic))
        {
            _draw.Rect = rect;
            _draw.Matrix = m;
            _draw.Alpha = alpha;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                try
                {
                    g.Populate(_draw);
                    drawn++;
                }
                catch (Exception e)
                {
                    Log.Error($"UI draw {g.GetType().Name} on '{go.Name}': {e}");
                    _threw = true;
                }
            }
        }
        if (node.ChildCount == 0) return;
        if (clips) _draw.PushClip(bounds);
        // Nothing under a mask that is clipped away entirely can show.
        if (!clips || _draw.Clip.Width > 0 && _draw.Clip.Height > 0)
        {
            // Children whose whole subtree lies outside the clip draw nothing: skip them unwalked.
            var clip = _draw.Clip;
            ChildSpan(node, m, clip, out var start, out var end, out var testEach);
            var children = node.Children;
            for (var i = start; i < end; i++)
            {
                if (children[i] is not RectTransform child || child.HostsCanvas) continue;
                if (testEach && !Widen(ScreenBounds(node.ChildExtents[i], m)).Overlaps(clip)) continue;
                DrawNode(child, m, rect, alpha, false, ref drawn);
            }
        }
        if (clips) _draw.PopClip();
    }

    /// <summary>An element's rectangle and its local-to-window matrix during a walk from the root.</summary>
    private static void PlaceInWalk(RectTransform node, in Matrix3x2 parentToScreen, in Rect parentRect, bool isRoot, out Rect rect, out Matrix3x2 m)
    {
        if (isRoot)
        {
            node.Place(parentRect, out rect, out _);
            m = parentToScreen;
            return;
        }
        node.PlaceChild(parentRect, out rect, out var pivot);
        m = node.LocalMatrix(pivot) * parentToScreen;
    }

    private static Rect Widen(in Rect r) => new(r.X - CullMargin, r.Y - CullMargin, r.Width + 2 * CullMargin, r.Height + 2 * CullMargin);

    internal static Rect ScreenBounds(in Rect rect, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        c[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        c[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        c[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        return UiMath.Bounds(c);
    }

    public void CopyStateTo(Component target)
    {
        if (target is not Canvas t) return;
        t.SortOrder = SortOrder;
        t.PixelPerfect = PixelPerfect;
    }
}
