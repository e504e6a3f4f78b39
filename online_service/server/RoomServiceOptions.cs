namespace Spherefront.Online.Server;

/// <summary>The service's own limits and timings; the protocol's fixed bounds are in ProtocolLimits.</summary>
public sealed class RoomServiceOptions
{
    /// <summary>How long a dropped or inactive player's slot (actor number, properties, buffered calls) is kept.</summary>
    public TimeSpan SlotKeepTime { get; set; } = TimeSpan.FromSeconds(20);
    /// <summary>Room size when a request asks for 0 (any), and the cap on what a request may ask.</summary>
    public int DefaultMaxPlayers { get; set; } = 16;
    /// <summary>Frames a connection may send per second on average...</summary>
    public double RequestsPerSecond { get; set; } = 100;
    /// <summary>...and in one burst; a connection that goes past is flooding and is disconnected.</summary>
    public double RequestBurst { get; set; } = 200;
    /// <summary>Events waiting for one slow connection before it is dropped rather than let the queue grow.</summary>
    public int MaxQueuedEvents { get; set; } = 20_000;
    /// <summary>Bytes waiting for one slow connection before it is dropped: a few large events weigh more than many small ones.</summary>
    public long MaxQueuedBytes { get; set; } = 4L * 1024 * 1024;
    /// <summary>The clock of the service's timings (kept slots, time to live, hello timeouts, the sweep); tests give a fake one.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
    /// <summary>Milliseconds on <see cref="Time"/>'s monotonic clock.</summary>
    internal long NowMs => (long)Time.GetElapsedTime(0).TotalMilliseconds;
    /// <summary>How often kept slots, empty rooms, unused lobbies and silent connections are checked.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(250);
    public int MaxRoomsPerLobby { get; set; } = 10_000;
    /// <summary>Rooms across every lobby and version.</summary>
    public int MaxRooms { get; set; } = 10_000;
    /// <summary>Lobbies (name, kind and application version); a lobby without rooms is removed by the sweep.</summary>
    public int MaxLobbies { get; set; } = 1_000;
    /// <summary>Rooms one connection has created that still exist.</summary>
    public int MaxRoomsPerUser { get; set; } = 4;
    /// <summary>The longest an empty hidden or closed room is kept, whatever its own time to live: nobody can find it.</summary>
    public TimeSpan HiddenEmptyRoomTtl { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>One room's state: its properties, its players' properties and its buffered calls (estimated bytes).</summary>
    public long MaxRoomBytes { get; set; } = 256 * 1024;
    /// <summary>The state of every room together.</summary>
    public long MaxStateBytes { get; set; } = 512L * 1024 * 1024;
    /// <summary>Open connections in all; the host lowers it to stay below the process's file-descriptor limit.</summary>
    public int MaxConnections { get; set; } = 20_000;
    /// <summary>Open connections from one address; 0 for no per-address cap.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;
    /// <summary>How long a connection may stay without saying hello.</summary>
    public TimeSpan HelloTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// How often the standalone server checks whether a load has passed and its memory can go back (zero: never,
    /// as in the game's embedded service, whose frames must not wait for a full collection).
    /// </summary>
    public TimeSpan MemoryTrimInterval { get; set; } = TimeSpan.Zero;
    /// <summary>How often a refused address, a throttled or a misbehaving connection gets a line in the log.</summary>
    public TimeSpan LogInterval { get; set; } = TimeSpan.FromSeconds(10);
}
