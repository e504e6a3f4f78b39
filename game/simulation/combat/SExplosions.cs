/*
 * Walks the OnDealDamage queues that SShooting fills on targets and leads each event back to its
 * attacker, whose child views play the shot; health is left to SDealDamage.
 */
using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>Plays one muzzle and hit effect on the attacker's views for every damage event of the frame.</summary>
public sealed class SExplosions : IEcsRunSystem
{
    LevelSetup m_levelSetup = null!;
    EcsFilter<CEventQueue<OnDealDamage>, CSceneObject> m_hits = null!;

    public void Run()
    {
        foreach (var i in m_hits)
        {
            var target = m_hits.Get2(i).transform;
            if (target == null)
            {
                continue;
            }
            // Two attackers hitting one target give two effects, one on each attacker.
            foreach (var hit in m_hits.Get1(i).events)
            {
                if (!hit.attacker.Has<CSceneObject>())
                {
                    continue;
                }
                var attacker = hit.attacker.Get<CSceneObject>().sceneObject;
                // Skips only this event; other attackers in the queue still show their shots.
                if (attacker == null || attacker.IsDestroyed)
                {
                    continue;
                }
                attacker.GetComponentInChildren<IShootingEffectsView>()?.OnShotPerformed(target, m_levelSetup.effectsContainer);
                attacker.GetComponentInChildren<ISoldierEffectsView>()?.OnShotPerformed();
            }
        }
    }
}
