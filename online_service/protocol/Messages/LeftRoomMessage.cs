using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Sent through the same ordered stream as the room's events, so a client knows where that room's events end.</summary>
[MessagePackObject]
public sealed class LeftRoomMessage
{
    [Key(0)] public string RoomName { get; set; } = "";
    [Key(1)] public bool BecameInactive { get; set; }
}
