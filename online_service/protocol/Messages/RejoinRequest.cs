using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Take back a kept slot (actor number, properties, buffered calls) after a new connection.</summary>
[MessagePackObject]
public sealed class RejoinRequest
{
    [Key(0)] public string RoomName { get; set; } = "";
    [Key(1)] public string Token { get; set; } = "";
}
