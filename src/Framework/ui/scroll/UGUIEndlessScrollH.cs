using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A horizontal recycling grid of columns with a fixed row count: column 1 at the left of the
/// content, which is anchored to the left edge (stretched in height) and scrolls sideways only.
/// Within a column items run top to bottom, or alternate on even columns when not sorted.
/// </summary>
public sealed class UGUIEndlessScrollH<T, M> : UGUIEndlessScrollBase<T, M> where T : VUIComponent, IEndlessScrollComp<M>
{
    private const string OutOfRangeMessage = "超出范围了，不变化！";

    /// <summary>A list over <paramref name="scrollRect"/> showing <paramref name="viewLength"/> of width, <paramref name="rowCount"/> items per column.</summary>
    public UGUIEndlessScrollH(ScrollRect scrollRect, float viewLength, int rowCount, Vector2 standSize, RectOffset padding,
        IList<M>? dataList, bool isEndless, Func<M, T> func, bool sortType)
        : base(scrollRect, viewLength, rowCount, standSize, padding, dataList, func, sortType)
    {
        if (_content is not null)
        {
            _content.AnchorMin = new Vector2(0, 0);
            _content.AnchorMax = new Vector2(0, 1);
        }
        scrollRect.Horizontal = true;
        scrollRect.Vertical = false;
        Log.Warning("_levelInfoDataList = " + _rankInfoDataList.Count);
        InitScrollRect(isEndless);
    }

    /// <summary>Items per column.</summary>
    public int rowMax => _perLine;

    /// <summary>Number of columns.</summary>
    public int itemAllColumnCount => _lineCount;

    /// <summary>Columns the view holds.</summary>
    public int showColumnCount => _showLineCount;

    /// <inheritdoc />
    protected override float CellAlong => _itemSize.X;

    /// <inheritdoc />
    protected override float AxisSpeed => _scrollRect.Velocity.X;

    /// <inheritdoc />
    protected override string AllFitMessage => "_itemAllColumnCount 的总数量少于预计数量，不启用无限循环";

    /// <summary>((column − 1) × cell width, −s × cell height): the cell's left edge, with s the row's offset from the middle.</summary>
    public override Vector2 GetPositionByIndex(int row, int column)
    {
        var middle = (_perLine - 1) / 2f;
        var s = _sortType || column % 2 == 1 ? row - middle : middle - row;
        return new Vector2((column - 1) * _itemSize.X, -s * _itemSize.Y);
    }

    /// <inheritdoc />
    protected override void SizeContent()
    {
        if (_content is null) return;
        _content.SizeDelta = new Vector2(_itemSize.X * _lineCount + _itemPadding.Right, _content.SizeDelta.Y);
    }

    /// <inheritdoc />
    protected override bool TryScrollIndex(out int index)
    {
        index = 0;
        if (_content is null) return false;
        var x = _content.AnchoredPosition.X;
        if (x > 0 || -x > _content.SizeDelta.X - (_viewRect?.Rect.Width ?? _viewLength))
        {
            if (V.logEnable) Log.Info(OutOfRangeMessage);
            return false;
        }
        index = (int)MathF.Ceiling(MathF.Abs(x) / _itemSize.X);
        return true;
    }

    /// <inheritdoc />
    protected override Vector2 ContentPositionForLine(int line) => new(-(line - 2) * _itemSize.X, 0);

    /// <inheritdoc />
    protected override Vector2 StartPosition => Vector2.Zero;
}
