namespace Spherefront.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when pressed and released on it while interactable. Open for game buttons that add state.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [field: DoNotCopy] public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code, as if tapped (only while interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
