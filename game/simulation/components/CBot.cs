/*
 * Keeps one timer per bot, zero in a default component.
 */
namespace Game.Simulation;

public struct CBot
{
    public float decisionTimer;
}
