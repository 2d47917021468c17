namespace Engine.UI;

/// <summary>An on/off switch: each click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ICloneableState
{
    private bool _isOn;
    private Graphic? _checkmark;
    private CloneRef? _checkmarkRef;

    /// <summary>Shown while on (enabled to match the state when assigned).</summary>
    public Graphic? Checkmark
    {
        get
        {
            if (_checkmarkRef is { } r && r.Resolve<Graphic>(this) is { } g)
            {
                _checkmarkRef = null;
                _checkmark = g;
            }
            return _checkmark;
        }
        set
        {
            _checkmarkRef = null;
            _checkmark = value;
            if (value is not null && value) value.Enabled = _isOn;
        }
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting it raises the event when it changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (for binding saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        var changed = _isOn != value;
        _isOn = value;
        if (Checkmark is { } c && c) c.Enabled = value;
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    public void CopyStateTo(Component target)
    {
        if (target is not Toggle t) return;
        CopySelectableState(t);
        t._isOn = _isOn;
        CloneRef.CopyInto(this, Checkmark, out t._checkmark, out t._checkmarkRef);
    }
}
