using MessagePack;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>
/// What a lobby knows of one of its rooms, for matchmaking. The room grain is the authority and checks a
/// join against its own state; this copy may be a moment behind it.
/// </summary>
[MessagePackObject]
public sealed class ListedRoom : IListedRoom
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public int MaxPlayers { get; set; }
    [Key(2)] public int Occupancy { get; set; }
    [Key(3)] public bool IsOpen { get; set; }
    [Key(4)] public bool IsVisible { get; set; }
    [Key(5)] public Dictionary<string, PropertyValue> Properties { get; set; } = new();
    [Key(6)] public string[] LobbyProperties { get; set; } = [];
    /// <summary>Grows with every change the room reports, so a late report cannot undo a newer one.</summary>
    [Key(7)] public long Version { get; set; }
    [Key(8)] public bool Removed { get; set; }

    IReadOnlyDictionary<string, PropertyValue> IListedRoom.Properties => Properties;

    public PropertyValue? ListedProperty(string name) =>
        Array.IndexOf(LobbyProperties, name) >= 0 && Properties.TryGetValue(name, out var v) ? (PropertyValue?)v : null;

    internal static ListedRoom Of(ServerRoom room, long version) => new()
    {
        Name = room.Name,
        MaxPlayers = room.MaxPlayers,
        Occupancy = room.Occupancy,
        IsOpen = room.IsOpen,
        IsVisible = room.IsVisible,
        Properties = new Dictionary<string, PropertyValue>(room.Properties),
        LobbyProperties = room.LobbyProperties.ToArray(),
        Version = version,
        Removed = room.Removed,
    };
}
