using Spherefront.Engine;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// A scene's end of the room's remote calls: sends calls through the connection object's client and hands
/// the calls it receives, by method name, to the handlers its scene registered. Calls for no handler are dropped.
/// </summary>
public sealed class NetworkView : ViewComponent, IRoomCallbacks
{
    readonly Dictionary<string, Action<RemoteCall>> m_handlers = new();
    RoomClient? m_listeningTo;

    public void Register(string method, Action<RemoteCall> handler) => m_handlers[method] = handler;

    /// <summary>False when there is no connection to send it on.</summary>
    public bool RPC(string method, CallTarget target, params PropertyValue[] args)
    {
        var client = Services.Get<NetworkManager>()?.Client;
        return client != null && client.Call(method, target, args);
    }

    protected override void OnEnable()
    {
        m_listeningTo = Services.Get<NetworkManager>()?.Client;
        m_listeningTo?.AddCallbacks(this);
    }

    protected override void OnDisable()
    {
        m_listeningTo?.RemoveCallbacks(this);
        m_listeningTo = null;
    }

    public void OnRemoteCall(RemoteCall call)
    {
        if (m_handlers.TryGetValue(call.Method, out var handler)) handler(call);
        else Log.Debug($"Remote call {call.Method} has no handler in this scene; dropped.");
    }
}
