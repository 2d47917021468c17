namespace Engine.UI;

/// <summary>A pressable widget: <see cref="OnClick"/> runs when a press is released over it without a drag (EarlyUpdate).</summary>
public sealed class Button : Selectable, IPointerClickHandler, ICloneableState
{
    /// <summary>Listeners run on each click while interactable.</summary>
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Runs the click listeners as a click would (keyboard shortcuts, scripted flows).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void CopyStateTo(Component target)
    {
        if (target is Button t) CopySelectableState(t);
    }
}
