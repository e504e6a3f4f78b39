using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Spherefront.RoomServer.Tests;

/// <summary>The standalone server in a process of its own, on a free loopback port, killed when disposed.</summary>
sealed class ServerProcess : IAsyncDisposable
{
    readonly Process m_process;
    readonly ConcurrentQueue<string> m_output = new();

    public int Port { get; }
    public Uri Url => new($"http://127.0.0.1:{Port}/");
    public bool HasExited => m_process.HasExited;
    public IReadOnlyList<string> Output => m_output.ToArray();
    public string OutputText => string.Join("\n", m_output);

    ServerProcess(Process process, int port)
    {
        m_process = process;
        Port = port;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) m_output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) m_output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Started under an open-file limit, and answering /health.</summary>
    public static async Task<ServerProcess> StartAsync(int openFiles, string arguments)
    {
        int port = FreePort();
        string dll = typeof(Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"ulimit -n {openFiles} && exec \"{dotnet}\" \"{dll}\" --urls http://127.0.0.1:{port} {arguments}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = new ServerProcess(Process.Start(start)!, port);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await server.HealthyAsync())
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                await server.DisposeAsync();
                throw new InvalidOperationException("the server did not start: " + server.OutputText);
            }
            await Task.Delay(100);
        }
        return server;
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async Task<bool> HealthyAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            return await http.GetStringAsync(new Uri(Url, "health")) == "spherefront-room-service";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>Resident memory of the server process, from /proc.</summary>
    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{m_process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("no VmRSS line");
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited) m_process.Kill();
        await m_process.WaitForExitAsync();
        m_process.Dispose();
    }
}
