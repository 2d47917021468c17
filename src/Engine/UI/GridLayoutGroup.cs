using System.Numerics;

namespace Engine.UI;

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup, ICloneableState
{
    private int _constraintCount = 1;

    private Vector2 _cellSize = new(100, 100);

    /// <summary>Size of every cell, in canvas units.</summary>
    public Vector2 CellSize { get => _cellSize; set => LayoutInput.Set(this, ref _cellSize, value); }

    private Vector2 _spacing;

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get => _spacing; set => LayoutInput.Set(this, ref _spacing, value); }

    private GridConstraint _constraint = GridConstraint.Flexible;

    /// <summary>How the column count is chosen.</summary>
    public GridConstraint Constraint { get => _constraint; set => LayoutInput.Set(this, ref _constraint, value); }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set => LayoutInput.Set(this, ref _constraintCount, Math.Max(1, value)); }

    /// <summary>Columns used for <paramref name="count"/> children in a group <paramref name="innerWidth"/> wide.</summary>
    public int ColumnsFor(int count, float innerWidth) => Constraint switch
    {
        GridConstraint.FixedColumnCount => _constraintCount,
        GridConstraint.FixedRowCount => Math.Max(1, (count + _constraintCount - 1) / _constraintCount),
        _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / Math.Max(0.001f, CellSize.X + Spacing.X))),
    };

    public override Vector2 PreferredSize
    {
        get
        {
            var n = LayoutChildren().Count;
            var inner = Transform is RectTransform rt ? rt.Size.X - Padding.Horizontal : 0;
            var cols = Math.Min(ColumnsFor(n, inner), Math.Max(1, n));
            var rows = n == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void Apply()
    {
        if (Transform is not RectTransform self) return;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = self.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var cols = ColumnsFor(kids.Count, inner.X);
        var usedCols = Math.Min(cols, kids.Count);
        var rows = (kids.Count + cols - 1) / cols;
        var blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var x0 = Padding.Left + Align(AlignColumn, inner.X, blockW);
        var y0 = Padding.Top + Align(AlignRow, inner.Y, blockH);
        for (var i = 0; i < kids.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(kids[i], new Vector2(x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }

    public void CopyStateTo(Component target)
    {
        if (target is not GridLayoutGroup t) return;
        CopyLayoutState(t);
        t.CellSize = CellSize;
        t.Spacing = Spacing;
        t.Constraint = Constraint;
        t._constraintCount = _constraintCount;
    }
}
