using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Turns a runtime's unit bodies after the ordinary updates, where each controller's own late update ran.</summary>
internal sealed class BodyTurningDriver : ViewComponent
{
    [DoNotCopy] internal BodyTurning? m_turning;

    protected override void LateUpdate() => m_turning?.Step(Time.DeltaTime);
}
