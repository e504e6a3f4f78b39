/*
 * A healing amount as a struct, which AddEventToQueue requires of events.
 */
namespace Game.Simulation;

public struct OnAfterHealingReceived
{
    public float healing;
}
