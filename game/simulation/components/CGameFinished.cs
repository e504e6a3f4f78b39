/*
 * Stores nothing; a filter on it matches only while some entity has it.
 */
namespace Game.Simulation;

public struct CGameFinished
{
}
