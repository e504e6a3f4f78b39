namespace Game;

/// <summary>The first screen: its play control leads to the name input, or straight to the greeting when a name is stored.</summary>
[SceneName("LoginScene")]
[SceneStartUp]
public sealed class LoginSceneController : SceneController<LoginSceneController, LoginSceneSettings>
{
    public void OnReady()
    {
        var name = Services.Get<PlayerProfile>()!.Name;
        if (string.IsNullOrWhiteSpace(name))
        {
            Scenes.SwitchTo<NameInputSceneController, NameInputSceneSettings>(new NameInputSceneSettings());
        }
        else
        {
            Scenes.SwitchTo<WelcomeSceneController, WelcomeSceneSettings>(new WelcomeSceneSettings(name));
        }
    }
}
