using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>Everything about a room a player needs on entering it; sent before any live event of that room.</summary>
[MessagePackObject]
public sealed class RoomSnapshot
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public LobbyRef Lobby { get; set; } = new();
    [Key(2)] public int MaxPlayers { get; set; }
    [Key(3)] public bool IsOpen { get; set; }
    [Key(4)] public bool IsVisible { get; set; }
    [Key(5)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
    [Key(6)] public string[] LobbyProperties { get; set; } = [];
    /// <summary>In actor-number order, inactive players included.</summary>
    [Key(7)] public PlayerInfo[] Players { get; set; } = [];
    [Key(8)] public int MasterActorNumber { get; set; }
    [Key(9)] public int LocalActorNumber { get; set; }
    /// <summary>In the order they were sent.</summary>
    [Key(10)] public RemoteCallMessage[] BufferedCalls { get; set; } = [];
    /// <summary>The level the master client last loaded, or null.</summary>
    [Key(11)] public string? Level { get; set; }
    /// <summary>Proves a later connection is this player when it rejoins.</summary>
    [Key(12)] public string RejoinToken { get; set; } = "";
    /// <summary>True when this join made the room.</summary>
    [Key(13)] public bool Created { get; set; }
    [Key(14)] public bool Rejoined { get; set; }
    /// <summary>How long the server keeps a dropped or inactive player's slot, in milliseconds.</summary>
    [Key(15)] public int SlotKeepMs { get; set; }
}
