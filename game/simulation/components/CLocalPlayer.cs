/*
 * Holds no values; it only marks the entity that has it.
 */
namespace Game;

public struct CLocalPlayer
{
}
