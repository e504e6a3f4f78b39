/*
 * Queued by EcsOnContactEnterSender; otherEntity may be dead when non-entity contacts are allowed.
 */
using Spherefront.Ecs;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

public struct OnContactEnter
{
    public EcsEntity otherEntity;
    public Collider? otherCollider;
    public Contact collision;
}
