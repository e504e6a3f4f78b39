/*
 * Adds only declarations to the inherited settings claim; the start-up mark permits loading
 * without a queue entry.
 */
namespace Game;

[SceneName("LobbyScene")]
[SceneStartUp]
public sealed class LobbySceneController : SceneController<LobbySceneController, LobbySceneSettings>
{
}
