namespace Game;

/// <summary>Leaving a battle: back to the lobby while in a room of the room service, else to the login scene.</summary>
public static class BattleExit
{
    public static void Leave()
    {
        var client = Services.Get<NetworkManager>()?.Client;
        if (client is { InRoom: true, CurrentRoom: { } room } && VersusStart.FromRoom(room, out _) != null)
        {
            // A versus battle still running here is given up through the lockstep first: the result card follows on
            // every device at the same tick, and its lobby button comes back here to leave.
            if (Services.Get<VersusMemory>()?.Session?.GiveUp() == true)
            {
                return;
            }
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
