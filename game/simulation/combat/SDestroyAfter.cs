/*
 * Expired entities are only tagged with CDestroy here; they stay in the world until
 * SDestroyEntities removes them.
 */
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Marks entities for destruction when their timer runs out.</summary>
public sealed class SDestroyAfter : IEcsRunSystem
{
    EcsFilter<CDestroyAfter> m_timed = null!;

    public void Run()
    {
        float dt = Time.DeltaTime;
        foreach (var i in m_timed)
        {
            ref var after = ref m_timed.Get1(i);
            after.timer -= dt;
            // Negated so that a NaN timer also counts as run out.
            if (!(after.timer > 0f))
            {
                m_timed.GetEntity(i).Get<CDestroy>();
            }
        }
    }
}
