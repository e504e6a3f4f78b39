using Spherefront.Ecs;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>A 2D contact. The engine has 3D physics only, so the fields hold its 3D types and nothing produces this event.</summary>
public struct OnContactEnter2D
{
    public Collider? collider;
    public EcsEntity otherEntity;
    public Collider? otherCollider;
    public Contact collision;
}
