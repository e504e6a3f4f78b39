/*
 * Declares one notification without arguments or result, so an implementer learns only that it
 * happened.
 */
namespace Game;

public interface IGameplayCallbacks
{
    void OnPlayerDied();
}
