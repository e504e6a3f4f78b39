using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Marks a part for destruction when any owner up its chain is gone or being destroyed.</summary>
public sealed class SDestroyCompositeEntity : IEcsRunSystem
{
    EcsWorld m_world = null!;
    EcsFilter<CPartOf> m_parts = null!;

    public void Run()
    {
        foreach (var i in m_parts)
        {
            var part = m_parts.GetEntity(i);
            if (OwnerChainBroken(part))
            {
                part.Get<CDestroy>();
            }
        }
    }

    bool OwnerChainBroken(EcsEntity part)
    {
        // An ownership loop would never reach the top; more steps than entities means there is one.
        int stepsLeft = m_world.GetEntitiesCount();
        var current = part;
        while (current.Has<CPartOf>())
        {
            var owner = current.Get<CPartOf>().owner;
            if (!owner.IsAlive() || owner.Has<CDestroy>())
            {
                return true;
            }
            current = owner;
            if (--stepsLeft < 0)
            {
                Log.Error($"{part} is part of an ownership loop; it is kept.");
                return false;
            }
        }
        return false;
    }
}
