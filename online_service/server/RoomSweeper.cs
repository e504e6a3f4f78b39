/*
 * Calls RoomService.Sweep once per SweepInterval until the host stops; each sweep finishes before
 * the next wait, so sweeps never overlap.
 */
using Microsoft.Extensions.Hosting;

namespace Spherefront.Online.Server;

/// <summary>Ends kept slots and removes finished rooms on a timer.</summary>
sealed class RoomSweeper : BackgroundService
{
    readonly RoomService m_service;

    public RoomSweeper(RoomService service) => m_service = service;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The interval is read once, so later option changes have no effect.
        using var timer = new PeriodicTimer(m_service.Options.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false)) m_service.Sweep();
        }
        catch (OperationCanceledException) { }
    }
}
