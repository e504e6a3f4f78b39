namespace Spherefront.Online.Client;

public enum ClientState
{
    Disconnected = 0,
    /// <summary>Opening the connection and saying hello.</summary>
    Connecting = 1,
    /// <summary>Connected to the service and ready for matchmaking.</summary>
    Connected = 2,
    /// <summary>The connection dropped; the client is opening a new one by itself.</summary>
    Reconnecting = 3,
}
