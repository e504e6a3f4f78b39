namespace Spherefront.Engine.UI;

/// <summary>Also sent, with <see cref="PointerEventData.Cancelled"/> set, when a drag is cancelled.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
