using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Client;

/// <summary>
/// A connection to the room service. Call its methods on the delivering thread (the game's main thread);
/// every callback and every change of <see cref="CurrentRoom"/> happens there too: SignalR's handlers, which
/// run on pool threads, only post to <see cref="RoomClientOptions.Delivery"/>. After a drop it reconnects by
/// itself and takes its room slot back with the rejoin token.
/// </summary>
public sealed class RoomClient : IAsyncDisposable
{
    readonly RoomClientOptions m_options;
    readonly SynchronizationContext m_delivery;
    readonly List<IRoomCallbacks> m_callbacks = new();
    IRoomCallbacks[] m_callbackArray = [];
    readonly object m_gate = new();
    // Made once, so a post allocates only the work's own closure.
    readonly SendOrPostCallback m_runPosted;
    HubConnection? m_connection;
    CancellationTokenSource? m_stop;
    Task? m_supervisor;
    volatile int m_state;
    volatile RejoinTicket? m_rejoin;
    volatile string m_nickName;
    volatile string? m_lastConnectError;
    volatile string m_appVersion;
    volatile string m_userId = "";
    Room? m_room;
    /// <summary>The room a lost connection took, until the rejoin's outcome: the client claims no room meanwhile.</summary>
    string? m_lostRoom;
    bool m_joinPending;
    bool m_autoSync;
    bool m_levelDelivered;

    public RoomClient(RoomClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_options = options;
        m_delivery = options.Delivery ?? throw new ArgumentException("a delivery context is required", nameof(options));
        m_nickName = options.NickName;
        m_appVersion = options.AppVersion;
        m_runPosted = RunPosted;
    }

    public Uri ServerUrl => m_options.ServerUrl;
    public ClientState State => (ClientState)m_state;
    /// <summary>Connected to the service and ready for matchmaking.</summary>
    public bool IsConnected => State == ClientState.Connected;

    /// <summary>Why the latest connection attempt failed; null until one has.</summary>
    public string? LastConnectError => m_lastConnectError;
    /// <summary>False from a lost connection until the room is rejoined: a room the server may have lost is not claimed.</summary>
    public bool InRoom => m_room != null;
    public Room? CurrentRoom => m_room;
    public RoomPlayer? LocalPlayer => m_room?.LocalPlayer;
    public bool IsMasterClient => m_room?.LocalPlayer is { IsMasterClient: true };
    /// <summary>The slot of the current (or lost) room this client may take back; null when there is none.</summary>
    public RejoinTicket? Ticket => m_rejoin;

    /// <summary>Given by the server on connecting; the slot's own after a rejoin.</summary>
    public string UserId => m_userId;

    /// <summary>Sent with the hello; clients of different versions never meet. Takes effect on the next connection.</summary>
    public string AppVersion
    {
        get => m_appVersion;
        set => m_appVersion = value ?? "";
    }

    /// <summary>The name other players see. Setting it while connected tells the service at once.</summary>
    public string NickName
    {
        get => m_nickName;
        set
        {
            m_nickName = value ?? "";
            if (IsConnected) Send(RoomHubMethods.SET_NICKNAME, m_nickName);
        }
    }

    /// <summary>
    /// Follow the master client's level loads through <see cref="IRoomCallbacks.OnLevelLoad"/>, also one made
    /// before this client joined. Turning it on in a room whose level was not yet followed reports that level.
    /// </summary>
    public bool AutomaticallySyncScene
    {
        get => m_autoSync;
        set
        {
            m_autoSync = value;
            if (value && m_room?.Level is { } level && !m_levelDelivered) DeliverLevel(level);
        }
    }

    public void AddCallbacks(IRoomCallbacks callbacks)
    {
        if (m_callbacks.Contains(callbacks)) return;
        m_callbacks.Add(callbacks);
        m_callbackArray = m_callbacks.ToArray();
    }

    public void RemoveCallbacks(IRoomCallbacks callbacks)
    {
        if (m_callbacks.Remove(callbacks)) m_callbackArray = m_callbacks.ToArray();
    }

    /// <summary>Starts connecting; nothing happens when already connected or connecting.</summary>
    public void Connect()
    {
        lock (m_gate)
        {
            if (m_supervisor != null) return;
            m_state = (int)ClientState.Connecting;
            m_stop?.Dispose();
            m_stop = new CancellationTokenSource();
            var token = m_stop.Token;
            m_supervisor = Task.Run(() => SuperviseAsync(token));
        }
    }

