using Microsoft.Extensions.Logging;
using Spherefront.Online.Server;

namespace Spherefront.Game.Tests.Online;

/// <summary>A real room service on a free loopback port, one per test, so no two tests share rooms.</summary>
internal sealed class TestRoomService : IDisposable
{
    RoomServiceHost m_host;

    TestRoomService(RoomServiceHost host) => m_host = host;

    public Uri Url => m_stoppedUrl ?? m_host.Url;

    public static TestRoomService Start(string url = "http://127.0.0.1:0", RoomServiceOptions? options = null) =>
        new(RoomServiceHost.StartAsync([url], options ?? new RoomServiceOptions(), logging => logging.SetMinimumLevel(LogLevel.None))
            .GetAwaiter().GetResult());

    Uri? m_stoppedUrl;

    public void Stop()
    {
        m_stoppedUrl = Url;
        m_host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Back on the address it had, with no rooms.</summary>
    public void Resume()
    {
        m_host = Start(m_stoppedUrl!.ToString()).m_host;
        m_stoppedUrl = null;
    }

    public void Dispose()
    {
        if (m_stoppedUrl == null) m_host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
