using MessagePack;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// A room as it is stored, so that another process can bring it back: times are kept as what is left of
/// them, not as clock readings, since the next process has a clock of its own.
/// </summary>
[MessagePackObject]
public sealed class RoomRecord
{
    [Key(0)] public string AppVersion { get; set; } = "";
    [Key(1)] public LobbyRef Lobby { get; set; } = new();
    [Key(2)] public string Name { get; set; } = "";
    [Key(3)] public int MaxPlayers { get; set; }
    [Key(4)] public RoomOptions Options { get; set; } = new();
    [Key(5)] public SlotRecord[] Slots { get; set; } = [];
    [Key(6)] public RemoteCallMessage[] BufferedCalls { get; set; } = [];
    [Key(7)] public string? Level { get; set; }
    [Key(8)] public int MasterActorNumber { get; set; }
    [Key(9)] public int NextActor { get; set; }
    /// <summary>How long the room has had nobody active in it, in milliseconds; -1 while somebody is.</summary>
    [Key(10)] public long EmptyForMs { get; set; } = -1;
}

[MessagePackObject]
public sealed class SlotRecord
{
    [Key(0)] public int ActorNumber { get; set; }
    [Key(1)] public string UserId { get; set; } = "";
    [Key(2)] public string Token { get; set; } = "";
    [Key(3)] public string NickName { get; set; } = "";
    [Key(4)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
    [Key(5)] public bool Active { get; set; }
    /// <summary>For a kept slot: how long it is still kept, in milliseconds.</summary>
    [Key(6)] public long KeptForMs { get; set; }
}
