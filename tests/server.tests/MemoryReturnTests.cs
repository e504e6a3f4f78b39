using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.RoomServer.Tests;

/// <summary>The standalone server gives the memory of a load back once the load has passed.</summary>
public class MemoryReturnTests
{
    const int CLIENTS = 300;

    static async Task<HubConnection> FillARoomAsync(Uri url, int index)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        await connection.StartAsync();
        await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0", NickName = "load" });
        var created = await connection.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest
        {
            Lobby = new LobbyRef("load", LobbyKind.SqlFilter),
            RoomName = "load-" + index,
            Options = new RoomOptions { MaxPlayers = 2 },
        });
        Assert.True(created.IsOk, created.ToString());
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        for (int i = 0; i < 15; i++)
            await connection.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "State" + i, Target = CallTarget.OthersBuffered, Args = [chunk, chunk, chunk] });
        // A request that answers comes after the calls: they are in.
        await connection.InvokeAsync<Reply>(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = "none" });
        return connection;
    }

    [Fact]
    public async Task After_a_load_has_gone_the_memory_it_took_is_given_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        await using var server = await ServerProcess.StartAsync(4096,
            "--trim-check 1 --slot-time 0 --rate 100000 --room-kb 1024 --max-connections-per-address 0 --log-level Information");
        await Task.Delay(1000);
        long idle = server.ResidentBytes();
        var clients = new List<HubConnection>();
        for (int i = 0; i < CLIENTS; i += 50)
            clients.AddRange(await Task.WhenAll(Enumerable.Range(i, 50).Select(k => FillARoomAsync(server.Url, k))));
        long loaded = server.ResidentBytes();
        // About 300 rooms of 0.7 MB each.
        Assert.True(loaded - idle > 150L * 1024 * 1024, $"the load took only {(loaded - idle) / 1048576} MB");

        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        long now = loaded;
        // The collector may give some back by itself first; wait for the trim's own line as well.
        bool Trimmed() => server.Output.Any(l => l.Contains("heap trimmed"));
        while (DateTime.UtcNow < deadline)
        {
            await Task.Delay(500);
            now = server.ResidentBytes();
            if (now - idle < (loaded - idle) / 2 && Trimmed()) break;
        }
        Assert.True(now - idle < (loaded - idle) / 2,
            $"idle {idle / 1048576} MB, loaded {loaded / 1048576} MB, {now / 1048576} MB 20 s after the load; " + server.OutputText[^Math.Min(2000, server.OutputText.Length)..]);
        Assert.Contains(server.Output, l => l.Contains("heap trimmed"));
    }
}
