using System.Buffers;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

/// <summary>Hand-made clients: bare SignalR connections, and a WebSocket that writes the frames itself.</summary>
static class RawHub
{
    public static HubConnection Build(Uri url) => new HubConnectionBuilder()
        .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
        .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
        .Build();

    /// <summary>Connected and past the hello.</summary>
    public static async Task<HubConnection> ConnectAsync(Uri url)
    {
        var connection = Build(url);
        await connection.StartAsync();
        var hello = await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0", NickName = "raw" });
        Assert.True(hello.Result.IsOk);
        return connection;
    }

    public static Task ClosedAsync(HubConnection connection)
    {
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        if (connection.State == HubConnectionState.Disconnected) closed.TrySetResult();
        return closed.Task;
    }

    public static readonly MessagePackHubProtocol PROTOCOL = new(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = ProtocolSerializer.OPTIONS }));

    /// <summary>A WebSocket past the SignalR handshake, for frames a real client would never write.</summary>
    public static async Task<ClientWebSocket> SocketAsync(Uri url, string protocol = "messagepack")
    {
        var socket = new ClientWebSocket();
        var ws = new UriBuilder(new Uri(url, RoomHubMethods.HUB_PATH)) { Scheme = "ws" }.Uri;
        await socket.ConnectAsync(ws, CancellationToken.None);
        await socket.SendAsync(System.Text.Encoding.UTF8.GetBytes($"{{\"protocol\":\"{protocol}\",\"version\":1}}\u001e"),
            WebSocketMessageType.Text, true, CancellationToken.None);
        return socket;
    }

    public static async Task<byte[]?> ReceiveAsync(ClientWebSocket socket, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.GetMemory(4096), cancel.Token);
                if (result.MessageType == WebSocketMessageType.Close) return null;
                buffer.Advance(result.Count);
                if (result.EndOfMessage) return buffer.WrittenSpan.ToArray();
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    public static byte[] Frame(HubMessage message) => PROTOCOL.GetMessageBytes(message).ToArray();

    /// <summary>Every hub message in one received WebSocket message.</summary>
    public static List<HubMessage> Parse(byte[] data, IInvocationBinder binder)
    {
        var messages = new List<HubMessage>();
        var input = new ReadOnlySequence<byte>(data);
        while (PROTOCOL.TryParseMessage(ref input, binder, out var message)) messages.Add(message);
        return messages;
    }

    /// <summary>Knows the replies and events the tests look for.</summary>
    public sealed class Binder(Type replyType) : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            methodName == RoomClientEvents.REQUEST_FAILED ? [typeof(RequestFailedMessage)] : [typeof(object)];
        public Type GetReturnType(string invocationId) => replyType;
        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
