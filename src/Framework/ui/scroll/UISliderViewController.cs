using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// A paging carousel over an ordered list of keys with three page widgets in a row: the middle
/// one shows the current key, its neighbours the previous and next (wrapping around). Dragging
/// moves the row; past half a page the outermost page moves to the other end, is rebound and the
/// page turns; a quick flick turns one page; after a drag or a programmatic turn the row glides
/// to its aim on real time. Drag events arrive at EarlyUpdate; the owner drives
/// <see cref="DoLateUpdate"/> each frame for the glide.
/// </summary>
public sealed class UISliderViewController<T, M> : VLogic where T : VUIComponent, ISliderScrollComp<M>
{
    /// <summary>Longest drag, in real seconds, that still counts as a flick.</summary>
    public const float FlickSeconds = 0.2f;

    /// <summary>Travel of a flick, in canvas units, beyond which it turns a page.</summary>
    public const float FlickDistance = 20f;

    /// <summary>Speed the glide starts at, canvas units per second.</summary>
    public const float GlideStartSpeed = 100f;

    /// <summary>Smoothing time of the glide, seconds.</summary>
    public const float GlideSmoothTime = 0.135f;

    /// <summary>A glide step shorter than this (canvas units) gives input back.</summary>
    public const float InputBackStep = 5f;

    /// <summary>Below this speed (canvas units per second) the glide snaps to its aim.</summary>
    public const float SnapSpeed = 2f;

    private const string BadPositionMessage = "这里传值错误了";

    private readonly IList<int> _keys;
    private readonly IDictionary<int, M> _messages;
    private readonly float _pageWidth;
    private readonly RectTransform _container;
    private readonly float _itemHeight;
    private T _left;
    private T _middle;
    private T _right;
    private MDragEventTriggerListener? _relay;
    private int _preItemIndex;
    private float _aim;
    private float _glideSpeed;
    private bool _gliding;
    private bool _inputBlocked;
    private bool _dragging;
    private bool _turnedThisDrag;
    private double _dragStartedAt;
    private float _dragTravel;

    /// <summary>Raised with the new middle index after every page turn.</summary>
    public event Action<int>? onPageChange;

    /// <summary>
    /// A carousel dragged on <paramref name="surface"/> over <paramref name="keys"/> (elements in
    /// <paramref name="messages"/>); pages are as wide as <paramref name="itemBound"/>;
    /// <paramref name="left"/>, <paramref name="middle"/> and <paramref name="right"/> are the
    /// three pages under <paramref name="container"/>, placed at height <paramref name="itemHeight"/>.
    /// Shows the first key.
    /// </summary>
    public UISliderViewController(GameObject surface, IList<int> keys, IDictionary<int, M> messages, RectTransform itemBound,
        T left, T middle, T right, RectTransform container, float itemHeight)
    {
        _keys = keys;
        _messages = messages;
        _pageWidth = Math.Max(1f, itemBound.Rect.Width);
        _container = container;
        _itemHeight = itemHeight;
        (_left, _middle, _right) = (left, middle, right);
        _aim = container.AnchoredPosition.X;
        _relay = MDragEventTriggerListener.Get(surface);
        _relay.onBeginDrag += OnBeginDrag;
        _relay.onDrag += OnDrag;
        _relay.onEndDrag += OnEndDrag;
        Rebind();
    }

    /// <summary>Index of the key in the middle; values below 0 wrap to the last key, values at or past the count to 0.</summary>
    public int PreItemIndex
    {
        get => _preItemIndex;
        set => _preItemIndex = _keys.Count == 0 ? 0 : value < 0 ? _keys.Count - 1 : value >= _keys.Count ? 0 : value;
    }

    /// <summary>The pages from left to right.</summary>
    public (T Left, T Middle, T Right) pages => (_left, _middle, _right);

    /// <summary>The container position the row rests at or glides to.</summary>
    public float aim => _aim;

    /// <summary>Whether the row is gliding to its aim.</summary>
    public bool isGliding => _gliding;

    /// <summary>Whether the surface ignores input until the glide is nearly done.</summary>
    public bool isInputBlocked => _inputBlocked;

    /// <summary>Jumps to the key at 1-based position <paramref name="i"/>, unless a drag runs or it is already in the middle.</summary>
    public void GoToAimPosition(int i)
    {
        if (i <= 0 || i > _keys.Count)
        {
            Log.Error(BadPositionMessage);
            return;
        }
        if (_dragging || PreItemIndex == i - 1) return;
        PreItemIndex = i - 1;
        _gliding = false;
        _glideSpeed = 0;
        _container.AnchoredPosition = _container.AnchoredPosition with { X = _aim };
        Rebind();
        RaisePageChange();
    }

    /// <summary>Turns one page back (gliding); false while a drag runs or a glide holds input.</summary>
    public bool GoToLeftAimPosition()
    {
        if (_dragging || _inputBlocked) return false;
        Turn(false);
        StartGlide(true);
        return true;
    }

    /// <summary>Turns one page forward (gliding); false while a drag runs or a glide holds input.</summary>
    public bool GoToRightAimPosition()
    {
        if (_dragging || _inputBlocked) return false;
        Turn(true);
        StartGlide(true);
        return true;
    }

