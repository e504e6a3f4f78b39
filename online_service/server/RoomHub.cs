/*
 * Receives a connection's hub calls and passes them to the RoomFront together with that
 * connection's ClientSession. The session is made on connecting and kept in Context.Items, where
 * later calls find it, because SignalR makes a new hub object for each call. Requests that return
 * a Reply go through Join, the rest through Answer; both turn away a session that has not said
 * hello before its handler runs, and both report refusals to the front.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// The SignalR face of the room service. Join requests answer with a <see cref="Reply"/> (the snapshot
/// itself comes through the connection's ordered event stream); the other requests answer only when refused,
/// with a <see cref="RoomClientEvents.REQUEST_FAILED"/> event to the sender. A connection's requests run one
/// at a time, in the order sent, even where a room answers asynchronously.
/// </summary>
sealed class RoomHub : Hub
{
    readonly RoomFront m_front;
    /// <summary>
    /// Must be a RoomLifetimeManager, as OnConnectedAsync casts it to reach Connection; another
    /// implementation would make connecting fail with an InvalidCastException.
    /// </summary>
    readonly HubLifetimeManager<RoomHub> m_connections;

    public RoomHub(RoomFront front, HubLifetimeManager<RoomHub> connections)
    {
        m_front = front;
        m_connections = connections;
    }

    public override Task OnConnectedAsync()
    {
        var session = new ClientSession(Context, m_front.Options);
        Context.Items[typeof(ClientSession)] = session;
        // The protocol counts frames before the hub sees them; it finds the session through the request.
        if (Context.GetHttpContext() is { } http) http.Items[typeof(ClientSession)] = session;
        m_front.Opened(session);
        // SignalR runs the lifetime manager's OnConnectedAsync before the hub's, so the connection
        // is already in its dictionary when it is looked up here.
        session.Attach(((RoomLifetimeManager)m_connections).Connection(Context.ConnectionId));
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        m_front.Closed(Context.ConnectionId, exception);
        return Task.CompletedTask;
    }

    ClientSession Session => (ClientSession)Context.Items[typeof(ClientSession)]!;

    static readonly Reply s_helloFirst = Reply.Error(ErrorCode.NotConnected, "say hello with the application version first");

    /// <summary>
    /// Needs no earlier hello, being the hello itself. A null request is read as an empty
    /// HelloRequest, so the front gets an object either way.
    /// </summary>
    public HelloReply Hello(HelloRequest request) => m_front.Hello(Session, request ?? new HelloRequest());

    /// <summary>
    /// The null test sits inside the handler, so it runs after the hello check: a null request is
    /// answered NotConnected before hello and InvalidRequest after it.
    /// </summary>
    public ValueTask<Reply> JoinRandom(JoinRandomRequest request) =>
        Join(RoomHubMethods.JOIN_RANDOM, s => request == null ? new(Malformed()) : m_front.JoinRandom(s, request));

    public ValueTask<Reply> CreateRoom(CreateRoomRequest request) =>
        Join(RoomHubMethods.CREATE_ROOM, s => request?.Options == null ? new(Malformed()) : m_front.CreateRoom(s, request));

    public ValueTask<Reply> JoinRoom(JoinRoomRequest request) =>
        Join(RoomHubMethods.JOIN_ROOM, s => request == null ? new(Malformed()) : m_front.JoinRoom(s, request));

    public ValueTask<Reply> Rejoin(RejoinRequest request) =>
        Join(RoomHubMethods.REJOIN, s => request == null ? new(Malformed()) : m_front.Rejoin(s, request));

    /// <summary>A join answers with its reply; a refused one also gets a (throttled) line in the log.</summary>
    ValueTask<Reply> Join(string request, Func<ClientSession, ValueTask<Reply>> handle)
    {
        var session = Session;
        var pending = session.HasSaidHello ? handle(session) : new(s_helloFirst);
        // A reply that is already there is passed on without the cost of an async method. A
        // faulted task is not completed successfully either, so it goes to JoinAsync, where the
        // await throws its exception.
        if (!pending.IsCompletedSuccessfully) return JoinAsync(session, request, pending);
        if (!pending.Result.IsOk) m_front.Refused(session, request, pending.Result);
        return pending;
    }

    async ValueTask<Reply> JoinAsync(ClientSession session, string request, ValueTask<Reply> pending)
    {
        var reply = await pending.ConfigureAwait(false);
        if (!reply.IsOk) m_front.Refused(session, request, reply);
        return reply;
    }

    public ValueTask SetNickName(string nickName) => Answer(RoomHubMethods.SET_NICKNAME, s => m_front.SetNickName(s, nickName));

    public ValueTask LeaveRoom(bool becomeInactive) => Answer(RoomHubMethods.LEAVE_ROOM, s => m_front.Leave(s, becomeInactive));

    public ValueTask SetPlayerProperties(SetPlayerPropertiesRequest request) =>
        Answer(RoomHubMethods.SET_PLAYER_PROPERTIES, s => request == null ? new(Malformed()) : m_front.SetPlayerProperties(s, request));

    public ValueTask SetRoom(SetRoomRequest request) =>
        Answer(RoomHubMethods.SET_ROOM, s => request == null ? new(Malformed()) : m_front.SetRoom(s, request));

    public ValueTask RemoteCall(RemoteCallMessage call) =>
        Answer(RoomHubMethods.REMOTE_CALL, s => call == null ? new(Malformed()) : m_front.RemoteCall(s, call));

    public ValueTask LoadLevel(string level) => Answer(RoomHubMethods.LOAD_LEVEL, s => m_front.LoadLevel(s, level));

    ValueTask Answer(string request, Func<ClientSession, ValueTask<Reply>> handle)
    {
        var session = Session;
        if (!session.HasSaidHello)
        {
            Refuse(session, request, s_helloFirst);
            return default;
        }
        var pending = handle(session);
        if (!pending.IsCompletedSuccessfully) return AnswerAsync(session, request, pending);
        Refuse(session, request, pending.Result);
        return default;
    }

    async ValueTask AnswerAsync(ClientSession session, string request, ValueTask<Reply> pending) =>
        Refuse(session, request, await pending.ConfigureAwait(false));

    /// <summary>
    /// Takes good replies too and drops them, so Answer need not test first. For example, LeaveRoom
    /// outside a room gives NotInRoom: the refusal is reported to the front, then queued for the
    /// sender with LEAVE_ROOM as Request, which tells the client which call it was about.
    /// </summary>
    void Refuse(ClientSession session, string request, Reply reply)
    {
        if (reply.IsOk) return;
        m_front.Refused(session, request, reply);
        session.Enqueue(RoomClientEvents.REQUEST_FAILED, new RequestFailedMessage { Request = request, Code = reply.Code, Message = reply.Message });
    }

    static Reply Malformed() => Reply.Error(ErrorCode.InvalidRequest, "malformed request");
}
