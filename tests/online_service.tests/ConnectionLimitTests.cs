/*
 * Runs a real server on a loopback port picked by the system and checks which connections it
 * refuses or cuts. Raw TCP sockets fill the caps without speaking any protocol, and a refusal is
 * seen as the server closing the socket. The hello and protocol tests use SignalR connections
 * instead, since those need a finished or failed handshake. The cap arithmetic is tested apart
 * from any server, by calling FileDescriptorLimit directly. After the cap, hello and protocol
 * checks an ordinary client connects or makes a call, to show the server still works.
 */
using System.Net.Sockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>Connections the server refuses or cuts rather than hold: over a cap, silent, or of another protocol.</summary>
public class ConnectionLimitTests
{
    /// <summary>
    /// The caller owns the socket and must dispose it. A completed connect does not mean the server
    /// keeps the connection: the system can finish the TCP handshake before the server decides, so
    /// a refusal only shows in a later read.
    /// </summary>
    static async Task<Socket> TcpAsync(Uri url)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(url.Host, url.Port);
        return socket;
    }

    /// <summary>True when the server closed the socket (a read returns no bytes) within the time.</summary>
    static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan within)
    {
        // Three outcomes are told apart: zero bytes is an orderly close, a SocketException such as
        // a reset also counts as closed, and a cancelled read means the socket was still open when
        // the time ran out. Received bytes count as open.
        using var cancel = new CancellationTokenSource(within);
        try
        {
            return await socket.ReceiveAsync(new byte[16], SocketFlags.None, cancel.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    [Fact]
    public async Task Connections_over_the_per_address_cap_are_closed_at_once_and_logged_once()
    {
        var log = new LogCapture();
        await using var server = await RoomServiceHost.StartAsync(["http://127.0.0.1:0"],
            new RoomServiceOptions { MaxConnectionsPerAddress = 4 }, l => l.AddProvider(log).SetMinimumLevel(LogLevel.Information));
        var held = new List<Socket>();
        // The held sockets must be opened first, so that they take all four places and each of the
        // next twenty is over the cap.
        for (int i = 0; i < 4; i++) held.Add(await TcpAsync(server.Url));
        var refused = new List<Socket>();
        for (int i = 0; i < 20; i++) refused.Add(await TcpAsync(server.Url));
        foreach (var socket in refused) Assert.True(await ClosedByServerAsync(socket, TestClient.WAIT), "a connection over the cap stayed open");
        // A connection within the cap must stay open. This check uses up its whole 200 ms when it
        // passes, because only the timeout proves that nothing was closed.
        Assert.False(await ClosedByServerAsync(held[0], TimeSpan.FromMilliseconds(200)));
        // Twenty refusals must share one log line, or a flood of connections would also flood the
        // log.
        Assert.Single(log.Lines, l => l.Contains("connections from 127.0.0.1 refused"));

        // A place that frees up is taken again.
        foreach (var socket in held) socket.Dispose();
        // The refused sockets are not disposed until the end, so the place this client takes can
        // only come from the held ones.
        await using var client = new TestClient(server.Url);
        client.Run(c => c.Connect());
        await client.WaitForAsync(() => client.Has("connected"));
        foreach (var socket in refused) socket.Dispose();
    }

    [Fact]
    public async Task The_total_cap_refuses_the_next_connection_and_the_server_goes_on()
    {
        // All sockets here come from one address, so the test relies on a per-address cap of 0 not
        // limiting them; only the total of 3 is left to refuse the fourth.
        await using var server = await RoomServiceHost.StartAsync(["http://127.0.0.1:0"],
            new RoomServiceOptions { MaxConnections = 3, MaxConnectionsPerAddress = 0 }, l => l.SetMinimumLevel(LogLevel.None));
        var held = new List<Socket>();
        for (int i = 0; i < 3; i++) held.Add(await TcpAsync(server.Url));
        using var over = await TcpAsync(server.Url);
        Assert.True(await ClosedByServerAsync(over, TestClient.WAIT));
        // Only one place is freed while the other two sockets stay open, so the client connects
        // just at the cap.
        held[0].Dispose();
        await using var client = new TestClient(server.Url);
        client.Run(c => c.Connect());
        await client.WaitForAsync(() => client.Has("connected"));
        foreach (var socket in held) socket.Dispose();
    }

    /// <summary>
    /// Columns are the wanted cap, the descriptor limit, the open count and the expected cap. The
    /// spare is the larger of 256 and a fiftieth of the limit: 600 - 220 - 256 = 124, and 20,000 -
    /// 220 - 400 = 19,380. With 300 the sum is 300 - 220 - 256 = -176, which is raised to 1.
    /// </summary>
    public static TheoryData<int, long?, int?, int> CAPS => new()
    {
        { 20_000, null, null, 20_000 },         // no limit to read
        { 20_000, 600, 220, 124 },              // what is open and 256 more kept spare
        { 20_000, 600, null, 88 },              // an open count that cannot be read is taken as 256
        { 20_000, 20_000, 220, 19_380 },        // a fiftieth kept spare
        { 20_000, 1_048_576, 220, 20_000 },     // the option is the lower
        { 500, 300, 220, 1 },                   // never zero
    };

    [Theory]
    [MemberData(nameof(CAPS))]
    public void The_connection_cap_stays_below_the_descriptor_limit(int wanted, long? limit, int? open, int cap) =>
        Assert.Equal(cap, FileDescriptorLimit.ConnectionCap(wanted, limit, open));

    [Fact]
    public void The_descriptor_limit_is_read_where_there_is_one()
    {
        if (OperatingSystem.IsWindows()) return;
        // A limit that cannot be read comes back as null and is turned into 0, below the range, so
        // a failed read fails the test instead of passing unseen. The open count is treated the
        // same way.
        Assert.InRange(FileDescriptorLimit.Read() ?? 0, 1, long.MaxValue);
        if (OperatingSystem.IsLinux()) Assert.InRange(FileDescriptorLimit.OpenCount() ?? 0, 3, int.MaxValue);
    }

    [Fact]
    public async Task A_connection_that_says_no_hello_is_cut_after_the_hello_time()
    {
        await using var server = await TestServer.StartAsync(new RoomServiceOptions
        {
            HelloTimeout = TimeSpan.FromMilliseconds(300),
            SweepInterval = TimeSpan.FromMilliseconds(50),
        });
        var silent = RawHub.Build(server.Url);
        await silent.StartAsync();
        // Taken before the other client connects, so that a close during that time is not missed.
        var closed = RawHub.ClosedAsync(silent);
        await using var talker = await RawHub.ConnectAsync(server.Url);
        await closed.WaitAsync(TestClient.WAIT);
        // 500 ms is well past the 300 ms hello time, so a server that also cut clients which did
        // say hello would have dropped the talker by now.
        await Task.Delay(500);
        Assert.Equal(HubConnectionState.Connected, talker.State);
        Assert.True((await talker.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random())).IsOk);
        await silent.DisposeAsync();
    }

    [Fact]
    public async Task Only_the_MessagePack_protocol_is_served()
    {
        await using var server = await TestServer.StartAsync();
        // Without a protocol added the client speaks JSON.
        await using var json = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .Build();
        // The handshake must fail with an error that names the protocol, so ThrowsAny accepts
        // whichever exception type carries it. The refused connection must not be left in the
        // server's count either.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => json.StartAsync());
        Assert.Contains("json", error.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, server.Service.ConnectionCount);
        await using var ok = await RawHub.ConnectAsync(server.Url);
    }
}
