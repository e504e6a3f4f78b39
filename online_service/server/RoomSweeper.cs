using Microsoft.Extensions.Hosting;

namespace Spherefront.Online.Server;

/// <summary>Cuts silent connections, ends kept slots and removes finished rooms on a timer.</summary>
sealed class RoomSweeper : BackgroundService
{
    readonly RoomFront m_front;

    public RoomSweeper(RoomFront front) => m_front = front;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(m_front.Options.SweepInterval, m_front.Options.Time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false)) m_front.Sweep();
        }
        catch (OperationCanceledException) { }
    }
}
