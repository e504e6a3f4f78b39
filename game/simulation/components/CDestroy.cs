/*
 * Marks an entity by presence alone, having no fields to set.
 */
namespace Game.Simulation;

public struct CDestroy
{
}
