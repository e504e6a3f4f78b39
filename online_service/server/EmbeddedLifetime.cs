using Microsoft.Extensions.Hosting;

namespace Spherefront.Online.Server;

/// <summary>A host lifetime that listens to no process signal: the program the service is embedded in decides when it stops.</summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
