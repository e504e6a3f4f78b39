using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Places a runtime's health bars after the ordinary updates, where each bar's own late update ran.</summary>
internal sealed class BarPlacingDriver : ViewComponent
{
    [DoNotCopy] internal BarPlacing? m_placing;

    protected override void LateUpdate() => m_placing?.Step();
}
