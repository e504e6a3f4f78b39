using Spherefront.Engine;

namespace Game.Headless;

/// <summary>Runs before every other component's updates and opens the probe's timing of the phase.</summary>
[RunOrder(int.MinValue)]
sealed class FrameProbeFirst : ViewComponent
{
    internal FrameProbe? m_probe;

    protected override void Update() => m_probe?.BeginUpdate();

    protected override void FixedUpdate() => m_probe?.BeginFixed();
}
