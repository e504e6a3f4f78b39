namespace Game;

[SceneName("WelcomeScene")]
public sealed class WelcomeSceneController : SceneController<WelcomeSceneController, WelcomeSceneSettings>
{
}
