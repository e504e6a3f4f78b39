using Spherefront.Engine;

namespace Game.Headless;

/// <summary>Runs after every other component's updates and closes the probe's timing of the phase.</summary>
[RunOrder(int.MaxValue)]
sealed class FrameProbeLast : ViewComponent
{
    internal FrameProbe? m_probe;

    protected override void Update() => m_probe?.EndUpdate();

    protected override void FixedUpdate() => m_probe?.EndFixed();
}
