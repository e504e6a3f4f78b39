/*
 * Tracks this process's connections from Opened to Closed and filters their traffic on the way to
 * the rooms. A request method checks the shape of its input and returns an error reply at once, or
 * passes the request to the matching abstract method, whose name mostly ends in Checked. Frames
 * are counted earlier, by the hub protocol, through CountFrame and RefuseFrame. Sweep has to be
 * called regularly, since it alone cuts connections that never say hello. The session table, hello
 * queue and peak are shared between connections and are updated without a common lock.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// What the hub talks to: the connections of this process, their hello, and the shape of every request,
/// checked here before it reaches a room. Where the rooms live (this process, or grains of a cluster) is
/// the subclass's part; the rules themselves are in <see cref="ServerRoom"/>.
/// </summary>
abstract class RoomFront
{
    readonly ConcurrentDictionary<string, ClientSession> m_sessions = new();
    /// <summary>
    /// A session stays queued after its hello or its close, and is dropped when a sweep finds its
    /// hello time over.
    /// </summary>
    readonly ConcurrentQueue<ClientSession> m_awaitingHello = new();
    /// <summary>
    /// One throttle for the whole process, unlike the refusal throttle each session has: a crowd of
    /// silent connections gives one line per interval together.
    /// </summary>
    readonly LogThrottle m_helloTimeouts;
    int m_peakConnections;

    protected RoomFront(RoomServiceOptions options, ILogger log)
    {
        Options = options;
        Log = log;
        m_helloTimeouts = new LogThrottle(options.LogInterval, options.Time);
    }

    public RoomServiceOptions Options { get; }
    protected ILogger Log { get; }
    public int ConnectionCount => m_sessions.Count;
    /// <summary>The most connections open at once since the last <see cref="ResetPeak"/>: a load between two looks counts too.</summary>
    public int PeakConnections => Volatile.Read(ref m_peakConnections);

    /// <summary>
    /// The peak restarts at today's count, not at zero. After a fall from 1000 to 200 connections
    /// it becomes 200, so the memory trimmer acts again only at 50 or fewer.
    /// </summary>
    public void ResetPeak() => Volatile.Write(ref m_peakConnections, m_sessions.Count);
    /// <summary>
    /// An int of milliseconds reaches a little over 24 days, so a slot time must stay below that.
    /// </summary>
    protected int SlotKeepMs => (int)Options.SlotKeepTime.TotalMilliseconds;

    internal ClientSession? Session(string connectionId) => m_sessions.GetValueOrDefault(connectionId);

    /// <summary>
    /// The session enters the table before the queue, because a sweep discards queued sessions it
    /// cannot find in the table.
    /// </summary>
    internal void Opened(ClientSession session)
    {
        m_sessions[session.ConnectionId] = session;
        int open = m_sessions.Count;
        // Raises the peak without a lock. If another thread changed it first, the exchange fails,
        // the peak is read again, and the loop ends once the stored value is at least this count.
        // A plain write could replace a higher peak with a lower one.
        for (int peak = PeakConnections; open > peak; peak = PeakConnections)
            if (Interlocked.CompareExchange(ref m_peakConnections, open, peak) == peak) break;
        m_awaitingHello.Enqueue(session);
        Log.LogInformation("connection {Connection} opened", session.ConnectionId);
    }

    /// <summary>
    /// TryRemove lets one caller through, so a second close of the same connection does nothing.
    /// The subclass hears of it through Dropped before the session itself is closed.
    /// </summary>
    internal void Closed(string connectionId, Exception? error)
    {
        if (!m_sessions.TryRemove(connectionId, out var session)) return;
        Dropped(session);
        session.Close();
        // Refusals still counted in the throttle would otherwise go unreported, as no later line
        // will come from this session.
        int unwritten = session.Refusals.TakeUnwritten();
        if (unwritten > 0 || session.DroppedFrames > 0)
            Log.LogWarning("connection {Connection} ({User}): {Refusals} refusals not logged one by one, {Dropped} frames dropped after its flood",
                connectionId, session.UserId, unwritten, session.DroppedFrames);
        // A recorded close reason wins over the transport's error, so the log names the cause and
        // not its consequence.
        if (session.CloseReason is { } reason)
            Log.LogWarning("connection {Connection} ({User}) cut: {Reason}", connectionId, session.UserId, reason);
        else if (error != null)
            Log.LogWarning("connection {Connection} ({User}) closed: {Error}", connectionId, session.UserId, LogText.Escape(error.Message));
        else
            Log.LogInformation("connection {Connection} ({User}) closed", connectionId, session.UserId);
    }

    /// <summary>Counts one incoming frame; false once the connection floods, which cuts it (one line in the log).</summary>
    internal bool CountFrame(ClientSession session)
    {
        // A cut connection can still deliver frames already on their way. They are counted but not
        // logged one by one, and Closed reports the sum.
        if (session.Flooding)
        {
            Interlocked.Increment(ref session.DroppedFrames);
            return false;
        }
        if (session.Rate.TryTake()) return true;
        // Set before the abort, so frames that follow take the short path above and the flood line
        // is not repeated for each.
        session.Flooding = true;
        Log.LogWarning("connection {Connection} ({User}) is flooding: disconnected", session.ConnectionId, session.UserId);
        session.Abort("it sent faster than the rate allows");
        return false;
    }

    /// <summary>A frame that names no request or does not bind: logged (throttled) and, when asked, answered.</summary>
    internal void RefuseFrame(ClientSession session, string request, string why, bool answer)
    {
        // The name comes from the client, so it is shortened before it is both logged and echoed.
        // An empty name means the frame named no request; the log then says "a frame".
        if (request.Length > ProtocolLimits.MAX_METHOD_LENGTH) request = request[..ProtocolLimits.MAX_METHOD_LENGTH];
        var reply = Reply.Error(ErrorCode.InvalidRequest, why);
        Refused(session, request.Length == 0 ? "a frame" : request, reply);
        // Only the log line is throttled; an answer that was asked for is queued each time. The
        // caller passes false when SignalR itself reports the failure.
        if (answer) session.Enqueue(RoomClientEvents.REQUEST_FAILED, new RequestFailedMessage { Request = request, Code = reply.Code, Message = why });
    }

    /// <summary>Periodic upkeep: connections past their hello time are cut.</summary>
    public virtual void Sweep() => CutSilentConnections(Options.NowMs);

    /// <summary>Connections are queued in the order they opened, so only those past their hello time are looked at.</summary>
    void CutSilentConnections(long now)
    {
        long timeout = (long)Options.HelloTimeout.TotalMilliseconds;
        // Stops at the first session still within its time, as those behind it opened later. With
        // a timeout of 5000 ms and now at 12000, sessions opened at 7000 or before are taken and
        // one opened at 7001 ends the loop. Peek and dequeue are separate steps, so sweeps must
        // not overlap.
        while (m_awaitingHello.TryPeek(out var session) && now - session.OpenedAt >= timeout)
        {
            m_awaitingHello.TryDequeue(out _);
            // Already dequeued, so a session that said hello or has closed is simply forgotten
            // here.
            if (session.HasSaidHello || !m_sessions.ContainsKey(session.ConnectionId)) continue;
            session.Abort($"no hello within {timeout} ms");
            if (m_helloTimeouts.TryWrite(out int unwritten))
                Log.LogWarning("connection {Connection} said no hello within {Ms} ms: disconnected{More}", session.ConnectionId, timeout,
                    unwritten > 0 ? $" ({unwritten} more since the last line)" : "");
        }
    }

    /// <summary>Cuts a user's connection as a network failure would (the slot is kept); for fault tests.</summary>
    internal bool AbortConnectionOf(string userId)
    {
        // Scans the sessions and takes the first match; false when no connection here has that
        // user id. The abort goes straight to the connection's context, with no reason given.
        var session = m_sessions.Values.FirstOrDefault(s => s.UserId == userId);
        session?.Context.Abort();
        return session != null;
    }

    /// <summary>One line per connection per interval, whatever it keeps sending; its text is the client's, so escaped.</summary>
    internal void Refused(ClientSession session, string request, Reply reply)
    {
        // TryWrite counts the refusal when it denies the line, so returning here loses nothing:
        // the next line or Closed reports it.
        if (!session.Refusals.TryWrite(out int unwritten)) return;
        Log.LogWarning("refused {Request} from {Connection} ({User}): {Reply}{More}", LogText.Escape(request), session.ConnectionId, session.UserId,
            LogText.Escape(reply.ToString()), unwritten > 0 ? $" ({unwritten} more refused since the last line)" : "");
    }

    /// <summary>
    /// The session is changed only after every check has passed, so a client whose hello was
    /// refused can correct it and try again until its hello time runs out.
    /// </summary>
    internal HelloReply Hello(ClientSession session, HelloRequest request)
    {
        if (session.HasSaidHello) return new HelloReply { Result = Reply.Error(ErrorCode.InvalidRequest, "hello was already said on this connection") };
        if (!ProtocolLimits.IsValidName(request.AppVersion, ProtocolLimits.MAX_VERSION_LENGTH))
            return new HelloReply { Result = Reply.Error(ErrorCode.InvalidRequest, "the application version must be 1-32 letters, digits or _ - .") };
        if (!ProtocolLimits.IsValidNickName(request.NickName)) return new HelloReply { Result = s_badNickName };
        // The server makes the user id, 32 hex digits, and takes none from the client. A rejoin
        // later replaces it with the id of the slot.
        session.UserId = Guid.NewGuid().ToString("N");
        session.NickName = request.NickName;
        session.AppVersion = request.AppVersion;
        Log.LogInformation("connection {Connection} is user {User} '{Nick}', version {Version}",
            session.ConnectionId, session.UserId, LogText.Escape(session.NickName), session.AppVersion);
        return new HelloReply { UserId = session.UserId, ServerName = RoomHubMethods.HEALTH_BODY };
    }

    /// <summary>
    /// The session already carries the new name when NickNameChanged runs. A refused name leaves
    /// both session and room as they were.
    /// </summary>
    internal ValueTask<Reply> SetNickName(ClientSession session, string? nickName)
    {
        if (!ProtocolLimits.IsValidNickName(nickName)) return new(s_badNickName);
        session.NickName = nickName!;
        return NickNameChanged(session, nickName!);
    }

    /// <summary>
    /// Checks run from lobby to create options, and the first failure is the reply. CheckLobby must
    /// come first because the filter check reads request.Lobby, and CheckKeys must come before the
    /// count because it rejects a null table.
    /// </summary>
    internal ValueTask<Reply> JoinRandom(ClientSession session, JoinRandomRequest request)
    {
        if (CheckLobby(request.Lobby) is { } lobbyError) return new(lobbyError);
        LobbyFilter? filter = null;
        if (request.Filter != null)
        {
            if (request.Lobby.Kind != LobbyKind.SqlFilter)
                return new(Reply.Error(ErrorCode.BadFilter, "a filter needs a lobby of the SqlFilter kind"));
            // Parsed here, once, so that a malformed filter becomes a BadFilter reply and the
            // subclass receives a ready filter.
            try { filter = LobbyFilter.Parse(request.Filter); }
            catch (LobbyFilterException e) { return new(Reply.Error(ErrorCode.BadFilter, "malformed filter: " + e.Message)); }
        }
        if (CheckKeys(request.ExpectedProperties, "expected property") is { } keyError) return new(keyError);
        // CheckKeys has applied the general limit for property tables; expected properties have
        // their own limit as well.
        if (request.ExpectedProperties.Count > ProtocolLimits.MAX_EXPECTED_PROPERTIES)
            return new(Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_EXPECTED_PROPERTIES} expected properties"));
        // Zero is valid and means any room size, as Matchmaking.Matches skips the comparison for
        // it.
        if (request.ExpectedMaxPlayers < 0) return new(Reply.Error(ErrorCode.InvalidRequest, "expected max players cannot be negative"));
        if (request.CreateOptions != null && CheckRoomOptions(request.CreateOptions, request.RoomName) is { } optionsError) return new(optionsError);
        return JoinRandomChecked(session, request, filter);
    }

    /// <summary>
    /// A null room name passes the checks, so CreateRoomChecked must cope with a request that names
    /// no room.
    /// </summary>
    internal ValueTask<Reply> CreateRoom(ClientSession session, CreateRoomRequest request)
    {
        if (CheckLobby(request.Lobby) is { } lobbyError) return new(lobbyError);
        if (CheckRoomOptions(request.Options, request.RoomName) is { } optionsError) return new(optionsError);
        return CreateRoomChecked(session, request);
    }

    internal ValueTask<Reply> JoinRoom(ClientSession session, JoinRoomRequest request)
    {
        if (!ProtocolLimits.IsValidName(request.RoomName, ProtocolLimits.MAX_NAME_LENGTH))
            return new(Reply.Error(ErrorCode.InvalidRequest, "malformed room name"));
        return JoinRoomChecked(session, request.RoomName);
    }

    /// <summary>
    /// Only the token's form is checked here: 1 to 64 characters, with null failing the pattern
    /// too. Whether it fits a slot is for RejoinChecked to settle.
    /// </summary>
    internal ValueTask<Reply> Rejoin(ClientSession session, RejoinRequest request)
    {
        if (!ProtocolLimits.IsValidName(request.RoomName, ProtocolLimits.MAX_NAME_LENGTH) || request.Token is not { Length: > 0 and <= 64 })
            return new(Reply.Error(ErrorCode.InvalidRequest, "malformed rejoin request"));
        return RejoinChecked(session, request.RoomName, request.Token);
    }

    /// <summary>
    /// Has no checking wrapper, because a single bool leaves no shape to check.
    /// </summary>
    internal abstract ValueTask<Reply> Leave(ClientSession session, bool becomeInactive);

    /// <summary>
    /// Property updates may carry null values, since CheckKeys looks at the keys and the count but
    /// not at the values.
    /// </summary>
    internal ValueTask<Reply> SetPlayerProperties(ClientSession session, SetPlayerPropertiesRequest request) =>
        CheckKeys(request.Properties, "property") is { } keyError ? new(keyError) : SetPlayerPropertiesChecked(session, request);

    internal ValueTask<Reply> SetRoom(ClientSession session, SetRoomRequest request) =>
        CheckKeys(request.Properties, "property") is { } keyError ? new(keyError) : SetRoomChecked(session, request);

    /// <summary>
    /// Argument count and target are checked before the call is passed on; a call with exactly the
    /// maximum number of arguments is accepted.
    /// </summary>
    internal ValueTask<Reply> RemoteCall(ClientSession session, RemoteCallMessage call)
    {
        if (!ProtocolLimits.IsValidName(call.Method, ProtocolLimits.MAX_METHOD_LENGTH))
            return new(Reply.Error(ErrorCode.InvalidRequest, "malformed method name"));
        if (call.Args == null) return new(Reply.Error(ErrorCode.InvalidRequest, "a call needs an argument list"));
        if (call.Args.Length > ProtocolLimits.MAX_CALL_ARGUMENTS)
            return new(Reply.Error(ErrorCode.LimitExceeded, $"a call has at most {ProtocolLimits.MAX_CALL_ARGUMENTS} arguments"));
        // An enum read from a message can hold a number that has no member, so it is tested before
        // code branches on it.
        if (!Enum.IsDefined(call.Target)) return new(Reply.Error(ErrorCode.InvalidRequest, "unknown call target"));
        return RemoteCallChecked(session, call);
    }

    internal ValueTask<Reply> LoadLevel(ClientSession session, string? level) =>
        !ProtocolLimits.IsValidName(level, ProtocolLimits.MAX_NAME_LENGTH)
            ? new(Reply.Error(ErrorCode.InvalidRequest, "malformed level name"))
            : LoadLevelChecked(session, level!);

    /// <summary>The connection closed; a room it was in keeps its slot for the slot time.</summary>
    protected abstract void Dropped(ClientSession session);
    protected abstract ValueTask<Reply> NickNameChanged(ClientSession session, string nickName);
    /// <summary>
    /// The filter is null when the request had none, and the room then needs no filter match.
    /// </summary>
    protected abstract ValueTask<Reply> JoinRandomChecked(ClientSession session, JoinRandomRequest request, LobbyFilter? filter);
    /// <summary>
    /// MaxPlayers may still be 0 in the options handed over; MaxPlayersFor turns that into the real
    /// size.
    /// </summary>
    protected abstract ValueTask<Reply> CreateRoomChecked(ClientSession session, CreateRoomRequest request);
    protected abstract ValueTask<Reply> JoinRoomChecked(ClientSession session, string roomName);
    protected abstract ValueTask<Reply> RejoinChecked(ClientSession session, string roomName, string token);
    protected abstract ValueTask<Reply> SetPlayerPropertiesChecked(ClientSession session, SetPlayerPropertiesRequest request);
    protected abstract ValueTask<Reply> SetRoomChecked(ClientSession session, SetRoomRequest request);
    protected abstract ValueTask<Reply> RemoteCallChecked(ClientSession session, RemoteCallMessage call);
    protected abstract ValueTask<Reply> LoadLevelChecked(ClientSession session, string level);

    /// <summary>The room size a request gets: its own, or the server's default for 0.</summary>
    protected int MaxPlayersFor(RoomOptions options) => options.MaxPlayers == 0 ? Options.DefaultMaxPlayers : options.MaxPlayers;

    /// <summary>
    /// One shared reply, so Hello and SetNickName refuse a bad name in the same words.
    /// </summary>
    static readonly Reply s_badNickName = Reply.Error(ErrorCode.InvalidRequest,
        $"a nickname is at most {ProtocolLimits.MAX_NICKNAME_LENGTH} characters, without control characters");

    /// <summary>
    /// Null means the lobby is acceptable, as in the other Check methods. An empty name is let
    /// through, while a null name is refused like a missing lobby.
    /// </summary>
    static Reply? CheckLobby(LobbyRef? lobby)
    {
        if (lobby?.Name == null) return Reply.Error(ErrorCode.InvalidRequest, "no lobby given");
        if (lobby.Name.Length != 0 && !ProtocolLimits.IsValidName(lobby.Name, ProtocolLimits.MAX_NAME_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "a lobby name is 1-64 letters, digits or _ - .");
        if (!Enum.IsDefined(lobby.Kind)) return Reply.Error(ErrorCode.InvalidRequest, "unknown lobby kind");
        return null;
    }

    /// <summary>
    /// The null checks on both tables must stay ahead of the lines that count and walk them.
    /// </summary>
    static Reply? CheckRoomOptions(RoomOptions options, string? roomName)
    {
        if (roomName != null && !ProtocolLimits.IsValidName(roomName, ProtocolLimits.MAX_NAME_LENGTH))
            return Reply.Error(ErrorCode.InvalidRequest, "a room name is 1-64 letters, digits or _ - .");
        if (options.CustomProperties == null || options.LobbyProperties == null)
            return Reply.Error(ErrorCode.InvalidRequest, "room options need their property tables");
        if (options.MaxPlayers < 0 || options.MaxPlayers > ProtocolLimits.MAX_PLAYERS_PER_ROOM)
            return Reply.Error(ErrorCode.LimitExceeded, $"a room holds 1 to {ProtocolLimits.MAX_PLAYERS_PER_ROOM} players (0 for the server's default)");
        // The upper bound of 300000 ms is five minutes, and both ends are allowed.
        if (options.EmptyRoomTtlMs < 0 || options.EmptyRoomTtlMs > 300_000)
            return Reply.Error(ErrorCode.InvalidRequest, "an empty room lives 0 to 300000 ms");
        // CheckKeys enforces the same number, but its message speaks of one update; testing here
        // first gives wording that fits a new room.
        if (options.CustomProperties.Count > ProtocolLimits.MAX_ROOM_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"a room has at most {ProtocolLimits.MAX_ROOM_PROPERTIES} properties");
        if (CheckKeys(options.CustomProperties, "room property") is { } keyError) return keyError;
        // Null is refused only at creation; the update requests do not make this test.
        if (options.CustomProperties.Values.Any(v => v.IsNull)) return Reply.Error(ErrorCode.InvalidRequest, "a new room's property cannot be null");
        if (options.LobbyProperties.Length > ProtocolLimits.MAX_LOBBY_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_LOBBY_PROPERTIES} lobby-listed properties");
        if (options.LobbyProperties.Any(k => !ProtocolLimits.IsValidName(k, ProtocolLimits.MAX_KEY_LENGTH)))
            return Reply.Error(ErrorCode.InvalidRequest, "a lobby-listed property name is 1-64 letters, digits or _ - .");
        return null;
    }

    /// <summary>
    /// Shared by expected, player and room properties; the word in what only shapes the error text.
    /// The count is tested before the keys, so an oversized table is refused without walking it. An
    /// empty table passes.
    /// </summary>
    static Reply? CheckKeys(Dictionary<string, PropertyValue>? properties, string what)
    {
        if (properties == null) return Reply.Error(ErrorCode.InvalidRequest, $"no {what} table");
        if (properties.Count > ProtocolLimits.MAX_ROOM_PROPERTIES)
            return Reply.Error(ErrorCode.LimitExceeded, $"at most {ProtocolLimits.MAX_ROOM_PROPERTIES} {what} keys in one update");
        foreach (var key in properties.Keys)
            if (!ProtocolLimits.IsValidName(key, ProtocolLimits.MAX_KEY_LENGTH))
                return Reply.Error(ErrorCode.InvalidRequest, $"a {what} key is 1-64 letters, digits or _ - .");
        return null;
    }
}
