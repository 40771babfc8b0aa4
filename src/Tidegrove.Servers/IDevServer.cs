namespace Tidegrove.Servers;

/// <summary>
/// One development server on 127.0.0.1. The desktop program embeds them, the tests start them on ephemeral
/// ports, and the `serve` command runs the ones asked for on its command line.
/// </summary>
public interface IDevServer : IAsyncDisposable
{
    /// <summary>A short name for logs and the `serve` output ("server list", "patches", ...).</summary>
    string Title { get; }

    /// <summary>The base URL a client uses; valid once <see cref="StartAsync"/> has completed.</summary>
    string Url { get; }

    /// <summary>Binds the port and starts answering; completes once the server is listening.</summary>
    Task StartAsync(CancellationToken cancellationToken = default);

    /// <summary>Stops answering and releases the port; safe to call when not started.</summary>
    Task StopAsync();
}
