/*
 * Keeps sessions, lobbies and rooms in memory and carries out the hub's requests on them. A
 * session is registered by Opened, named by Hello, and gets a PlayerSlot by joining; after Leave
 * or a lost connection a kept slot waits for Rejoin or for Sweep to end it. Joining, leaving and
 * removing take the lobby's Gate and then the room's Gate, and taking them in the other order
 * could deadlock. Changes inside a room take only the room's Gate. Events are queued while that
 * Gate is held, so members see changes in the order they happened.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// Lobbies, rooms and their players, in memory. The hub validates the shape of each request and hands it
/// here; this class checks what depends on state (membership, the master client, counts) and produces the
/// events. It knows nothing of any game.
/// </summary>
public sealed class RoomService
{
    readonly RoomServiceOptions m_options;
    readonly ILogger m_log;
    readonly ConcurrentDictionary<string, ClientSession> m_sessions = new();
    /// <summary>
    /// The application version is part of the key, so clients of different versions do not meet in
    /// a lobby.
    /// </summary>
    readonly ConcurrentDictionary<(string Version, string Name, LobbyKind Kind), ServerLobby> m_lobbies = new();
    /// <summary>
    /// A second index beside each lobby's own list, so that JoinRoom and Rejoin can find a room
    /// without knowing its lobby. Room names are therefore unique per version across lobbies.
    /// CreateLocked adds to both places and RemoveIfDone takes from both; they must stay in step.
    /// </summary>
    readonly ConcurrentDictionary<(string Version, string Name), ServerRoom> m_rooms = new();

    public RoomService(RoomServiceOptions options, ILogger<RoomService> log)
    {
        m_options = options;
        m_log = log;
    }

    public RoomServiceOptions Options => m_options;
    public int ConnectionCount => m_sessions.Count;
    public int RoomCount => m_rooms.Count;

    /// <summary>
    /// Milliseconds since the system started. Changes to the wall clock do not move the deadlines
    /// built on it, and the values mean nothing outside this machine's current run.
    /// </summary>
    static long Now => Environment.TickCount64;
    int SlotKeepMs => (int)m_options.SlotKeepTime.TotalMilliseconds;

    internal ClientSession? Session(string connectionId) => m_sessions.GetValueOrDefault(connectionId);

    internal void Opened(ClientSession session)
    {
        m_sessions[session.ConnectionId] = session;
        m_log.LogInformation("connection {Connection} opened", session.ConnectionId);
    }

    internal void Closed(string connectionId, Exception? error)
    {
        // Only one caller can remove the entry, so a second close of the same connection does
        // nothing.
        if (!m_sessions.TryRemove(connectionId, out var session)) return;
        if (session.Slot is { } slot) Drop(session, slot);
        session.Close();
        if (error != null)
            m_log.LogWarning("connection {Connection} ({User}) closed: {Error}", connectionId, session.UserId, error.Message);
        else
            m_log.LogInformation("connection {Connection} ({User}) closed", connectionId, session.UserId);
    }

    /// <summary>Who is in which room, for diagnostics and load checks: active and kept slots' user ids per room.</summary>
    public IReadOnlyList<(string Room, int MaxPlayers, string[] UserIds)> DescribeRooms()
    {
        var rooms = new List<(string, int, string[])>();
        // Locks one room at a time: each entry is consistent in itself, but the list may mix
        // slightly different moments.
        foreach (var room in m_rooms.Values)
            lock (room.Gate) rooms.Add((room.Name, room.MaxPlayers, room.Slots.Values.Select(s => s.UserId).ToArray()));
        return rooms;
    }

    /// <summary>Cuts a user's connection as a network failure would (the slot is kept); for fault tests.</summary>
    internal bool AbortConnectionOf(string userId)
    {
        var session = m_sessions.Values.FirstOrDefault(s => s.UserId == userId);
        session?.Context.Abort();
        return session != null;
    }

    internal void Refused(ClientSession session, string request, Reply reply) =>
        m_log.LogWarning("refused {Request} from {Connection} ({User}): {Reply}", request, session.ConnectionId, session.UserId, reply);

    internal HelloReply Hello(ClientSession session, HelloRequest request)
    {
        if (session.HasSaidHello) return new HelloReply { Result = Reply.Error(ErrorCode.InvalidRequest, "hello was already said on this connection") };
        if (!ProtocolLimits.IsValidName(request.AppVersion, ProtocolLimits.MAX_VERSION_LENGTH))
            return new HelloReply { Result = Reply.Error(ErrorCode.InvalidRequest, "the application version must be 1-32 letters, digits or _ - .") };
        if (!ProtocolLimits.IsValidNickName(request.NickName))
            return new HelloReply { Result = Reply.Error(ErrorCode.InvalidRequest, $"a nickname is at most {ProtocolLimits.MAX_NICKNAME_LENGTH} characters, without control characters") };
        // 32 hex digits, new for each connection; Rejoin later replaces it with the id of the slot
        // that is taken back.
        session.UserId = Guid.NewGuid().ToString("N");
        session.NickName = request.NickName;
        // Set after the id and the nickname because HasSaidHello tests this property: a session
        // that counts as greeted already has both.
        session.AppVersion = request.AppVersion;
        m_log.LogInformation("connection {Connection} is user {User} '{Nick}', version {Version}",
            session.ConnectionId, session.UserId, session.NickName, session.AppVersion);
        return new HelloReply { UserId = session.UserId, ServerName = RoomHubMethods.HEALTH_BODY };
    }

    internal Reply SetNickName(ClientSession session, string? nickName)
    {
        if (!ProtocolLimits.IsValidNickName(nickName))
            return Reply.Error(ErrorCode.InvalidRequest, $"a nickname is at most {ProtocolLimits.MAX_NICKNAME_LENGTH} characters, without control characters");
        session.NickName = nickName!;
        // Outside a room the name is only stored on the session, and the next join copies it into
        // the slot.
        if (session.Slot is not { } slot) return Reply.OK;
        lock (slot.Room.Gate)
        {
            // The slot was read without the lock. If it has been left, dropped or taken over
            // since, the new name stays on the session and there is nothing to tell the room.
            if (slot.Session != session) return Reply.OK;
            slot.NickName = nickName!;
            slot.Room.Broadcast(RoomClientEvents.PLAYER_CHANGED, new PlayerChangedMessage { ActorNumber = slot.ActorNumber, NickName = nickName });
        }
        return Reply.OK;
    }

    /// <summary>
    /// Joins a room that matches, or creates one if the request brings CreateOptions. Everything is
    /// validated before the lobby is locked, the create options too, so a malformed request is
    /// refused even when a room would have matched.
    /// </summary>
    internal Reply JoinRandom(ClientSession session, JoinRandomRequest request)
    {
        if (CheckLobby(request.Lobby) is { } lobbyError) return lobbyError;
        if (session.Slot != null) return Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
        LobbyFilter? filter = null;
        if (request.Filter != null)
        {
            // Only lobbies of this kind accept a filter, and a filter sent to another kind is
            // refused, not ignored.
            if (request.Lobby.Kind != LobbyKind.SqlFilter)
                return Reply.Error(ErrorCode.BadFilter, "a filter needs a lobby of the SqlFilter kind");
            try { filter = LobbyFilter.Parse(request.Filter); }
            catch (LobbyFilterException e) { return Reply.Error(ErrorCode.BadFilter, "malformed filter: " + e.Message); }
        }
        if (CheckKeys(request.ExpectedProperties, "expected property") is { } keyError) return keyError;
        if (request.ExpectedProperties.Count > ProtocolLimits.MAX_EXPECTED_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_EXPECTED_PROPERTIES} expected properties");
        if (request.ExpectedMaxPlayers < 0) return Reply.Error(ErrorCode.InvalidRequest, "expected max players cannot be negative");
        if (request.CreateOptions != null && CheckRoomOptions(request.CreateOptions, request.RoomName) is { } optionsError) return optionsError;

        var lobby = LobbyOf(session, request.Lobby);
        // Held from the search to the join or creation. Other joins need the same lock, so the
        // chosen room cannot fill up in between, and of two players who search at once the second
        // looks only after the first one's new room is listed.
        lock (lobby.Gate)
        {
            // The test above ran without the lock and only saves work; this one decides, because a
            // session's slot is set under a lobby lock.
            if (session.Slot != null) return Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
            // The query is lazy. Outside RandomMatching it stops at the first match in the lobby's
            // order, while the random order has to test each room in the lobby before it can pick.
            var candidates = lobby.Rooms.Where(r => Matches(r, request, filter));
            var room = request.Mode == MatchmakingMode.RandomMatching
                ? candidates.OrderBy(_ => Random.Shared.Next()).FirstOrDefault()
                : candidates.FirstOrDefault();
            if (room != null) return JoinLocked(session, room, created: false);
            if (request.CreateOptions == null) return Reply.Error(ErrorCode.NoMatchFound, "no open room matches");
            return CreateLocked(session, lobby, request.RoomName, request.CreateOptions);
        }
    }

    bool Matches(ServerRoom room, JoinRandomRequest request, LobbyFilter? filter)
    {
        // The caller holds the lobby lock, but SetRoom changes properties and flags under the room
        // lock alone, so that one is needed here too.
        lock (room.Gate)
        {
            if (room.Removed || !room.IsOpen || !room.IsVisible || room.Occupancy >= room.MaxPlayers) return false;
            // 0 accepts any size; 4 accepts only rooms made for exactly 4 players, not larger
            // ones.
            if (request.ExpectedMaxPlayers != 0 && room.MaxPlayers != request.ExpectedMaxPlayers) return false;
            // Each expected key must be present with an equal value, kind included. An empty table
            // rules out no room.
            foreach (var (key, value) in request.ExpectedProperties)
                if (!room.Properties.TryGetValue(key, out var has) || !has.Equals(value)) return false;
            return filter == null || filter.Matches(room.ListedProperty);
        }
    }

    internal Reply CreateRoom(ClientSession session, CreateRoomRequest request)
    {
        if (CheckLobby(request.Lobby) is { } lobbyError) return lobbyError;
        if (CheckRoomOptions(request.Options, request.RoomName) is { } optionsError) return optionsError;
        var lobby = LobbyOf(session, request.Lobby);
        lock (lobby.Gate)
        {
            if (session.Slot != null) return Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
            return CreateLocked(session, lobby, request.RoomName, request.Options);
        }
    }

    /// <summary>
    /// Call with the lobby lock held, for a session without a slot and with options that
    /// CheckRoomOptions has passed.
    /// </summary>
    Reply CreateLocked(ClientSession session, ServerLobby lobby, string? name, RoomOptions options)
    {
        if (lobby.Rooms.Count >= m_options.MaxRoomsPerLobby) return Reply.Error(ErrorCode.LimitExceeded, "the lobby holds as many rooms as it may");
        name ??= Guid.NewGuid().ToString("N");
        // 0 asks for the server's default; any other number is taken as it is, since negatives
        // were refused earlier.
        int max = options.MaxPlayers == 0 ? m_options.DefaultMaxPlayers : options.MaxPlayers;
        var room = new ServerRoom(lobby, name, options, max);
        // Tests and reserves the name in one step. That matters because other lobbies of the same
        // version share this table but not this lock. The lobby's list is changed only afterwards,
        // so a name already taken leaves nothing to undo.
        if (!m_rooms.TryAdd((lobby.AppVersion, name), room)) return Reply.Error(ErrorCode.RoomExists, $"a room named '{name}' exists");
        lobby.Rooms.Add(room);
        m_log.LogInformation("room {Room} created in lobby {Lobby} by {User}, at most {Max} players", name, lobby, session.UserId, max);
        // JoinRoom may already find the room in the table, but it must wait for the lobby lock
        // held here, so the creator gets in first.
        return JoinLocked(session, room, created: true);
    }

    internal Reply JoinRoom(ClientSession session, JoinRoomRequest request)
    {
        if (!ProtocolLimits.IsValidName(request.RoomName, ProtocolLimits.MAX_NAME_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "malformed room name");
        if (!m_rooms.TryGetValue((session.AppVersion!, request.RoomName), out var room))
            return Reply.Error(ErrorCode.RoomNotFound, $"no room named '{request.RoomName}'");
        lock (room.Lobby.Gate)
        {
            if (session.Slot != null) return Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
            // The lobby lock stays held after this block, and joins need it, so no other player
            // can take the last place before JoinLocked locks the room again.
            lock (room.Gate)
            {
                // The room was looked up without a lock and may have been removed since. Joining
                // it would leave the player in a room that no one else can find.
                if (room.Removed) return Reply.Error(ErrorCode.RoomNotFound, $"no room named '{request.RoomName}'");
                if (!room.IsOpen) return Reply.Error(ErrorCode.RoomClosed, "the room is closed");
                if (room.Occupancy >= room.MaxPlayers) return Reply.Error(ErrorCode.RoomFull, "the room is full");
            }
            return JoinLocked(session, room, created: false);
        }
    }

    /// <summary>Under the lobby lock: a new slot for the session, the snapshot to it, the news to the others.</summary>
    Reply JoinLocked(ClientSession session, ServerRoom room, bool created)
    {
        // The caller already holds the lobby lock, which keeps to the order of lobby first and
        // room second.
        lock (room.Gate)
        {
            var slot = new PlayerSlot(room, room.TakeActorNumber(), session.UserId, session.NickName, NewToken());
            room.Slots[slot.ActorNumber] = slot;
            room.Activate(slot, session);
            session.Slot = slot;
            int oldMaster = room.MasterActorNumber;
            room.MasterActorNumber = room.ChooseMaster();
            // Queued after the slot, the session and the master are in place, so the snapshot is
            // built from the finished state and comes before later room events on the newcomer's
            // stream. The two broadcasts that follow leave the newcomer out for the same reason.
            session.Enqueue(RoomClientEvents.JOINED, room.Snapshot(slot, created, rejoined: false, SlotKeepMs));
            room.Broadcast(RoomClientEvents.PLAYER_ENTERED, slot.ToInfo(room.PublishUserId, forSelf: false), slot.ActorNumber);
            if (room.MasterActorNumber != oldMaster)
                room.Broadcast(RoomClientEvents.MASTER_CHANGED, room.MasterActorNumber, slot.ActorNumber);
            m_log.LogInformation("{User} joined room {Room} as actor {Actor} ({Count}/{Max})",
                session.UserId, room.Name, slot.ActorNumber, room.Occupancy, room.MaxPlayers);
        }
        return Reply.OK;
    }

    /// <summary>
    /// Gives a slot back to its player on a new connection. The actor number, user id and
    /// properties stay with the slot, while the nickname comes from the new session. A missing room
    /// and a missing slot both answer SlotExpired, so the client has one case to handle.
    /// </summary>
    internal Reply Rejoin(ClientSession session, RejoinRequest request)
    {
        // NewToken makes 32 characters; the bound of 64 only keeps oversized input out of the
        // comparison.
        if (!ProtocolLimits.IsValidName(request.RoomName, ProtocolLimits.MAX_NAME_LENGTH) || request.Token is not { Length: > 0 and <= 64 })
            return Reply.Error(ErrorCode.InvalidRequest, "malformed rejoin request");
        if (!m_rooms.TryGetValue((session.AppVersion!, request.RoomName), out var room))
            return Reply.Error(ErrorCode.SlotExpired, "the room is gone");
        ClientSession? replaced = null;
        lock (room.Lobby.Gate)
        {
            if (session.Slot != null) return Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
            lock (room.Gate)
            {
                // Active slots are searched too, because the server may not yet have noticed that
                // the old connection is dead. A removed room counts as having no slots.
                var slot = room.Removed ? null : room.Slots.Values.FirstOrDefault(s => FixedTimeEquals(s.Token, request.Token));
                if (slot == null) return Reply.Error(ErrorCode.SlotExpired, "the slot is no longer kept");
                if (slot.Session is { } old)
                {
                    // The old connection has not been noticed dead yet: the token proves the new one is the player.
                    replaced = old;
                    // From here the old session's requests answer that it is not in a room, and
                    // its later close no longer drops the slot that now belongs to the new
                    // session.
                    old.Slot = null;
                    // The deadline of 0 has no effect: Activate follows under the same locks, so
                    // Sweep cannot see the slot while it is inactive.
                    room.Deactivate(slot, 0, Now);
                }
                session.UserId = slot.UserId;
                slot.NickName = session.NickName;
                room.Activate(slot, session);
                session.Slot = slot;
                int oldMaster = room.MasterActorNumber;
                room.MasterActorNumber = room.ChooseMaster();
                session.Enqueue(RoomClientEvents.JOINED, room.Snapshot(slot, created: false, rejoined: true, SlotKeepMs));
                // The others get this event with the actor number they already know. When a live
                // connection was replaced, no PLAYER_LEFT comes before it.
                room.Broadcast(RoomClientEvents.PLAYER_ENTERED, slot.ToInfo(room.PublishUserId, forSelf: false), slot.ActorNumber);
                if (room.MasterActorNumber != oldMaster)
                    room.Broadcast(RoomClientEvents.MASTER_CHANGED, room.MasterActorNumber, slot.ActorNumber);
                m_log.LogInformation("{User} rejoined room {Room} as actor {Actor}", session.UserId, room.Name, slot.ActorNumber);
            }
        }
        // Done after both locks are released, so that tearing down the old connection does not
        // hold up the lobby.
        replaced?.Context.Abort();
        return Reply.OK;
    }

    internal Reply Leave(ClientSession session, bool becomeInactive)
    {
        if (session.Slot is not { } slot) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
        var room = slot.Room;
        lock (room.Lobby.Gate)
            lock (room.Gate)
            {
                // The slot was read before locking. A rejoin on another connection or an earlier
                // leave may have taken it from this session, which then must not remove it.
                if (slot.Session != session) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
                session.Slot = null;
                long now = Now;
                // A kept slot can be taken back with its token until the deadline; otherwise the
                // slot goes at once and its token with it.
                if (becomeInactive) room.Deactivate(slot, now + SlotKeepMs, now);
                else room.Remove(slot, now);
                room.Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber, BecameInactive = becomeInactive });
                // The leaver no longer has an active slot in the room, so it is told through its
                // own session, and the broadcast above is for those who remain.
                session.Enqueue(RoomClientEvents.LEFT, new LeftRoomMessage { RoomName = room.Name, BecameInactive = becomeInactive });
                // Comes after PLAYER_LEFT, so clients hear that the old master has gone before
                // they hear who follows.
                MoveMaster(room);
                m_log.LogInformation("{User} left room {Room}{How}", session.UserId, room.Name, becomeInactive ? " (slot kept)" : "");
                RemoveIfDone(room, now);
            }
        return Reply.OK;
    }

    /// <summary>A connection went away while in a room: its slot is kept for the slot time.</summary>
    void Drop(ClientSession session, PlayerSlot slot)
    {
        var room = slot.Room;
        lock (room.Lobby.Gate)
            lock (room.Gate)
            {
                // If a rejoin has already moved the slot to a new connection, the close of the old
                // one must not make it inactive.
                if (slot.Session != session) return;
                session.Slot = null;
                long now = Now;
                // The slot still counts in room.Slots, so the room cannot be done yet and no
                // removal is tried here; Sweep ends both later.
                room.Deactivate(slot, now + SlotKeepMs, now);
                room.Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber, BecameInactive = true });
                MoveMaster(room);
                m_log.LogInformation("{User} dropped from room {Room}; slot kept for {Ms} ms", session.UserId, room.Name, SlotKeepMs);
            }
    }

    /// <summary>
    /// Call under the room lock and after the slots have changed, because ChooseMaster goes by the
    /// room's current state. Nothing is sent when the master stays the same, and a result of 0 is
    /// stored but not announced.
    /// </summary>
    static void MoveMaster(ServerRoom room)
    {
        int master = room.ChooseMaster();
        if (master == room.MasterActorNumber) return;
        room.MasterActorNumber = master;
        if (master != 0) room.Broadcast(RoomClientEvents.MASTER_CHANGED, master);
    }

    /// <summary>Under both locks: a room with nobody in it and no kept slot goes once its empty time to live is over.</summary>
    bool RemoveIfDone(ServerRoom room, long now)
    {
        // With EmptySince 1000 and a time to live of 5000, the room stays at 5999 and goes at
        // 6000. An EmptySince of 0 means that no empty time is running. With a time to live of 0
        // the room can go in the same call that emptied it.
        if (room.Slots.Count > 0 || room.EmptySince == 0 || now - room.EmptySince < room.EmptyRoomTtlMs) return false;
        // Tells calls that fetched the room before it left the table, and are now waiting for its
        // locks, that it is gone.
        room.Removed = true;
        room.Lobby.Rooms.Remove(room);
        m_rooms.TryRemove((room.Lobby.AppVersion, room.Name), out _);
        m_log.LogInformation("room {Room} removed", room.Name);
        return true;
    }

    /// <summary>Ends kept slots whose time is over and removes rooms that are done.</summary>
    public void Sweep()
    {
        // Read once, so that one sweep judges slots and rooms by the same moment.
        long now = Now;
        foreach (var lobby in m_lobbies.Values)
        {
            lock (lobby.Gate)
            {
                // Loops over a copy because RemoveIfDone takes rooms out of the list; the slots
                // below are copied for the same reason.
                foreach (var room in lobby.Rooms.ToArray())
                {
                    lock (room.Gate)
                    {
                        foreach (var slot in room.Slots.Values.Where(s => !s.IsActive && s.InactiveUntil <= now).ToArray())
                        {
                            // The master is not chosen again here, because Leave and Drop already
                            // did that when the slot became inactive.
                            room.Remove(slot, now);
                            // BecameInactive is left unset. The members were told once with true
                            // when the slot became inactive; this second message says that it is
                            // gone for good.
                            room.Broadcast(RoomClientEvents.PLAYER_LEFT, new PlayerLeftMessage { ActorNumber = slot.ActorNumber });
                            m_log.LogInformation("slot of {User} in room {Room} expired", slot.UserId, room.Name);
                        }
                        // Runs for each room, also where no slot expired, since an empty room's
                        // time may have run out since the last sweep.
                        RemoveIfDone(room, now);
                    }
                }
            }
        }
    }

    internal Reply SetPlayerProperties(ClientSession session, SetPlayerPropertiesRequest request)
    {
        if (session.Slot is not { } slot) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
        if (request.ActorNumber != slot.ActorNumber)
            return Reply.Error(ErrorCode.NotAllowed, "a client can change only its own player's properties");
        if (CheckKeys(request.Properties, "property") is { } keyError) return keyError;
        var room = slot.Room;
        lock (room.Gate)
        {
            if (slot.Session != session) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
            // The size is worked out before anything changes, so an update that is too large is
            // refused whole and leaves the slot as it was.
            if (CountAfter(slot.Properties, request.Properties) > ProtocolLimits.MAX_PLAYER_PROPERTIES)
                return Reply.Error(ErrorCode.LimitExceeded, $"a player has at most {ProtocolLimits.MAX_PLAYER_PROPERTIES} properties");
            Apply(slot.Properties, request.Properties);
            // Sends only the changes, null values included, so that receivers remove the same
            // keys. The sender is not left out and gets the event too.
            room.Broadcast(RoomClientEvents.PLAYER_CHANGED, new PlayerChangedMessage { ActorNumber = slot.ActorNumber, Properties = request.Properties });
        }
        return Reply.OK;
    }

    internal Reply SetRoom(ClientSession session, SetRoomRequest request)
    {
        if (session.Slot is not { } slot) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
        if (CheckKeys(request.Properties, "property") is { } keyError) return keyError;
        var room = slot.Room;
        lock (room.Gate)
        {
            if (slot.Session != session) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
            // Any member may change room properties, but the two flags belong to the master. If
            // another player sends both in one request, the whole request is refused and its
            // properties are not applied either.
            if ((request.IsOpen != null || request.IsVisible != null) && room.MasterActorNumber != slot.ActorNumber)
                return Reply.Error(ErrorCode.NotMasterClient, "only the master client may open, close, show or hide the room");
            if (CountAfter(room.Properties, request.Properties) > ProtocolLimits.MAX_ROOM_PROPERTIES)
                return Reply.Error(ErrorCode.LimitExceeded, $"a room has at most {ProtocolLimits.MAX_ROOM_PROPERTIES} properties");
            Apply(room.Properties, request.Properties);
            // Null means leave the flag as it is; the pattern matches only when a value was sent.
            if (request.IsOpen is bool open) room.IsOpen = open;
            if (request.IsVisible is bool visible) room.IsVisible = visible;
            room.Broadcast(RoomClientEvents.ROOM_CHANGED, new RoomChangedMessage
            {
                Properties = request.Properties,
                IsOpen = request.IsOpen,
                IsVisible = request.IsVisible,
            });
            if (request.IsOpen == false) m_log.LogInformation("room {Room} closed by {User}", room.Name, session.UserId);
        }
        return Reply.OK;
    }

    internal Reply RemoteCall(ClientSession session, RemoteCallMessage call)
    {
        if (session.Slot is not { } slot) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
        if (!ProtocolLimits.IsValidName(call.Method, ProtocolLimits.MAX_METHOD_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "malformed method name");
        if (call.Args == null) return Reply.Error(ErrorCode.InvalidRequest, "a call needs an argument list");
        if (call.Args.Length > ProtocolLimits.MAX_CALL_ARGUMENTS)
            return Reply.Error(ErrorCode.LimitExceeded, $"a call has at most {ProtocolLimits.MAX_CALL_ARGUMENTS} arguments");
        // An enum read from the wire can hold any number. Without this test an unknown target
        // would match no case below and be answered as if it had been delivered.
        if (!Enum.IsDefined(call.Target)) return Reply.Error(ErrorCode.InvalidRequest, "unknown call target");
        var room = slot.Room;
        lock (room.Gate)
        {
            if (slot.Session != session) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
            // Whatever the client wrote as the sender, the server says who sent it.
            var stamped = new RemoteCallMessage
            {
                Method = call.Method,
                Target = call.Target,
                Args = call.Args,
                SenderActor = slot.ActorNumber,
                // A room that keeps its players' user ids to themselves keeps them out of calls too.
                SenderUserId = room.PublishUserId ? slot.UserId : "",
            };
            if (call.Target is CallTarget.AllBuffered or CallTarget.OthersBuffered)
            {
                // Checked before delivery: when the buffer is full the call reaches nobody,
                // instead of being sent to the members but not kept.
                if (room.BufferedCalls.Count >= ProtocolLimits.MAX_BUFFERED_CALLS)
                    return Reply.Error(ErrorCode.LimitExceeded, $"a room buffers at most {ProtocolLimits.MAX_BUFFERED_CALLS} calls");
                room.BufferedCalls.Add(stamped);
            }
            // A buffered target is delivered like its plain twin and differs only in the entry
            // kept above. All includes the sender, and Others leaves it out by actor number.
            switch (call.Target)
            {
                case CallTarget.All:
                case CallTarget.AllBuffered:
                    room.Broadcast(RoomClientEvents.REMOTE_CALL, stamped);
                    break;
                case CallTarget.Others:
                case CallTarget.OthersBuffered:
                    room.Broadcast(RoomClientEvents.REMOTE_CALL, stamped, slot.ActorNumber);
                    break;
                case CallTarget.MasterClient:
                    // If there is no master, or it has no connection, nobody receives the call and
                    // the request still succeeds. A master that calls this target gets its own
                    // call back.
                    if (room.Slots.GetValueOrDefault(room.MasterActorNumber)?.Session is { } master)
                        master.Enqueue(RoomClientEvents.REMOTE_CALL, stamped);
                    break;
            }
        }
        return Reply.OK;
    }

    internal Reply LoadLevel(ClientSession session, string? level)
    {
        if (session.Slot is not { } slot) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
        if (!ProtocolLimits.IsValidName(level, ProtocolLimits.MAX_NAME_LENGTH)) return Reply.Error(ErrorCode.InvalidRequest, "malformed level name");
        var room = slot.Room;
        lock (room.Gate)
        {
            if (slot.Session != session) return Reply.Error(ErrorCode.NotInRoom, "not in a room");
            if (room.MasterActorNumber != slot.ActorNumber)
                return Reply.Error(ErrorCode.NotMasterClient, "only the master client may load a level");
            room.Level = level;
            // Goes to the master as well, so it learns of the level through the same event as the
            // others.
            room.Broadcast(RoomClientEvents.LEVEL_LOADED, level!);
            m_log.LogInformation("room {Room} loads level {Level}", room.Name, level);
        }
        return Reply.OK;
    }

    /// <summary>
    /// Lobbies come into being on first use. Under a race the factory may run twice, but GetOrAdd
    /// returns the one that was stored, so all callers lock the same Gate. Needs a greeted session
    /// and a reference that CheckLobby has passed.
    /// </summary>
    ServerLobby LobbyOf(ClientSession session, LobbyRef lobby) =>
        m_lobbies.GetOrAdd((session.AppVersion!, lobby.Name, lobby.Kind),
            key => new ServerLobby(key.Version, new LobbyRef(key.Name, key.Kind)));

    /// <summary>
    /// Like the other Check methods, returns null when all is well and otherwise the refusal, which
    /// the caller hands straight back. An empty lobby name is accepted; a missing one is not.
    /// </summary>
    static Reply? CheckLobby(LobbyRef? lobby)
    {
        if (lobby?.Name == null) return Reply.Error(ErrorCode.InvalidRequest, "no lobby given");
        if (lobby.Name.Length != 0 && !ProtocolLimits.IsValidName(lobby.Name, ProtocolLimits.MAX_NAME_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "a lobby name is 1-64 letters, digits or _ - .");
        if (!Enum.IsDefined(lobby.Kind)) return Reply.Error(ErrorCode.InvalidRequest, "unknown lobby kind");
        return null;
    }

    Reply? CheckRoomOptions(RoomOptions options, string? roomName)
    {
        // A missing name is fine, because CreateLocked then makes one up.
        if (roomName != null && !ProtocolLimits.IsValidName(roomName, ProtocolLimits.MAX_NAME_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "a room name is 1-64 letters, digits or _ - .");
        if (options.CustomProperties == null || options.LobbyProperties == null)
            return Reply.Error(ErrorCode.InvalidRequest, "room options need their property tables");
        if (options.MaxPlayers < 0 || options.MaxPlayers > ProtocolLimits.MAX_PLAYERS_PER_ROOM)
            return Reply.Error(ErrorCode.LimitExceeded, $"a room holds 1 to {ProtocolLimits.MAX_PLAYERS_PER_ROOM} players (0 for the server's default)");
        if (options.EmptyRoomTtlMs < 0 || options.EmptyRoomTtlMs > 300_000)
            return Reply.Error(ErrorCode.InvalidRequest, "an empty room lives 0 to 300000 ms");
        if (options.CustomProperties.Count > ProtocolLimits.MAX_ROOM_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"a room has at most {ProtocolLimits.MAX_ROOM_PROPERTIES} properties");
        if (CheckKeys(options.CustomProperties, "room property") is { } keyError) return keyError;
        // Elsewhere a null value means that the key is to be removed, which makes no sense for a
        // room that is only being created.
        if (options.CustomProperties.Values.Any(v => v.IsNull)) return Reply.Error(ErrorCode.InvalidRequest, "a new room's property cannot be null");
        if (options.LobbyProperties.Length > ProtocolLimits.MAX_LOBBY_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_LOBBY_PROPERTIES} lobby-listed properties");
        if (options.LobbyProperties.Any(k => !ProtocolLimits.IsValidName(k, ProtocolLimits.MAX_KEY_LENGTH)))
            return Reply.Error(ErrorCode.InvalidRequest, "a lobby-listed property name is 1-64 letters, digits or _ - .");
        return null;
    }

    static Reply? CheckKeys(Dictionary<string, PropertyValue>? properties, string what)
    {
        if (properties == null) return Reply.Error(ErrorCode.InvalidRequest, $"no {what} table");
        // Bounds the size of one update, removals included, whether it is for a room, a player or
        // a search. The callers apply their own limits on top.
        if (properties.Count > ProtocolLimits.MAX_ROOM_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_ROOM_PROPERTIES} {what} keys in one update");
        foreach (var key in properties.Keys)
            if (!ProtocolLimits.IsValidName(key, ProtocolLimits.MAX_KEY_LENGTH))
                return Reply.Error(ErrorCode.InvalidRequest, $"a {what} key is 1-64 letters, digits or _ - .");
        return null;
    }

    /// <summary>
    /// Works out the size the table would have, without touching it. With keys a and b and the
    /// changes a = null, c = 1, d = 2 the result is 2 - 1 + 1 + 1 = 3. Overwriting a present key or
    /// removing an absent one changes nothing.
    /// </summary>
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
            // Null is never stored, so a key's presence in the table means that it has a value.
            if (value.IsNull) target.Remove(key);
            else target[key] = value;
        }
    }

    /// <summary>
    /// 16 bytes from the cryptographic generator, written as 32 hex characters. Whoever holds the
    /// token can take over the slot in Rejoin, so it must not be guessable.
    /// </summary>
    static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Takes the same time wherever the two strings differ, so the answer's timing does not show
    /// how much of a guess was right. The length test does return early, but generated tokens share
    /// one length, so that gives nothing away.
    /// </summary>
    static bool FixedTimeEquals(string a, string b) =>
        a.Length == b.Length && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));
}
