using System.Numerics;

namespace Engine.UI;

public sealed partial class Canvas
{
    // Set by any change to what the layout reads; a pass clears it first, so a pass that moves
    // something it read runs once more on the next frame until nothing changes.
    private bool _layoutDirty = true;
    private Vector2 _laidOutSize;
    private Font? _laidOutFont;

    /// <summary>Layout passes run so far; for tests and benches.</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>
    /// Runs the size fitters and layout groups of the tree, parents before children. The event
    /// system calls it in LateUpdate for every canvas whose layout is out of date; call it
    /// directly to read positions at once.
    /// </summary>
    public void UpdateLayout()
    {
        if (RectTransform is not { } root) return;
        _layoutDirty = false;
        _laidOutSize = Size;
        _laidOutFont = Fonts.Current;
        LayoutPasses++;
        LayoutNode(root);
        Measure(root, default, true);
    }

    /// <summary>Lays the tree out when a layout input changed since the last pass (or the window's size or the font did).</summary>
    internal void UpdateLayoutIfDirty()
    {
        if (LayoutClean()) return;
        UpdateLayout();
    }

    /// <summary>Whether the last pass still holds, so its recorded bounds may be trusted.</summary>
    private bool LayoutClean() => !_layoutDirty && Size == _laidOutSize && ReferenceEquals(Fonts.Current, _laidOutFont);

    /// <summary>Marks every canvas at or above <paramref name="from"/> as needing a layout pass (and so a fresh draw).</summary>
    internal static void MarkLayoutDirty(Transform? from)
    {
        TreeVersion++;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject is not { } go) return;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c)
                {
                    c._layoutDirty = true;
                    c._drawDirty = true;
                }
        }
    }

    private static void LayoutNode(RectTransform node)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || node.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter f && f.Enabled) f.Fit();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup g && g.Enabled) g.Apply();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.GameObject.GetComponent<Canvas>() is null) LayoutNode(child);
        }
    }

    /// <summary>
    /// Records, for every element walked, its children's subtree bounds in its own units, and keeps
    /// each local position in step with its placement. Returns the subtree's bounds in the
    /// parent's units (the root's own units for the root).
    /// </summary>
    private static Rect Measure(RectTransform node, in Rect parentRect, bool isRoot)
    {
        Rect rect;
        var toParent = Matrix3x2.Identity;
        if (isRoot) node.Place(parentRect, out rect, out _);
        else
        {
            node.PlaceChild(parentRect, out rect, out var pivot);
            toParent = node.LocalMatrix(pivot);
        }
        var min = Vector2.Min(rect.Min, rect.Min + rect.Size);
        var max = Vector2.Max(rect.Min, rect.Min + rect.Size);
        var children = node.Children;
        if (node.ChildExtents.Length < children.Count) node.ChildExtents = new Rect[children.Count];
        var extents = node.ChildExtents;
        var down = true;
        var right = true;
        var childHits = false;
        var last = -1;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform seen) seen.SeenSiblingIndex = i;
            if (children[i] is not RectTransform child || !child.GameObject.ActiveSelf || child.IsDestroyed
                || child.GameObject.GetComponent<Canvas>() is not null)
            {
                // Never walked: borrow the neighbour's bounds so the order test ignores it.
                extents[i] = last >= 0 ? extents[last] : default;
                continue;
            }
            var e = Measure(child, rect, false);
            if (last < 0)
            {
                for (var j = 0; j < i; j++) extents[j] = e;
            }
            else
            {
                var p = extents[last];
                down &= e.Y <= p.Y && e.YMax <= p.YMax;
                right &= e.X >= p.X && e.XMax >= p.XMax;
            }
            extents[i] = e;
            last = i;
            childHits |= child.ChildHitsOutside || HitsOutside(child);
            min = Vector2.Min(min, e.Min);
            max = Vector2.Max(max, e.Min + e.Size);
        }
        node.ChildExtentsCount = children.Count;
        node.ChildOrder = last < 0 ? (byte)0 : down ? (byte)1 : right ? (byte)2 : (byte)0;
        node.ChildHitsOutside = childHits;
        node.ExtentsValid = true;
        var own = Rect.FromMinMax(min, max);
        return isRoot ? own : ScreenBounds(own, toParent);
    }

    private static bool HitsOutside(RectTransform node)
    {
        var components = node.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.IsDestroyed && !g.HitsOnlyInsideRect) return true;
        return false;
    }

    /// <summary>
    /// The children of <paramref name="node"/> (drawn through <paramref name="toScreen"/>) whose
    /// recorded subtree bounds may meet <paramref name="area"/> (window pixels): a span of
    /// indices, and whether each child in it must still be tested on its own. False when the
    /// record cannot be trusted, and every child is walked.
    /// </summary>
    private bool ChildSpan(RectTransform node, in Matrix3x2 toScreen, in Rect area, out int start, out int end, out bool testEach)
    {
        start = 0;
        end = node.ChildCount;
        testEach = false;
        if (!_layoutTrusted || !node.ExtentsValid || node.ChildExtentsCount != end) return false;
        var axisAligned = toScreen.M12 == 0 && toScreen.M21 == 0;
        var scale = node.ChildOrder == 1 ? toScreen.M22 : toScreen.M11;
        if (node.ChildOrder == 0 || !axisAligned || scale == 0)
        {
            testEach = true;
            return true;
        }
        var extents = node.ChildExtents;
        // The span of the area along the order's axis, in the node's units, widened by a pixel.
        var offset = node.ChildOrder == 1 ? toScreen.M32 : toScreen.M31;
        var a = ((node.ChildOrder == 1 ? area.Y : area.X) - CullMargin - offset) / scale;
        var b = ((node.ChildOrder == 1 ? area.YMax : area.XMax) + CullMargin - offset) / scale;
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        if (node.ChildOrder == 1)
        {
            // Both edges fall with the index: the first whose bottom is below the top, the first whose top is below the bottom.
            start = FirstIndex(extents, end, lo, hi, 0);
            end = FirstIndex(extents, end, lo, hi, 1);
        }
        else
        {
            start = FirstIndex(extents, end, lo, hi, 2);
            end = FirstIndex(extents, end, lo, hi, 3);
        }
        return true;
    }

    /// <summary>Widening of a culling test, in window pixels, far above any rounding in the recorded bounds.</summary>
    private const float CullMargin = 1f;

    /// <summary>The first index where the test turns true (the tests are monotone along an ordered record).</summary>
    private static int FirstIndex(Rect[] extents, int count, float lo, float hi, int test)
    {
        var l = 0;
        var h = count;
        while (l < h)
        {
            var mid = (l + h) >> 1;
            var e = extents[mid];
            var turned = test switch
            {
                0 => e.Y < hi,
                1 => e.YMax <= lo,
                2 => e.XMax > lo,
                _ => e.X >= hi,
            };
            if (turned) h = mid;
            else l = mid + 1;
        }
        return l;
    }
}

/// <summary>Setters of what a layout pass reads: a real change asks the canvases above for a pass.</summary>
internal static class LayoutInput
{
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed(owner);
    }

    public static void Changed(Component owner)
    {
        if (owner.GameObject is { } go) Canvas.MarkLayoutDirty(go.Transform);
    }
}
