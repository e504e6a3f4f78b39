namespace Spherefront.Online.Protocol;

/// <summary>The hub's path and the names of the requests a client sends it.</summary>
public static class RoomHubMethods
{
    public const string HUB_PATH = "/rooms";
    /// <summary>Answers <see cref="HEALTH_BODY"/> so a probe can tell our service from anything else on a port.</summary>
    public const string HEALTH_PATH = "/health";
    public const string HEALTH_BODY = "spherefront-room-service";
    /// <summary>Where the standalone server listens by default and where the application looks for one first.</summary>
    public const int DEFAULT_PORT = 5055;

    public const string HELLO = "Hello";
    public const string SET_NICKNAME = "SetNickName";
    public const string JOIN_RANDOM = "JoinRandom";
    public const string CREATE_ROOM = "CreateRoom";
    public const string JOIN_ROOM = "JoinRoom";
    public const string REJOIN = "Rejoin";
    public const string LEAVE_ROOM = "LeaveRoom";
    public const string SET_PLAYER_PROPERTIES = "SetPlayerProperties";
    public const string SET_ROOM = "SetRoom";
    public const string REMOTE_CALL = "RemoteCall";
    public const string LOAD_LEVEL = "LoadLevel";
}
