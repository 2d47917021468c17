namespace Engine.UI;

/// <summary>Receives a press and release on the same object without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

/// <summary>Receives the press of the pointer.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

/// <summary>Receives the release of a press this object took.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Told when the pointer comes over the object or a child of it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }

/// <summary>Told when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

/// <summary>Told when a press on the object has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }

/// <summary>Receives each frame's movement while dragging.</summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }

/// <summary>Told when the dragging press is released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>Receives the mouse wheel while the pointer is over the object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData data); }

/// <summary>Told when a press makes the object the selected one.</summary>
public interface ISelectHandler { void OnSelect(PointerEventData data); }

/// <summary>Told when another press takes the selection away.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEventData data); }

/// <summary>Called every frame (EarlyUpdate) while the object is selected.</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(PointerEventData data); }
