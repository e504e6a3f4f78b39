/*
 * Asks to enter a room, identified by its name alone.
 */
using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class JoinRoomRequest
{
    [Key(0)] public string RoomName { get; set; } = "";
}
