/*
 * Carries two switches to the battle scene, both on unless changed.
 */
namespace Game;

public sealed class GameSceneSettings : SceneSettings
{
    public bool startPaused = true;
    public bool showHelpMessages = true;
}
