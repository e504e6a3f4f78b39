/*
 * Holds one decision timer per entity, zero until something sets it.
 */
namespace Game;

public struct CBot
{
    public float decisionTimer;
}
