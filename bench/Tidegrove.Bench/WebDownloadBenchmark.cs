/*
 * Serves a fixed random body from an in-process web server and times fetching it in two ways, one
 * after the other in each round. The first way sends a web request and ticks the engine on the
 * calling thread until the request is done; the second blocks on an HttpClient call. Only the
 * smallest time of each survives the rounds, and their quotient becomes the return value through
 * BenchReport. A failed or short download throws, so no ratio is reported from it.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Web;
using Tidegrove.Servers;

namespace Tidegrove.Bench;

/// <summary>
/// Cost of a patch-sized download through the engine's web request (background transfer, observed once per frame)
/// against the runtime's HTTP client fetching the same 4 MB body from the same loopback server directly.
/// Reports the best time of each as a ratio.
/// </summary>
public static class WebDownloadBenchmark
{
    private const int BodyLength = 4 * 1024 * 1024;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var body = new byte[BodyLength];
        // The fixed seed gives the same bytes on every run, so runs stay comparable.
        new Random(7).NextBytes(body);
        var app = LoopbackHost.Create(0);
        app.MapGet("/patch.ab", (HttpContext context) =>
        {
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        app.StartAsync().GetAwaiter().GetResult();
        var url = LoopbackHost.BoundUrl(app) + "/patch.ab";
        // The process id keeps benchmarks running at the same time out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-bench-web-" + Environment.ProcessId);
        try
        {
            // Both using declarations belong to the try block, so client and engine are disposed
            // before the finally block deletes the engine's data folder.
            using var engine = Engine.Start(new EngineOptions
            {
                PersistentDataPath = Path.Combine(root, "data"),
                ShippedContentPath = root,
            });
            using var direct = new HttpClient();
            var bestRequest = double.MaxValue;
            var bestDirect = double.MaxValue;
            // Two extra rounds warm up both paths: with the default 20, rounds 0 to 21 run and 0
            // and 1 are not counted.
            for (var round = 0; round < rounds + 2; round++)
            {
                var watch = Stopwatch.StartNew();
                using (var request = WebRequest.Get(url))
                {
                    request.Timeout = 30;
                    request.Send();
                    // Ticks without sleeping, so the time is not rounded up to a frame interval.
                    while (!request.IsDone)
                    {
                        engine.Tick();
                    }
                    if (request.Result != WebRequestResult.Success || !request.Data.AsSpan().SequenceEqual(body))
                    {
                        throw new InvalidOperationException($"download failed: {request.Result} {request.Error}");
                    }
                }
                var requestTime = watch.Elapsed.TotalSeconds;
                watch.Restart();
                var fetched = direct.GetByteArrayAsync(url).GetAwaiter().GetResult();
                var directTime = watch.Elapsed.TotalSeconds;
                if (fetched.Length != body.Length)
                {
                    throw new InvalidOperationException("direct download was short");
                }
                if (round >= 2)
                {
                    bestRequest = Math.Min(bestRequest, requestTime);
                    bestDirect = Math.Min(bestDirect, directTime);
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"body={BodyLength} bytes rounds={rounds} request={bestRequest * 1000:0.00} ms direct={bestDirect * 1000:0.00} ms"));
            // For example, 6 ms against 4 ms gives 1.5, exactly the limit passed here.
            return BenchReport.Ratio("web-download", bestRequest / bestDirect, 1.5);
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }
}
