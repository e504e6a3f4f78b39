/*
 * A tag without fields; adding or removing it is the state change.
 */
namespace Game.Simulation;

public struct CDead
{
}
