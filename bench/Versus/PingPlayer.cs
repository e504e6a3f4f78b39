using System.Diagnostics;
using Game;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Versus;

/// <summary>
/// One device measuring its round trip the way a versus battle does at its start: a call to everybody, timed
/// until it comes back to this device. Paced, the calls are delivered in 60 Hz frames as the game's loop does;
/// unpaced, each is handled on the connection's own thread as it arrives (the service's trip alone).
/// </summary>
sealed class PingPlayer : IRoomCallbacks, IAsyncDisposable
{
    readonly DeliveryQueue? m_queue;
    readonly bool m_paced;
    long m_sentAt = -1;
    volatile bool m_joined;
    int m_wanted;

    public PingPlayer(Uri server, string name, bool paced)
    {
        m_paced = paced;
        SynchronizationContext delivery = paced ? m_queue = new DeliveryQueue() : new Inline();
        Client = new RoomClient(new RoomClientOptions
        {
            ServerUrl = server,
            Delivery = delivery,
            NickName = name,
            AppVersion = "versus-bench",
            AutoReconnect = false,
            Log = (level, message) => { if (level >= RoomLogLevel.Warning) Console.WriteLine($"{name}: {message}"); },
        });
        Client.AddCallbacks(this);
    }

    public RoomClient Client { get; }
    public List<double> RoundTrips { get; } = new();
    public bool InRoomWith(int players) => m_joined && Client.CurrentRoom?.PlayerCount == players;
    public bool Done => RoundTrips.Count >= m_wanted;

    public void OnJoinedRoom() => m_joined = true;

    /// <summary>Runs what the connection delivered (paced only); sends the next ping when none is out.</summary>
    public void Frame()
    {
        m_queue?.Drain();
    }

    public void StartPinging(int count)
    {
        m_wanted = count;
        Ping();
    }

    void Ping()
    {
        m_sentAt = Stopwatch.GetTimestamp();
        Client.Call(VersusSession.PING, CallTarget.All);
    }

    public void OnRemoteCall(RemoteCall call)
    {
        if (call.Method != VersusSession.PING || call.SenderActorNumber != Client.LocalPlayer?.ActorNumber || m_sentAt < 0)
        {
            return;
        }
        RoundTrips.Add((Stopwatch.GetTimestamp() - m_sentAt) / (double)Stopwatch.Frequency);
        m_sentAt = -1;
        if (RoundTrips.Count < m_wanted)
        {
            // The service allows a connection 100 calls a second: one ping a frame keeps well under it.
            if (m_paced)
            {
                Ping();
            }
            else
            {
                _ = Task.Delay(TimeSpan.FromSeconds(1.0 / 60)).ContinueWith(_ => Ping(), TaskScheduler.Default);
            }
        }
    }

    public async ValueTask DisposeAsync() => await Client.DisposeAsync();

    /// <summary>Delivers on the thread that posts: the connection's own.</summary>
    sealed class Inline : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }
}
