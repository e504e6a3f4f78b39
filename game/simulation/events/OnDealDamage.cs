/*
 * Pairs a damage amount with the entity dealing it, for queueing.
 */
using Spherefront.Ecs;

namespace Game.Simulation;

public struct OnDealDamage
{
    public EcsEntity attacker;
    public float damage;
}
