using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Set several properties in one update. Only the sender's own actor number is accepted.</summary>
[MessagePackObject]
public sealed class SetPlayerPropertiesRequest
{
    [Key(0)] public int ActorNumber { get; set; }
    [Key(1)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
}
