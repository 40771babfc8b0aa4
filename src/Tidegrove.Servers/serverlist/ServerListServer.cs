using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tidegrove.Servers.ServerList;

/// <summary>
/// Serves one JSON document at "/serverList" on 127.0.0.1: the list of game servers and the hot-update base URL
/// of each build channel that the game fetches at start. The document and the status code can be changed while
/// running (any thread), so a test can answer with an error first and with the list on the next fetch.
/// </summary>
public sealed class ServerListServer : IDevServer
{
    /// <summary>The request path the game asks for.</summary>
    public const string Path = "/serverList";

    /// <summary>The port the game's default settings point at.</summary>
    public const int DefaultPort = 39997;

    private readonly int m_Port;
    private WebApplication? m_App;
    private volatile string m_Document;
    private volatile int m_StatusCode = StatusCodes.Status200OK;
    private int m_RequestCount;
    private volatile string? m_LastContentType;

    /// <param name="document">The JSON text served as it is (it is not checked, so tests can serve broken text).</param>
    /// <param name="port">0 for an ephemeral port.</param>
    public ServerListServer(string document, int port = 0)
    {
        m_Document = document;
        m_Port = port;
    }

    public string Title => "server list";

    /// <summary>The base URL of the server, without a trailing "/".</summary>
    public string Url => m_App is null ? throw new InvalidOperationException("not started") : LoopbackHost.BoundUrl(m_App);

    /// <summary>The full URL of the list, as the game's settings hold it.</summary>
    public string ListUrl => Url + Path;

    /// <inheritdoc/>
    public string EndpointUrl => ListUrl;

    /// <summary>The text served from the next request on.</summary>
    public string Document
    {
        get => m_Document;
        set => m_Document = value;
    }

    /// <summary>The status code of the next answers; the document is sent as the body whatever the code.</summary>
    public int StatusCode
    {
        get => m_StatusCode;
        set => m_StatusCode = value;
    }

    /// <summary>How many requests for the list have been answered.</summary>
    public int RequestCount => Volatile.Read(ref m_RequestCount);

    /// <summary>The "Content-Type" header of the last request for the list, or null when it had none.</summary>
    public string? LastContentType => m_LastContentType;

    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (m_App is not null)
        {
            throw new InvalidOperationException("already started");
        }
        var app = LoopbackHost.Create(m_Port);
        app.MapGet(Path, Answer);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        m_App = app;
    }

    public async Task StopAsync()
    {
        var app = m_App;
        m_App = null;
        if (app is not null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task Answer(HttpContext context)
    {
        m_LastContentType = context.Request.Headers.ContentType.Count > 0 ? context.Request.Headers.ContentType.ToString() : null;
        Interlocked.Increment(ref m_RequestCount);
        var body = Encoding.UTF8.GetBytes(m_Document);
        context.Response.StatusCode = m_StatusCode;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
