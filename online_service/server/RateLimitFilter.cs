/*
 * Wraps hub method calls and lets one through only if its connection's bucket still has a token.
 * Otherwise the connection is logged and aborted, and the exception ends the call before it
 * reaches the hub.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Server;

/// <summary>Every request takes a token from its connection's bucket; a connection that floods is disconnected.</summary>
sealed class RateLimitFilter : IHubFilter
{
    readonly ILogger m_log;

    public RateLimitFilter(ILogger<RateLimitFilter> log) => m_log = log;

    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext context, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        // RoomHub puts the session into Items when the connection opens, under this same key.
        // TryTake runs last, so a token is spent only once the session is found.
        if (context.Context.Items.TryGetValue(typeof(ClientSession), out var item) && item is ClientSession session
            && !session.Rate.TryTake())
        {
            m_log.LogWarning("connection {Connection} ({User}) is flooding: disconnected", session.ConnectionId, session.UserId);
            context.Context.Abort();
            throw new HubException("request rate exceeded: disconnected");
        }
        return next(context);
    }
}
