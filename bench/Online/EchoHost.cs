/*
 * Runs an in-process web server on loopback that serves the echo hub at /echo, the yardstick for
 * the room service. StartAsync builds and starts the app, reads back its address and passes both
 * to the private constructor. The caller owns the result and stops the server by disposing it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>The echo hub on Kestrel over WebSockets with the same MessagePack options as the room service.</summary>
sealed class EchoHost : IAsyncDisposable
{
    readonly WebApplication m_app;

    public Uri Url { get; }

    EchoHost(WebApplication app, Uri url)
    {
        m_app = app;
        Url = url;
    }

    public static async Task<EchoHost> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Services.AddSignalR().AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS);
        var app = builder.Build();
        app.UseWebSockets();
        app.MapHub<EchoHub>("/echo", o => o.Transports = HttpTransportType.WebSockets);
        await app.StartAsync();
        // Has to follow StartAsync, since the chosen port is known only once the server is bound.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EchoHost(app, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
    }
}
