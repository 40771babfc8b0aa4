/*
 * Starts the embedded servers on loopback and checks them as a client would, through the served
 * list. The list leads to the patch server, which hands out files from the temporary patch folder,
 * and to the game server's websocket. The sample list is also checked as a document without any
 * server, and disposal is checked by calling the old URLs again. Each test has its own patch
 * folder, deleted afterwards.
 */
using System.Net.Http;
using System.Net.WebSockets;
using System.Text;
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;

namespace Tidegrove.DevLauncher.Tests;

public sealed class EmbeddedServersTests : IDisposable
{
    /// <summary>
    /// One token source built from this cap covers a whole test, so startup, requests and socket
    /// calls share the ten seconds.
    /// </summary>
    private static readonly TimeSpan s_Cap = TimeSpan.FromSeconds(10);
    private readonly string m_PatchRoot = Directory.CreateTempSubdirectory("launcher-patches-").FullName;

    public void Dispose() => Directory.Delete(m_PatchRoot, recursive: true);

    [Fact]
    public async Task TheServedListSendsEveryServerToTheEmbeddedPatchAndGameServers()
    {
        Directory.CreateDirectory(Path.Combine(m_PatchRoot, "Tidegrove"));
        // The content is a marker: reading the same text back through the list's patch URL shows
        // that this folder is the one being served.
        await File.WriteAllTextAsync(Path.Combine(m_PatchRoot, "Tidegrove", "AndroidServerInfo.html"), "<ServerInfo/>");
        using var timeout = new CancellationTokenSource(s_Cap);
        using var http = new HttpClient();
        await using var servers = await EmbeddedServers.StartAsync(m_PatchRoot, cancellationToken: timeout.Token);

        var list = GameStart.SetverArrayDispose.Parse(await http.GetStringAsync(servers.ServerListUrl, timeout.Token));

        Assert.Equal(3, list.arr.Length);
        Assert.Equal(servers.Patches.Url, list.hotFix[SampleServerList.Channel]);
        Assert.Equal("<ServerInfo/>", await http.GetStringAsync(list.hotFix[SampleServerList.Channel] + "/Tidegrove/AndroidServerInfo.html", timeout.Token));
        Assert.All(list.arr, server => Assert.Equal(servers.Game.Url, server.API_WS));
        Assert.All(list.arr, server => Assert.StartsWith("ws://127.0.0.1:", server.API_WS));
        // As many distinct keys as entries means that no two servers share a key.
        Assert.Equal(list.arr.Length, list.arr.Select(s => s.key).Distinct().Count());

        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(list.arr[0].API_WS), timeout.Token);
        await socket.SendAsync(Encoding.UTF8.GetBytes("hello"), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[256];
        var received = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.Equal("ack:hello", Encoding.UTF8.GetString(buffer, 0, received.Count));
    }

    [Fact]
    public void TheSampleListOffersAChoiceOnTheChannelAndOneServerUnderMaintenance()
    {
        // Nothing is contacted here; the two addresses are only put into the document, so no
        // server has to listen on them.
        var list = GameStart.SetverArrayDispose.Parse(SampleServerList.Document("http://127.0.0.1:1", "ws://127.0.0.1:2/ws"));

        // What the update panel picks first on the channel: the first open server not tagged "dev".
        var open = list.arr.Where(s => s.Offline == 0 && s.Tag != "dev").ToList();
        Assert.True(open.Count >= 2, "a newcomer must be able to switch to another open server");
        Assert.Equal(1, open[0].Busy);
        Assert.Contains(list.arr, s => s.Offline == 1);
        Assert.DoesNotContain(list.arr, s => s.Offline == 2);
        Assert.All(list.arr, s => Assert.Equal(SampleContent.Version, s.ClientVersionSupport));
        Assert.Equal(list.hotFix[SampleServerList.Channel], list.hotFix["PRECEDE"]);
    }

    [Fact]
    public async Task DisposingStopsEveryServer()
    {
        using var timeout = new CancellationTokenSource(s_Cap);
        using var http = new HttpClient();
        var servers = await EmbeddedServers.StartAsync(m_PatchRoot, cancellationToken: timeout.Token);
        // The URLs are collected while the servers run. HttpClient does not accept the ws scheme,
        // so the game URL is rewritten to http to probe the same port.
        var urls = new[] { servers.ServerListUrl, servers.Patches.Url + "/", servers.Game.Url.Replace("ws://", "http://", StringComparison.Ordinal) };

        await servers.DisposeAsync();

        foreach (var url in urls)
        {
            // A closed port shows up as HttpRequestException. A request that hangs until the token
            // fires throws a cancellation exception instead and fails the test.
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url, timeout.Token));
        }
    }
}
