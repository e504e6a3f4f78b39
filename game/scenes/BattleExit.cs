namespace Game;

/// <summary>Leaving a battle: back to the lobby while in a room of the room service, else to the login scene.</summary>
public static class BattleExit
{
    public static void Leave()
    {
        if (Services.Get<NetworkManager>()?.Client is { InRoom: true })
        {
            Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings());
        }
        else
        {
            Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings());
        }
    }
}
