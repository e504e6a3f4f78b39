namespace Game;

/// <summary>After a versus battle, "continue" goes back to the lobby: the shared battle cannot be played again alone.</summary>
public sealed class VersusExit : IBattleRestart
{
    public void Reopen()
    {
        var network = Services.Get<NetworkManager>();
        if (network?.Client is { } client)
        {
            client.AutomaticallySyncScene = false;
            network.ExitRoomAndBanIt();
        }
        Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings());
    }
}
