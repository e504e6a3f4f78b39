using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Change room properties (any player) and the open/visible flags (the master client only).</summary>
[MessagePackObject]
public sealed class SetRoomRequest
{
    [Key(0)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
    [Key(1)] public bool? IsOpen { get; set; }
    [Key(2)] public bool? IsVisible { get; set; }
}
