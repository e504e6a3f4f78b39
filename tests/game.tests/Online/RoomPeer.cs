using Game;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Game.Tests.Online;

/// <summary>
/// Another player's bare room client, with no game around it: it joins the same lobby as the game, sets its
/// own properties and sends calls, as another copy of the game would. Its callbacks run when the test drains it.
/// </summary>
internal sealed class RoomPeer : IRoomCallbacks, IAsyncDisposable
{
    readonly DeliveryQueue m_queue = new();

    public RoomClient Client { get; }
    public bool Connected { get; private set; }
    public List<RemoteCall> Calls { get; } = new();
    public List<string> Levels { get; } = new();

    public RoomPeer(Uri url, string nickName, string version = NetworkManager.GAME_VERSION)
    {
        Client = new RoomClient(new RoomClientOptions { ServerUrl = url, Delivery = m_queue, AppVersion = version, NickName = nickName });
        Client.AddCallbacks(this);
        Client.AutomaticallySyncScene = true;
        Client.Connect();
    }

    public void Drain() => m_queue.Drain();

    public string UserId => Client.LocalPlayer?.UserId ?? Client.UserId;

    public void OnConnectedToMaster() => Connected = true;
    public void OnDisconnected(DisconnectCause cause) => Connected = false;
    public void OnRemoteCall(RemoteCall call) => Calls.Add(call);
    public void OnLevelLoad(string level) => Levels.Add(level);

    /// <summary>Matchmaking as the game makes it, so the peer and the game meet.</summary>
    public void JoinOrCreate(int team) =>
        Client.JoinRandomOrCreateRoom(new JoinRandomRequest
        {
            Lobby = new LobbyRef(NetworkManager.RANDOM_LOBBY_NAME, LobbyKind.SqlFilter),
            Mode = MatchmakingMode.FillRoom,
            CreateOptions = new RoomOptions
            {
                MaxPlayers = NetworkManager.MAX_PLAYERS,
                PublishUserId = true,
                CustomProperties = new Dictionary<string, PropertyValue> { [NetworkManager.ROOM_ID_KEY] = NetworkManager.NewRoomId() },
                LobbyProperties = [NetworkManager.ROOM_ID_KEY],
            },
        });

    public void SetTeam(int team) =>
        Client.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { [LobbySceneController.TEAM_ID_KEY] = team });

    public void SendReady(string playerId, bool ready) =>
        Client.Call(LobbySceneController.ON_PLAYER_READY, CallTarget.AllBuffered, playerId, ready);

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
