using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Join a random matching room, or create one with <see cref="CreateOptions"/> when none matches.</summary>
[MessagePackObject]
public sealed class JoinRandomRequest
{
    [Key(0)] public LobbyRef Lobby { get; set; } = new();
    /// <summary>Custom room properties a room must have with these exact values.</summary>
    [Key(1)] public Dictionary<string, PropertyValue> ExpectedProperties { get; set; } = new();
    /// <summary>0 takes any size.</summary>
    [Key(2)] public int ExpectedMaxPlayers { get; set; }
    [Key(3)] public MatchmakingMode Mode { get; set; }
    /// <summary>An expression over the lobby-listed properties; null for none. Only in a filter lobby.</summary>
    [Key(4)] public string? Filter { get; set; }
    /// <summary>Null: join only, and fail when nothing matches.</summary>
    [Key(5)] public RoomOptions? CreateOptions { get; set; }
    /// <summary>Name for a created room; null lets the server name it.</summary>
    [Key(6)] public string? RoomName { get; set; }
}
