/*
 * Combines the shooting settings with timeSinceLastShot, the entity's own running clock.
 */
namespace Game.Simulation;

public struct CShooter
{
    public float distance;
    public float damage;
    public float shootingInterval;
    public float timeSinceLastShot;
    public bool stopsWhenAiming;
}
