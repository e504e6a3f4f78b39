namespace Game;

[SceneName("NameInputScene")]
[SceneStartUp]
public sealed class NameInputSceneController : SceneController<NameInputSceneController, NameInputSceneSettings>
{
}
