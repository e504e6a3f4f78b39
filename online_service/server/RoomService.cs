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
    readonly ConcurrentDictionary<(string Version, string Name), ServerRoom> m_rooms = new();

    public RoomService(RoomServiceOptions options, ILogger<RoomService> log) : base(options, log) { }

    public int RoomCount => m_rooms.Count;

    static long Now => Environment.TickCount64;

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
        lock (slot.Room.Lobby.Gate) slot.Room.Drop(session, Now);
    }

    protected override ValueTask<Reply> NickNameChanged(ClientSession session, string nickName) =>
        new(session.Slot is { } slot ? slot.Room.SetNickName(session, nickName) : Reply.OK);

    protected override ValueTask<Reply> JoinRandomChecked(ClientSession session, JoinRandomRequest request, LobbyFilter? filter)
    {
        if (session.Slot != null) return new(s_alreadyInRoom);
        var lobby = LobbyOf(session, request.Lobby);
        lock (lobby.Gate)
        {
            if (session.Slot != null) return new(s_alreadyInRoom);
            var matches = lobby.Rooms.Where(r =>
            {
                lock (r.Gate) return Matchmaking.Matches(r, request, filter);
            });
            if (Matchmaking.Order(matches, request.Mode).FirstOrDefault() is { } room) return new(room.Join(session, created: false));
            if (request.CreateOptions == null) return new(Reply.Error(ErrorCode.NoMatchFound, "no open room matches"));
            return new(CreateLocked(session, lobby, request.RoomName, request.CreateOptions));
        }
    }

    protected override ValueTask<Reply> CreateRoomChecked(ClientSession session, CreateRoomRequest request)
    {
        var lobby = LobbyOf(session, request.Lobby);
        lock (lobby.Gate)
        {
            if (session.Slot != null) return new(s_alreadyInRoom);
            return new(CreateLocked(session, lobby, request.RoomName, request.Options));
        }
    }

    Reply CreateLocked(ClientSession session, ServerLobby lobby, string? name, RoomOptions options)
    {
        if (lobby.Rooms.Count >= Options.MaxRoomsPerLobby) return Reply.Error(ErrorCode.LimitExceeded, "the lobby holds as many rooms as it may");
        name ??= Guid.NewGuid().ToString("N");
        int max = MaxPlayersFor(options);
        var room = new ServerRoom(lobby, name, options, max, SlotKeepMs, Log);
        if (!m_rooms.TryAdd((lobby.AppVersion, name), room)) return Reply.Error(ErrorCode.RoomExists, $"a room named '{name}' exists");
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
        if (!room.IsDone(now)) return;
        room.Removed = true;
        room.Lobby.Rooms.Remove(room);
        m_rooms.TryRemove((room.Lobby.AppVersion, room.Name), out _);
        Log.LogInformation("room {Room} removed", room.Name);
    }

    /// <summary>Ends kept slots whose time is over and removes rooms that are done.</summary>
    public void Sweep()
    {
        long now = Now;
        foreach (var lobby in m_lobbies.Values)
        {
            lock (lobby.Gate)
            {
                foreach (var room in lobby.Rooms.ToArray())
                {
                    room.ExpireSlots(now);
                    RemoveIfDone(room, now);
                }
            }
        }
    }

    ServerLobby LobbyOf(ClientSession session, LobbyRef lobby) =>
        m_lobbies.GetOrAdd((session.AppVersion!, lobby.Name, lobby.Kind),
            key => new ServerLobby(key.Version, new LobbyRef(key.Name, key.Kind)));

    static readonly Reply s_alreadyInRoom = Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
    static readonly Reply s_notInRoom = Reply.Error(ErrorCode.NotInRoom, "not in a room");
}
