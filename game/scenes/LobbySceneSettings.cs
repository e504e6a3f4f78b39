/*
 * Has no options, but gives the lobby controller its required settings type.
 */
namespace Game;

public sealed class LobbySceneSettings : SceneSettings
{
}
