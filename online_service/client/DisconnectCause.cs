namespace Spherefront.Online.Client;

public enum DisconnectCause
{
    /// <summary>The game asked for it.</summary>
    ClientDisconnect = 0,
    /// <summary>An open connection dropped (network, server gone, or the server closed it).</summary>
    ConnectionLost = 1,
    /// <summary>No connection could be made, or the service refused the hello.</summary>
    ConnectFailed = 2,
}
