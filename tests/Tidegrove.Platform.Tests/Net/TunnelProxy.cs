/*
 * Gives tests a proxy that can prove a connection was routed through it with the right
 * credentials. The constructor binds a free loopback port and starts the accept loop, which hands
 * each client to a background task. That task reads the request head, checks it, records the
 * target and then copies bytes both ways until one side ends. The target list is shared by these
 * tasks and the test, so it is locked for both writing and copying out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tidegrove.Platform.Tests.Net;

/// <summary>
/// A tunnelling HTTP proxy on 127.0.0.1 for tests: answers CONNECT requests that carry the expected Basic
/// credentials (407 otherwise) by relaying bytes to the target, and remembers the targets it tunnelled to.
/// </summary>
internal sealed class TunnelProxy : IAsyncDisposable
{
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly string m_ExpectedAuthorization;
    private readonly CancellationTokenSource m_Stop = new();
    private readonly List<string> m_Tunnels = [];
    private readonly Task m_Accepting;

    public TunnelProxy(string user, string password)
    {
        m_ExpectedAuthorization = "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(user + ":" + password));
        m_Listener.Start();
        m_Accepting = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}");

    public IReadOnlyList<string> Tunnels
    {
        get
        {
            lock (m_Tunnels)
            {
                return [.. m_Tunnels];
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        m_Stop.Cancel();
        m_Listener.Stop();
        // The continuation completes however the loop ended, so disposal waits for the loop
        // without rethrowing its outcome.
        await m_Accepting.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private async Task AcceptAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener surfaces here as an exception,
                // which is how the loop ends on disposal.
                return;
            }
            _ = Task.Run(() => RelayAsync(client));
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var head = await ReadHeadAsync(stream);
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        var authorized = lines.Any(l => l.Equals("Proxy-Authorization: " + m_ExpectedAuthorization, StringComparison.OrdinalIgnoreCase));
        if (request[0] != "CONNECT" || !authorized)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "HTTP/1.1 407 Proxy Authentication Required\r\nProxy-Authenticate: Basic realm=\"test\"\r\nContent-Length: 0\r\n\r\n"));
            return;
        }
        // Recording comes before the 200 answer, so a client whose tunnel is open already finds
        // its target in the list.
        lock (m_Tunnels)
        {
            m_Tunnels.Add(request[1]);
        }
        var target = request[1].Split(':');
        using var upstream = new TcpClient();
        await upstream.ConnectAsync(target[0], int.Parse(target[1]));
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 Connection Established\r\n\r\n"));
        var up = upstream.GetStream();
        // When either direction ends, the method returns and both sockets are disposed, which also
        // ends the other copy.
        await Task.WhenAny(stream.CopyToAsync(up), up.CopyToAsync(stream));
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line; a larger read could swallow
        // bytes that belong to the tunnel.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            head.Append((char)one[0]);
        }
        return head.ToString();
    }
}
