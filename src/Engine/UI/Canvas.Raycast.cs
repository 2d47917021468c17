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
        RaycastNode(root, CanvasToScreenMatrix(), default, screen, false, true, hits);
    }

    private static void RaycastNode(RectTransform node, Matrix3x2 parentToScreen, Rect parentRect, Vector2 screen,
        bool blocked, bool isRoot, List<Graphic> hits)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || node.IsDestroyed) return;
        node.Place(parentRect, out var rect, out var pivot);
        var m = isRoot ? parentToScreen : node.LocalMatrix(pivot) * parentToScreen;
        var clips = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
            else if (c is RectMask) clips = true;
        }
        if (clips && !ScreenBounds(rect, m).Contains(screen)) return;
        if (!blocked && Matrix3x2.Invert(m, out var inv))
        {
            var local = Vector2.Transform(screen, inv);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && gr.RaycastTarget && gr.HitTest(rect, local))
                    hits.Add(gr);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || child.GameObject.GetComponent<Canvas>() is not null) continue;
            RaycastNode(child, m, rect, screen, blocked, false, hits);
        }
    }
}
