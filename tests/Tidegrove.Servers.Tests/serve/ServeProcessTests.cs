using System.Diagnostics;

namespace Tidegrove.Servers.Tests.Serve;

public sealed class ServeProcessTests : IDisposable
{
    private readonly string m_ListFile = Path.Combine(Path.GetTempPath(), $"serverlist-{Guid.NewGuid():N}.json");

    public ServeProcessTests() => File.WriteAllText(m_ListFile, "{\"version\":\"5\"}");

    public void Dispose() => File.Delete(m_ListFile);

    // The servers must not take the signal themselves: the command stops them all and exits. (SIGINT is handled the
    // same way, but a test cannot rely on it: a runner started in the background has it ignored.)
    [Fact]
    public async Task ServeServesUntilTerminatedThenExits()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var word in new[] { typeof(Program).Assembly.Location, "serve", "--server-list", m_ListFile, "--server-list-port", "0" })
        {
            start.ArgumentList.Add(word);
        }
        using var serve = Process.Start(start)!;
        try
        {
            var line = await serve.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.StartsWith("server list: http://127.0.0.1:", line);
            using var client = new HttpClient();
            Assert.Equal("{\"version\":\"5\"}", await client.GetStringAsync(line!["server list: ".Length..]));

            using (var kill = Process.Start("kill", ["-TERM", serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            await serve.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15));
            Assert.Equal(0, serve.ExitCode);
        }
        finally
        {
            if (!serve.HasExited)
            {
                serve.Kill();
            }
        }
    }
}
