using System.Numerics;

namespace Engine.UI;

public sealed partial class Canvas
{
    /// <summary>
    /// Appends, in draw order, every raycast-target graphic under the window pixel: active, not
    /// under a group that lets the pointer through, and not clipped away by a mask above it.
    /// </summary>
    internal void Raycast(Vector2 screen, List<Graphic> hits)
    {
        var root = RectTransform;
        if (root is null) return;
        _layoutTrusted = LayoutClean();
        RaycastNode(root, CanvasToScreenMatrix(), default, screen, false, true, hits);
    }

    private void RaycastNode(RectTransform node, Matrix3x2 parentToScreen, Rect parentRect, Vector2 screen,
        bool blocked, bool isRoot, List<Graphic> hits)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || node.IsDestroyed) return;
        PlaceInWalk(node, parentToScreen, parentRect, isRoot, out var rect, out var m);
        var clips = false;
        var targets = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
            else if (c is RectMask) clips = true;
            else if (c is Graphic { RaycastTarget: true }) targets = true;
        }
        if (clips && !ScreenBounds(rect, m).Contains(screen)) return;
        if (targets && !blocked && Matrix3x2.Invert(m, out var inv))
        {
            var local = Vector2.Transform(screen, inv);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && gr.RaycastTarget && gr.HitTest(rect, local))
                    hits.Add(gr);
            }
        }
        if (node.ChildCount == 0) return;
        // Children whose subtree bounds miss the pointer cannot be hit, unless a graphic below hits outside its rectangle.
        var start = 0;
        var end = node.ChildCount;
        var testEach = false;
        if (!node.ChildHitsOutside) ChildSpan(node, m, new Rect(screen.X, screen.Y, 0, 0), out start, out end, out testEach);
        var children = node.Children;
        for (var i = start; i < end; i++)
        {
            if (children[i] is not RectTransform child || child.HostsCanvas) continue;
            if (testEach && !Widen(ScreenBounds(node.ChildExtents[i], m)).Contains(screen)) continue;
            RaycastNode(child, m, rect, screen, blocked, false, hits);
        }
    }
}
