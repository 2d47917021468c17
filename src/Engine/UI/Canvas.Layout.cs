namespace Engine.UI;

public sealed partial class Canvas
{
    /// <summary>
    /// Runs the size fitters and layout groups of the tree, parents before children. The event
    /// system calls it for every canvas in LateUpdate; call it directly to read positions at once.
    /// </summary>
    public void UpdateLayout()
    {
        if (RectTransform is { } root) LayoutNode(root);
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
}
