using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// A click on a button that cannot be pressed still reaches <see cref="OnPress"/>, so the screen can say why
/// nothing happened instead of ignoring the player.
/// </summary>
internal sealed class PressWhileDisabled : ViewComponent, IPointerClickHandler
{
    public Button? Button { get; set; }
    public Action? OnPress { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Button != null && !Button.Interactable) OnPress?.Invoke();
    }
}
