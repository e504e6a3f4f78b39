/*
 * Holds a timer that is zero by default, so the delay must be set when adding it.
 */
namespace Game.Simulation;

public struct CDestroyAfter
{
    public float timer;
}
