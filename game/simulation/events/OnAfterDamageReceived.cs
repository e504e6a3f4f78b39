/*
 * A damage amount as a struct, which AddEventToQueue requires of events.
 */
namespace Game.Simulation;

public struct OnAfterDamageReceived
{
    public float damage;
}
