using System.Net;
using System.Net.Sockets;

namespace Spherefront.RoomServer.Tests;

/// <summary>The standalone server in a process of its own, under a low open-file limit, against a flood of plain connects.</summary>
public class DescriptorLimitTests
{
    [Fact]
    public async Task More_connects_than_descriptors_are_refused_and_the_server_stays_up()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int LIMIT = 600, CONNECTS = 700;
        await using var server = await ServerProcess.StartAsync(LIMIT, "--max-connections-per-address 0 --log-level Warning");
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < CONNECTS; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, server.Port).WaitAsync(TimeSpan.FromSeconds(5));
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
            Assert.False(server.HasExited, "the server died: " + server.OutputText);
            Assert.Contains(server.Output, l => l.Contains("connections from 127.0.0.1 refused"));

            foreach (var socket in sockets) socket.Dispose();
            sockets.Clear();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (!await server.HealthyAsync() && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.True(await server.HealthyAsync(), "the server does not answer after the flood: " + server.OutputText);
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }
}
