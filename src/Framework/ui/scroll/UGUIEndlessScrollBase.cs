using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// The shared machinery of the recycling lists: items laid out in lines (rows or columns) of a
/// fixed number of slots inside a scroll rect; in endless mode only the lines around the view are
/// built, and lines leaving that window hand their items to spares that entering lines reuse,
/// rebound to their elements. The window follows the scroll rect's value-changed event
/// (LateUpdate). Lines are numbered from 1.
/// </summary>
public abstract class UGUIEndlessScrollBase<T, M> where T : VUIComponent, IEndlessScrollComp<M>
{
    /// <summary>Below this speed along the axis (canvas units per second) a glide is stopped at once.</summary>
    public const float StopSpeed = 5f;

    private const string DuplicateLineMessage = "已经存在！";
    private const string NotEndlessMessage = "不启用无限循环";
    private const string SparesShortMessage = "实例化的Item不够用了！！";
    private const string StopMessage = "停止滚动";

    /// <summary>The scroll view the list drives.</summary>
    protected readonly ScrollRect _scrollRect;
    /// <summary>The scroll view's content, parent of the items.</summary>
    protected readonly RectTransform? _content;
    /// <summary>The scroll view's viewport.</summary>
    protected readonly RectTransform? _viewRect;
    private readonly Func<M, T> _createItemFunc;
    /// <summary>Spare lines kept beyond each side of the visible ones.</summary>
    protected readonly int _hideLineCount = 1;
    /// <summary>Items per line.</summary>
    protected readonly int _perLine;
    /// <summary>Number of lines: ceil(data count ÷ items per line).</summary>
    protected int _lineCount;
    /// <summary>An item's own size.</summary>
    protected readonly Vector2 _standSize;
    /// <summary>Length of the visible area along the axis, given by the user.</summary>
    protected readonly float _viewLength;
    /// <summary>Space added around each item.</summary>
    protected readonly RectOffset _itemPadding;
    /// <summary>Lines the view holds: ceil(view length ÷ cell length).</summary>
    protected int _showLineCount;
    private readonly SortedDictionary<int, List<T>> _dictToShowingItem = new();
    private readonly List<T> _tempItemList = new();
    /// <summary>The data in display order (the user's list, not copied).</summary>
    protected readonly IList<M> _rankInfoDataList;
    /// <summary>A cell: the item size plus its padding.</summary>
    protected readonly Vector2 _itemSize;
    /// <summary>True: every line runs in the same direction; false: even lines run backwards.</summary>
    protected readonly bool _sortType;
    private bool _listening;

    /// <summary>The scroll index of the last window update that ran to its end; 0 after building.</summary>
    public int lastIndex;

    /// <summary>Keeps the settings; the subclass lays out its content and then builds with <see cref="InitScrollRect"/>.</summary>
    protected UGUIEndlessScrollBase(ScrollRect scrollRect, float viewLength, int perLine, Vector2 standSize, RectOffset padding,
        IList<M>? dataList, Func<M, T> func, bool sortType)
    {
        _scrollRect = scrollRect;
        _content = scrollRect.Content;
        _viewRect = scrollRect.Viewport ?? scrollRect.Transform as RectTransform;
        _createItemFunc = func;
        _standSize = standSize;
        _viewLength = viewLength;
        _sortType = sortType;
        _perLine = Math.Max(1, perLine);
        _itemPadding = padding;
        _rankInfoDataList = dataList ?? Array.Empty<M>();
        _itemSize = new Vector2(standSize.X + padding.Left + padding.Right, standSize.Y + padding.Top + padding.Bottom);
        if (_content is null) Log.Error(GetType().Name + ": the scroll rect has no content to lay items in");
    }

    /// <summary>Lines built now, in order, for tests and diagnostics.</summary>
    public IReadOnlyCollection<int> builtLines => _dictToShowingItem.Keys;

