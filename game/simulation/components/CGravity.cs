/*
 * Keeps the gravity force together with the ground contact flag, which starts false.
 */
namespace Game.Simulation;

public struct CGravity
{
    public float force;
    public bool onTheGround;
}
