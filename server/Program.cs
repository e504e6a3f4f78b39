using Microsoft.Extensions.Logging;
using Spherefront.Online.Server;

namespace Spherefront.RoomServer;

public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 2;

    static volatile bool s_started;

    /// <summary>
    /// The service's own lines at the chosen level; the framework's warnings and errors once it runs, not while it
    /// starts: a failed start (a taken port) is said in one line below, and the framework's report of it is a stack trace.
    /// </summary>
    static bool Shown(string? category, LogLevel level, LogLevel chosen)
    {
        if (category == null || !(category.StartsWith("Microsoft", StringComparison.Ordinal) || category.StartsWith("Orleans", StringComparison.Ordinal)))
            return level >= chosen;
        if (category == "Microsoft.Hosting.Lifetime") return level >= LogLevel.Information && level >= chosen;
        return s_started && level >= LogLevel.Warning && level >= chosen;
    }

    static void Logging(ILoggingBuilder logging, ServerOptions options) => logging
        .AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
        })
        .SetMinimumLevel(LogLevel.Trace)
        .AddFilter((category, level) => Shown(category, level, options.LogLevel));

    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"spherefront-server: {e.Message}. Run with --help to list the options.");
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.WriteLine(ServerOptions.HelpText());
            return EXIT_OK;
        }
        RoomServiceHost host;
        try
        {
            host = options.ClusterRedis == null
                ? await RoomServiceHost.StartAsync(options.Urls, options.Service, logging => Logging(logging, options))
                : await ClusterStart.StartAsync(options, logging => Logging(logging, options));
        }
        catch (IOException e)
        {
            // Kestrel reports a port in use or an address it cannot bind this way.
            Console.Error.WriteLine($"spherefront-server: cannot listen on {string.Join(";", options.Urls)}: {e.Message}");
            return EXIT_FAILURE;
        }
        s_started = true;
        await using (host)
        {
            Console.WriteLine($"spherefront-server: room service on {string.Join(", ", host.Urls)} (health: {host.Url}health)" +
                (options.ClusterRedis == null ? "" : $", a node of cluster '{options.ClusterId}' over redis {options.ClusterRedis}, silo port {options.SiloPort}"));
            Console.WriteLine($"spherefront-server: at most {host.Gate.MaxConnections} connections" +
                (FileDescriptorLimit.Read() is { } fds ? $" (open-file limit {fds})" : ""));
            await host.WaitForShutdownAsync();
        }
        return EXIT_OK;
    }
}
