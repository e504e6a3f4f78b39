using Spherefront.Engine;

namespace Game;

/// <summary>Runs after every other component's updates and closes the probe's timing of the phase.</summary>
[RunOrder(int.MaxValue)]
sealed class FrameProbeLast : ViewComponent
{
    internal FrameProbe? Probe;

    protected override void Update() => Probe?.EndUpdate();

    protected override void FixedUpdate() => Probe?.EndFixed();
}
