using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>A player's nickname or properties changed; a null property value means the key was removed.</summary>
[MessagePackObject]
public sealed class PlayerChangedMessage
{
    [Key(0)] public int ActorNumber { get; set; }
    [Key(1)] public string? NickName { get; set; }
    [Key(2)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
}
