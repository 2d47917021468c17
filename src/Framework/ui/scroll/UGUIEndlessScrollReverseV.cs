using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A vertical recycling grid laid out from the bottom: row 1 at the bottom of the content, later
/// rows above it. The content is at least as tall as the view and starts scrolled to its bottom.
/// </summary>
public sealed class UGUIEndlessScrollReverseV<T, M> : UGUIEndlessScrollBase<T, M> where T : VUIComponent, IEndlessScrollComp<M>
{
    private float _contentLength;

    /// <summary>A list over <paramref name="scrollRect"/> showing <paramref name="viewLength"/> of height, <paramref name="columnCount"/> items per row.</summary>
    public UGUIEndlessScrollReverseV(ScrollRect scrollRect, float viewLength, int columnCount, Vector2 standSize, RectOffset padding,
        IList<M>? dataList, bool isEndless, Func<M, T> func, bool sortType)
        : base(scrollRect, viewLength, columnCount, standSize, padding, dataList, func, sortType)
    {
        if (_content is not null)
        {
            _content.AnchorMin = new Vector2(0, 1);
            _content.AnchorMax = new Vector2(1, 1);
        }
        scrollRect.Horizontal = false;
        scrollRect.Vertical = true;
        InitScrollRect(isEndless);
    }

    /// <summary>Number of rows.</summary>
    public int itemAllRowCount => _lineCount;

    /// <inheritdoc />
    protected override float CellAlong => _itemSize.Y;

    /// <inheritdoc />
    protected override float AxisSpeed => _scrollRect.Velocity.Y;

    /// <inheritdoc />
    protected override string AllFitMessage => typeof(T).Name + "的_itemAllRowCount 的总数量少于预计数量，不启用无限循环";

    /// <summary>(cell width × s, −content height + (row − 1) × cell height): the lower edge of the row's cell, counted from the bottom.</summary>
    public override Vector2 GetPositionByIndex(int column, int row)
    {
        var middle = (_perLine - 1) / 2f;
        var s = _sortType || row % 2 == 1 ? column - middle : middle - column;
        return new Vector2(_itemSize.X * s, -_contentLength + (row - 1) * _itemSize.Y);
    }

    /// <inheritdoc />
    protected override void SizeContent()
    {
        _contentLength = _itemSize.Y * _lineCount + _itemPadding.Bottom;
        if (_contentLength < _viewLength)
        {
            Log.Warning("内容太少了");
            _contentLength = _viewLength;
        }
        if (_content is null) return;
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, _contentLength);
        _content.AnchoredPosition = StartPosition;
    }

    /// <inheritdoc />
    protected override bool TryScrollIndex(out int index)
    {
        index = 0;
        if (_content is null) return false;
        var y = _content.AnchoredPosition.Y;
        if (y < 0 || y > _contentLength - (_viewRect?.Rect.Height ?? _viewLength)) return false;
        index = (int)MathF.Ceiling((_contentLength - y - _viewLength) / _itemSize.Y);
        return true;
    }

    /// <inheritdoc />
    protected override Vector2 ContentPositionForLine(int line) => new(0, _contentLength - _viewLength - (line - 2) * _itemSize.Y);

    /// <inheritdoc />
    protected override Vector2 StartPosition => new(0, _contentLength - _viewLength);
}
