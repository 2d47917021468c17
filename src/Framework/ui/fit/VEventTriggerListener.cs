using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>Relays the pointer events of a UI object (click, down, enter, exit, up, select, update-selected) to plain callbacks taking the object; EarlyUpdate.</summary>
public sealed class VEventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    ISelectHandler, IUpdateSelectedHandler
{
    /// <summary>A relay callback: the object that carries the listener.</summary>
    public delegate void VoidDelegate(GameObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static VEventTriggerListener Get(GameObject go) => go.GetOrAddComponent<VEventTriggerListener>();

    public void OnPointerClick(PointerEventData data) => onClick?.Invoke(GameObject);

    public void OnPointerDown(PointerEventData data) => onDown?.Invoke(GameObject);

    public void OnPointerEnter(PointerEventData data) => onEnter?.Invoke(GameObject);

    public void OnPointerExit(PointerEventData data) => onExit?.Invoke(GameObject);

    public void OnPointerUp(PointerEventData data) => onUp?.Invoke(GameObject);

    public void OnSelect(PointerEventData data) => onSelect?.Invoke(GameObject);

    public void OnUpdateSelected(PointerEventData data) => onUpdateSelect?.Invoke(GameObject);
}
