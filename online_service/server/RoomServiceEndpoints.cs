using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>Wires the room service into an ASP.NET Core application; the embedded host and the standalone server share it.</summary>
public static class RoomServiceEndpoints
{
    const string MESSAGE_PACK = "messagepack";

    /// <summary>The room service with its rooms in this process.</summary>
    public static IServiceCollection AddRoomService(this IServiceCollection services, RoomServiceOptions options)
    {
        services.AddSingleton<RoomService>();
        services.AddSingleton<RoomFront>(s => s.GetRequiredService<RoomService>());
        return services.AddRoomHub(options);
    }

    /// <summary>The hub and its connections; where the rooms live is registered beside it as the <see cref="RoomFront"/>.</summary>
    internal static IServiceCollection AddRoomHub(this IServiceCollection services, RoomServiceOptions options)
    {
        services.AddSingleton(options);
        // One shared byte budget for the rooms of this process, however they are hosted.
        services.AddSingleton(new RoomLimits(options));
        services.AddSingleton<HubLifetimeManager<RoomHub>, RoomLifetimeManager>();
        services.AddHostedService<RoomSweeper>();
        if (options.MemoryTrimInterval > TimeSpan.Zero) services.AddHostedService<MemoryTrimmer>();
        services.AddHttpContextAccessor();
        services.AddSingleton(sp => new ConnectionGate(
            FileDescriptorLimit.ConnectionCap(options.MaxConnections, FileDescriptorLimit.Read(), FileDescriptorLimit.OpenCount()),
            options.MaxConnectionsPerAddress, options.LogInterval, sp.GetRequiredService<ILogger<ConnectionGate>>(), options.Time));
        services.AddSignalR(o =>
            {
                o.MaximumReceiveMessageSize = ProtocolLimits.MAX_MESSAGE_BYTES;
                o.EnableDetailedErrors = false;
                o.KeepAliveInterval = TimeSpan.FromSeconds(2.5);
                o.ClientTimeoutInterval = TimeSpan.FromSeconds(10);
                o.MaximumParallelInvocationsPerClient = 1;
                // A client of another protocol could join rooms and read them while its values were dropped unread.
                o.SupportedProtocols = [MESSAGE_PACK];
            });
        services.AddSingleton<IHubProtocol>(sp => new FrameCountingProtocol(
            new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = ProtocolSerializer.OPTIONS })),
            sp.GetRequiredService<IHttpContextAccessor>(), sp.GetRequiredService<RoomFront>()));
        return services;
    }

    public static IEndpointRouteBuilder MapRoomService(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapHub<RoomHub>(RoomHubMethods.HUB_PATH, o =>
        {
            // WebSockets only: the client skips negotiation.
            o.Transports = HttpTransportType.WebSockets;
        });
        endpoints.MapGet(RoomHubMethods.HEALTH_PATH, () => Results.Text(RoomHubMethods.HEALTH_BODY));
        return endpoints;
    }
}
