using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>Relays the drag events of a UI object (begin, drag, end) to plain callbacks taking the event data; EarlyUpdate.</summary>
public sealed class MDragEventTriggerListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A relay callback: the pointer's event data (position, delta).</summary>
    public delegate void VoidDelegate(PointerEventData eventData);

    public VoidDelegate? onBeginDrag;
    public VoidDelegate? onDrag;
    public VoidDelegate? onEndDrag;

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static MDragEventTriggerListener Get(GameObject go) => go.GetOrAddComponent<MDragEventTriggerListener>();

    public void OnBeginDrag(PointerEventData data) => onBeginDrag?.Invoke(data);

    public void OnDrag(PointerEventData data) => onDrag?.Invoke(data);

    public void OnEndDrag(PointerEventData data) => onEndDrag?.Invoke(data);
}
