using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class CreateRoomRequest
{
    [Key(0)] public LobbyRef Lobby { get; set; } = new();
    /// <summary>Null lets the server name the room.</summary>
    [Key(1)] public string? RoomName { get; set; }
    [Key(2)] public RoomOptions Options { get; set; } = new();
}
