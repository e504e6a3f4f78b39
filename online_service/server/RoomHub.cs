/*
 * Receives client calls, turns away those that come before hello or without a body, and passes the
 * rest to RoomService with the caller's ClientSession. SignalR creates a hub object per call, so
 * the session lives in the connection's Items, where OnConnectedAsync puts it, and not in a field.
 * The join requests return their Reply directly. The requests without a return value run through
 * Answer, which stays silent on success.
 */
using Microsoft.AspNetCore.SignalR;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// The SignalR face of the room service. Join requests answer with a <see cref="Reply"/> (the snapshot
/// itself comes through the connection's ordered event stream); the other requests answer only when refused,
/// with a <see cref="RoomClientEvents.REQUEST_FAILED"/> event to the sender.
/// </summary>
public sealed class RoomHub : Hub
{
    readonly RoomService m_service;
    readonly HubLifetimeManager<RoomHub> m_connections;

    public RoomHub(RoomService service, HubLifetimeManager<RoomHub> connections)
    {
        m_service = service;
        m_connections = connections;
    }

    public override Task OnConnectedAsync()
    {
        var session = new ClientSession(Context, m_service.Options);
        Context.Items[typeof(ClientSession)] = session;
        m_service.Opened(session);
        // SignalR runs the lifetime manager's OnConnectedAsync before the hub's, so the connection
        // is already recorded there. Until Attach is called, the session's Write drops messages
        // silently. The cast needs RoomLifetimeManager to be the registered manager.
        session.Attach(((RoomLifetimeManager)m_connections).Connection(Context.ConnectionId));
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        // The exception is null on an ordinary close; Closed uses it only to choose what to log.
        m_service.Closed(Context.ConnectionId, exception);
        return Task.CompletedTask;
    }

    ClientSession Session => (ClientSession)Context.Items[typeof(ClientSession)]!;

    static readonly Reply s_helloFirst = Reply.Error(ErrorCode.NotConnected, "say hello with the application version first");

    public HelloReply Hello(HelloRequest request) => m_service.Hello(Session, request ?? new HelloRequest());

    public Reply JoinRandom(JoinRandomRequest request) =>
        !Session.HasSaidHello ? s_helloFirst : request == null ? Malformed() : m_service.JoinRandom(Session, request);

    /// <summary>
    /// The null test covers a missing request as well as one without options, so the service can
    /// read Options without checking.
    /// </summary>
    public Reply CreateRoom(CreateRoomRequest request) =>
        !Session.HasSaidHello ? s_helloFirst : request?.Options == null ? Malformed() : m_service.CreateRoom(Session, request);

    public Reply JoinRoom(JoinRoomRequest request) =>
        !Session.HasSaidHello ? s_helloFirst : request == null ? Malformed() : m_service.JoinRoom(Session, request);

    public Reply Rejoin(RejoinRequest request) =>
        !Session.HasSaidHello ? s_helloFirst : request == null ? Malformed() : m_service.Rejoin(Session, request);

    public void SetNickName(string nickName) => Answer(RoomHubMethods.SET_NICKNAME, () => m_service.SetNickName(Session, nickName));

    public void LeaveRoom(bool becomeInactive) => Answer(RoomHubMethods.LEAVE_ROOM, () => m_service.Leave(Session, becomeInactive));

    public void SetPlayerProperties(SetPlayerPropertiesRequest request) =>
        Answer(RoomHubMethods.SET_PLAYER_PROPERTIES, () => request == null ? Malformed() : m_service.SetPlayerProperties(Session, request));

    public void SetRoom(SetRoomRequest request) =>
        Answer(RoomHubMethods.SET_ROOM, () => request == null ? Malformed() : m_service.SetRoom(Session, request));

    public void RemoteCall(RemoteCallMessage call) =>
        Answer(RoomHubMethods.REMOTE_CALL, () => call == null ? Malformed() : m_service.RemoteCall(Session, call));

    public void LoadLevel(string level) => Answer(RoomHubMethods.LOAD_LEVEL, () => m_service.LoadLevel(Session, level));

    /// <summary>
    /// The work comes as a delegate so that it does not run before the hello check; the service
    /// relies on AppVersion being set.
    /// </summary>
    void Answer(string request, Func<Reply> handle)
    {
        var session = Session;
        var reply = session.HasSaidHello ? handle() : s_helloFirst;
        if (reply.IsOk) return;
        // The refusal is logged and then queued on the sender's event stream, so it arrives in
        // order with the room's events. Request names the refused call, since these methods return
        // nothing the client could match it to.
        m_service.Refused(session, request, reply);
        session.Enqueue(RoomClientEvents.REQUEST_FAILED, new RequestFailedMessage { Request = request, Code = reply.Code, Message = reply.Message });
    }

    static Reply Malformed() => Reply.Error(ErrorCode.InvalidRequest, "malformed request");
}
