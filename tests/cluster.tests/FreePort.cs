using System.Net;
using System.Net.Sockets;

namespace Spherefront.Online.Cluster.Tests;

static class FreePort
{
    /// <summary>A loopback port nothing listens on now; the caller binds it at once.</summary>
    public static int Next()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
