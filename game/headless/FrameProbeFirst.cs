using Spherefront.Engine;

namespace Game;

/// <summary>Runs before every other component's updates and opens the probe's timing of the phase.</summary>
[RunOrder(int.MinValue)]
sealed class FrameProbeFirst : ViewComponent
{
    internal FrameProbe? Probe;

    protected override void Update() => Probe?.BeginUpdate();

    protected override void FixedUpdate() => Probe?.BeginFixed();
}
