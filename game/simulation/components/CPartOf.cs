/*
 * Links an entity to its owner through a one-way entity handle.
 */
using Spherefront.Ecs;

namespace Game.Simulation;

public struct CPartOf
{
    public EcsEntity owner;
}
