using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>A button that can be asked whether it is held now and whether it went down this frame.</summary>
internal sealed class ButtonExposed : Button
{
    bool m_wasPressed;

    public bool IsPressed => IsPointerDown;
    public bool IsPressedThisFrame => IsPointerDown && !m_wasPressed;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        m_wasPressed = IsPointerDown;
    }
}
