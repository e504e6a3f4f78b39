using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>How a room is made when a request creates one.</summary>
[MessagePackObject]
public sealed class RoomOptions
{
    /// <summary>0 takes the server's maximum.</summary>
    [Key(0)] public int MaxPlayers { get; set; }
    [Key(1)] public bool IsOpen { get; set; } = true;
    [Key(2)] public bool IsVisible { get; set; } = true;
    /// <summary>How long a room with no active player is kept, in milliseconds.</summary>
    [Key(3)] public int EmptyRoomTtlMs { get; set; }
    /// <summary>Whether the players see each other's user ids.</summary>
    [Key(4)] public bool PublishUserId { get; set; } = true;
    [Key(5)] public Dictionary<string, PropertyValue> CustomProperties { get; set; } = new();
    /// <summary>Names of the custom properties the lobby shows and filters on.</summary>
    [Key(6)] public string[] LobbyProperties { get; set; } = [];
}
