using MessagePack;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Versus;

/// <summary>
/// Counts the lockstep's calls a player receives, in the MessagePack form the service forwards them in (the
/// call with its sender stamped): the payload, without SignalR's or WebSocket's framing.
/// </summary>
sealed class ReceivedCalls : IRoomCallbacks
{
    public long Bytes { get; private set; }
    public int Calls { get; private set; }

    public void OnRemoteCall(RemoteCall call)
    {
        if (!call.Method.StartsWith("Vs", StringComparison.Ordinal)) return;
        var message = new RemoteCallMessage
        {
            Method = call.Method,
            Target = CallTarget.All,
            Args = call.Args.ToArray(),
            SenderActor = call.SenderActorNumber,
            SenderUserId = call.SenderUserId,
        };
        Bytes += MessagePackSerializer.Serialize(message, ProtocolSerializer.OPTIONS).Length;
        Calls++;
    }
}