    /// <summary>Closes the connection and stops reconnecting; the room is left (its slot kept for the slot time).</summary>
    public async Task DisconnectAsync()
    {
        Task? supervisor;
        lock (m_gate)
        {
            supervisor = m_supervisor;
            m_stop?.Cancel();
        }
        if (supervisor != null)
        {
            try { await supervisor.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        lock (m_gate)
        {
            if (m_supervisor == supervisor) m_supervisor = null;
            m_state = (int)ClientState.Disconnected;
        }
        m_rejoin = null;
        Post(() =>
        {
            bool wasInRoom = m_room != null;
            m_room = null;
            m_joinPending = false;
            // After a drop the game was told already; only a live connection's end is news.
            if (supervisor != null) Deliver(c => c.OnDisconnected(DisconnectCause.ClientDisconnect));
            else if (wasInRoom) Deliver(c => c.OnLeftRoom());
        });
    }

    public void Disconnect() => _ = DisconnectAsync();

    public ValueTask DisposeAsync() => new(DisconnectAsync());

    /// <summary>
    /// Joins a random room that matches, or creates one with <see cref="JoinRandomRequest.CreateOptions"/>
    /// (when set) if none does. The outcome arrives as <see cref="IRoomCallbacks.OnJoinedRoom"/> (after
    /// <see cref="IRoomCallbacks.OnCreatedRoom"/> when it made the room) or <see cref="IRoomCallbacks.OnJoinRandomFailed"/>.
    /// Returns false, doing nothing, when not connected, already in a room or already joining.
    /// </summary>
    public bool JoinRandomOrCreateRoom(JoinRandomRequest request) =>
        Join(RoomHubMethods.JOIN_RANDOM, request, (c, code, message) => c.OnJoinRandomFailed(code, message));

    public bool CreateRoom(CreateRoomRequest request) =>
        Join(RoomHubMethods.CREATE_ROOM, request, (c, code, message) => c.OnCreateRoomFailed(code, message));

    /// <summary>
    /// Takes back a slot kept from an earlier connection (another run of the app, say). The outcome arrives as
    /// <see cref="IRoomCallbacks.OnJoinedRoom"/> or <see cref="IRoomCallbacks.OnJoinRoomFailed"/>.
    /// </summary>
    public bool RejoinRoom(RejoinTicket ticket) =>
        Join(RoomHubMethods.REJOIN, new RejoinRequest { RoomName = ticket.RoomName, Token = ticket.Token },
            (c, code, message) => c.OnJoinRoomFailed(code, message));

    public bool JoinRoom(string roomName) =>
        Join(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = roomName }, (c, code, message) => c.OnJoinRoomFailed(code, message));

    /// <summary>
    /// Leaves the current room; with <paramref name="becomeInactive"/> the server keeps the slot for its slot time.
    /// <see cref="IRoomCallbacks.OnLeftRoom"/> follows once the server has taken the player out.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive)
    {
        if (m_room == null) return false;
        m_rejoin = null;
        return Send(RoomHubMethods.LEAVE_ROOM, becomeInactive);
    }

    /// <summary>Sets several properties of the local player in one update (a null value removes the key).</summary>
    public bool SetLocalPlayerProperties(IReadOnlyDictionary<string, PropertyValue> properties) =>
        m_room != null && SetPlayerProperties(m_room.LocalActorNumber, properties);

    /// <summary>The server accepts only the local player's own actor number; any other is refused.</summary>
    public bool SetPlayerProperties(int actorNumber, IReadOnlyDictionary<string, PropertyValue> properties) =>
        Send(RoomHubMethods.SET_PLAYER_PROPERTIES, new SetPlayerPropertiesRequest
        {
            ActorNumber = actorNumber,
            Properties = new Dictionary<string, PropertyValue>(properties),
        });

    public bool SetRoomProperties(IReadOnlyDictionary<string, PropertyValue> properties) =>
        Send(RoomHubMethods.SET_ROOM, new SetRoomRequest { Properties = new Dictionary<string, PropertyValue>(properties) });

    /// <summary>Open or close the room to new players; the master client only.</summary>
    public bool SetRoomOpen(bool open) => Send(RoomHubMethods.SET_ROOM, new SetRoomRequest { IsOpen = open });

    /// <summary>Show or hide the room in its lobby; the master client only.</summary>
    public bool SetRoomVisible(bool visible) => Send(RoomHubMethods.SET_ROOM, new SetRoomRequest { IsVisible = visible });

    /// <summary>A remote call through the server to <paramref name="target"/>; the server stamps the sender.</summary>
    public bool Call(string method, CallTarget target, params PropertyValue[] args) =>
        Send(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = method, Target = target, Args = args });

