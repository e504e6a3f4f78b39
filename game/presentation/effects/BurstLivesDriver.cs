using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Advances a runtime's effects in the update step, after the order-0 updates (the battle's host, which plays them).</summary>
[RunOrder(1)]
internal sealed class BurstLivesDriver : ViewComponent
{
    [DoNotCopy] internal BurstLives? m_lives;

    protected override void Update() => m_lives?.Step(Time.DeltaTime);
}
