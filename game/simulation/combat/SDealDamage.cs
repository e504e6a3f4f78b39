using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>Applies the frame's healing, then its damage, and marks units and buildings whose health ran out for destruction.</summary>
public sealed class SDealDamage : IEcsRunSystem
{
    EcsFilter<CHealth, CEventQueue<OnProvideHealth>> m_heals = null!;
    EcsFilter<CHealth, CEventQueue<OnDealDamage>> m_damages = null!;

    public void Run()
    {
        foreach (var i in m_heals)
        {
            ref var health = ref m_heals.Get1(i);
            // The dead are not brought back.
            if (!health.HasPositiveHealth())
            {
                continue;
            }
            foreach (var heal in m_heals.Get2(i).events)
            {
                health.Heal(heal.health);
            }
        }
        foreach (var i in m_damages)
        {
            ref var health = ref m_damages.Get1(i);
            foreach (var hit in m_damages.Get2(i).events)
            {
                health.DealDamage(hit.damage);
            }
            if (!health.HasPositiveHealth() && health.autoDestroy)
            {
                m_damages.GetEntity(i).Get<CDestroy>();
            }
        }
    }
}
