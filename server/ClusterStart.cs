using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Cluster;
using Spherefront.Online.Server;

namespace Spherefront.RoomServer;

/// <summary>The only place the server touches the cluster, so a server running alone never loads Orleans.</summary>
static class ClusterStart
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Task<RoomServiceHost> StartAsync(ServerOptions options, Action<ILoggingBuilder> logging) =>
        ClusterNode.StartAsync(options.Urls, options.Service, new ClusterNodeOptions
        {
            Redis = options.ClusterRedis!,
            SiloPort = options.SiloPort,
            AdvertisedAddress = options.AdvertisedAddress,
            ClusterId = options.ClusterId,
        }, logging);
}
