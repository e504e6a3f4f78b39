using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// A room's state and its rules: the one copy of them, used by the single process and by a cluster's room
/// grain alike. Membership changes under the lobby's lock and then the room's; everything else (properties,
/// calls, level) under the room's lock alone. Events are written to the members while the lock is held, so
/// every member sees one order. Requests reach it with their shape already checked.
/// </summary>
sealed partial class ServerRoom : IListedRoom
{
    static readonly Reply s_notInRoom = Reply.Error(ErrorCode.NotInRoom, "not in a room");
    static readonly Reply s_overBudget = Reply.Error(ErrorCode.LimitExceeded, "the room holds as much state (properties and buffered calls) as it may");

    readonly ILogger m_log;
    readonly int m_slotKeepMs;
    readonly RoomLimits m_limits;
    /// <summary>
    /// Who made the room and the quota it counts against, until the room goes or another player joins it (a room
    /// that others use is theirs too, not a flood).
    /// </summary>
    string? m_creator;
    RoomQuota? m_creatorQuota;
    int m_nextActor = 1;
    int m_activeCount;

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
    /// <summary>Estimated bytes of its properties, its players' properties and its buffered calls.</summary>
    public long Bytes { get; private set; }

    /// <param name="creatorQuota">Counted up here and down when the room goes; null when no quota applies.</param>
    public ServerRoom(ServerLobby lobby, string name, RoomOptions options, int maxPlayers, int slotKeepMs, ILogger log,
        RoomLimits limits, IRoomMember? creator = null, RoomQuota? creatorQuota = null)
    {
        m_limits = limits;
        m_creator = creator?.UserId;
        m_creatorQuota = creatorQuota;
        creatorQuota?.Add(1);
        Lobby = lobby;
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        EmptyRoomTtlMs = options.EmptyRoomTtlMs;
        PublishUserId = options.PublishUserId;
        Properties = new Dictionary<string, PropertyValue>(options.CustomProperties);
        LobbyProperties = new HashSet<string>(options.LobbyProperties, StringComparer.Ordinal);
        m_slotKeepMs = slotKeepMs;
        m_log = log;
    }

    /// <summary>Active and kept slots: both hold a place.</summary>
    public int Occupancy => Slots.Count;
    public int ActiveCount => m_activeCount;
    IReadOnlyDictionary<string, PropertyValue> IListedRoom.Properties => Properties;

    public PropertyValue? ListedProperty(string name) =>
        LobbyProperties.Contains(name) && Properties.TryGetValue(name, out var v) ? (PropertyValue?)v : null;

    /// <summary>Takes room for the properties it was made with; false (and nothing kept) when they do not fit.</summary>
    public bool TryKeepInitialState() => TryGrow(StateSize.Of(Properties));

    /// <summary>A room brought back is kept whatever it weighs (it was within its budget when saved); its bytes count from now.</summary>
    void CountRestoredState()
    {
        long bytes = StateSize.Of(Properties);
        foreach (var slot in Slots.Values) bytes += StateSize.Of(slot.Properties);
        foreach (var call in BufferedCalls) bytes += StateSize.Of(call);
        m_limits.State.TryChange(-Bytes);
        Bytes = 0;
        m_limits.State.Add(bytes);
        Bytes = bytes;
    }

    /// <summary>Under the lobby lock: the room goes for good, its bytes and its maker's quota place given back.</summary>
    public void Close()
    {
        lock (Gate)
        {
            Removed = true;
            Slots.Clear();
            BufferedCalls.Clear();
            m_limits.State.TryChange(-Bytes);
            Bytes = 0;
            ReleaseCreator();
        }
    }

    void ReleaseCreator()
    {
        m_creatorQuota?.Add(-1);
        m_creatorQuota = null;
        m_creator = null;
    }

    /// <summary>Why a join by name is refused, or null when it may go ahead.</summary>
    public Reply? RefuseJoin()
    {
        lock (Gate)
        {
            if (Removed) return Reply.Error(ErrorCode.RoomNotFound, $"no room named '{Name}'");
            if (!IsOpen) return Reply.Error(ErrorCode.RoomClosed, "the room is closed");
            if (Occupancy >= MaxPlayers) return Reply.Error(ErrorCode.RoomFull, "the room is full");
            return null;
        }
    }

