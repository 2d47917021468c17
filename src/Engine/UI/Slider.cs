using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the widget (left to right). The fill's right anchor and the handle's anchors follow the
/// value; <see cref="OnValueChanged"/> is raised on every change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, ICloneableState
{
    private float _value;
    private float _min;
    private float _max = 1f;

    private RectTransform? _fill;
    private RectTransform? _handle;
    private CloneRef? _fillRef;
    private CloneRef? _handleRef;

    /// <summary>Stretched from the left up to the value.</summary>
    public RectTransform? FillRect
    {
        get
        {
            if (_fillRef is { } r && r.Resolve<RectTransform>(this) is { } f)
            {
                _fillRef = null;
                _fill = f;
            }
            return _fill;
        }
        set
        {
            _fillRef = null;
            _fill = value;
        }
    }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get
        {
            if (_handleRef is { } r && r.Resolve<RectTransform>(this) is { } h)
            {
                _handleRef = null;
                _handle = h;
            }
            return _handle;
        }
        set
        {
            _handleRef = null;
            _handle = value;
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Raised with the new value whenever it changes (EarlyUpdate for pointer changes).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Lowest value; the value is kept inside the range.</summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }

    /// <summary>Highest value.</summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    /// <summary>The value, clamped to the range (and rounded with whole numbers).</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event (for binding saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } f && f)
        {
            f.AnchorMin = new Vector2(0, f.AnchorMin.Y);
            f.AnchorMax = new Vector2(n, f.AnchorMax.Y);
        }
        if (HandleRect is { } h && h)
        {
            h.AnchorMin = new Vector2(n, h.AnchorMin.Y);
            h.AnchorMax = new Vector2(n, h.AnchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    /// <summary>The track is the fill's parent when there is a fill, else the slider itself.</summary>
    private void SetFromPointer(Vector2 screen)
    {
        var track = FillRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (track is null || !track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    public void CopyStateTo(Component target)
    {
        if (target is not Slider t) return;
        CopySelectableState(t);
        t._min = _min;
        t._max = _max;
        t._value = _value;
        t.WholeNumbers = WholeNumbers;
        CloneRef.CopyInto(this, FillRect, out t._fill, out t._fillRef);
        CloneRef.CopyInto(this, HandleRect, out t._handle, out t._handleRef);
    }
}
