/*
 * Wraps one room client for the load runs and turns its callbacks into things a run can await. The
 * constructor registers the peer with its client; connecting and joining then complete Connected
 * and Joined, while each incoming call is counted, timed and, if the local player sent it,
 * released to OwnEchoes.
 */
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>A room client whose callbacks run inline on SignalR's thread: the figures are the service's, not a frame loop's.</summary>
sealed class BenchPeer : IRoomCallbacks
{
    sealed class InlineContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }

    readonly int m_index;
    readonly LatencyRecorder? m_recorder;
    /// <summary>
    /// A field, not a property, because Interlocked takes it by reference, here and in RoomSide.
    /// </summary>
    public long Received;

    public RoomClient Client { get; }
    public TaskCompletionSource Connected { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Released for each of this peer's own calls that came back.</summary>
    public SemaphoreSlim OwnEchoes { get; } = new(0);

    public BenchPeer(int index, Uri url, LatencyRecorder? recorder)
    {
        m_index = index;
        m_recorder = recorder;
        Client = new RoomClient(new RoomClientOptions { ServerUrl = url, Delivery = new InlineContext(), AppVersion = "bench", NickName = "p" + index });
        Client.AddCallbacks(this);
    }

    public void OnConnectedToMaster() => Connected.TrySetResult();

    public void OnJoinedRoom() => Joined.TrySetResult();

    /// <summary>
    /// The three failure callbacks fault the task that a successful join completes, so awaiting
    /// Joined throws instead of hanging.
    /// </summary>
    public void OnJoinRoomFailed(ErrorCode code, string message) => Joined.TrySetException(new InvalidOperationException(message));

    public void OnJoinRandomFailed(ErrorCode code, string message) => Joined.TrySetException(new InvalidOperationException(message));

    public void OnCreateRoomFailed(ErrorCode code, string message) => Joined.TrySetException(new InvalidOperationException(message));

    public void OnRemoteCall(RemoteCall call)
    {
        Interlocked.Increment(ref Received);
        // The first argument has to be the sender's Stopwatch stamp, which the recorder subtracts
        // from the current time.
        m_recorder?.Add(m_index, call.Args[0].AsLong());
        if (call.Sender?.IsLocal == true) OwnEchoes.Release();
    }
}
