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

    /// <summary>The URL to hand to a client as it is, path included (the server list's endpoint, the patch root a
    /// server list names, the game socket); printed by `serve` and the development launcher.</summary>
    string EndpointUrl => Url;

    /// <summary>Binds the port and starts answering; completes once the server is listening.</summary>
    Task StartAsync(CancellationToken cancellationToken = default);

    /// <summary>Stops answering and releases the port; safe to call when not started.</summary>
    Task StopAsync();
}
