using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// The MessagePack hub protocol with every incoming frame counted against its connection's rate, whatever it
/// holds: SignalR's own filters see only calls that name a method and bind, so a flood of unknown methods or bad
/// arguments would pass them. A frame of an unknown type, which the inner protocol consumes but does not report
/// (SignalR would then wait on it for ever), and a call that does not bind are answered here.
/// </summary>
sealed class FrameCountingProtocol : IHubProtocol
{
    readonly IHubProtocol m_inner;
    readonly IHttpContextAccessor m_http;
    readonly RoomFront m_service;

    public FrameCountingProtocol(IHubProtocol inner, IHttpContextAccessor http, RoomFront service)
    {
        m_inner = inner;
        m_http = http;
        m_service = service;
    }

    public string Name => m_inner.Name;
    public int Version => m_inner.Version;
    public TransferFormat TransferFormat => m_inner.TransferFormat;
    public bool IsVersionSupported(int version) => m_inner.IsVersionSupported(version);
    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => m_inner.WriteMessage(message, output);
    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => m_inner.GetMessageBytes(message);

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        long before = input.Length;
        bool parsed = m_inner.TryParseMessage(ref input, binder, out message);
        if (!parsed && input.Length == before) return false; // an incomplete frame: wait for the rest
        // The connection's receive loop runs in its WebSocket request, so the request's items name the session.
        var session = m_http.HttpContext?.Items[typeof(ClientSession)] as ClientSession;
        if (session != null && !m_service.CountFrame(session))
        {
            message = PingMessage.Instance;
            return true;
        }
        if (!parsed)
        {
            if (session != null) m_service.RefuseFrame(session, "", "a message of an unknown type", answer: true);
            message = PingMessage.Instance;
            return true;
        }
        if (message is InvocationBindingFailureMessage failure && session != null)
        {
            string why = failure.BindingFailure.SourceException is HubException e ? e.Message : "arguments that do not fit the request";
            // A call that waits for its result gets SignalR's own error; a fire-and-forget one gets ours.
            bool fireAndForget = failure.InvocationId == null;
            m_service.RefuseFrame(session, failure.Target, why, answer: fireAndForget);
            if (fireAndForget) message = PingMessage.Instance;
        }
        return message != null;
    }
}
