using Spherefront.Online.Protocol;

namespace Spherefront.Online.Client;

/// <summary>
/// What the room client reports. Every method runs on the delivering thread (the context given in
/// <see cref="RoomClientOptions.Delivery"/>), in the order the events happened; implement only those you need.
/// An exception thrown here is logged with its stack and the client goes on.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>Connected and ready for matchmaking (also after a reconnect).</summary>
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause) { }
    /// <summary>This client made the room it joined; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom() { }
    /// <summary>In a room: <see cref="RoomClient.CurrentRoom"/> holds the snapshot. Also after a rejoin.</summary>
    void OnJoinedRoom() { }
    void OnCreateRoomFailed(ErrorCode code, string message) { }
    void OnJoinRoomFailed(ErrorCode code, string message) { }
    void OnJoinRandomFailed(ErrorCode code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(RoomPlayer player) { }
    /// <summary>The player left, or became inactive when <see cref="RoomPlayer.IsInactive"/> is set.</summary>
    void OnPlayerLeftRoom(RoomPlayer player) { }
    /// <summary>Several keys may change in one update; a removed key maps to <see cref="PropertyValue.Null"/>.</summary>
    void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, PropertyValue> changed) { }
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, PropertyValue> changed) { }
    void OnMasterClientSwitched(RoomPlayer newMasterClient) { }
    /// <summary>A remote call: live, or replayed from the room's buffer right after joining.</summary>
    void OnRemoteCall(RemoteCall call) { }
    /// <summary>
    /// With <see cref="RoomClient.AutomaticallySyncScene"/> on: the room's master client loaded this level
    /// (now, or before this client joined), so load it.
    /// </summary>
    void OnLevelLoad(string level) { }
    /// <summary>A request other than a join (properties, calls, room flags, level) was refused.</summary>
    void OnRequestFailed(string request, ErrorCode code, string message) { }
}
