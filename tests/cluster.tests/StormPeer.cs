using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster.Tests;

/// <summary>
/// A room client for crowds: its callbacks run on SignalR's own thread (one connection's handlers run one at
/// a time), so hundreds of them need no frame loop each. Read its room only once the crowd is quiet.
/// </summary>
sealed class StormPeer : IRoomCallbacks, IAsyncDisposable
{
    sealed class InlineContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }

    public StormPeer(Uri url, string nickName)
    {
        Client = new RoomClient(new RoomClientOptions { ServerUrl = url, Delivery = new InlineContext(), AppVersion = "1.0", NickName = nickName });
        Client.AddCallbacks(this);
    }

    public RoomClient Client { get; }
    public TaskCompletionSource Connected { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void OnConnectedToMaster() => Connected.TrySetResult();

    public void OnJoinedRoom() => Joined.TrySetResult();

    public void OnJoinRandomFailed(ErrorCode code, string message) => Joined.TrySetException(new InvalidOperationException($"{code}: {message}"));

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