    /// <summary>The master client asks every client of the room (itself included) to load this level.</summary>
    public bool LoadLevel(string level) => Send(RoomHubMethods.LOAD_LEVEL, level);

    bool Join<T>(string method, T request, Action<IRoomCallbacks, ErrorCode, string> onFailed)
    {
        if (m_room != null || m_joinPending || m_rejoin != null)
        {
            Log(RoomLogLevel.Warning, $"{method} ignored: {(m_room != null ? "already in a room" : m_joinPending ? "a join is under way" : "the lost room's rejoin is under way")}");
            return false;
        }
        var connection = LiveConnection();
        if (connection == null)
        {
            Log(RoomLogLevel.Warning, $"{method} ignored: not connected");
            return false;
        }
        m_joinPending = true;
        _ = InvokeJoinAsync(connection, method, request, onFailed);
        return true;
    }

    async Task InvokeJoinAsync<T>(HubConnection connection, string method, T request, Action<IRoomCallbacks, ErrorCode, string> onFailed)
    {
        Reply reply;
        try
        {
            reply = await connection.InvokeAsync<Reply>(method, request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            reply = Reply.Error(ErrorCode.InvalidRequest, e.Message);
        }
        if (reply.IsOk) return;
        Log(RoomLogLevel.Warning, $"{method} refused: {reply}");
        Post(() =>
        {
            m_joinPending = false;
            Deliver(c => onFailed(c, reply.Code, reply.Message));
        });
    }

    bool Send(string method, object argument)
    {
        var connection = LiveConnection();
        if (connection == null)
        {
            Post(() => Deliver(c => c.OnRequestFailed(method, ErrorCode.NotConnected, "not connected to the room service")));
            return false;
        }
        _ = SendAsync(connection, method, argument);
        return true;
    }

    async Task SendAsync(HubConnection connection, string method, object argument)
    {
        try
        {
            await connection.SendAsync(method, argument).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log(RoomLogLevel.Warning, $"{method} not sent: {e.Message}");
            Post(() => Deliver(c => c.OnRequestFailed(method, ErrorCode.NotConnected, e.Message)));
        }
    }

    HubConnection? LiveConnection()
    {
        lock (m_gate) return State == ClientState.Connected ? m_connection : null;
    }

    async Task SuperviseAsync(CancellationToken stop)
    {
        int attempt = 0;
        while (!stop.IsCancellationRequested)
        {
            bool wasConnected = false;
            var connection = Build();
            var closed = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
            connection.Closed += e =>
            {
                closed.TrySetResult(e);
                return Task.CompletedTask;
            };
            try
            {
                await connection.StartAsync(stop).ConfigureAwait(false);
                var hello = await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO,
                    new HelloRequest { AppVersion = m_appVersion, NickName = m_nickName }, stop).ConfigureAwait(false);
                if (!hello.Result.IsOk)
                {
                    // A refused hello (a malformed version or name) would be refused again: stop here.
                    Log(RoomLogLevel.Error, $"the room service refused the hello: {hello.Result}");
                    m_state = (int)ClientState.Disconnected;
                    lock (m_gate) m_supervisor = null;
                    Post(() => Deliver(c => c.OnDisconnected(DisconnectCause.ConnectFailed)));
                    await connection.DisposeAsync().ConfigureAwait(false);
                    return;
                }
                m_userId = hello.UserId;
                lock (m_gate)
                {
                    m_connection = connection;
                    m_state = (int)ClientState.Connected;
                }
                wasConnected = true;
                attempt = 0;
                Log(RoomLogLevel.Info, $"connected to {m_options.ServerUrl} as {hello.UserId}");
                Post(() => Deliver(c => c.OnConnectedToMaster()));
                if (m_rejoin is { } ticket) await RejoinAsync(connection, ticket, stop).ConfigureAwait(false);
                await closed.Task.WaitAsync(stop).ConfigureAwait(false);
                Log(RoomLogLevel.Warning, $"connection lost: {closed.Task.Result?.Message ?? "closed by the server"}");
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                // Told to the owner through OnDisconnected too, whose retry policy decides how loud a failure is.
                m_lastConnectError = e.Message;
                Log(RoomLogLevel.Info, $"could not connect to {m_options.ServerUrl}: {e.Message}");
            }
            finally
            {
                lock (m_gate)
                {
                    if (m_connection == connection) m_connection = null;
                    if (!stop.IsCancellationRequested)
                        m_state = (int)(m_options.AutoReconnect ? ClientState.Reconnecting : ClientState.Disconnected);
                }
                await connection.DisposeAsync().ConfigureAwait(false);
            }
            if (stop.IsCancellationRequested) return;
            var cause = wasConnected ? DisconnectCause.ConnectionLost : DisconnectCause.ConnectFailed;
            // Without auto-reconnect the game reconnects, perhaps from this very callback: be ready for it first.
            if (!m_options.AutoReconnect)
                lock (m_gate) m_supervisor = null;
            Post(() =>
            {
                m_joinPending = false;
                var lost = m_room;
                if (lost != null)
                {
                    m_room = null;
                    m_lostRoom = lost.Name;
                }
                Deliver(c => c.OnDisconnected(cause));
                // With no slot to take back (it was being left), the room is gone now.
                if (lost != null && m_rejoin == null)
                {
                    m_lostRoom = null;
                    Deliver(c => c.OnLeftRoom());
                }
            });
            if (!m_options.AutoReconnect) return;
            var delays = m_options.ReconnectDelays;
            var delay = delays.Count == 0 ? TimeSpan.FromSeconds(1) : delays[Math.Min(attempt, delays.Count - 1)];
            attempt++;
            try { await Task.Delay(delay, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    async Task RejoinAsync(HubConnection connection, RejoinTicket ticket, CancellationToken stop)
    {
        Reply reply;
        try
        {
            reply = await connection.InvokeAsync<Reply>(RoomHubMethods.REJOIN,
                new RejoinRequest { RoomName = ticket.RoomName, Token = ticket.Token }, stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            reply = Reply.Error(ErrorCode.InvalidRequest, e.Message);
        }
        if (reply.IsOk) return;
        Log(RoomLogLevel.Warning, $"could not rejoin room '{ticket.RoomName}': {reply}");
        if (m_rejoin == ticket) m_rejoin = null;
        Post(() =>
        {
            if (m_room?.Name != ticket.RoomName && m_lostRoom != ticket.RoomName) return;
            // The game hears of a lost room, so its lobby can find another at once.
            m_room = null;
            m_lostRoom = null;
            Deliver(c => c.OnLeftRoom());
            Deliver(c => c.OnJoinRoomFailed(reply.Code, reply.Message));
        });
    }

    HubConnection Build()
    {
        var url = new Uri(m_options.ServerUrl, RoomHubMethods.HUB_PATH);
        var connection = new HubConnectionBuilder()
            .WithUrl(url, HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        connection.ServerTimeout = m_options.ServerTimeout;
        connection.KeepAliveInterval = m_options.ServerTimeout / 4;
        // The handlers only record what must be known before the next event (the rejoin ticket) and post.
        connection.On<RoomSnapshot>(RoomClientEvents.JOINED, s =>
        {
            m_rejoin = new RejoinTicket(s.Name, s.RejoinToken);
            Post(() => OnJoined(s));
        });
        connection.On<LeftRoomMessage>(RoomClientEvents.LEFT, m => Post(() => OnLeft(m)));
        connection.On<PlayerInfo>(RoomClientEvents.PLAYER_ENTERED, m => Post(() => OnPlayerEntered(m)));
        connection.On<PlayerLeftMessage>(RoomClientEvents.PLAYER_LEFT, m => Post(() => OnPlayerLeft(m)));
        connection.On<PlayerChangedMessage>(RoomClientEvents.PLAYER_CHANGED, m => Post(() => OnPlayerChanged(m)));
        connection.On<RoomChangedMessage>(RoomClientEvents.ROOM_CHANGED, m => Post(() => OnRoomChanged(m)));
        connection.On<int>(RoomClientEvents.MASTER_CHANGED, a => Post(() => OnMasterChanged(a)));
        connection.On<RemoteCallMessage>(RoomClientEvents.REMOTE_CALL, m => Post(() => OnRemoteCall(m)));
        connection.On<string>(RoomClientEvents.LEVEL_LOADED, l => Post(() => OnLevelLoaded(l)));
        connection.On<RequestFailedMessage>(RoomClientEvents.REQUEST_FAILED, m =>
        {
            Log(RoomLogLevel.Warning, $"{m.Request} refused: {m.Code}: {m.Message}");
            Post(() => Deliver(c => c.OnRequestFailed(m.Request, m.Code, m.Message)));
        });
        return connection;
    }

    void OnJoined(RoomSnapshot snapshot)
    {
        m_joinPending = false;
        var room = new Room(snapshot);
        m_room = room;
        m_lostRoom = null;
        m_levelDelivered = false;
        if (room.LocalPlayer is { } local && local.UserId.Length > 0) m_userId = local.UserId;
        if (snapshot.Created) Deliver(c => c.OnCreatedRoom());
        Deliver(c => c.OnJoinedRoom());
        foreach (var call in snapshot.BufferedCalls)
        {
            if (m_room != room) return;
            var remote = new RemoteCall(call, room.GetPlayer(call.SenderActor), fromBuffer: true);
            Deliver(c => c.OnRemoteCall(remote));
        }
        if (m_room == room && m_autoSync && room.Level is { } level) DeliverLevel(level);
    }

    void OnLeft(LeftRoomMessage message)
    {
        if (m_room?.Name != message.RoomName) return;
        if (m_rejoin?.RoomName == message.RoomName) m_rejoin = null;
        m_room = null;
        Deliver(c => c.OnLeftRoom());
    }

    void OnPlayerEntered(PlayerInfo info)
    {
        if (m_room == null) return;
        var player = m_room.AddOrReplace(info);
        Deliver(c => c.OnPlayerEnteredRoom(player));
    }

    void OnPlayerLeft(PlayerLeftMessage message)
    {
        if (m_room?.GetPlayer(message.ActorNumber) is not { } player) return;
        m_room.MarkLeft(player, message.BecameInactive);
        Deliver(c => c.OnPlayerLeftRoom(player));
    }

    void OnPlayerChanged(PlayerChangedMessage message)
    {
        if (m_room?.GetPlayer(message.ActorNumber) is not { } player) return;
        if (message.NickName != null) player.NickName = message.NickName;
        player.Apply(message.Properties);
        Deliver(c => c.OnPlayerPropertiesUpdate(player, message.Properties));
    }

    void OnRoomChanged(RoomChangedMessage message)
    {
        if (m_room == null) return;
        if (message.IsOpen is bool open) m_room.IsOpen = open;
        if (message.IsVisible is bool visible) m_room.IsVisible = visible;
        m_room.ApplyProperties(message.Properties);
        if (message.Properties.Count > 0) Deliver(c => c.OnRoomPropertiesUpdate(message.Properties));
    }

    void OnMasterChanged(int actorNumber)
    {
        if (m_room == null) return;
        m_room.MasterClientActorNumber = actorNumber;
        if (m_room.GetPlayer(actorNumber) is { } master) Deliver(c => c.OnMasterClientSwitched(master));
    }

    void OnRemoteCall(RemoteCallMessage message)
    {
        if (m_room == null) return;
        var call = new RemoteCall(message, m_room.GetPlayer(message.SenderActor), fromBuffer: false);
        Deliver(c => c.OnRemoteCall(call));
    }

    void OnLevelLoaded(string level)
    {
        if (m_room == null) return;
        m_room.Level = level;
        m_levelDelivered = false;
        if (m_autoSync) DeliverLevel(level);
    }

    void DeliverLevel(string level)
    {
        m_levelDelivered = true;
        Deliver(c => c.OnLevelLoad(level));
    }

    void Post(Action action) => m_delivery.Post(m_runPosted, action);

    void RunPosted(object? state)
    {
        try { ((Action)state!)(); }
        catch (Exception e) { Log(RoomLogLevel.Error, "room client: " + e); }
    }

    /// <summary>Runs one callback on every listener; a throwing listener is logged with its stack and the rest still run.</summary>
    void Deliver(Action<IRoomCallbacks> call)
    {
        // A listener added or removed by a callback takes effect from the next event.
        foreach (var callbacks in m_callbackArray)
        {
            try { call(callbacks); }
            catch (Exception e) { Log(RoomLogLevel.Error, $"a room callback of {callbacks.GetType().Name} threw: {e}"); }
        }
    }

    void Log(RoomLogLevel level, string message) => m_options.Log?.Invoke(level, message);
}
