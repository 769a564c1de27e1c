using Microsoft.Extensions.Hosting;

namespace CafeClues.Server.Hosting;

/// <summary>
/// A host lifetime that leaves Ctrl+C and process signals alone: the server is often embedded
/// in the game's process, whose owner decides when it stops.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