    /// <summary>Under the lobby lock: a new slot for the member, the snapshot to it, the news to the others.</summary>
    public Reply Join(IRoomMember member, bool created)
    {
        lock (Gate)
        {
            var slot = new PlayerSlot(this, m_nextActor++, member.UserId, member.NickName, NewToken());
            Slots[slot.ActorNumber] = slot;
            Activate(slot, member);
            if (m_creator != null && m_creator != member.UserId) ReleaseCreator();
            int oldMaster = MasterActorNumber;
            MasterActorNumber = ChooseMaster();
            Send(member, RoomClientEvents.JOINED, Snapshot(slot, created, rejoined: false));
            Broadcast(RoomClientEvents.PLAYER_ENTERED, slot.ToInfo(PublishUserId, forSelf: false), slot.ActorNumber);
            if (MasterActorNumber != oldMaster)
                Broadcast(RoomClientEvents.MASTER_CHANGED, MasterActorNumber, slot.ActorNumber);
            m_log.LogInformation("{User} joined room {Room} as actor {Actor} ({Count}/{Max})",
                member.UserId, Name, slot.ActorNumber, Occupancy, MaxPlayers);
        }
        return Reply.OK;
    }

    /// <summary>Under the lobby lock: the member takes back the slot its token names.</summary>
    public Reply Rejoin(IRoomMember member, string token, long now)
    {
        IRoomMember? replaced = null;
        lock (Gate)
        {
            var slot = Removed ? null : Slots.Values.FirstOrDefault(s => FixedTimeEquals(s.Token, token));
            if (slot == null) return Reply.Error(ErrorCode.SlotExpired, "the slot is no longer kept");
            if (slot.Member is { } old)
            {
                // The old connection has not been noticed dead yet: the token proves the new one is the player.
                replaced = old;
                old.Slot = null;
                Deactivate(slot, 0, now);
            }
            member.UserId = slot.UserId;
            slot.NickName = member.NickName;
            Activate(slot, member);
            int oldMaster = MasterActorNumber;
            MasterActorNumber = ChooseMaster();
            Send(member, RoomClientEvents.JOINED, Snapshot(slot, created: false, rejoined: true));
            Broadcast(RoomClientEvents.PLAYER_ENTERED, slot.ToInfo(PublishUserId, forSelf: false), slot.ActorNumber);
            if (MasterActorNumber != oldMaster)
                Broadcast(RoomClientEvents.MASTER_CHANGED, MasterActorNumber, slot.ActorNumber);
            m_log.LogInformation("{User} rejoined room {Room} as actor {Actor}", member.UserId, Name, slot.ActorNumber);
        }
        replaced?.Abort();
        return Reply.OK;
    }

