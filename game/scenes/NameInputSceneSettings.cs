/*
 * Has no options, but gives the name input controller its required settings type.
 */
namespace Game;

public sealed class NameInputSceneSettings : SceneSettings
{
}
