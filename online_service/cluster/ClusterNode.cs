using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Spherefront.Online.Server;
using StackExchange.Redis;

namespace Spherefront.Online.Cluster;

/// <summary>
/// One node of the room service's cluster: the same hub as the single server, in front of an Orleans silo
/// whose lobby and room grains hold the rooms. Nodes find each other through Redis, which also keeps every
/// room's saved state.
/// </summary>
public static class ClusterNode
{
    public const string STORAGE = "rooms";

    public static Task<RoomServiceHost> StartAsync(IReadOnlyList<string> urls, RoomServiceOptions service, ClusterNodeOptions cluster,
        Action<ILoggingBuilder>? logging = null, CancellationToken cancellation = default) =>
        RoomServiceHost.StartAsync(urls, builder => AddClusterNode(builder, service, cluster), logging, cancellation);

    static void AddClusterNode(WebApplicationBuilder builder, RoomServiceOptions service, ClusterNodeOptions cluster)
    {
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = "spherefront-rooms";
            });
            silo.ConfigureEndpoints(cluster.AdvertisedAddress, cluster.SiloPort, gatewayPort: 0);
            silo.UseRedisClustering(o => o.ConfigurationOptions = Redis(cluster));
            silo.AddRedisGrainStorage(STORAGE, o => o.ConfigurationOptions = Redis(cluster));
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // A node killed outright refuses its probes at once: two misses a second apart declare it dead,
                // well inside the slot time its players have to come back through another node.
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            });
        });
        builder.Services.AddRoomHub(service);
        builder.Services.AddSingleton<ClusterFront>();
        builder.Services.AddSingleton<RoomFront>(s => s.GetRequiredService<ClusterFront>());
        // Room events cross the cluster serialised once, as MessagePack frames.
        builder.Services.Configure<HubOptions>(o => o.SupportedProtocols = ["messagepack"]);
    }

    static ConfigurationOptions Redis(ClusterNodeOptions cluster)
    {
        var options = ConfigurationOptions.Parse(cluster.Redis);
        options.AbortOnConnectFail = false;
        // While Redis is away, saving fails at once and the rooms go on serving, rather than every change
        // waiting out a timeout.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ConnectTimeout = 2000;
        options.AsyncTimeout = 2000;
        return options;
    }
}
