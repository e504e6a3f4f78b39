using Game;
using Spherefront.Ecs;

namespace Spherefront.Bench.Battle;

/// <summary>Drops every aim, so in the shooting pass that follows every shooter searches afresh.</summary>
sealed class DropAiming : IEcsRunSystem
{
    EcsFilter<CAiming> m_aiming = null!;

    public void Run()
    {
        foreach (var i in m_aiming)
        {
            m_aiming.GetEntity(i).Del<CAiming>();
        }
    }
}