    /// <summary>Under the lobby lock. With <paramref name="becomeInactive"/> the slot is kept for the slot time.</summary>
    public Reply Leave(IRoomMember member, bool becomeInactive, long now)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return s_notInRoom;
            member.Slot = null;
            if (becomeInactive) Deactivate(slot, now + m_slotKeepMs, now);
            else Remove(slot, now);
            Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber, BecameInactive = becomeInactive });
            Send(member, RoomClientEvents.LEFT, new LeftRoomMessage { RoomName = Name, BecameInactive = becomeInactive });
            MoveMaster();
            m_log.LogInformation("{User} left room {Room}{How}", member.UserId, Name, becomeInactive ? " (slot kept)" : "");
        }
        return Reply.OK;
    }

    /// <summary>Under the lobby lock: a connection went away while in the room; its slot is kept for the slot time.</summary>
    public bool Drop(IRoomMember member, long now)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return false;
            member.Slot = null;
            Deactivate(slot, now + m_slotKeepMs, now);
            Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber, BecameInactive = true });
            MoveMaster();
            m_log.LogInformation("{User} dropped from room {Room}; slot kept for {Ms} ms", member.UserId, Name, m_slotKeepMs);
            return true;
        }
    }

    /// <summary>Under the lobby lock: ends kept slots whose time is over. True when one ended.</summary>
    public bool ExpireSlots(long now)
    {
        lock (Gate)
        {
            var expired = Slots.Values.Where(s => !s.IsActive && s.InactiveUntil <= now).ToArray();
            foreach (var slot in expired)
            {
                Remove(slot, now);
                Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber });
                m_log.LogInformation("slot of {User} in room {Room} expired", slot.UserId, Name);
            }
            return expired.Length > 0;
        }
    }

    /// <summary>Nobody in it, no kept slot, and its empty time to live over: the room may go.</summary>
    public bool IsDone(long now)
    {
        lock (Gate)
        {
            if (Slots.Count > 0 || EmptySince == 0) return false;
            // Nobody finds a hidden or closed room to join it: kept empty, it would only hold memory and a lobby place.
            long ttl = IsVisible && IsOpen ? EmptyRoomTtlMs : Math.Min(EmptyRoomTtlMs, m_limits.HiddenEmptyRoomTtlMs);
            return now - EmptySince >= ttl;
        }
    }

    public Reply SetNickName(IRoomMember member, string nickName)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return Reply.OK;
            slot.NickName = nickName;
            Broadcast(RoomClientEvents.PLAYER_CHANGED, new PlayerChangedMessage { ActorNumber = slot.ActorNumber, NickName = nickName });
        }
        return Reply.OK;
    }

    public Reply SetPlayerProperties(IRoomMember member, SetPlayerPropertiesRequest request)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return s_notInRoom;
            if (request.ActorNumber != slot.ActorNumber)
                return Reply.Error(ErrorCode.NotAllowed, "a client can change only its own player's properties");
            if (CountAfter(slot.Properties, request.Properties) > ProtocolLimits.MAX_PLAYER_PROPERTIES)
                return Reply.Error(ErrorCode.LimitExceeded, $"a player has at most {ProtocolLimits.MAX_PLAYER_PROPERTIES} properties");
            if (!TryGrow(StateSize.ChangeOf(slot.Properties, request.Properties))) return s_overBudget;
            Apply(slot.Properties, request.Properties);
            Broadcast(RoomClientEvents.PLAYER_CHANGED, new PlayerChangedMessage { ActorNumber = slot.ActorNumber, Properties = request.Properties });
        }
        return Reply.OK;
    }

    public Reply SetRoom(IRoomMember member, SetRoomRequest request)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return s_notInRoom;
            if ((request.IsOpen != null || request.IsVisible != null) && MasterActorNumber != slot.ActorNumber)
                return Reply.Error(ErrorCode.NotMasterClient, "only the master client may open, close, show or hide the room");
            if (CountAfter(Properties, request.Properties) > ProtocolLimits.MAX_ROOM_PROPERTIES)
                return Reply.Error(ErrorCode.LimitExceeded, $"a room has at most {ProtocolLimits.MAX_ROOM_PROPERTIES} properties");
            if (!TryGrow(StateSize.ChangeOf(Properties, request.Properties))) return s_overBudget;
            Apply(Properties, request.Properties);
            if (request.IsOpen is bool open) IsOpen = open;
            if (request.IsVisible is bool visible) IsVisible = visible;
            Broadcast(RoomClientEvents.ROOM_CHANGED, new RoomChangedMessage
            {
                Properties = request.Properties,
                IsOpen = request.IsOpen,
                IsVisible = request.IsVisible,
            });
            if (request.IsOpen == false) m_log.LogInformation("room {Room} closed by {User}", Name, member.UserId);
        }
        return Reply.OK;
    }

    public Reply RemoteCall(IRoomMember member, RemoteCallMessage call)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return s_notInRoom;
            // Whatever the client wrote as the sender, the server says who sent it.
            var stamped = new RemoteCallMessage
            {
                Method = call.Method,
                Target = call.Target,
                Args = call.Args,
                SenderActor = slot.ActorNumber,
                // A room that keeps its players' user ids to themselves keeps them out of calls too.
                SenderUserId = PublishUserId ? slot.UserId : "",
            };
            if (call.Target is CallTarget.AllBuffered or CallTarget.OthersBuffered or CallTarget.AllBufferedLatest or CallTarget.OthersBufferedLatest)
            {
                bool latest = call.Target is CallTarget.AllBufferedLatest or CallTarget.OthersBufferedLatest;
                if (Buffer(stamped, latest) is { } refused) return refused;
            }
            switch (call.Target)
            {
                case CallTarget.All:
                case CallTarget.AllBuffered:
                case CallTarget.AllBufferedLatest:
                    Broadcast(RoomClientEvents.REMOTE_CALL, stamped);
                    break;
                case CallTarget.Others:
                case CallTarget.OthersBuffered:
                case CallTarget.OthersBufferedLatest:
                    Broadcast(RoomClientEvents.REMOTE_CALL, stamped, slot.ActorNumber);
                    break;
                case CallTarget.MasterClient:
                    if (Slots.GetValueOrDefault(MasterActorNumber)?.Member is { } master)
                        Send(master, RoomClientEvents.REMOTE_CALL, stamped);
                    break;
            }
        }
        return Reply.OK;
    }

    public Reply LoadLevel(IRoomMember member, string level)
    {
        lock (Gate)
        {
            if (SlotOf(member) is not { } slot) return s_notInRoom;
            if (MasterActorNumber != slot.ActorNumber)
                return Reply.Error(ErrorCode.NotMasterClient, "only the master client may load a level");
            Level = level;
            Broadcast(RoomClientEvents.LEVEL_LOADED, level);
            m_log.LogInformation("room {Room} loads level {Level}", Name, level);
        }
        return Reply.OK;
    }


    /// <summary>
    /// Keeps a buffered call; a latest-only one takes the place of its sender's earlier one of the same method, so
    /// repeated state (a ready toggle) never fills the buffer. Null when kept, else why not.
    /// </summary>
    Reply? Buffer(RemoteCallMessage call, bool latestOnly)
    {
        int earlier = latestOnly ? BufferedCalls.FindIndex(c => c.SenderActor == call.SenderActor && c.Method == call.Method) : -1;
        if (earlier < 0 && BufferedCalls.Count >= ProtocolLimits.MAX_BUFFERED_CALLS)
            return Reply.Error(ErrorCode.LimitExceeded, $"a room buffers at most {ProtocolLimits.MAX_BUFFERED_CALLS} calls");
        if (!TryGrow(StateSize.Of(call) - (earlier >= 0 ? StateSize.Of(BufferedCalls[earlier]) : 0))) return s_overBudget;
        if (earlier >= 0) BufferedCalls.RemoveAt(earlier);
        BufferedCalls.Add(call);
        return null;
    }

    /// <summary>A change of the room's state, within the room's own budget and the shared one; false when it does not fit.</summary>
    bool TryGrow(long delta)
    {
        if (delta > 0 && Bytes + delta > m_limits.MaxRoomBytes) return false;
        if (!m_limits.State.TryChange(delta)) return false;
        Bytes += delta;
        return true;
    }

    /// <summary>The member's slot in this room while it holds it actively, else null.</summary>
    PlayerSlot? SlotOf(IRoomMember member) => member.Slot is { } slot && slot.Room == this && slot.Member == member ? slot : null;

    void Activate(PlayerSlot slot, IRoomMember member)
    {
        if (slot.Member == null) m_activeCount++;
        slot.Member = member;
        slot.InactiveUntil = 0;
        member.Slot = slot;
        EmptySince = 0;
    }

    void Deactivate(PlayerSlot slot, long keepUntil, long now)
    {
        if (slot.Member != null) m_activeCount--;
        slot.Member = null;
        slot.InactiveUntil = keepUntil;
        if (m_activeCount == 0) EmptySince = now;
    }

    /// <summary>Takes a slot out for good, with the calls it left in the buffer.</summary>
    void Remove(PlayerSlot slot, long now)
    {
        if (slot.Member != null) m_activeCount--;
        slot.Member = null;
        Slots.Remove(slot.ActorNumber);
        long freed = StateSize.Of(slot.Properties);
        foreach (var call in BufferedCalls)
            if (call.SenderActor == slot.ActorNumber) freed += StateSize.Of(call);
        BufferedCalls.RemoveAll(c => c.SenderActor == slot.ActorNumber);
        TryGrow(-freed);
        if (m_activeCount == 0 && EmptySince == 0) EmptySince = now;
    }

    /// <summary>The active player with the lowest actor number, or 0 when nobody is active.</summary>
    int ChooseMaster()
    {
        foreach (var slot in Slots.Values)
            if (slot.IsActive) return slot.ActorNumber;
        return 0;
    }

    void MoveMaster()
    {
        int master = ChooseMaster();
        if (master == MasterActorNumber) return;
        MasterActorNumber = master;
        if (master != 0) Broadcast(RoomClientEvents.MASTER_CHANGED, master);
    }

    static void Send(IRoomMember member, string method, object argument) => member.Write(ClientSession.Message(method, argument));

    void Broadcast(string method, object argument, int exceptActor = 0)
    {
        Microsoft.AspNetCore.SignalR.SerializedHubMessage? message = null;
        foreach (var slot in Slots.Values)
            if (slot.Member is { } m && slot.ActorNumber != exceptActor) m.Write(message ??= ClientSession.Message(method, argument));
    }

    RoomSnapshot Snapshot(PlayerSlot self, bool created, bool rejoined) => new()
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
        SlotKeepMs = m_slotKeepMs,
    };

    static int CountAfter(Dictionary<string, PropertyValue> current, Dictionary<string, PropertyValue> changes)
    {
        int count = current.Count;
        foreach (var (key, value) in changes)
        {
            bool has = current.ContainsKey(key);
            if (value.IsNull && has) count--;
            else if (!value.IsNull && !has) count++;
        }
        return count;
    }

    static void Apply(Dictionary<string, PropertyValue> target, Dictionary<string, PropertyValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull) target.Remove(key);
            else target[key] = value;
        }
    }

    static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    static bool FixedTimeEquals(string a, string b) =>
        a.Length == b.Length && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));

    public override string ToString() => $"room '{Name}'";
}
