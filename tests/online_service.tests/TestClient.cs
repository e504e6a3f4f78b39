/*
 * Drives a RoomClient through a DeliveryQueue that a background thread drains. Callbacks delivered
 * by a drain become short strings in m_events, such as entered:2, which Has, Count and
 * WaitForAsync conditions match by prefix. Run posts work to the same queue and blocks the caller
 * until it is done, so tests read and change client state on the loop thread, between callbacks.
 * ConnectAsync is the usual start, JoinRandomAsync the usual next step, and DisposeAsync ends the
 * loop.
 */
using System.Collections.Concurrent;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

/// <summary>
/// A real room client whose delivery queue is drained by a thread of its own, standing in for a game's
/// frame loop. It records every callback and the thread it ran on.
/// </summary>
sealed class TestClient : IRoomCallbacks, IAsyncDisposable
{
    /// <summary>
    /// Bounds a single Run as well as a whole WaitForAsync.
    /// </summary>
    public static readonly TimeSpan WAIT = TimeSpan.FromSeconds(15);

    readonly DeliveryQueue m_queue = new();
    readonly Thread m_loop;
    /// <summary>
    /// Written by the disposing thread and read by the loop, so it is volatile for the loop to
    /// notice the change.
    /// </summary>
    volatile bool m_stop;
    /// <summary>
    /// The loop thread adds while test threads read, hence a concurrent queue, copied to an array
    /// for callers.
    /// </summary>
    readonly ConcurrentQueue<string> m_events = new();
    readonly ConcurrentQueue<string> m_log = new();

    public RoomClient Client { get; }
    public int LoopThreadId { get; private set; }
    /// <summary>Callbacks that ran on another thread than the loop's.</summary>
    public int WrongThreadCallbacks;
    /// <summary>
    /// Not thread-safe: OnRemoteCall adds to it on the loop thread, so read it inside Run.
    /// </summary>
    public List<RemoteCall> Calls { get; } = new();
    public List<string> Levels { get; } = new();
    public Action<string>? OnEvent { get; set; }

    public TestClient(Uri url, string nickName = "", string version = "1.0", IReadOnlyList<TimeSpan>? reconnectDelays = null,
        bool autoReconnect = true)
    {
        Client = new RoomClient(new RoomClientOptions
        {
            ServerUrl = url,
            Delivery = m_queue,
            AppVersion = version,
            NickName = nickName,
            Log = (level, message) => m_log.Enqueue($"{level}: {message}"),
            ReconnectDelays = reconnectDelays ?? [TimeSpan.FromMilliseconds(100)],
            AutoReconnect = autoReconnect,
        });
        Client.AddCallbacks(this);
        var started = new ManualResetEventSlim();
        m_loop = new Thread(() =>
        {
            LoopThreadId = Environment.CurrentManagedThreadId;
            started.Set();
            while (!m_stop)
            {
                // Sleeps only when the drain returned 0, so a busy queue is emptied without pauses
                // and an idle one costs little.
                if (m_queue.Drain() == 0) Thread.Sleep(1);
            }
        })
        { IsBackground = true, Name = "test frame loop" };
        m_loop.Start();
        // LoopThreadId has to be set before the first callback, as Record would otherwise count a
        // callback on the right thread as a wrong one.
        started.Wait();
    }

    public static async Task<TestClient> ConnectAsync(Uri url, string nickName = "", string version = "1.0",
        IReadOnlyList<TimeSpan>? reconnectDelays = null, bool autoReconnect = true)
    {
        var client = new TestClient(url, nickName, version, reconnectDelays, autoReconnect);
        client.Run(c => c.Connect());
        await client.WaitForAsync(() => client.Has("connected"));
        return client;
    }

    public IReadOnlyList<string> Events => m_events.ToArray();
    public IReadOnlyList<string> LogLines => m_log.ToArray();

