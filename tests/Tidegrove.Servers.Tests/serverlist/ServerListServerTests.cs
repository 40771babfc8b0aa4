/*
 * Runs ServerListServer on real loopback sockets and queries it through one shared HttpClient.
 * Each test creates its own server, starts it before reading Url or ListUrl, and leaves disposal
 * to await using. Addresses are read back from the running server, so no test depends on a fixed
 * port number. Together they cover the answer's content, changes made while running, request
 * counting, and taking and releasing a port.
 */
using System.Net;
using Tidegrove.Servers.ServerList;

namespace Tidegrove.Servers.Tests.ServerList;

public sealed class ServerListServerTests
{
    private static readonly HttpClient s_Client = new();

    [Fact]
    public async Task ServesTheDocumentOnLoopbackAtTheListPath()
    {
        // The non-ASCII name makes the declared charset matter: the text survives the round trip
        // only if body and header agree on UTF-8.
        const string document = "{\"version\":\"1\",\"arr\":[{\"key\":\"a\",\"Name\":\"岛一\"}]}";
        await using var server = new ServerListServer(document);
        await server.StartAsync();

        Assert.StartsWith("http://127.0.0.1:", server.Url);
        Assert.Equal(server.Url + "/serverList", server.ListUrl);
        using var answer = await s_Client.GetAsync(server.ListUrl);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", answer.Content.Headers.ContentType?.CharSet);
        Assert.Equal(document, await answer.Content.ReadAsStringAsync());
        Assert.Equal(1, server.RequestCount);
        // A GET without a body carries no Content-Type header, so there is nothing to record.
        Assert.Null(server.LastContentType);
    }

    [Fact]
    public async Task DocumentAndStatusChangeBetweenRequests()
    {
        await using var server = new ServerListServer("{}");
        await server.StartAsync();
        // Both values are set after the start, so the server has to read them for each request and
        // not capture them when it starts.
        server.StatusCode = 404;
        server.Document = "{\"gone\":true}";

        using (var answer = await s_Client.GetAsync(server.ListUrl))
        {
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            Assert.Equal("{\"gone\":true}", await answer.Content.ReadAsStringAsync());
        }
        server.StatusCode = 200;
        server.Document = "{\"arr\":[]}";
        using (var answer = await s_Client.GetAsync(server.ListUrl))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("{\"arr\":[]}", await answer.Content.ReadAsStringAsync());
        }
        // The request answered with 404 counts as well, because it did reach the list path.
        Assert.Equal(2, server.RequestCount);
    }

    [Theory]
    [InlineData("/serverList.json")]
    [InlineData("/")]
    [InlineData("/serverList/extra")]
    public async Task OtherPathsAreNotFound(string path)
    {
        await using var server = new ServerListServer("{}");
        await server.StartAsync();

        using var answer = await s_Client.GetAsync(server.Url + path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // Unlike a 404 set through StatusCode, a request to another path leaves the count alone.
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public async Task StopReleasesTheGivenPort()
    {
        int port;
        await using (var first = new ServerListServer("{}"))
        {
            await first.StartAsync();
            port = new Uri(first.Url).Port;
            // The explicit stop is followed by disposal at the end of the block, so disposing a
            // stopped server has to work.
            await first.StopAsync();
        }
        await using var second = new ServerListServer("{\"again\":1}", port);
        await second.StartAsync();

        Assert.Equal(port, new Uri(second.Url).Port);
        Assert.Equal("{\"again\":1}", await s_Client.GetStringAsync(second.ListUrl));
    }

    [Fact]
    public async Task ABusyPortFailsToStart()
    {
        await using var first = new ServerListServer("{}");
        await first.StartAsync();
        await using var second = new ServerListServer("{}", new Uri(first.Url).Port);

        // The first server still holds the port. Constructing the second one is harmless; the
        // conflict surfaces only when it starts, and its disposal must then cope with a failed
        // start.
        await Assert.ThrowsAsync<IOException>(() => second.StartAsync());
    }
}
