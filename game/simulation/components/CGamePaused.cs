/*
 * Has no fields, so the state is its presence or absence.
 */
namespace Game;

public struct CGamePaused
{
}
