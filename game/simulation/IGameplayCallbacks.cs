/*
 * Lets an implementer learn of a player's death through one argument-free call.
 */
namespace Game.Simulation;

public interface IGameplayCallbacks
{
    void OnPlayerDied();
}
