/*
 * A health amount as a struct, which AddEventToQueue requires of events.
 */
namespace Game.Simulation;

public struct OnProvideHealth
{
    public float health;
}