    /// <summary>
    /// Matching is by prefix, so "call:" covers all remote calls, and "entered:2" would also match
    /// actor 20.
    /// </summary>
    public bool Has(string prefix) => m_events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal));
    public int Count(string prefix) => m_events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Runs on the loop thread, as a game would call the client from its frame.</summary>
    public T Run<T>(Func<RoomClient, T> action)
    {
        // Keeps code that waits on the task from continuing on the loop thread inside SetResult,
        // which would hold up the drain.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_queue.Post(_ =>
        {
            // An exception from the action goes to the caller through the task instead of escaping
            // into the loop.
            try { done.SetResult(action(Client)); }
            catch (Exception e) { done.SetException(e); }
        }, null);
        // Must not be called on the loop thread: the posted work could not run while this blocks,
        // and the wait would end in a TimeoutException. GetResult rethrows the action's own
        // exception, not an AggregateException.
        return done.Task.WaitAsync(WAIT).GetAwaiter().GetResult();
    }

    public void Run(Action<RoomClient> action) => Run(c => { action(c); return true; });

    public async Task WaitForAsync(Func<bool> condition, string? what = null)
    {
        var deadline = DateTime.UtcNow + WAIT;
        // The condition runs on the loop thread and may therefore read client state directly. It
        // is tested at least once before the deadline is looked at.
        while (!Run(_ => condition()))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"waited for {what ?? "a condition"}; events: {string.Join(" | ", Events)}; log: {string.Join(" | ", LogLines)}");
            await Task.Delay(5);
        }
    }

    public Task JoinRandomAsync(JoinRandomRequest request)
    {
        // Counted before the request, so that a failure from an earlier join does not end this
        // wait. With one failure already logged, only a second one does.
        int failures = Count("failed:");
        Assert.True(Run(c => c.JoinRandomOrCreateRoom(request)));
        return WaitForAsync(() => Client.InRoom || Count("failed:") > failures, "a join");
    }

    /// <summary>
    /// create: false leaves CreateOptions null, which makes the request join-only; props and listed
    /// then have no effect.
    /// </summary>
    public static JoinRandomRequest Random(string lobby = "L", int maxPlayers = 4, string? filter = null,
        Dictionary<string, PropertyValue>? props = null, string[]? listed = null, bool create = true) => new()
        {
            Lobby = new LobbyRef(lobby, LobbyKind.SqlFilter),
            Mode = MatchmakingMode.FillRoom,
            Filter = filter,
            CreateOptions = create
            ? new RoomOptions { MaxPlayers = maxPlayers, CustomProperties = props ?? new(), LobbyProperties = listed ?? [] }
            : null,
        };

    void Record(string e)
    {
        // Callbacks on wrong threads could run side by side, so the count goes up atomically.
        if (Environment.CurrentManagedThreadId != LoopThreadId) Interlocked.Increment(ref WrongThreadCallbacks);
        m_events.Enqueue(e);
        OnEvent?.Invoke(e);
    }

    void IRoomCallbacks.OnConnectedToMaster() => Record("connected");
    void IRoomCallbacks.OnDisconnected(DisconnectCause cause) => Record("disconnected:" + cause);
    void IRoomCallbacks.OnCreatedRoom() => Record("created");
    void IRoomCallbacks.OnJoinedRoom() => Record("joined:" + Client.CurrentRoom!.Name);
    void IRoomCallbacks.OnCreateRoomFailed(ErrorCode code, string message) => Record($"failed:create:{code}:{message}");
    void IRoomCallbacks.OnJoinRoomFailed(ErrorCode code, string message) => Record($"failed:join:{code}:{message}");
    void IRoomCallbacks.OnJoinRandomFailed(ErrorCode code, string message) => Record($"failed:random:{code}:{message}");
    void IRoomCallbacks.OnLeftRoom() => Record("left");
    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => Record("entered:" + player.ActorNumber);
    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Record($"playerleft:{player.ActorNumber}:{(player.IsInactive ? "inactive" : "gone")}");
    /// <summary>
    /// Sorted by key, so that an update of several properties always gives the same text.
    /// </summary>
    void IRoomCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, PropertyValue> changed) =>
        Record($"props:{player.ActorNumber}:{string.Join(",", changed.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))}");
    void IRoomCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, PropertyValue> changed) =>
        Record($"roomprops:{string.Join(",", changed.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))}");
    void IRoomCallbacks.OnMasterClientSwitched(RoomPlayer newMasterClient) => Record("master:" + newMasterClient.ActorNumber);
    void IRoomCallbacks.OnRemoteCall(RemoteCall call)
    {
        // Added before the event is recorded, so a test that has seen the call event finds the
        // call in the list.
        Calls.Add(call);
        Record($"call:{call.Method}:{string.Join(",", call.Args)}:{call.SenderActorNumber}{(call.FromBuffer ? ":buffered" : "")}");
    }
    void IRoomCallbacks.OnLevelLoad(string level)
    {
        Levels.Add(level);
        Record("level:" + level);
    }
    void IRoomCallbacks.OnRequestFailed(string request, ErrorCode code, string message) => Record($"refused:{request}:{code}");

    /// <summary>Every test that used a client checks, here, that all its callbacks ran on its loop thread.</summary>
    public async ValueTask DisposeAsync()
    {
        // The client goes first, while the loop still drains the queue it delivers to. Only then
        // is the loop stopped and joined, after which the count of wrong-thread callbacks from the
        // loop can no longer change.
        await Client.DisposeAsync();
        m_stop = true;
        m_loop.Join();
        Assert.True(WrongThreadCallbacks == 0, $"{WrongThreadCallbacks} callbacks ran off the loop thread");
    }
}
