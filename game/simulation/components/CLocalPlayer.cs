/*
 * Fieldless tag, so its presence on an entity is all it records.
 */
namespace Game.Simulation;

public struct CLocalPlayer
{
}
