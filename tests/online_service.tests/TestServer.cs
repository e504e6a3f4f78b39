using Microsoft.Extensions.Logging;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>A real room service on an ephemeral loopback port, one per test.</summary>
static class TestServer
{
    public static Task<RoomServiceHost> StartAsync(RoomServiceOptions? options = null, string url = "http://127.0.0.1:0") =>
        RoomServiceHost.StartAsync([url], options ?? new RoomServiceOptions(),
            logging => logging.SetMinimumLevel(LogLevel.None));
}
