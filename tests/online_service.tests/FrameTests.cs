/*
 * Sends the server frames that a well-behaved client would not send and checks its answers, its
 * rate limit and its log. Most tests go through RawHub, which allows any method name and argument;
 * the unknown message type needs a bare WebSocket, because a SignalR client cannot send one.
 * Refusals are read from the reply, from the REQUEST_FAILED event or from the lines held by
 * LogCapture. Apart from the flood, a bad frame must leave its connection usable.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>Frames the rate limit must count and the server must answer: unknown methods, bad arguments, unknown types.</summary>
public class FrameTests
{
    /// <summary>
    /// Unlike the TestServer helper used elsewhere here, this attaches the capture at Information
    /// level, so tests can count the lines. Port 0 lets the system pick a free port.
    /// </summary>
    static Task<RoomServiceHost> StartAsync(LogCapture log, RoomServiceOptions options) =>
        RoomServiceHost.StartAsync(["http://127.0.0.1:0"], options, l => l.AddProvider(log).SetMinimumLevel(LogLevel.Information));

    /// <summary>
    /// One case has a method the hub does not know; the other two have real methods with an
    /// argument of the wrong type. They fail before any hub method runs, yet must still be counted.
    /// </summary>
    public static TheoryData<string, object> INVALID => new()
    {
        { "NoSuchMethod", 1 },
        { RoomHubMethods.REMOTE_CALL, "not a call" },
        { RoomHubMethods.LEAVE_ROOM, "not a bool" },
    };

    [Theory]
    [MemberData(nameof(INVALID))]
    public async Task Invalid_frames_count_against_the_rate_and_a_flood_of_them_is_cut_with_one_line(string method, object argument)
    {
        var log = new LogCapture();
        // With a burst of 100 and then 50 a second, the 5000 frames sent below would need (5000 -
        // 100) / 50 = 98 seconds to be allowed, so the flood is sure to go over the limit.
        await using var server = await StartAsync(log, new RoomServiceOptions { RequestsPerSecond = 50, RequestBurst = 100 });
        await using var calm = await TestClient.ConnectAsync(server.Url);
        await calm.JoinRandomAsync(TestClient.Random());
        await using var flood = await RawHub.ConnectAsync(server.Url);
        var closed = RawHub.ClosedAsync(flood);
        // The loop stops once the close is seen. A send may also throw when the cut happens during
        // it; that is the expected end of the flood and not a test failure.
        for (int i = 0; i < 5000 && !closed.IsCompleted; i++)
        {
            try { await flood.SendAsync(method, argument); }
            catch (Exception) { break; }
        }
        await closed.WaitAsync(TestClient.WAIT);
        // The client can see its close before the server has removed the connection, so the count
        // is waited for. The one left is the calm client.
        await calm.WaitForAsync(() => server.Service.ConnectionCount == 1, "the flooder's close");
        Assert.Single(log.Lines, l => l.Contains("is flooding"));
        // Its refusals before the cut share a line or two, not one each.
        Assert.InRange(log.Lines.Count(l => l.StartsWith("refused ")), 1, 2);
        // The calm client gets its own call back, which shows that cutting the flooder did not
        // disturb the others.
        calm.Run(c => c.Call("Calm", CallTarget.All));
        await calm.WaitForAsync(() => calm.Has("call:Calm"));
    }

    [Fact]
    public async Task A_fire_and_forget_call_with_bad_arguments_is_answered_with_an_error()
    {
        await using var server = await TestServer.StartAsync();
        await using var raw = await RawHub.ConnectAsync(server.Url);
        // Continuations run asynchronously so that the test does not go on inside SignalR's
        // message handler, where a later await on the same connection could hold up its receiving.
        var refused = new TaskCompletionSource<RequestFailedMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        raw.On<RequestFailedMessage>(RoomClientEvents.REQUEST_FAILED, m => refused.TrySetResult(m));
        // SendAsync asks for no completion, so there is no reply to carry the error. The server
        // has to report it through the REQUEST_FAILED event, naming the request.
        await raw.SendAsync(RoomHubMethods.SET_PLAYER_PROPERTIES, 42);
        var answer = await refused.Task.WaitAsync(TestClient.WAIT);
        Assert.Equal(RoomHubMethods.SET_PLAYER_PROPERTIES, answer.Request);
        Assert.Equal(ErrorCode.InvalidRequest, answer.Code);
        // The connection goes on.
        Assert.True((await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random())).IsOk);
    }

    [Fact]
    public async Task A_message_of_an_unknown_type_is_answered_and_the_connection_goes_on()
    {
        await using var server = await TestServer.StartAsync();
        using var socket = await RawHub.SocketAsync(server.Url);
        Assert.NotNull(await RawHub.ReceiveAsync(socket, TestClient.WAIT)); // the handshake's answer
        // A length-prefixed array whose first element, the message type, is one SignalR does not know.
        byte[] unknown = [3, 0x92, 99, 0x01];
        // The invocation id "1" makes the server send a completion, which the loop below uses as
        // its end signal.
        var hello = RawHub.Frame(new InvocationMessage("1", RoomHubMethods.HELLO, [new HelloRequest { AppVersion = "1.0", NickName = "raw" }]));
        // Both frames go in one WebSocket message, so the server must step over exactly the
        // unknown frame and still read the hello behind it.
        await socket.SendAsync(unknown.Concat(hello).ToArray(), WebSocketMessageType.Binary, true, CancellationToken.None);

        // The parser needs to know the type of a completion's result, and the binder supplies
        // HelloReply.
        var binder = new RawHub.Binder(typeof(HelloReply));
        var seen = new List<HubMessage>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        // One read may hold several hub messages or just one, so all are collected until the
        // completion arrives. If the data ends early or time runs out, the assertions below fail.
        while (!seen.OfType<CompletionMessage>().Any() && DateTime.UtcNow < deadline)
        {
            var data = await RawHub.ReceiveAsync(socket, TimeSpan.FromSeconds(5));
            if (data == null) break;
            seen.AddRange(RawHub.Parse(data, binder));
        }
        // The unknown frame was sent first, so its refusal is expected among the messages gathered
        // up to the hello's completion.
        var failed = seen.OfType<InvocationMessage>().Single(m => m.Target == RoomClientEvents.REQUEST_FAILED);
        Assert.Equal(ErrorCode.InvalidRequest, ((RequestFailedMessage)failed.Arguments[0]!).Code);
        var reply = Assert.Single(seen.OfType<CompletionMessage>());
        Assert.True(((HelloReply)reply.Result!).Result.IsOk);
    }

    [Fact]
    public async Task Text_from_clients_is_escaped_in_the_log()
    {
        var log = new LogCapture();
        await using var server = await StartAsync(log, new RoomServiceOptions());
        await using var raw = await RawHub.ConnectAsync(server.Url);
        // Two literals with no operator between them make the filter malformed, so its text is
        // quoted in the error. The carriage return, escape sequences and newline would, if written
        // raw, alter a terminal or start a false log line.
        const string HOSTILE = "C0 = 'a' 'x\r\u001b[2J\u001b]0;owned\u0007\nforged line'";
        var reply = await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random(filter: HOSTILE));
        Assert.Equal(ErrorCode.BadFilter, reply.Code);
        // The client gets its own text back as it was; the log shows it escaped.
        Assert.Contains("\r\u001b", reply.Message);
        var line = Assert.Single(log.Lines, l => l.Contains("malformed filter"));
        // LogCapture keeps each entry as one string, so a raw newline would still be inside this
        // line and be found here.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.Contains(@"x\r\u001b[2J\u001b]0;owned\u0007\nforged line", line);
    }

    /// <summary>
    /// Null gives an empty string and printable non-ASCII text passes unchanged. Backslashes are
    /// doubled, so a typed \r cannot be mistaken for a real carriage return. U+2028 and U+2029 need
    /// their own case because char.IsControl is false for them, although they break lines.
    /// </summary>
    public static TheoryData<string?, string> ESCAPES => new()
    {
        { null, "" },
        { "plain text, ünïcode", "plain text, ünïcode" },
        { "a\r\nb\tc", @"a\r\nb\tc" },
        { "\u001b[31mred", @"\u001b[31mred" },
        { "back\\slash", @"back\\slash" },
        { "\u0085\u2028\u2029\u007f", @"\u0085\u2028\u2029\u007f" },
    };

    [Theory]
    [MemberData(nameof(ESCAPES))]
    public void Control_characters_are_shown_as_escapes(string? text, string logged) => Assert.Equal(logged, LogText.Escape(text));
}
