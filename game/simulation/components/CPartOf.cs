/*
 * Points from one entity to the entity that owns it.
 */
using Spherefront.Ecs;

namespace Game;

public struct CPartOf
{
    public EcsEntity owner;
}
