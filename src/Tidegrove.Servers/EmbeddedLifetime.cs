using Microsoft.Extensions.Hosting;

namespace Tidegrove.Servers;

/// <summary>
/// The lifetime of a server embedded in a larger program (the game window, a test, the `serve` command): it does
/// not listen to Ctrl+C or SIGTERM itself. The framework's console lifetime would take those signals, stop only
/// the server and leave the process running; the embedding program decides when its servers stop.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
