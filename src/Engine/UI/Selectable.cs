namespace Engine.UI;

/// <summary>
/// Base of the widgets a player presses: interactable flag (also switched off by canvas groups
/// above) and a colour tint on its target graphic for normal, hovered, pressed and disabled.
/// The tint is refreshed in LateUpdate, before the canvas draws.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer is over the widget.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>False leaves the target graphic untinted.</summary>
    public bool UseColorTint { get; set; } = true;

    /// <summary>False makes the widget ignore the pointer (and show the disabled tint).</summary>
    public bool Interactable { get; set; } = true;

    private Graphic? _target;
    private CloneRef? _targetRef;

    /// <summary>The graphic tinted by state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetRef is { } r && r.Resolve<Graphic>(this) is { } g)
            {
                _targetRef = null;
                _target = g;
            }
            return _target;
        }
        set
        {
            _targetRef = null;
            _target = value;
        }
    }

    /// <summary>True between a press on the widget and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the widget or a child of it.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && GroupsAllow();

    private long _groupsSeen = -1;
    private bool _groupsAllow;

    // The walk up the groups, again only when a group or the hierarchy changed since the last one.
    private bool GroupsAllow()
    {
        if (_groupsSeen != CanvasGroup.InteractionVersion)
        {
            _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
            _groupsSeen = CanvasGroup.InteractionVersion;
        }
        return _groupsAllow;
    }

    protected internal override void Awake()
    {
        // A clone's target may be a child that is not copied yet; it resolves on first use.
        if (_targetRef is null) TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void LateUpdate() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (TargetGraphic is { } g && g) g.Tint = Color.White;
    }

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    public void ApplyTint()
    {
        if (!UseColorTint || TargetGraphic is not { } g || !g) return;
        g.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        IsHovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        IsHovered = false;
        ApplyTint();
    }

    protected void CopySelectableState(Selectable t)
    {
        t.NormalColor = NormalColor;
        t.HighlightedColor = HighlightedColor;
        t.PressedColor = PressedColor;
        t.DisabledColor = DisabledColor;
        t.UseColorTint = UseColorTint;
        t.Interactable = Interactable;
        CloneRef.CopyInto(this, TargetGraphic, out t._target, out t._targetRef);
    }
}
