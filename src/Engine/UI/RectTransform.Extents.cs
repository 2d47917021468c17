namespace Engine.UI;

/// <summary>
/// What the canvas's layout pass remembers of a subtree so the draw and the pointer walks can
/// skip children that cannot show or be hit: each child's subtree bounds in this element's
/// local units, whether they run in order down or right, and whether any graphic in them can
/// be hit outside its own rectangle. A move, a scale or a turn below clears it; a layout change
/// keeps the whole canvas from using it until the next pass.
/// </summary>
public partial class RectTransform
{
    /// <summary>Bounds of each child's subtree (index as in <see cref="Transform.Children"/>), this element's local units.</summary>
    internal Rect[] ChildExtents = Array.Empty<Rect>();

    /// <summary>Children measured; a differing child count means the record is not for this tree.</summary>
    internal int ChildExtentsCount;

    /// <summary>The record matches the subtree as it stands.</summary>
    internal bool ExtentsValid;

    /// <summary>Child subtree bounds run top to bottom (1) or left to right (2) without stepping back; 0 otherwise.</summary>
    internal byte ChildOrder;

    /// <summary>Some graphic below may take the pointer outside its own rectangle.</summary>
    internal bool ChildHitsOutside;
}
