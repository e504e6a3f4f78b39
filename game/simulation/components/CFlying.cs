/*
 * Presence-only tag that filters can include or exclude.
 */
namespace Game.Simulation;

public struct CFlying
{
}
