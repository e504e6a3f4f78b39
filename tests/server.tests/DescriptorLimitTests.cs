using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Spherefront.RoomServer.Tests;

/// <summary>The standalone server in a process of its own, under a low open-file limit, against a flood of plain connects.</summary>
public class DescriptorLimitTests
{
    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static async Task<bool> HealthyAsync(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            return (await http.GetStringAsync($"http://127.0.0.1:{port}/health")) == "spherefront-room-service";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    [Fact]
    public async Task More_connects_than_descriptors_are_refused_and_the_server_stays_up()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int LIMIT = 600, CONNECTS = 700;
        int port = FreePort();
        string dll = typeof(Program).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"ulimit -n {LIMIT} && exec \"{dotnet}\" \"{dll}\" --urls http://127.0.0.1:{port} --max-connections-per-address 0 --log-level Warning"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var sockets = new List<Socket>();
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!await HealthyAsync(port))
            {
                Assert.False(server.HasExited, string.Join("\n", output));
                Assert.True(DateTime.UtcNow < deadline, "the server did not start");
                await Task.Delay(100);
            }
            for (int i = 0; i < CONNECTS; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(5));
                }
                catch (Exception e) when (e is SocketException or TimeoutException)
                {
                    socket.Dispose();
                    continue;
                }
                sockets.Add(socket);
                // Half-open requests, so each connection waits for its headers and holds its descriptor.
                await socket.SendAsync("GET /health HTTP/1.1\r\n"u8.ToArray());
            }
            await Task.Delay(2000);
            Assert.False(server.HasExited, "the server died: " + string.Join("\n", output));
            Assert.Contains(output, l => l.Contains("connections from 127.0.0.1 refused"));

            foreach (var socket in sockets) socket.Dispose();
            sockets.Clear();
            deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (!await HealthyAsync(port) && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.True(await HealthyAsync(port), "the server does not answer after the flood: " + string.Join("\n", output));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
        }
    }
}
