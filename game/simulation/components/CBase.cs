/*
 * Empty marker component: its presence on an entity is the information.
 */
namespace Game.Simulation;

public struct CBase
{
}
