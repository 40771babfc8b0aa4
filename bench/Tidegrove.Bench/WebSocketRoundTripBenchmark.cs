using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Net;
using Tidegrove.Servers.Game;

namespace Tidegrove.Bench;

/// <summary>
/// Cost of one message round trip through the engine's WebSocket connection (socket on background threads, events
/// queued and raised in the frame) against the runtime's WebSocket client doing the same round trips with the same
/// game server on 127.0.0.1 directly. Frames run back to back, so the ratio is the event layer's overhead, not a
/// frame rate. Reports the best of several rounds of each as a ratio. The target allows for the one thread hop each
/// send takes by design (sends are written by a background loop, so the main thread never waits on a socket write).
/// </summary>
public static class WebSocketRoundTripBenchmark
{
    public static int Run(string[] args)
    {
        var messages = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        const int rounds = 5;
        var server = new GameWebSocketServer();
        server.StartAsync().GetAwaiter().GetResult();
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-bench-ws-" + Environment.ProcessId);
        try
        {
            using var engine = Engine.Start(new EngineOptions
            {
                PersistentDataPath = Path.Combine(root, "data"),
                ShippedContentPath = root,
            });
            var bestEngine = double.MaxValue;
            var bestDirect = double.MaxValue;
            for (var round = 0; round < rounds + 1; round++)
            {
                var engineTime = ThroughEngine(engine, server.Url, messages);
                var directTime = Direct(server.Url, messages);
                if (round >= 1)
                {
                    bestEngine = Math.Min(bestEngine, engineTime);
                    bestDirect = Math.Min(bestDirect, directTime);
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"messages={messages} engine={bestEngine * 1e6 / messages:0.0} us/round trip direct={bestDirect * 1e6 / messages:0.0} us/round trip"));
            return BenchReport.Ratio("websocket-roundtrip", bestEngine / bestDirect, 2.5);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static double ThroughEngine(Engine engine, string url, int messages)
    {
        var client = new WebSocketClient(url);
        var replies = 0;
        client.MessageReceived += _ => replies++;
        client.Open();
        while (!client.IsOpen)
        {
            engine.Tick();
        }
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < messages; i++)
        {
            client.Send("m" + i);
            while (replies <= i)
            {
                engine.Tick();
            }
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        var closed = false;
        client.Closed += (_, _) => closed = true;
        client.Close(1000, "Bye!");
        while (!closed)
        {
            engine.Tick();
        }
        return elapsed;
    }

    private static double Direct(string url, int messages)
    {
        using var socket = new ClientWebSocket();
        socket.ConnectAsync(new Uri(url), CancellationToken.None).GetAwaiter().GetResult();
        var buffer = new byte[4096];
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < messages; i++)
        {
            socket.SendAsync(Encoding.UTF8.GetBytes("m" + i), WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
            socket.ReceiveAsync(buffer, CancellationToken.None).GetAwaiter().GetResult();
        }
        var elapsed = watch.Elapsed.TotalSeconds;
        socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "Bye!", CancellationToken.None).GetAwaiter().GetResult();
        return elapsed;
    }
}
