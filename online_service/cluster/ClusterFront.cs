using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>
/// A node's side of the cluster: its connections' requests go to the lobby and room grains, wherever those
/// live, and the rooms' events come back through this node's feed.
/// </summary>
sealed class ClusterFront : RoomFront
{
    /// <summary>How long a request waits for a grain whose node has just died to come back elsewhere.</summary>
    static readonly TimeSpan s_retryFor = TimeSpan.FromSeconds(15);
    static readonly TimeSpan s_retryEvery = TimeSpan.FromMilliseconds(200);

    readonly IGrainFactory m_grains;
    readonly SiloAddress m_silo;
    // Orleans holds an observer weakly: this field keeps the node's feed alive.
    readonly NodeFeed m_feedObject;
    readonly Lazy<INodeFeed> m_feed;
    /// <summary>The room each connection is in, by connection id.</summary>
    readonly ConcurrentDictionary<string, string> m_seats = new();

    public ClusterFront(RoomServiceOptions options, IGrainFactory grains, ILocalSiloDetails silo, ILogger<ClusterFront> log)
        : base(options, log)
    {
        m_grains = grains;
        m_silo = silo.SiloAddress;
        // Made on first use: the silo must be running to reference an object in it.
        m_feedObject = new NodeFeed(this);
        m_feed = new Lazy<INodeFeed>(() => grains.CreateObjectReference<INodeFeed>(m_feedObject));
    }

    MemberAddress AddressOf(ClientSession session) => new()
    {
        Node = m_feed.Value,
        Silo = m_silo,
        ConnectionId = session.ConnectionId,
        UserId = session.UserId,
        NickName = session.NickName,
    };

    IRoomGrain Room(string key) => m_grains.GetGrain<IRoomGrain>(key);

    ILobbyGrain Lobby(ClientSession session, LobbyRef lobby) => m_grains.GetGrain<ILobbyGrain>(GrainKeys.Lobby(session.AppVersion!, lobby));

    protected override void Dropped(ClientSession session)
    {
        if (m_seats.TryRemove(session.ConnectionId, out var room)) _ = DropAsync(room, session);
    }

    async Task DropAsync(string room, ClientSession session)
    {
        try
        {
            await CallAsync(async () =>
            {
                await Room(room).Drop(session.ConnectionId);
                return true;
            });
        }
        catch (Exception e) { Log.LogWarning("the drop of {User} from room {Room} was not delivered: {Error}", session.UserId, room, e.Message); }
    }

    protected override ValueTask<Reply> NickNameChanged(ClientSession session, string nickName) =>
        m_seats.ContainsKey(session.ConnectionId) ? Act(session, RoomActionKind.NickName, nickName) : new(Reply.OK);

    protected override ValueTask<Reply> JoinRandomChecked(ClientSession session, JoinRandomRequest request, LobbyFilter? filter) =>
        Seat(session, () => Lobby(session, request.Lobby).JoinRandom(AddressOf(session), Packing.Pack(request)));

    protected override ValueTask<Reply> CreateRoomChecked(ClientSession session, CreateRoomRequest request) =>
        Seat(session, () => Lobby(session, request.Lobby).Create(AddressOf(session), Packing.Pack(request)));

    protected override ValueTask<Reply> JoinRoomChecked(ClientSession session, string roomName) =>
        Seat(session, () => Room(GrainKeys.Room(session.AppVersion!, roomName)).Join(AddressOf(session), null));

    protected override ValueTask<Reply> RejoinChecked(ClientSession session, string roomName, string token) =>
        Seat(session, () => Room(GrainKeys.Room(session.AppVersion!, roomName)).Rejoin(AddressOf(session), token));

    /// <summary>A join of any kind: on success the connection is in the room the answer names.</summary>
    async ValueTask<Reply> Seat(ClientSession session, Func<Task<RoomAnswer>> join)
    {
        if (m_seats.ContainsKey(session.ConnectionId)) return s_alreadyInRoom;
        RoomAnswer answer;
        try { answer = await CallAsync(join); }
        catch (Exception e) { return Unavailable(e); }
        if (!answer.IsOk) return answer.ToReply();
        if (answer.UserId != null) session.UserId = answer.UserId;
        string room = GrainKeys.Room(session.AppVersion!, answer.RoomName!);
        m_seats[session.ConnectionId] = room;
        // The connection may have closed while the join was on its way: its new slot is kept, not left active.
        if (Session(session.ConnectionId) == null && m_seats.TryRemove(session.ConnectionId, out _)) _ = DropAsync(room, session);
        return Reply.OK;
    }

    internal override async ValueTask<Reply> Leave(ClientSession session, bool becomeInactive)
    {
        if (!m_seats.TryGetValue(session.ConnectionId, out var room)) return s_notInRoom;
        RoomAnswer answer;
        try { answer = await CallAsync(() => Room(room).Leave(session.ConnectionId, becomeInactive)); }
        catch (Exception e) { return Unavailable(e); }
        if (answer.IsOk || (ErrorCode)answer.Code == ErrorCode.NotInRoom) m_seats.TryRemove(session.ConnectionId, out _);
        return answer.ToReply();
    }

    protected override ValueTask<Reply> SetPlayerPropertiesChecked(ClientSession session, SetPlayerPropertiesRequest request) =>
        Act(session, RoomActionKind.PlayerProperties, request);

    protected override ValueTask<Reply> SetRoomChecked(ClientSession session, SetRoomRequest request) =>
        Act(session, RoomActionKind.Room, request);

    protected override ValueTask<Reply> RemoteCallChecked(ClientSession session, RemoteCallMessage call) =>
        Act(session, RoomActionKind.RemoteCall, call);

    protected override ValueTask<Reply> LoadLevelChecked(ClientSession session, string level) =>
        Act(session, RoomActionKind.LoadLevel, level);

    async ValueTask<Reply> Act<T>(ClientSession session, RoomActionKind kind, T request)
    {
        if (!m_seats.TryGetValue(session.ConnectionId, out var room)) return s_notInRoom;
        try { return (await CallAsync(() => Room(room).Act(session.ConnectionId, kind, Packing.Pack(request)))).ToReply(); }
        catch (Exception e) { return Unavailable(e); }
    }

    /// <summary>
    /// Calls a grain, again while the cluster has not yet noticed that the node it lived on died: once it has,
    /// the grain comes back on a live node from its saved state.
    /// </summary>
    async Task<T> CallAsync<T>(Func<Task<T>> call)
    {
        var deadline = DateTime.UtcNow + s_retryFor;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (IsTransient(e) && DateTime.UtcNow < deadline)
            {
                await Task.Delay(s_retryEvery);
            }
        }
    }

    static bool IsTransient(Exception e) =>
        e is SiloUnavailableException or TimeoutException or OrleansMessageRejectionException;

    Reply Unavailable(Exception e)
    {
        Log.LogWarning("a room could not be reached: {Error}", e.Message);
        return Reply.Error(ErrorCode.InvalidRequest, "the room service could not reach the room; try again");
    }

    static readonly Reply s_alreadyInRoom = Reply.Error(ErrorCode.AlreadyInRoom, "already in a room: leave it first");
    static readonly Reply s_notInRoom = Reply.Error(ErrorCode.NotInRoom, "not in a room");
}