    /// <summary>Spare items waiting for reuse.</summary>
    public int spareCount => _tempItemList.Count;

    /// <summary>Whether the list follows the scroll rect.</summary>
    public bool isListening => _listening;

    /// <summary>The cell length along the scrolling axis.</summary>
    protected abstract float CellAlong { get; }

    /// <summary>The speed along the scrolling axis.</summary>
    protected abstract float AxisSpeed { get; }

    /// <summary>The message logged when endless mode is asked for but every line fits.</summary>
    protected abstract string AllFitMessage { get; }

    /// <summary>Where the item of slot <paramref name="slot"/> (0-based) of line <paramref name="line"/> (1-based) sits in the content.</summary>
    public abstract Vector2 GetPositionByIndex(int slot, int line);

    /// <summary>Sizes the content for the lines (and, for lists laid out from the far end, scrolls to it).</summary>
    protected abstract void SizeContent();

    /// <summary>The scroll index of the content's position; false when it lies outside the content (over-scroll).</summary>
    protected abstract bool TryScrollIndex(out int index);

    /// <summary>The content position that shows <paramref name="line"/> (0-based) near the start.</summary>
    protected abstract Vector2 ContentPositionForLine(int line);

    /// <summary>The content position of the list's start.</summary>
    protected abstract Vector2 StartPosition { get; }

    /// <summary>Computes the layout and builds the lines; the constructor calls it.</summary>
    public void InitScrollRect(bool endless)
    {
        if (V.logEnable) Log.Info("_levelInfoDataList = " + _rankInfoDataList.Count);
        _lineCount = (_rankInfoDataList.Count + _perLine - 1) / _perLine;
        _showLineCount = CellAlong > 0 ? (int)MathF.Ceiling(_viewLength / CellAlong) : _lineCount;
        SizeContent();
        if (endless)
        {
            var window = _showLineCount + 2 * _hideLineCount;
            for (var line = 1; line <= Math.Min(window, _lineCount); line++) BuildLine(line);
            if (window < _lineCount)
            {
                _scrollRect.OnValueChanged.AddListener(OnScrollRectValueChange);
                _listening = true;
            }
            else if (V.logEnable) Log.Info(AllFitMessage);
        }
        else
        {
            for (var line = 1; line <= _lineCount; line++) BuildLine(line);
            if (V.logEnable) Log.Info(NotEndlessMessage);
        }
        lastIndex = 0;
    }

    /// <summary>Listener of the scroll rect's value-changed event (LateUpdate): moves the window and stops a slow glide.</summary>
    public void OnScrollRectValueChange(Vector2 value)
    {
        if (!TryScrollIndex(out var index)) return;
        OnItemListChange(index);
        var speed = AxisSpeed;
        if (MathF.Abs(speed) < StopSpeed && speed != 0)
        {
            if (V.logEnable) Log.Info(StopMessage);
            _scrollRect.StopMovement();
        }
    }

    /// <summary>Moves the window of built lines to scroll index <paramref name="index"/> (the line at the start of the view).</summary>
    public void OnItemListChange(int index)
    {
        if (index == lastIndex) return;
        var low = index - _hideLineCount - 1;
        var high = index + _hideLineCount + _showLineCount;
        if (index > lastIndex)
        {
            foreach (var line in _dictToShowingItem.Keys.Where(l => l < low).ToArray()) Recycle(line);
            for (var line = low; line < high; line++)
            {
                // Stopping keeps the old index, so the next update with any other index runs again.
                if (low <= 0 || line > _lineCount) return;
                if (!_dictToShowingItem.ContainsKey(line)) FillLine(line, false);
            }
        }
        else
        {
            foreach (var line in _dictToShowingItem.Keys.Where(l => l > high).Reverse().ToArray()) Recycle(line);
            for (var line = high; line >= low; line--)
            {
                if (line <= 0 || line > _lineCount) return;
                if (!_dictToShowingItem.ContainsKey(line)) FillLine(line, true);
            }
        }
        lastIndex = index;
    }

