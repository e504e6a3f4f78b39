namespace Game;

/// <summary>Leaving a battle: back to the lobby while in a room of the room service, else to the login scene.</summary>
public static class BattleExit
{
    public static void Leave()
    {
        var client = Services.Get<NetworkManager>()?.Client;
        if (client is { InRoom: true, CurrentRoom: { } room } && VersusStart.FromRoom(room, out _) != null)
        {
            // Leaving a versus battle gives it up: the others see this player go for good and its side surrenders
            // at the turn its messages stopped. The lobby then finds a new room.
            client.AutomaticallySyncScene = false;
            client.LeaveRoom(becomeInactive: false);
            Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings());
            return;
        }
        if (client is { InRoom: true })
        {
            Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings());
        }
        else
        {
            Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings());
        }
    }
}
