using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Server;

/// <summary>
/// The room service on Kestrel, started in-process: by the application on loopback, by tests on an
/// ephemeral port, and by the standalone server on the addresses it is given.
/// </summary>
public sealed class RoomServiceHost : IAsyncDisposable
{
    public static readonly TimeSpan SHUTDOWN_GRACE = TimeSpan.FromSeconds(1);

    readonly WebApplication m_app;

    public IReadOnlyList<Uri> Urls { get; }
    /// <summary>The first address the service listens on.</summary>
    public Uri Url => Urls[0];
    internal RoomFront Front { get; }
    /// <summary>The rooms, when they are in this process.</summary>
    internal RoomService Service => (RoomService)Front;
    public ConnectionGate Gate => m_app.Services.GetRequiredService<ConnectionGate>();

    RoomServiceHost(WebApplication app, IReadOnlyList<Uri> urls)
    {
        m_app = app;
        Urls = urls;
        Front = app.Services.GetRequiredService<RoomFront>();
    }

    /// <param name="urls">Addresses to listen on, such as http://127.0.0.1:0 (port 0: any free one).</param>
    /// <param name="logging">Where the log goes; by default nothing below a warning, to the console.</param>
    /// <param name="stopsOnSignals">
    /// False for a service embedded in another program: Ctrl+C or SIGTERM is then that program's to handle, and
    /// the service stops when it is disposed, after the program has closed its own connections to it.
    /// </param>
    public static Task<RoomServiceHost> StartAsync(IReadOnlyList<string> urls, RoomServiceOptions? options = null,
        Action<ILoggingBuilder>? logging = null, CancellationToken cancellation = default, bool stopsOnSignals = true)
    {
        var service = options ?? new RoomServiceOptions();
        return StartAsync(urls, builder => builder.Services.AddRoomService(service), logging, cancellation, stopsOnSignals);
    }

    /// <param name="addService">Registers the room service: its rooms in this process, or in a cluster.</param>
    internal static async Task<RoomServiceHost> StartAsync(IReadOnlyList<string> urls, Action<WebApplicationBuilder> addService,
        Action<ILoggingBuilder>? logging, CancellationToken cancellation, bool stopsOnSignals = true)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RoomServiceHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(urls.ToArray());
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Every connection passes the gate before Kestrel reads a byte of it.
            k.ConfigureEndpointDefaults(l => l.Use(next => l.ApplicationServices.GetRequiredService<ConnectionGate>().Wrap(next)));
        });
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        addService(builder);
        if (!stopsOnSignals) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // Open WebSockets would hold a graceful stop for as long as their clients stay: a game quitting, or a
        // server asked to stop, closes them after a short grace instead.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = SHUTDOWN_GRACE);
        var app = builder.Build();
        app.UseWebSockets();
        app.MapRoomService();
        await app.StartAsync(cancellation).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new RoomServiceHost(app, addresses.Select(a => new Uri(a.Replace("[::]", "localhost").Replace("0.0.0.0", "127.0.0.1"))).ToArray());
    }

    public Task StopAsync() => m_app.StopAsync();

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => ((IHost)m_app).WaitForShutdownAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        try { await m_app.StopAsync().ConfigureAwait(false); }
        finally { await m_app.DisposeAsync().ConfigureAwait(false); }
    }
}