    /// <summary>After the frame's updates: glides the row toward its aim on real time.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_dragging || !_gliding) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var x = _container.AnchoredPosition.X;
        var next = Damping.SmoothDamp(x, _aim, ref _glideSpeed, GlideSmoothTime, dt);
        if (MathF.Abs(next - x) < InputBackStep) _inputBlocked = false;
        if (MathF.Abs(_glideSpeed) < SnapSpeed)
        {
            next = _aim;
            _glideSpeed = 0;
            _gliding = false;
            _inputBlocked = false;
        }
        _container.AnchoredPosition = _container.AnchoredPosition with { X = next };
    }

    /// <summary>Removes the drag relay from the surface and lets the three pages give back their resources.</summary>
    public void DoDestroySliderController()
    {
        if (_relay is not null && _relay)
        {
            _relay.onBeginDrag -= OnBeginDrag;
            _relay.onDrag -= OnDrag;
            _relay.onEndDrag -= OnEndDrag;
            EngineObject.Destroy(_relay);
        }
        _relay = null;
        foreach (var page in new[] { _left, _middle, _right })
        {
            try { page.DoRecycleItems(); }
            catch (Exception e) { Log.Error("UISliderViewController: a page failed to recycle: " + e); }
        }
    }

    /// <summary>Destroys the controller and its relay.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _relay is not null) DoDestroySliderController();
        base.DoDestroy();
    }

    private void OnBeginDrag(PointerEventData data)
    {
        if (_inputBlocked) return;
        _dragging = true;
        _gliding = false;
        _turnedThisDrag = false;
        _dragTravel = 0;
        _dragStartedAt = Time.UnscaledTimeAsDouble;
    }

    private void OnDrag(PointerEventData data)
    {
        if (!_dragging) return;
        var scale = _container.Canvas?.ScaleFactor ?? 1f;
        var dx = data.Delta.X / (scale > 0 ? scale : 1f);
        _dragTravel += dx;
        var x = _container.AnchoredPosition.X + dx;
        _container.AnchoredPosition = _container.AnchoredPosition with { X = x };
        if (x < _aim - _pageWidth / 2f)
        {
            Turn(true);
            _turnedThisDrag = true;
        }
        else if (x > _aim + _pageWidth / 2f)
        {
            Turn(false);
            _turnedThisDrag = true;
        }
    }

    private void OnEndDrag(PointerEventData data)
    {
        if (!_dragging) return;
        _dragging = false;
        var turned = _turnedThisDrag;
        if (!turned && Time.UnscaledTimeAsDouble - _dragStartedAt <= FlickSeconds)
        {
            if (_dragTravel < -FlickDistance) { Turn(true); turned = true; }
            else if (_dragTravel > FlickDistance) { Turn(false); turned = true; }
        }
        StartGlide(turned);
    }

    private void StartGlide(bool blockInput)
    {
        var x = _container.AnchoredPosition.X;
        _glideSpeed = GlideStartSpeed * MathF.Sign(_aim - x);
        _gliding = true;
        if (blockInput) _inputBlocked = true;
    }

    /// <summary>Turns one page: the aim moves a page, the outermost page goes to the other end and is rebound.</summary>
    private void Turn(bool forward)
    {
        if (_keys.Count == 0) return;
        if (forward)
        {
            PreItemIndex = _preItemIndex + 1;
            _aim -= _pageWidth;
            (_left, _middle, _right) = (_middle, _right, _left);
            Bind(_right, _preItemIndex + 1);
        }
        else
        {
            PreItemIndex = _preItemIndex - 1;
            _aim += _pageWidth;
            (_left, _middle, _right) = (_right, _left, _middle);
            Bind(_left, _preItemIndex - 1);
        }
        PlacePages();
        RaisePageChange();
    }

    private void Rebind()
    {
        Bind(_left, _preItemIndex - 1);
        Bind(_middle, _preItemIndex);
        Bind(_right, _preItemIndex + 1);
        PlacePages();
    }

    private void Bind(T page, int index)
    {
        if (_keys.Count == 0) return;
        var wrapped = ((index % _keys.Count) + _keys.Count) % _keys.Count;
        var key = _keys[wrapped];
        if (!_messages.TryGetValue(key, out var message))
        {
            Log.Error("UISliderViewController: no element for key " + key);
            return;
        }
        page.RefleshCompMessage(key, message);
    }

    private void PlacePages()
    {
        // The middle page sits where the container's aim brings it to the centre.
        var middle = -_aim;
        Place(_left, middle - _pageWidth);
        Place(_middle, middle);
        Place(_right, middle + _pageWidth);
    }

    private void Place(T page, float x)
    {
        if (page.recttransform is { } rt) rt.AnchoredPosition = new Vector2(x, _itemHeight);
    }

    private void RaisePageChange()
    {
        try { onPageChange?.Invoke(_preItemIndex); }
        catch (Exception e) { Log.Error("UISliderViewController.onPageChange listener failed: " + e); }
    }
}
