/*
 * Keeps an aiming entity's target as an entity handle, without any logic.
 */
using Spherefront.Ecs;

namespace Game.Simulation;

public struct CAiming
{
    public EcsEntity eTarget;
}