    /// <summary>Stops the scrolling and puts the content at the list's start; the window follows through the scroll event.</summary>
    public void ResetItemPostion()
    {
        _scrollRect.StopMovement();
        if (_content is not null) _content.AnchoredPosition = StartPosition;
    }

    /// <summary>Stops the scrolling and shows the line of data element <paramref name="i"/> near the start of the view.</summary>
    public void GoToItemPosition(int i)
    {
        _scrollRect.StopMovement();
        var line = Math.Max(0, i) / _perLine;
        if (_content is not null) _content.AnchoredPosition = line < _showLineCount / 2 ? StartPosition : ContentPositionForLine(line);
        OnItemListChange(line);
    }

    /// <summary>Every built item redraws from its bound element; spares are left alone.</summary>
    public void RefleshAllShowingItemsState()
    {
        foreach (var items in _dictToShowingItem.Values)
            foreach (var item in items) item.RefleshMessageSelf();
    }

    /// <summary>The built item at <paramref name="slot"/> of <paramref name="line"/>; false when the line is not built or has no such slot.</summary>
    public bool TryToGetScrollItemByIndex(int line, int slot, out T? item)
    {
        item = null;
        if (!_dictToShowingItem.TryGetValue(line, out var items) || slot < 0 || slot >= items.Count) return false;
        item = items[slot];
        return item is not null;
    }

    /// <summary>Stops following the scroll rect and destroys every item (their widgets go back to the pool).</summary>
    public void RemoveEndlessControll()
    {
        _scrollRect.OnValueChanged.RemoveListener(OnScrollRectValueChange);
        _listening = false;
        DoDestroyAllItemEntity();
    }

    /// <summary>Destroys every built and spare item.</summary>
    public void DoDestroyAllItemEntity()
    {
        foreach (var items in _dictToShowingItem.Values)
            foreach (var item in items)
                if (item is not null && !item.isDestroyed) item.DoDestroy();
        _dictToShowingItem.Clear();
        foreach (var item in _tempItemList)
            if (item is not null && !item.isDestroyed) item.DoDestroy();
        _tempItemList.Clear();
    }

    private void BuildLine(int line)
    {
        if (_dictToShowingItem.ContainsKey(line))
        {
            Log.Error(line + DuplicateLineMessage);
            return;
        }
        var items = new List<T>(_perLine);
        for (var slot = 0; slot < _perLine; slot++)
        {
            var index = (line - 1) * _perLine + slot;
            if (index >= _rankInfoDataList.Count) break;
            var item = _createItemFunc(_rankInfoDataList[index]);
            Place(item, slot, line);
            items.Add(item);
        }
        _dictToShowingItem[line] = items;
    }

    private void FillLine(int line, bool logShortage)
    {
        var items = new List<T>(_perLine);
        for (var slot = 0; slot < _perLine; slot++)
        {
            var index = (line - 1) * _perLine + slot;
            if (index >= _rankInfoDataList.Count) break;
            var element = _rankInfoDataList[index];
            if (_tempItemList.Count == 0)
            {
                if (logShortage && V.logEnable) Log.Info(SparesShortMessage);
                _tempItemList.Add(_createItemFunc(element));
            }
            var item = _tempItemList[0];
            _tempItemList.RemoveAt(0);
            Place(item, slot, line);
            item.RefleshCompMessage(element);
            items.Add(item);
        }
        _dictToShowingItem[line] = items;
    }

    private void Recycle(int line)
    {
        if (!_dictToShowingItem.Remove(line, out var items)) return;
        foreach (var item in items)
        {
            item.HideCompSelf();
            _tempItemList.Add(item);
        }
    }

    private void Place(T item, int slot, int line)
    {
        if (item.recttransform is { } rt) rt.AnchoredPosition = GetPositionByIndex(slot, line);
    }
}
