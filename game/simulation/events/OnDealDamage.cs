/*
 * Pairs a damage amount with the entity that deals it.
 */
using Spherefront.Ecs;

namespace Game;

public struct OnDealDamage
{
    public EcsEntity attacker;
    public float damage;
}
