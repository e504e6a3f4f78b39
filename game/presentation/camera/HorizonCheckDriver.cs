using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Checks a runtime's units against the horizon after the camera rig placed the camera, where each culling's own late update ran.</summary>
[RunOrder(1_000_001)]
internal sealed class HorizonCheckDriver : ViewComponent
{
    [DoNotCopy] internal HorizonCheck? m_check;

    protected override void LateUpdate() => m_check?.Step();
}
