/*
 * Subscribes to the NetworkManager's room client at start and unsubscribes on destruction. In
 * between, joins and player changes become calls on the LobbySceneController, which rereads the
 * current room instead of receiving the callback's arguments. Failed attempts to join or create a
 * room are only logged.
 */
using Spherefront.Engine;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>Hears the room client's room callbacks for the lobby and forwards them to the lobby's controller.</summary>
public sealed class LobbyNetworkCallbacks : ViewComponent, IRoomCallbacks
{
    LobbySceneController? m_controller;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the very client Start subscribed to, even if the
    /// NetworkManager service has been cleared by then.
    /// </summary>
    RoomClient? m_listeningTo;

    protected override void Start()
    {
        m_controller = GetComponent<LobbySceneController>();
        m_listeningTo = Services.Get<NetworkManager>()!.Client;
        m_listeningTo?.AddCallbacks(this);
    }

    protected override void OnDestroy()
    {
        m_listeningTo?.RemoveCallbacks(this);
        m_listeningTo = null;
    }

    public void OnJoinedRoom() => m_controller?.OnJoined();

    public void OnCreatedRoom() => m_controller?.OnJoined();

    public void OnPlayerEnteredRoom(RoomPlayer player) => m_controller?.OnPlayersListChanged();

    public void OnPlayerLeftRoom(RoomPlayer player) => m_controller?.OnPlayersListChanged();

    public void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, PropertyValue> changed) =>
        m_controller?.OnPlayersListChanged();

    public void OnJoinRoomFailed(ErrorCode code, string message) => Log.Warning("OnJoinRoomFailed: " + message);

    public void OnCreateRoomFailed(ErrorCode code, string message) => Log.Warning("OnCreateRoomFailed: " + message);

    public void OnJoinRandomFailed(ErrorCode code, string message) => Log.Warning("OnJoinRandomFailed: " + message);

    public void OnMasterClientSwitched(RoomPlayer newMasterClient)
    {
        // CheckReadiness does nothing except on the master client, so a new master checks at once:
        // the players may all have been ready before the role moved.
        if (newMasterClient.IsLocal) m_controller?.CheckReadiness();
    }

    /// <summary>Out of the room without asking (its slot was lost while the service was away): find another.</summary>
    public void OnLeftRoom() => m_controller?.OnLeftRoom();
}
