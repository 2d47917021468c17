using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A row or a column of children with spacing. Controlling a size sets it from the child's
/// preferred size; force-expand on the stacking axis shares the spare room out, on the other
/// axis it fills the inner area.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;

    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float Spacing { get => _spacing; set => LayoutInput.Set(this, ref _spacing, value); }

    private bool _childControlWidth;

    /// <summary>Sets each child's width from its preferred width.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => LayoutInput.Set(this, ref _childControlWidth, value); }

    private bool _childControlHeight;

    /// <summary>Sets each child's height from its preferred height.</summary>
    public bool ChildControlHeight { get => _childControlHeight; set => LayoutInput.Set(this, ref _childControlHeight, value); }

    private bool _childForceExpandWidth;

    /// <summary>With width control: children share the spare width (a row) or fill it (a column).</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => LayoutInput.Set(this, ref _childForceExpandWidth, value); }

    private bool _childForceExpandHeight;

    /// <summary>With height control: children share the spare height (a column) or fill it (a row).</summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => LayoutInput.Set(this, ref _childForceExpandHeight, value); }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    public override Vector2 PreferredSize
    {
        get
        {
            var main = 0f;
            var cross = 0f;
            var kids = LayoutChildren();
            var own = (Transform as RectTransform)?.Rect ?? default;
            foreach (var c in kids)
            {
                var s = PreferredOf(c, own);
                main += IsVertical ? s.Y : s.X;
                cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
            }
            if (kids.Count > 1) main += Spacing * (kids.Count - 1);
            return IsVertical
                ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
                : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
        }
    }

    public override void Apply()
    {
        if (Transform is not RectTransform self) return;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var own = self.Rect;
        var rect = own.Size;
        var inner = new Vector2(rect.X - Padding.Horizontal, rect.Y - Padding.Vertical);
        var v = IsVertical;
        var controlMain = v ? ChildControlHeight : ChildControlWidth;
        var controlCross = v ? ChildControlWidth : ChildControlHeight;
        var expandMain = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = v ? ChildForceExpandWidth : ChildForceExpandHeight;
        var innerMain = v ? inner.Y : inner.X;
        var innerCross = v ? inner.X : inner.Y;

        Span<float> mains = kids.Count <= 256 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> crosses = kids.Count <= 256 ? stackalloc float[kids.Count] : new float[kids.Count];
        var total = Spacing * (kids.Count - 1);
        for (var i = 0; i < kids.Count; i++)
        {
            var pref = PreferredOf(kids[i], own);
            var cur = kids[i].SizeIn(own);
            mains[i] = controlMain ? (v ? pref.Y : pref.X) : (v ? cur.Y : cur.X);
            crosses[i] = expandCross && controlCross ? innerCross : controlCross ? (v ? pref.X : pref.Y) : (v ? cur.X : cur.Y);
            total += mains[i];
        }
        if (expandMain && controlMain && total < innerMain)
        {
            var extra = (innerMain - total) / kids.Count;
            for (var i = 0; i < kids.Count; i++) mains[i] += extra;
            total = innerMain;
        }
        var mainAlign = v ? AlignRow : AlignColumn;
        var crossAlign = v ? AlignColumn : AlignRow;
        var at = Align(mainAlign, innerMain, total);
        for (var i = 0; i < kids.Count; i++)
        {
            var crossAt = Align(crossAlign, innerCross, crosses[i]);
            var topLeft = v
                ? new Vector2(Padding.Left + crossAt, Padding.Top + at)
                : new Vector2(Padding.Left + at, Padding.Top + crossAt);
            var size = v ? new Vector2(crosses[i], mains[i]) : new Vector2(mains[i], crosses[i]);
            Place(kids[i], topLeft, size);
            at += mains[i] + Spacing;
        }
    }

    protected void CopyLineState(HorizontalOrVerticalLayoutGroup t)
    {
        CopyLayoutState(t);
        t.Spacing = Spacing;
        t.ChildControlWidth = ChildControlWidth;
        t.ChildControlHeight = ChildControlHeight;
        t.ChildForceExpandWidth = ChildForceExpandWidth;
        t.ChildForceExpandHeight = ChildForceExpandHeight;
    }
}

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup, ICloneableState
{
    protected override bool IsVertical => true;

    public void CopyStateTo(Component target)
    {
        if (target is VerticalLayoutGroup t) CopyLineState(t);
    }
}

/// <summary>Lines its children up left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup, ICloneableState
{
    protected override bool IsVertical => false;

    public void CopyStateTo(Component target)
    {
        if (target is HorizontalLayoutGroup t) CopyLineState(t);
    }
}
