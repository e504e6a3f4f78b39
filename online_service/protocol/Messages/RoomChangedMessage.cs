using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Room properties or flags changed; a null property value means the key was removed.</summary>
[MessagePackObject]
public sealed class RoomChangedMessage
{
    [Key(0)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
    [Key(1)] public bool? IsOpen { get; set; }
    [Key(2)] public bool? IsVisible { get; set; }
}
