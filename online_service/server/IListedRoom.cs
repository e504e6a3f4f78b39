using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>What matchmaking reads of a room: the room itself in one process, its lobby's listing in a cluster.</summary>
interface IListedRoom
{
    bool Removed { get; }
    bool IsOpen { get; }
    bool IsVisible { get; }
    int Occupancy { get; }
    int MaxPlayers { get; }
    IReadOnlyDictionary<string, PropertyValue> Properties { get; }
    /// <summary>A custom property the lobby lists, or null when it is not listed or not set.</summary>
    PropertyValue? ListedProperty(string name);
}
