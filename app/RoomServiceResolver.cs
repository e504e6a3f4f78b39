using Microsoft.Extensions.Logging;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.App;

/// <summary>
/// Finds the room service the game talks to: the one named by --server, else one already on this machine's
/// fixed default port (another copy of the app, or a standalone server), else one hosted in this process on
/// that port, or on any free loopback port when something else holds it. So two windows on one machine meet
/// with no set-up. A copy that uses another's service watches it and, when that copy quits, hosts the service
/// on the same port itself, so the clients' own reconnects find a service again at the address they know.
/// </summary>
public sealed class RoomServiceResolver : IAsyncDisposable
{
    static readonly TimeSpan s_probeTimeout = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan s_watchInterval = TimeSpan.FromSeconds(2);

    readonly CancellationTokenSource m_stop = new();
    RoomServiceHost? m_host;
    Task? m_watch;

    public RoomServiceEndpoint? Endpoint { get; private set; }
    /// <summary>What went wrong when no service could be had; the game then plays offline.</summary>
    public string? Error { get; private set; }

    public static async Task<RoomServiceResolver> ResolveAsync(string? serverUrl)
    {
        var resolver = new RoomServiceResolver();
        try
        {
            if (serverUrl != null) resolver.Endpoint = new RoomServiceEndpoint(new Uri(serverUrl), isLocal: false);
            else await resolver.FindOrHostAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException)
        {
            resolver.Error = e.Message;
        }
        return resolver;
    }

    async Task FindOrHostAsync()
    {
        var fixedUrl = new Uri($"http://127.0.0.1:{LocalPort()}/");
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (await IsOurServiceAsync(fixedUrl).ConfigureAwait(false))
            {
                Endpoint = new RoomServiceEndpoint(fixedUrl, isLocal: true);
                m_watch = WatchAsync(fixedUrl, m_stop.Token);
                return;
            }
            try
            {
                m_host = await RoomServiceHost.StartAsync([fixedUrl.ToString()], logging: Logging, stopsOnSignals: false).ConfigureAwait(false);
                Endpoint = new RoomServiceEndpoint(m_host.Url, isLocal: true);
                return;
            }
            catch (IOException)
            {
                // Taken: perhaps by another copy starting at the same moment, so look once more.
            }
        }
        m_host = await RoomServiceHost.StartAsync(["http://127.0.0.1:0"], logging: Logging, stopsOnSignals: false).ConfigureAwait(false);
        Endpoint = new RoomServiceEndpoint(m_host.Url, isLocal: true);
    }

    /// <summary>Takes over the shared port once the service on it is gone; what holds it otherwise is left alone.</summary>
    async Task WatchAsync(Uri fixedUrl, CancellationToken stop)
    {
        try
        {
            while (true)
            {
                await Task.Delay(s_watchInterval, stop).ConfigureAwait(false);
                if (await IsOurServiceAsync(fixedUrl).ConfigureAwait(false)) continue;
                try
                {
                    m_host = await RoomServiceHost.StartAsync([fixedUrl.ToString()], logging: Logging, cancellation: stop, stopsOnSignals: false).ConfigureAwait(false);
                    return;
                }
                catch (IOException)
                {
                    // Another copy took it first, or something else holds it: look again later.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The environment variable that moves this machine's shared port, so a test's windows meet only each other.</summary>
    public const string PORT_VARIABLE = "SPHEREFRONT_ROOM_PORT";

    static int LocalPort() =>
        int.TryParse(Environment.GetEnvironmentVariable(PORT_VARIABLE), out int port) && port is > 0 and <= 65535
            ? port
            : RoomHubMethods.DEFAULT_PORT;

    /// <summary>
    /// The service's own warnings, one line each. Kestrel's are left out: a taken port is expected here and
    /// handled, and its report of it carries a stack trace.
    /// </summary>
    static void Logging(ILoggingBuilder logging) => logging
        .AddSimpleConsole(o => o.SingleLine = true)
        .SetMinimumLevel(LogLevel.Warning)
        .AddFilter("Microsoft", LogLevel.None);

    /// <summary>True when the port answers our health check with our service's name, not just anything.</summary>
    static async Task<bool> IsOurServiceAsync(Uri baseUrl)
    {
        using var http = new HttpClient { Timeout = s_probeTimeout };
        try
        {
            using var response = await http.GetAsync(new Uri(baseUrl, RoomHubMethods.HEALTH_PATH)).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return false;
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return body.Trim() == RoomHubMethods.HEALTH_BODY;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        m_stop.Cancel();
        if (m_watch != null) await m_watch.ConfigureAwait(false);
        if (m_host != null) await m_host.DisposeAsync().ConfigureAwait(false);
        m_stop.Dispose();
    }
}
