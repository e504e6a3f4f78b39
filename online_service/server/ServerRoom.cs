using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// A room's state. Membership changes under the lobby's lock and then the room's; everything else
/// (properties, calls, level) under the room's lock alone. Events are queued to the members while the lock
/// is held, so every member sees one order.
/// </summary>
sealed class ServerRoom
{
    public object Gate { get; } = new();
    public ServerLobby Lobby { get; }
    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int EmptyRoomTtlMs { get; }
    public bool PublishUserId { get; }
    public Dictionary<string, PropertyValue> Properties { get; }
    public HashSet<string> LobbyProperties { get; }
    public SortedDictionary<int, PlayerSlot> Slots { get; } = new();
    public List<RemoteCallMessage> BufferedCalls { get; } = new();
    public string? Level { get; set; }
    public int MasterActorNumber { get; set; }
    /// <summary>When the last active player went; 0 while someone is in.</summary>
    public long EmptySince { get; set; }
    public bool Removed { get; set; }
    int m_nextActor = 1;
    int m_activeCount;

    public ServerRoom(ServerLobby lobby, string name, RoomOptions options, int maxPlayers)
    {
        Lobby = lobby;
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        EmptyRoomTtlMs = options.EmptyRoomTtlMs;
        PublishUserId = options.PublishUserId;
        Properties = new Dictionary<string, PropertyValue>(options.CustomProperties);
        LobbyProperties = new HashSet<string>(options.LobbyProperties, StringComparer.Ordinal);
    }

    /// <summary>Active and kept slots: both hold a place.</summary>
    public int Occupancy => Slots.Count;
    public int ActiveCount => m_activeCount;

    public int TakeActorNumber() => m_nextActor++;

    public void Activate(PlayerSlot slot, ClientSession session)
    {
        if (slot.Session == null) m_activeCount++;
        slot.Session = session;
        slot.InactiveUntil = 0;
        EmptySince = 0;
    }

    public void Deactivate(PlayerSlot slot, long keepUntil, long now)
    {
        if (slot.Session != null) m_activeCount--;
        slot.Session = null;
        slot.InactiveUntil = keepUntil;
        if (m_activeCount == 0) EmptySince = now;
    }

    /// <summary>Takes a slot out for good, with the calls it left in the buffer.</summary>
    public void Remove(PlayerSlot slot, long now)
    {
        if (slot.Session != null) m_activeCount--;
        slot.Session = null;
        Slots.Remove(slot.ActorNumber);
        BufferedCalls.RemoveAll(c => c.SenderActor == slot.ActorNumber);
        if (m_activeCount == 0 && EmptySince == 0) EmptySince = now;
    }

    /// <summary>The active player with the lowest actor number, or 0 when nobody is active.</summary>
    public int ChooseMaster()
    {
        foreach (var slot in Slots.Values)
            if (slot.IsActive) return slot.ActorNumber;
        return 0;
    }

    public PropertyValue? ListedProperty(string name) =>
        LobbyProperties.Contains(name) && Properties.TryGetValue(name, out var v) ? (PropertyValue?)v : null;

    public void Broadcast(string method, object argument, int exceptActor = 0)
    {
        Microsoft.AspNetCore.SignalR.SerializedHubMessage? message = null;
        foreach (var slot in Slots.Values)
            if (slot.Session is { } s && slot.ActorNumber != exceptActor) s.Write(message ??= ClientSession.Message(method, argument));
    }

    public RoomSnapshot Snapshot(PlayerSlot self, bool created, bool rejoined, int slotKeepMs) => new()
    {
        Name = Name,
        Lobby = Lobby.Ref,
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        Properties = new Dictionary<string, PropertyValue>(Properties),
        LobbyProperties = LobbyProperties.ToArray(),
        Players = Slots.Values.Select(s => s.ToInfo(PublishUserId, s == self)).ToArray(),
        MasterActorNumber = MasterActorNumber,
        LocalActorNumber = self.ActorNumber,
        BufferedCalls = BufferedCalls.ToArray(),
        Level = Level,
        RejoinToken = self.Token,
        Created = created,
        Rejoined = rejoined,
        SlotKeepMs = slotKeepMs,
    };

    public override string ToString() => $"room '{Name}'";
}
