using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A vertical recycling grid of rows with a fixed column count: row 1 at the top of the content,
/// which is anchored to the top edge and scrolls vertically only. The level select, the shop, the
/// gift bags and the prop help use it.
/// </summary>
public sealed class UGUIEndlessScrollV<T, M> : UGUIEndlessScrollBase<T, M> where T : VUIComponent, IEndlessScrollComp<M>
{
    /// <summary>
    /// A list over <paramref name="scrollRect"/> showing <paramref name="viewLength"/> of height,
    /// <paramref name="columnCount"/> items of <paramref name="standSize"/> plus
    /// <paramref name="padding"/> per row, for <paramref name="dataList"/>; items come from
    /// <paramref name="func"/>, parented under the content. Builds the first rows at once.
    /// </summary>
    public UGUIEndlessScrollV(ScrollRect scrollRect, float viewLength, int columnCount, Vector2 standSize, RectOffset padding,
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

    /// <summary>Items per row.</summary>
    public int columnMax => _perLine;

    /// <summary>Number of rows.</summary>
    public int itemAllRowCount => _lineCount;

    /// <summary>Rows the view holds.</summary>
    public int showRowCount => _showLineCount;

    /// <inheritdoc />
    protected override float CellAlong => _itemSize.Y;

    /// <inheritdoc />
    protected override float AxisSpeed => _scrollRect.Velocity.Y;

    /// <inheritdoc />
    protected override string AllFitMessage => typeof(T).Name + "的_itemAllRowCount 的总数量少于预计数量，不启用无限循环";

    /// <summary>(cell width × s, −row × cell height), with s the column's offset from the middle (mirrored on even rows when not sorted).</summary>
    public override Vector2 GetPositionByIndex(int column, int row)
    {
        var middle = (_perLine - 1) / 2f;
        var s = _sortType || row % 2 == 1 ? column - middle : middle - column;
        return new Vector2(_itemSize.X * s, -row * _itemSize.Y);
    }

    /// <inheritdoc />
    protected override void SizeContent()
    {
        if (_content is null) return;
        _content.SizeDelta = new Vector2(_content.SizeDelta.X, _itemSize.Y * _lineCount + _itemPadding.Bottom);
    }

    /// <inheritdoc />
    protected override bool TryScrollIndex(out int index)
    {
        index = 0;
        if (_content is null) return false;
        var y = _content.AnchoredPosition.Y;
        var range = _content.SizeDelta.Y - ViewHeight();
        if (y < 0 || y > range) return false;
        index = (int)MathF.Ceiling(y / _itemSize.Y);
        return true;
    }

    /// <inheritdoc />
    protected override Vector2 ContentPositionForLine(int line) => new(0, (line - 2) * _itemSize.Y);

    /// <inheritdoc />
    protected override Vector2 StartPosition => Vector2.Zero;

    private float ViewHeight() => _viewRect?.Rect.Height ?? _viewLength;
}
