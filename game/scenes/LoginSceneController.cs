namespace Game;

[SceneName("LoginScene")]
[SceneStartUp]
public sealed class LoginSceneController : SceneController<LoginSceneController, LoginSceneSettings>
{
}
