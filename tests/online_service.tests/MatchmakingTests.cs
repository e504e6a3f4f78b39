using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class MatchmakingTests
{
    [Fact]
    public async Task Two_clients_meet_in_one_room_and_see_each_other()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url, "Ann");
        await using var b = await TestClient.ConnectAsync(server.Url, "Bob");
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        Assert.Equal(a.Run(c => c.CurrentRoom!.Name), b.Run(c => c.CurrentRoom!.Name));
        Assert.Equal(["created", "joined"], a.Events.Where(e => e is "created" || e.StartsWith("joined")).Select(e => e.Split(':')[0]));
        Assert.False(b.Has("created"));
        await a.WaitForAsync(() => a.Has("entered:2"));
        Assert.Equal([1, 2], b.Run(c => c.CurrentRoom!.Players.Select(p => p.ActorNumber).ToArray()));
        Assert.Equal("Ann", b.Run(c => c.CurrentRoom!.GetPlayer(1)!.NickName));
        Assert.True(a.Run(c => c.IsMasterClient));
        Assert.False(b.Run(c => c.IsMasterClient));
        Assert.Equal(0, a.WrongThreadCallbacks + b.WrongThreadCallbacks);
    }
}
