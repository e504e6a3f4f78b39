/*
 * Carries no data, so systems can only test whether it is present.
 */
namespace Game.Simulation;

public struct CBelongsToMe
{
}
