using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class PlayerInfo
{
    [Key(0)] public int ActorNumber { get; set; }
    /// <summary>Empty when the room does not publish user ids (the player's own is always known to it).</summary>
    [Key(1)] public string UserId { get; set; } = "";
    [Key(2)] public string NickName { get; set; } = "";
    [Key(3)] public bool IsInactive { get; set; }
    [Key(4)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
}
