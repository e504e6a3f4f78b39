namespace Spherefront.Engine.UI;

// Pointer handlers, implemented by components. The event system looks for a handler on the hit
// object first and then up its parents, and calls every enabled component of the first object that has one.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
/// <summary>Also sent, with <see cref="PointerEventData.Cancelled"/> set, when a drag is cancelled.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>The press was cancelled: no release and no click will follow.</summary>
public interface IPointerCancelHandler { void OnPointerCancel(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
