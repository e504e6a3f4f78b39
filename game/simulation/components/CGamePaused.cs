/*
 * Acts as a flag through its presence, with no value to read.
 */
namespace Game.Simulation;

public struct CGamePaused
{
}
