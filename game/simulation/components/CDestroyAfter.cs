/*
 * Gives an entity one timer value, which defaults to zero.
 */
namespace Game;

public struct CDestroyAfter
{
    public float timer;
}
