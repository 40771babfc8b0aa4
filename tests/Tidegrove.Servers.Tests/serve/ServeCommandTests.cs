/*
 * Checks how serve arguments become servers and how those servers run. Each test instance writes
 * its own temporary list file, so Build has a real document to read, and Dispose deletes it.
 * Refusals are tested on Build alone, by exception type and a fragment of the message. The last
 * test passes Build's result to RunAsync and follows it over HTTP until the token is cancelled.
 */
using Tidegrove.Servers.Serve;
using Tidegrove.Servers.ServerList;

namespace Tidegrove.Servers.Tests.Serve;

public sealed class ServeCommandTests : IDisposable
{
    private readonly string m_ListFile = Path.Combine(Path.GetTempPath(), $"serverlist-{Guid.NewGuid():N}.json");

    public ServeCommandTests() => File.WriteAllText(m_ListFile, "{\"version\":\"7\"}");

    public void Dispose() => File.Delete(m_ListFile);

    [Theory]
    [InlineData(new string[0], "no server asked for")]
    [InlineData(new[] { "--server-list" }, "needs a value")]
    [InlineData(new[] { "--server-list", "--server-list-port", "1" }, "needs a value")]
    [InlineData(new[] { "list.json" }, "unexpected argument")]
    [InlineData(new[] { "--" }, "unexpected argument")]
    [InlineData(new[] { "--server-list", "a", "--server-list", "b" }, "given twice")]
    [InlineData(new[] { "--server-list", "FILE", "--server-list-port", "70000" }, "port number")]
    [InlineData(new[] { "--server-list", "FILE", "--server-list-port", "-1" }, "port number")]
    [InlineData(new[] { "--server-list", "FILE", "--server-list-port", "http" }, "port number")]
    public void MalformedCommandLinesAreRefused(string[] args, string message)
    {
        // Attribute arguments must be constants, so the rows write FILE where the path made for
        // this instance belongs.
        var words = args.Select(a => a == "FILE" ? m_ListFile : a).ToArray();
        var error = Assert.Throws<FormatException>(() => ServeCommand.Build(words));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AMissingListFileIsAFileError()
    {
        Assert.Throws<FileNotFoundException>(() => ServeCommand.Build(["--server-list", m_ListFile + ".missing"]));
    }

    [Fact]
    public async Task RunServesTheFileUntilCancelled()
    {
        // Port 0 lets the system pick a free port, so the address can only be learned from the
        // printed line.
        var servers = ServeCommand.Build(["--server-list", m_ListFile, "--server-list-port", "0"]);
        var server = Assert.IsType<ServerListServer>(Assert.Single(servers));
        var output = new StringWriter();
        using var stop = new CancellationTokenSource();

        var run = ServeCommand.RunAsync(servers, output, stop.Token);
        using var client = new HttpClient();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The line appears at an unknown moment, so poll for it; after ten seconds the loop gives
        // up and the steps below fail instead of hanging.
        while (!output.ToString().Contains("server list: http://127.0.0.1:") && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }
        // The printed URL is the endpoint itself, ready to paste into --server-list.
        var url = output.ToString().Trim()["server list: ".Length..];
        Assert.EndsWith(ServerListServer.Path, url);
        Assert.Equal("{\"version\":\"7\"}", await client.GetStringAsync(url));

        stop.Cancel();
        // Awaiting also rethrows, so cancellation has to end the run normally, not as a cancelled
        // or faulted task.
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        // A refused connection shows that the listener was already closed when RunAsync completed.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(url));
    }
}
