using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class PlayerLeftMessage
{
    [Key(0)] public int ActorNumber { get; set; }
    /// <summary>True when the slot is kept: the player may come back with its token.</summary>
    [Key(1)] public bool BecameInactive { get; set; }
}
