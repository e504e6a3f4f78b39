using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>The tutorial's floating hand is never shown in the battle.</summary>
public sealed class SFloatingHand : IEcsRunSystem
{
    InterfaceLinking m_interface = null!;

    public void Run()
    {
        var hand = m_interface.floatingHand;
        if (hand != null && !hand.IsDestroyed && hand.SceneObject.ActiveSelf)
        {
            hand.SceneObject.SetActive(false);
        }
    }
}
