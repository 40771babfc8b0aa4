using System.Net;

namespace Tidegrove.Platform.Net;

/// <summary>
/// A non-transparent HTTP proxy for a connection's opening request: every request goes to
/// <see cref="Address"/> (a CONNECT tunnel for WebSocket URLs), none bypasses it.
/// </summary>
public sealed class HttpProxy : IWebProxy
{
    public HttpProxy(Uri address, ICredentials? credentials)
    {
        Address = address;
        Credentials = credentials;
    }

    public Uri Address { get; }

    /// <inheritdoc />
    public ICredentials? Credentials { get; set; }

    /// <inheritdoc />
    public Uri GetProxy(Uri destination) => Address;

    /// <inheritdoc />
    public bool IsBypassed(Uri host) => false;

    /// <summary>
    /// The proxy that the runtime HTTP client's process-wide setting (<see cref="HttpClient.DefaultProxy"/>,
    /// which reads the proxy environment variables unless code replaced it) would use for
    /// <paramref name="destination"/>, with the same address and credentials; null when none applies.
    /// WebSocket URLs are looked up as their HTTP equivalents.
    /// </summary>
    public static HttpProxy? FromGlobal(Uri destination)
    {
        var global = HttpClient.DefaultProxy;
        var httpEquivalent = new UriBuilder(destination)
        {
            Scheme = destination.Scheme == "wss" ? Uri.UriSchemeHttps : destination.Scheme == "ws" ? Uri.UriSchemeHttp : destination.Scheme,
            Port = destination.Port,
        }.Uri;
        if (global.IsBypassed(httpEquivalent))
        {
            return null;
        }

        var address = global.GetProxy(httpEquivalent);
        if (address is null || address == httpEquivalent)
        {
            return null;
        }

        return new HttpProxy(address, global.Credentials);
    }
}
