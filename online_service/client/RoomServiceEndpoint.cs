namespace Spherefront.Online.Client;

/// <summary>
/// Where the room service is. The application resolves it (its embedded service, or the one named on the
/// command line) and registers it where the game's connection object finds it.
/// </summary>
public sealed class RoomServiceEndpoint
{
    /// <summary>The fixed loopback address of a service on this machine (the application's own, or a standalone server).</summary>
    public static readonly string DEFAULT_URL = $"http://127.0.0.1:{Spherefront.Online.Protocol.RoomHubMethods.DEFAULT_PORT}/";

    public Uri Url { get; }
    /// <summary>True when this process (or another copy of the application on this machine) hosts it.</summary>
    public bool IsLocal { get; }

    public RoomServiceEndpoint(Uri url, bool isLocal)
    {
        Url = url;
        IsLocal = isLocal;
    }

    public override string ToString() => Url.ToString();
}
