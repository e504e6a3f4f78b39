namespace Spherefront.Engine.UI;

/// <summary>The press was cancelled: no release and no click will follow.</summary>
public interface IPointerCancelHandler
{
    void OnPointerCancel(PointerEventData eventData);
}
