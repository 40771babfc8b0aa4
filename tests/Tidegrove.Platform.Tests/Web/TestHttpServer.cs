/*
 * Maps its routes, starts on a free port and hands tests the base URL plus three signals to steer
 * or observe a request in progress. StartAsync registers the handlers first and builds the
 * TestHttpServer last, because the URL is known only once the port is bound; handlers reach the
 * signals through a captured variable. Generated bodies come from Body, so a test can recompute
 * the bytes it should receive.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tidegrove.Servers;

namespace Tidegrove.Platform.Tests.Web;

/// <summary>
/// A Kestrel server on 127.0.0.1 with an ephemeral port whose routes produce the answers web requests must handle:
/// statuses, bodies with and without a length, a body held back half-way, a stall, a dropped connection.
/// </summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    private readonly WebApplication m_App;

    private TestHttpServer(WebApplication app, string url)
    {
        m_App = app;
        Url = url;
    }

    public string Url { get; }

    /// <summary>Released by the test to let "/half/{n}" send its second half.</summary>
    public TaskCompletionSource ReleaseSecondHalf { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completed when "/stall" has received its request.</summary>
    public TaskCompletionSource StallStarted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completed when a client gives up on "/stall" (the server sees the request aborted).</summary>
    public TaskCompletionSource StallAborted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Byte i of every generated body.</summary>
    public static byte Pattern(int i) => (byte)(i % 251);

    /// <summary>
    /// A shorter body is a prefix of a longer one, so Body(length / 2) is the first half of
    /// Body(length).
    /// </summary>
    public static byte[] Body(int length) => Enumerable.Range(0, length).Select(Pattern).ToArray();

    public static async Task<TestHttpServer> StartAsync()
    {
        var app = LoopbackHost.Create(0);
        // Null while the routes are mapped. Handlers read it when a request arrives, and callers
        // get the URL only after it has been assigned.
        TestHttpServer? server = null;
        app.MapGet("/status/{code:int}", (HttpContext context, int code) =>
        {
            context.Response.StatusCode = code;
            return context.Response.WriteAsync($"status {code}");
        });
        app.MapGet("/redirect", (HttpContext context) => context.Response.Redirect("/status/200"));
        app.MapGet("/bytes/{length:int}", async (HttpContext context, int length) =>
        {
            context.Response.ContentLength = length;
            await context.Response.Body.WriteAsync(Body(length));
        });
        // No Content-Length is set and each piece is flushed, so the client cannot learn the size
        // up front. The last piece holds what is left: 2500 bytes go out as 1000, 1000 and 500.
        app.MapGet("/chunked/{length:int}", async (HttpContext context, int length) =>
        {
            var body = Body(length);
            for (var at = 0; at < length; at += 1000)
            {
                await context.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(1000, length - at)));
                await context.Response.Body.FlushAsync();
            }
        });
        app.MapGet("/half/{length:int}", async (HttpContext context, int length) =>
        {
            var body = Body(length);
            context.Response.ContentLength = length;
            await context.Response.Body.WriteAsync(body.AsMemory(0, length / 2));
            // Without the flush the first half could stay in the server's buffer while the handler
            // waits.
            await context.Response.Body.FlushAsync();
            // Watching RequestAborted as well ends the handler when the client leaves before the
            // release.
            await server!.ReleaseSecondHalf.Task.WaitAsync(context.RequestAborted);
            await context.Response.Body.WriteAsync(body.AsMemory(length / 2));
        });
        // Announces the full length but cuts the connection after half, so the client can tell
        // that the body is incomplete.
        app.MapGet("/drop/{length:int}", async (HttpContext context, int length) =>
        {
            context.Response.ContentLength = length;
            await context.Response.Body.WriteAsync(Body(length / 2));
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        app.MapGet("/stall", async (HttpContext context) =>
        {
            server!.StallStarted.TrySetResult();
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                server!.StallAborted.TrySetResult();
            }
        });
        app.MapGet("/headers", (HttpContext context) =>
            context.Response.WriteAsync($"token={context.Request.Headers["X-Token"]};type={context.Request.Headers.ContentType}"));
        app.MapGet("/text", (HttpContext context) =>
        {
            context.Response.Headers["X-Reply"] = "yes";
            return context.Response.Body.WriteAsync(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("岛屿 ok")).ToArray()).AsTask();
        });
        await app.StartAsync();
        server = new TestHttpServer(app, LoopbackHost.BoundUrl(app));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Lets a handler still waiting in "/half" finish, so stopping need not wait for it; the
        // Try form allows for a test that has already released it.
        ReleaseSecondHalf.TrySetResult();
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }
}
