using Microsoft.Extensions.Logging;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>A real room service on an ephemeral loopback port, one per test.</summary>
static class TestServer
{
    public static Task<RoomServiceHost> StartAsync(RoomServiceOptions? options = null) =>
        RoomServiceHost.StartAsync(["http://127.0.0.1:0"], options ?? new RoomServiceOptions(),
            logging => logging.SetMinimumLevel(LogLevel.None));
}
