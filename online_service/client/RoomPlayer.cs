/*
 * Keeps one player's state, built from a PlayerInfo and then updated through the internal setters
 * and Apply. Whether the player is local or master is worked out by comparing actor numbers with
 * the owning room on each read, so a change of master needs no update here.
 */
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Client;

/// <summary>A player of the current room as this client knows it. Changed only on the delivering thread.</summary>
public sealed class RoomPlayer
{
    readonly Room m_room;
    readonly Dictionary<string, PropertyValue> m_properties;

    public int ActorNumber { get; }
    public string UserId { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsInactive { get; internal set; }
    public bool IsLocal => ActorNumber == m_room.LocalActorNumber;
    public bool IsMasterClient => ActorNumber == m_room.MasterClientActorNumber;
    public IReadOnlyDictionary<string, PropertyValue> CustomProperties => m_properties;

    internal RoomPlayer(Room room, PlayerInfo info)
    {
        m_room = room;
        ActorNumber = info.ActorNumber;
        UserId = info.UserId;
        NickName = info.NickName;
        IsInactive = info.IsInactive;
        // Copied, so that later changes made through Apply do not reach the dictionary inside the
        // received message.
        m_properties = new Dictionary<string, PropertyValue>(info.Properties);
    }

    internal void Apply(IReadOnlyDictionary<string, PropertyValue> changes) => Room.ApplyChanges(m_properties, changes);

    public bool TryGetProperty(string key, out PropertyValue value) => m_properties.TryGetValue(key, out value);

    public override string ToString() => $"#{ActorNumber} '{NickName}'{(IsInactive ? " (inactive)" : "")}";
}
