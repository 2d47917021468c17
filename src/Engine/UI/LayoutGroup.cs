using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the groups that place their active children inside their own rectangle (less the
/// padding). Children are anchored to the group's top-left corner and given a size and anchored
/// position; their pivots are kept. Applied by the canvas layout pass in LateUpdate.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    private RectOffset _padding;

    /// <summary>Margins between the group's edges and its children.</summary>
    public RectOffset Padding { get => _padding; set => LayoutInput.Set(this, ref _padding, value); }

    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>Where the children's block sits when it is smaller than the inner area.</summary>
    public TextAnchor ChildAlignment { get => _childAlignment; set => LayoutInput.Set(this, ref _childAlignment, value); }

    protected internal override void OnEnable() => LayoutInput.Changed(this);

    protected internal override void OnDisable() => LayoutInput.Changed(this);

    /// <summary>Places the children now.</summary>
    public abstract void Apply();

    /// <summary>The size the group needs for its children (read by a content size fitter).</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>The active children that take part, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        foreach (var c in Transform.Children)
        {
            if (c is not RectTransform rt || !c.GameObject.ActiveSelf || c.IsDestroyed) continue;
            if (c.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.Enabled) continue;
            _children.Add(rt);
        }
        return _children;
    }

    /// <summary>A child's preferred size inside the group's rectangle: its layout element's values, else its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child, in Rect groupRect)
    {
        var size = child.SizeIn(groupRect);
        if (child.GameObject.GetComponent<LayoutElement>() is { } le && le.Enabled)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>Places a child's rectangle with its top-left corner at <paramref name="topLeft"/> (x right, y down from the group's top-left).</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * p.X, -(topLeft.Y + size.Y * (1 - p.Y)));
    }

    /// <summary>Offset of a block of <paramref name="used"/> within <paramref name="space"/> for alignment 0 (start), 1 (middle) or 2 (end).</summary>
    protected static float Align(int where, float space, float used) => where switch
    {
        1 => (space - used) / 2,
        2 => space - used,
        _ => 0,
    };

    protected int AlignColumn => (int)ChildAlignment % 3;

    protected int AlignRow => (int)ChildAlignment / 3;

    protected void CopyLayoutState(LayoutGroup t)
    {
        t.Padding = Padding;
        t.ChildAlignment = ChildAlignment;
    }
}
