using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A horizontal recycling grid laid out from the right: column 1 at the right of the content,
/// later columns to its left. The content is at least as wide as the view and starts scrolled to
/// its right end.
/// </summary>
public sealed class UGUIEndlessScrollReverseH<T, M> : UGUIEndlessScrollBase<T, M> where T : VUIComponent, IEndlessScrollComp<M>
{
    private const string OutOfRangeMessage = "超出范围了，不变化！";

    private float _contentLength;

    /// <summary>A list over <paramref name="scrollRect"/> showing <paramref name="viewLength"/> of width, <paramref name="rowCount"/> items per column.</summary>
    public UGUIEndlessScrollReverseH(ScrollRect scrollRect, float viewLength, int rowCount, Vector2 standSize, RectOffset padding,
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

    /// <summary>Number of columns.</summary>
    public int itemAllColumnCount => _lineCount;

    /// <inheritdoc />
    protected override float CellAlong => _itemSize.X;

    /// <inheritdoc />
    protected override float AxisSpeed => _scrollRect.Velocity.X;

    /// <inheritdoc />
    protected override string AllFitMessage => "_itemAllColumnCount 的总数量少于预计数量，不启用无限循环";

    /// <summary>(content width − column × cell width, −s × cell height): the left edge of the column's cell, counted from the right.</summary>
    public override Vector2 GetPositionByIndex(int row, int column)
    {
        var middle = (_perLine - 1) / 2f;
        var s = _sortType || column % 2 == 1 ? row - middle : middle - row;
        return new Vector2(_contentLength - column * _itemSize.X, -s * _itemSize.Y);
    }

    /// <inheritdoc />
    protected override void SizeContent()
    {
        _contentLength = _itemSize.X * _lineCount + _itemPadding.Right;
        if (_contentLength < _viewLength)
        {
            Log.Warning("内容太少了");
            _contentLength = _viewLength;
        }
        if (_content is null) return;
        _content.SizeDelta = new Vector2(_contentLength, _content.SizeDelta.Y);
        _content.AnchoredPosition = StartPosition;
    }

    /// <inheritdoc />
    protected override bool TryScrollIndex(out int index)
    {
        index = 0;
        if (_content is null) return false;
        var x = _content.AnchoredPosition.X;
        if (x > 0 || -x > _contentLength - (_viewRect?.Rect.Width ?? _viewLength))
        {
            if (V.logEnable) Log.Info(OutOfRangeMessage);
            return false;
        }
        index = (int)MathF.Ceiling(MathF.Abs(_contentLength + x - _viewLength) / _itemSize.X);
        return true;
    }

    /// <inheritdoc />
    protected override Vector2 ContentPositionForLine(int line) => new(-(_contentLength - _viewLength) + (line - 2) * _itemSize.X, 0);

    /// <inheritdoc />
    protected override Vector2 StartPosition => new(-(_contentLength - _viewLength), 0);
}
