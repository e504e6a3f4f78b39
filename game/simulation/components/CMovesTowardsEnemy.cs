/*
 * Keeps the target with its movement limits, and the extra angle with its own timer.
 */
using Spherefront.Ecs;

namespace Game.Simulation;

public struct CMovesTowardsEnemy
{
    public EcsEntity eTarget;
    public float force;
    public float maxSpeed;
    public float extraAngle;
    public float extraAngleTimer;
}
