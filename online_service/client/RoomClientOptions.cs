namespace Spherefront.Online.Client;

public sealed class RoomClientOptions
{
    /// <summary>The service's base address, for example http://127.0.0.1:5055/.</summary>
    public required Uri ServerUrl { get; init; }
    /// <summary>Where every callback runs: the game's main-thread context, or a <see cref="DeliveryQueue"/>.</summary>
    public required SynchronizationContext Delivery { get; init; }
    /// <summary>Clients of different versions never meet. Can also be set on the client before it says hello.</summary>
    public string AppVersion { get; init; } = "";
    public string NickName { get; init; } = "";
    /// <summary>Called from any thread.</summary>
    public Action<RoomLogLevel, string>? Log { get; init; }
    /// <summary>Waits between reconnect attempts; the last one repeats for as long as it takes.</summary>
    public IReadOnlyList<TimeSpan> ReconnectDelays { get; init; } =
        [TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];
    /// <summary>Reconnect by itself after a drop or a failed attempt, until the game disconnects.</summary>
    public bool AutoReconnect { get; init; } = true;
    /// <summary>How long the transport waits for a silent server before it counts the connection as lost.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
