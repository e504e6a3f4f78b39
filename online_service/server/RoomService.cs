/*
 * Keeps lobbies and rooms in dictionaries and answers the requests RoomFront hands on. Joining
 * requests find a room through its lobby or by name, while later requests reach it through
 * session.Slot. A lobby's Gate guards its list of rooms and its Removed flag, and is held while
 * players join, leave or drop and while rooms are made or removed; where a room's Gate is needed
 * too, it is taken inside the lobby's. CreateLocked and RemoveLocked keep lobby.Rooms, m_rooms and
 * m_roomCount in step.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// Lobbies, rooms and their players, in the memory of this process: the embedded service and the single
/// server. It finds the room a request is for, takes the locks, and lets the room apply its rules.
/// </summary>
sealed class RoomService : RoomFront
{
    readonly ConcurrentDictionary<(string Version, string Name, LobbyKind Kind), ServerLobby> m_lobbies = new();
    /// <summary>
    /// The key has no lobby in it, so a room name is unique within an application version: "a" in
    /// one lobby keeps "a" from being made in another.
    /// </summary>
    readonly ConcurrentDictionary<(string Version, string Name), ServerRoom> m_rooms = new();
    readonly object m_lobbyGate = new();
    readonly RoomLimits m_limits;
    int m_roomCount;

    public RoomService(RoomServiceOptions options, RoomLimits limits, ILogger<RoomService> log) : base(options, log) => m_limits = limits;

    public int RoomCount => Volatile.Read(ref m_roomCount);
    public int LobbyCount => m_lobbies.Count;
    /// <summary>Estimated bytes of every room's state together.</summary>
    public long StateBytes => m_limits.State.Used;

    long Now => Options.NowMs;

    /// <summary>Who is in which room, for diagnostics and load checks: active and kept slots' user ids per room.</summary>
    public IReadOnlyList<(string Room, int MaxPlayers, string[] UserIds)> DescribeRooms()
    {
        var rooms = new List<(string, int, string[])>();
        foreach (var room in m_rooms.Values)
            lock (room.Gate) rooms.Add((room.Name, room.MaxPlayers, room.Slots.Values.Select(s => s.UserId).ToArray()));
        return rooms;
    }

    protected override void Dropped(ClientSession session)
    {
        if (session.Slot is not { } slot) return;
        // Unlike Leave, this does not go on to remove the room. One that is now done goes at a
        // later Sweep, or earlier to make way for a new room.
        lock (slot.Room.Lobby.Gate) slot.Room.Drop(session, Now);
    }

    protected override ValueTask<Reply> NickNameChanged(ClientSession session, string nickName) =>
        new(session.Slot is { } slot ? slot.Room.SetNickName(session, nickName) : Reply.OK);

    protected override ValueTask<Reply> JoinRandomChecked(ClientSession session, JoinRandomRequest request, LobbyFilter? filter)
    {
        if (session.Slot != null) return new(s_alreadyInRoom);
        // Sweep may retire the lobby between the lookup and the lock. It sets Removed and drops
        // the dictionary entry under the same Gate, so the next round finds or makes a live lobby;
        // a room put in the old one would be out of reach of later lobby searches.
        while (true)
        {
            if (LobbyOf(session, request.Lobby) is not { } lobby) return new(s_tooManyLobbies);
            lock (lobby.Gate)
            {
                if (lobby.Removed) continue;
                return new(JoinRandomLocked(session, lobby, request, filter));
            }
        }
    }

    Reply JoinRandomLocked(ClientSession session, ServerLobby lobby, JoinRandomRequest request, LobbyFilter? filter)
    {
        if (session.Slot != null) return s_alreadyInRoom;
        // The query is lazy: rooms are tested while Order enumerates it, each Gate held just for
        // its own test. A free place found this way cannot go to another player before Join, since
        // joins and rejoins need the lobby's Gate, held here.
        var matches = lobby.Rooms.Where(r =>
        {
            lock (r.Gate) return Matchmaking.Matches(r, request, filter);
        });
        if (Matchmaking.Order(matches, request.Mode).FirstOrDefault() is { } room) return room.Join(session, created: false);
        if (request.CreateOptions == null) return Reply.Error(ErrorCode.NoMatchFound, "no open room matches");
        return CreateLocked(session, lobby, request.RoomName, request.CreateOptions);
    }

    protected override ValueTask<Reply> CreateRoomChecked(ClientSession session, CreateRoomRequest request)
    {
        while (true)
        {
            if (LobbyOf(session, request.Lobby) is not { } lobby) return new(s_tooManyLobbies);
            lock (lobby.Gate)
            {
                if (lobby.Removed) continue;
                if (session.Slot != null) return new(s_alreadyInRoom);
                return new(CreateLocked(session, lobby, request.RoomName, request.Options));
            }
        }
    }

    Reply CreateLocked(ClientSession session, ServerLobby lobby, string? name, RoomOptions options)
    {
        if (session.CreatedRooms.Count >= Options.MaxRoomsPerUser)
            return Reply.Error(ErrorCode.LimitExceeded, $"a connection keeps at most {Options.MaxRoomsPerUser} rooms it made at a time");
        // Rooms nobody is in give way to a player who wants one, so a flood of empty rooms never blocks a join.
        if (lobby.Rooms.Count >= Options.MaxRoomsPerLobby && !EvictEmptyRoom(lobby))
            return Reply.Error(ErrorCode.LimitExceeded, "the lobby holds as many rooms as it may");
        // RoomCount is read after the lobby test, so one eviction can serve both limits. With 10
        // of 10 rooms in the lobby and 100 of 100 on the server, the lobby test evicts one, 99 is
        // below 100 and no second room goes.
        if (RoomCount >= Options.MaxRooms && !EvictEmptyRoom(lobby) && !EvictEmptyRoomElsewhere(lobby))
            return Reply.Error(ErrorCode.LimitExceeded, "the server holds as many rooms as it may");
        name ??= Guid.NewGuid().ToString("N");
        int max = MaxPlayersFor(options);
        var room = new ServerRoom(lobby, name, options, max, SlotKeepMs, Log, m_limits, session, session.CreatedRooms);
        if (!room.TryKeepInitialState())
        {
            // The room is not registered yet, so Close is the whole clean-up; RemoveLocked would
            // lower m_roomCount, which has not been raised for it.
            room.Close();
            return Reply.Error(ErrorCode.LimitExceeded, "the room's properties are more state than a room may hold");
        }
        // TryAdd settles a race for one name between lobbies, whose Gates differ. From here the
        // room can be found by name, but JoinRoomChecked then waits for the lobby's Gate, so the
        // creator joins first.
        if (!m_rooms.TryAdd((lobby.AppVersion, name), room))
        {
            room.Close();
            return Reply.Error(ErrorCode.RoomExists, $"a room named '{name}' exists");
        }
        Interlocked.Increment(ref m_roomCount);
        lobby.Rooms.Add(room);
        Log.LogInformation("room {Room} created in lobby {Lobby} by {User}, at most {Max} players", name, lobby, session.UserId, max);
        return room.Join(session, created: true);
    }

    protected override ValueTask<Reply> JoinRoomChecked(ClientSession session, string roomName)
    {
        if (!m_rooms.TryGetValue((session.AppVersion!, roomName), out var room))
            return new(Reply.Error(ErrorCode.RoomNotFound, $"no room named '{roomName}'"));
        lock (room.Lobby.Gate)
        {
            if (session.Slot != null) return new(s_alreadyInRoom);
            return new(room.RefuseJoin() ?? room.Join(session, created: false));
        }
    }

    protected override ValueTask<Reply> RejoinChecked(ClientSession session, string roomName, string token)
    {
        // A kept slot goes with its room, so an unknown name is answered SlotExpired here, where
        // JoinRoomChecked says RoomNotFound.
        if (!m_rooms.TryGetValue((session.AppVersion!, roomName), out var room))
            return new(Reply.Error(ErrorCode.SlotExpired, "the room is gone"));
        lock (room.Lobby.Gate)
        {
            if (session.Slot != null) return new(s_alreadyInRoom);
            return new(room.Rejoin(session, token, Now));
        }
    }

    internal override ValueTask<Reply> Leave(ClientSession session, bool becomeInactive)
    {
        if (session.Slot is not { } slot) return new(s_notInRoom);
        var room = slot.Room;
        lock (room.Lobby.Gate)
        {
            long now = Now;
            var reply = room.Leave(session, becomeInactive, now);
            RemoveIfDone(room, now);
            return new(reply);
        }
    }

    /// <summary>
    /// This and the three requests below take no lobby lock here: they leave the lobby's list and
    /// the dictionaries alone, and the room's reply is the answer.
    /// </summary>
    protected override ValueTask<Reply> SetPlayerPropertiesChecked(ClientSession session, SetPlayerPropertiesRequest request) =>
        new(session.Slot is { } slot ? slot.Room.SetPlayerProperties(session, request) : s_notInRoom);

    protected override ValueTask<Reply> SetRoomChecked(ClientSession session, SetRoomRequest request) =>
        new(session.Slot is { } slot ? slot.Room.SetRoom(session, request) : s_notInRoom);

    protected override ValueTask<Reply> RemoteCallChecked(ClientSession session, RemoteCallMessage call) =>
        new(session.Slot is { } slot ? slot.Room.RemoteCall(session, call) : s_notInRoom);

    protected override ValueTask<Reply> LoadLevelChecked(ClientSession session, string level) =>
        new(session.Slot is { } slot ? slot.Room.LoadLevel(session, level) : s_notInRoom);

    /// <summary>Under the lobby lock: a room that is done leaves its lobby and the service.</summary>
    void RemoveIfDone(ServerRoom room, long now)
    {
        if (room.IsDone(now)) RemoveLocked(room, "removed");
    }

    /// <summary>Under the lobby lock: the room leaves its lobby and the service, with its kept slots.</summary>
    void RemoveLocked(ServerRoom room, string why)
    {
        // Undoes what CreateLocked registered. It must run once for a room, as m_roomCount is
        // lowered whatever TryRemove returns.
        room.Close();
        room.Lobby.Rooms.Remove(room);
        m_rooms.TryRemove((room.Lobby.AppVersion, room.Name), out _);
        Interlocked.Decrement(ref m_roomCount);
        Log.LogInformation("room {Room} {Why}", room.Name, why);
    }

    /// <summary>Under the lobby's lock: the room that has been without an active player longest goes, if there is one.</summary>
    bool EvictEmptyRoom(ServerLobby lobby)
    {
        // Of three rooms, one with an active player and two empty since 5000 and 3000, the last
        // goes. On equal times the first one met stays chosen. The removal waits until the loop
        // ends because it changes the list being walked.
        ServerRoom? oldest = null;
        long oldestSince = long.MaxValue;
        foreach (var room in lobby.Rooms)
            lock (room.Gate)
                if (room.ActiveCount == 0 && room.EmptySince < oldestSince)
                {
                    oldest = room;
                    oldestSince = room.EmptySince;
                }
        if (oldest == null) return false;
        RemoveLocked(oldest, "removed to make way for a new room (nobody was in it)");
        return true;
    }

    /// <summary>The same in another lobby, whose lock is only tried: waiting for it while holding ours could deadlock.</summary>
    bool EvictEmptyRoomElsewhere(ServerLobby except)
    {
        foreach (var lobby in m_lobbies.Values)
        {
            // The caller has already searched its own lobby. A lobby whose lock is busy is passed
            // over, so false means that no empty room could be taken now, not that none exists.
            if (lobby == except || !Monitor.TryEnter(lobby.Gate)) continue;
            try
            {
                if (!lobby.Removed && EvictEmptyRoom(lobby)) return true;
            }
            finally
            {
                Monitor.Exit(lobby.Gate);
            }
        }
        return false;
    }

    /// <summary>Cuts silent connections, ends kept slots whose time is over, removes rooms that are done and unused lobbies.</summary>
    public override void Sweep()
    {
        base.Sweep();
        long now = Now;
        foreach (var (key, lobby) in m_lobbies)
        {
            lock (lobby.Gate)
            {
                // Tested before the rooms are swept, so a lobby whose last room goes in this pass
                // stays until a later one.
                if (lobby.Rooms.Count == 0)
                {
                    // An unused lobby goes, so lobby names and versions cannot pile up.
                    lobby.Removed = true;
                    m_lobbies.TryRemove(key, out _);
                    continue;
                }
                // Walks a copy, since RemoveIfDone takes rooms out of the list. Slots are expired
                // first so that the room is judged by what is left.
                foreach (var room in lobby.Rooms.ToArray())
                {
                    room.ExpireSlots(now);
                    RemoveIfDone(room, now);
                }
            }
        }
    }

    /// <summary>The lobby, made when it is new and there is room for one more; null when there is not.</summary>
    ServerLobby? LobbyOf(ClientSession session, LobbyRef lobby)
    {
        var key = (session.AppVersion!, lobby.Name, lobby.Kind);
        if (m_lobbies.TryGetValue(key, out var found)) return found;
        lock (m_lobbyGate)
        {
            if (m_lobbies.TryGetValue(key, out found)) return found;
            // An existing lobby is returned above even at the limit. With MaxLobbies at 2 and both
            // made, a request for either succeeds and a third name gets null.
            if (m_lobbies.Count >= Options.MaxLobbies) return null;
            return m_lobbies[key] = new ServerLobby(key.Item1, new LobbyRef(lobby.Name, lobby.Kind));
        }
    }

    static readonly Reply s_tooManyLobbies = Reply.Error(ErrorCode.LimitExceeded, "the server holds as many lobbies as it may");

    static readonly Reply s_alreadyInRoom = Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
    static readonly Reply s_notInRoom = Reply.Error(ErrorCode.NotInRoom, "not in a room");
}
