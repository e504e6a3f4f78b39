/*
 * An empty component whose presence alone records the state.
 */
namespace Game;

public struct CGameFinished
{
}
