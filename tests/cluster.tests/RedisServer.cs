using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Spherefront.Online.Cluster.Tests;

/// <summary>
/// A redis-server of the test's own on a free loopback port, its data in a folder of its own, so it can be
/// stopped and started again with what it held (as a real deployment's Redis keeps its data).
/// </summary>
sealed class RedisServer : IAsyncDisposable
{
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-redis-").FullName;
    Process? m_process;

    public int Port { get; } = FreePort.Next();
    public string Url => $"redis://127.0.0.1:{Port}";

    public static async Task<RedisServer> StartAsync()
    {
        var redis = new RedisServer();
        await redis.RunAsync();
        return redis;
    }

    async Task RunAsync()
    {
        var start = new ProcessStartInfo("redis-server")
        {
            ArgumentList = { "--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", m_dir, "--appendonly", "yes", "--save", "", "--protected-mode", "yes" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        m_process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        m_process.OutputDataReceived += (_, _) => { };
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!await PingAsync())
        {
            if (m_process.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("redis-server does not answer");
            await Task.Delay(50);
        }
    }

    async Task<bool> PingAsync()
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync("127.0.0.1", Port);
            var stream = client.GetStream();
            await stream.WriteAsync("PING\r\n"u8.ToArray());
            var buffer = new byte[16];
            int read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(1));
            return Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Stops the server as its operator would (it writes what it holds), for <paramref name="downFor"/>, and starts it again.</summary>
    public async Task RestartAsync(TimeSpan downFor)
    {
        await StopAsync();
        await Task.Delay(downFor);
        await RunAsync();
    }

    async Task StopAsync()
    {
        if (m_process is not { HasExited: false } process) return;
        // SIGTERM: redis-server flushes its append-only file and exits.
        Process.Start("kill", ["-TERM", process.Id.ToString()])!.WaitForExit();
        if (!process.WaitForExit(10_000)) process.Kill();
        process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (m_process is { HasExited: false } process)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        m_process?.Dispose();
        try { Directory.Delete(m_dir, recursive: true); }
        catch (IOException) { }
    }
}
