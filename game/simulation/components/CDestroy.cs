/*
 * Stores nothing; adding or removing the component is the signal.
 */
namespace Game;

public struct CDestroy
{
}
