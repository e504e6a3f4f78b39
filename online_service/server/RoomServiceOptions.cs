namespace Spherefront.Online.Server;

/// <summary>The service's own limits and timings; the protocol's fixed bounds are in ProtocolLimits.</summary>
public sealed class RoomServiceOptions
{
    /// <summary>How long a dropped or inactive player's slot (actor number, properties, buffered calls) is kept.</summary>
    public TimeSpan SlotKeepTime { get; set; } = TimeSpan.FromSeconds(20);
    /// <summary>Room size when a request asks for 0 (any), and the cap on what a request may ask.</summary>
    public int DefaultMaxPlayers { get; set; } = 16;
    /// <summary>Requests a connection may make per second on average...</summary>
    public double RequestsPerSecond { get; set; } = 100;
    /// <summary>...and in one burst; a connection that goes past is flooding and is disconnected.</summary>
    public double RequestBurst { get; set; } = 200;
    /// <summary>Events waiting for one slow connection before it is dropped rather than let the queue grow.</summary>
    public int MaxQueuedEvents { get; set; } = 20_000;
    /// <summary>How often kept slots and empty rooms are checked for expiry.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(250);
    public int MaxRoomsPerLobby { get; set; } = 10_000;
}
