namespace Spherefront.Engine.UI;

/// <summary>Pointer handler, implemented by components: the event system calls it on the first object, from the hit one up its parents, that has one.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
