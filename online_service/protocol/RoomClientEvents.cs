namespace Spherefront.Online.Protocol;

/// <summary>The names of what the server sends a client, all through one ordered stream per connection.</summary>
public static class RoomClientEvents
{
    public const string JOINED = "Joined";
    public const string LEFT = "Left";
    public const string PLAYER_ENTERED = "PlayerEntered";
    public const string PLAYER_LEFT = "PlayerLeft";
    public const string PLAYER_CHANGED = "PlayerChanged";
    public const string ROOM_CHANGED = "RoomChanged";
    public const string MASTER_CHANGED = "MasterChanged";
    public const string REMOTE_CALL = "RemoteCall";
    public const string LEVEL_LOADED = "LevelLoaded";
    public const string REQUEST_FAILED = "RequestFailed";
}
