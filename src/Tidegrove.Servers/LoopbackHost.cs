using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tidegrove.Servers;

/// <summary>
/// Kestrel on 127.0.0.1 only (never on all interfaces: these are development servers), on a given port or an
/// ephemeral one (port 0), with the framework's console logging off so tests and the game's own log stay readable.
/// </summary>
public static class LoopbackHost
{
    /// <summary>Builds an application bound to 127.0.0.1:<paramref name="port"/>; the caller maps its routes. With a
    /// <paramref name="certificate"/> (with its private key) it speaks https only.</summary>
    public static WebApplication Create(int port, X509Certificate2? certificate = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(options => options.Listen(System.Net.IPAddress.Loopback, port, listen =>
        {
            if (certificate is not null)
            {
                listen.UseHttps(certificate);
            }
        }));
        return builder.Build();
    }

    /// <summary>The address Kestrel actually bound, with the real port when 0 was asked for, without a trailing "/".</summary>
    public static string BoundUrl(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var address = addresses?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server is not listening");
        return address.TrimEnd('/');
    }
}
