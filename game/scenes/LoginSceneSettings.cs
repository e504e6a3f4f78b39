/*
 * Has no options, but gives the login controller its required settings type.
 */
namespace Game;

public sealed class LoginSceneSettings : SceneSettings
{
}
