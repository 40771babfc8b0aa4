/*
 * Sends web requests to a TestHttpServer, to addresses that cannot answer and to files on disk,
 * and checks the result, failure kind, status, body and progress. Transfers run in real time while
 * time-outs follow the engine clock, so tests either step until a condition holds, capped by
 * s_RealCap, or step a fixed amount. Where the server must have reached a certain point, they
 * await one of its signals through Within or release its held half.
 */
using System.Collections;
using System.Net.Sockets;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Web;

namespace Tidegrove.Platform.Tests.Web;

public sealed class WebRequestTests : EngineFixture, IAsyncLifetime
{
    private static readonly TimeSpan s_RealCap = TimeSpan.FromSeconds(20);
    private TestHttpServer m_Server = null!;

    public async Task InitializeAsync() => m_Server = await TestHttpServer.StartAsync();

    public async Task DisposeAsync() => await m_Server.DisposeAsync();

    /// <summary>
    /// A name starting with a slash is taken as a server route unless a file of that name exists,
    /// because absolute file paths start with a slash on some platforms too. setUp runs before
    /// Send, since headers cannot be changed afterwards.
    /// </summary>
    private WebRequest Run(string pathOrUrl, Action<WebRequest>? setUp = null)
    {
        var request = WebRequest.Get(pathOrUrl.StartsWith('/') && !File.Exists(pathOrUrl) ? m_Server.Url + pathOrUrl : pathOrUrl);
        setUp?.Invoke(request);
        request.Send();
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap), $"{request.Url} did not finish");
        return request;
    }

    /// <summary>
    /// Gives false after the cap instead of hanging the test when the signal never comes.
    /// </summary>
    private static async Task<bool> Within(Task task) => await Task.WhenAny(task, Task.Delay(s_RealCap)) == task;

    /// <summary>
    /// An error status is still an answered request: Failure stays None and the body is kept, with
    /// the status line as Error. The redirect is followed, so code and body are those of the final
    /// address.
    /// </summary>
    [Theory]
    [InlineData("/status/200", WebRequestResult.Success, 200, "status 200", "")]
    [InlineData("/status/201", WebRequestResult.Success, 201, "status 201", "")]
    [InlineData("/redirect", WebRequestResult.Success, 200, "status 200", "")]
    [InlineData("/status/404", WebRequestResult.ProtocolError, 404, "status 404", "HTTP/1.1 404 Not Found")]
    [InlineData("/status/500", WebRequestResult.ProtocolError, 500, "status 500", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("/status/503", WebRequestResult.ProtocolError, 503, "status 503", "HTTP/1.1 503 Service Unavailable")]
    public void StatusDecidesBetweenSuccessAndProtocolErrorAndTheBodyIsKept(string path, WebRequestResult result, long code, string body, string error)
    {
        using var request = Run(path);

        Assert.Equal(result, request.Result);
        Assert.Equal(WebFailure.None, request.Failure);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(error, request.Error);
    }

    /// <summary>
    /// Covers an empty body, whose progress must still end at 1, a large one with a length, and one
    /// of 150 pieces sent without a length.
    /// </summary>
    [Theory]
    [InlineData("/bytes/0", 0)]
    [InlineData("/bytes/4194304", 4_194_304)]
    [InlineData("/chunked/150000", 150_000)]
    public void BodiesArriveWholeWithOrWithoutALength(string path, int length)
    {
        using var request = Run(path);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(TestHttpServer.Body(length), request.Data);
        Assert.Equal(length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void ProgressAndBytesReceivedFollowTheBodyWhileItArrives()
    {
        const int length = 1_000_000;
        using var request = WebRequest.Get(m_Server.Url + $"/half/{length}").Send();

        // The server holds back after 500,000 of 1,000,000 bytes, so this count is a resting point
        // and 0.5 an exact progress value.
        Assert.True(Engine.StepUntil(() => request.DownloadedBytes == length / 2, s_RealCap));
        Engine.Step(0.1f);

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(length, request.ExpectedBytes);
        Assert.Equal(0.5f, request.DownloadProgress);
        // Partial bytes are counted but not handed out; Data stays empty while the request is in
        // progress.
        Assert.Empty(request.Data);
        Assert.Equal(200, request.ResponseCode);

        m_Server.ReleaseSecondHalf.SetResult();
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));
        Assert.Equal(TestHttpServer.Body(length), request.Data);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public async Task TimeOutFiresOnTheEngineClockAndCancelsTheTransfer()
    {
        using var request = WebRequest.Get(m_Server.Url + "/stall");
        request.Timeout = 30;
        request.Send();
        // Awaiting the server's signal takes real time only. The engine clock stands still
        // meanwhile, so the 30 seconds are made up by the two steps below: 29.5 falls short of the
        // limit and 0.5 more reaches it.
        Assert.True(await Within(m_Server.StallStarted.Task));

        Engine.Step(29.5f);
        Assert.False(request.IsDone);
        Engine.Step(0.5f);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.TimedOut, request.Failure);
        Assert.NotEqual("", request.Error);
        Assert.True(await Within(m_Server.StallAborted.Task), "the server never saw the request cancelled");
    }

    /// <summary>
    /// Timeout is left unset, and 10 steps of 100 seconds, 1000 in all, must not end the request.
    /// </summary>
    [Fact]
    public void WithoutATimeOutARequestWaitsAsLongAsTheServerTakes()
    {
        using var request = WebRequest.Get(m_Server.Url + "/half/1000").Send();

        Engine.Step(10, 100f);
        Assert.False(request.IsDone);

        m_Server.ReleaseSecondHalf.SetResult();
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));
        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void RefusedConnectionIsANetworkFailureNotAStatus()
    {
        // Listening on port 0 makes the system pick a free port; once the listener stops, nothing
        // accepts there and a connection is refused.
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = Run($"http://127.0.0.1:{port}/anything");

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.ConnectionRefused, request.Failure);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void UnresolvableHostIsANetworkFailureOfItsOwnKind()
    {
        // The .invalid top-level domain is reserved and does not resolve, so the name cannot turn
        // out to exist.
        using var request = Run("http://no-such-host.invalid/serverList");

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.NameResolution, request.Failure);
    }

    /// <summary>
    /// The status had already arrived, so 200 is kept, yet the part of the body that came through
    /// is not exposed as data.
    /// </summary>
    [Fact]
    public void ConnectionDroppedMidBodyIsANetworkFailureWithNoData()
    {
        using var request = Run("/drop/200000");

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.ConnectionDropped, request.Failure);
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void RequestHeadersIncludingContentTypeReachTheServer()
    {
        using var request = Run("/headers", r =>
        {
            r.SetRequestHeader("X-Token", "abc");
            r.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        });

        Assert.Equal("token=abc;type=application/json;charset=utf-8", request.Text);
    }

    /// <summary>
    /// The body starts with the UTF-8 byte order mark, which must not appear in Text. The header is
    /// sent as X-Reply and looked up in lower case, so casing must not matter.
    /// </summary>
    [Fact]
    public void TextDropsTheByteOrderMarkAndResponseHeadersAreKept()
    {
        using var request = Run("/text");

        Assert.Equal("岛屿 ok", request.Text);
        Assert.Equal("yes", request.ResponseHeaders["x-reply"]);
    }

    [Fact]
    public async Task AbortCancelsARunningRequest()
    {
        using var aborted = WebRequest.Get(m_Server.Url + "/stall").Send();
        Assert.True(await Within(m_Server.StallStarted.Task));
        aborted.Abort();

        // Abort takes effect within the call itself: no engine step comes between.
        Assert.True(aborted.IsDone);
        Assert.Equal(WebFailure.Aborted, aborted.Failure);
        Assert.True(await Within(m_Server.StallAborted.Task));
    }

    /// <summary>
    /// Shutting down has to cancel the transfer too, not just mark the request, which is why the
    /// server's side is checked as well.
    /// </summary>
    [Fact]
    public async Task StoppingTheEngineAbortsItsRequests()
    {
        var request = WebRequest.Get(m_Server.Url + "/stall").Send();
        Assert.True(await Within(m_Server.StallStarted.Task));

        Engine.Dispose();

        Assert.True(await Within(m_Server.StallAborted.Task));
        Assert.Equal(WebFailure.Aborted, request.Failure);
    }

    /// <summary>
    /// The space and the non-ASCII name are percent-encoded in the URL form and raw in the path
    /// form, and both must lead to the same file. It is written before Run, which looks for an
    /// existing file to tell a path from a route.
    /// </summary>
    [Theory]
    [InlineData("url")]
    [InlineData("path")]
    public void ShippedContentIsReadThroughTheSameRequest(string form)
    {
        var folder = Path.Combine(Tidegrove.Platform.Core.GameApplication.ShippedContentPath, "sub dir");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "语言 1.ab");
        var content = TestHttpServer.Body(300_000);
        File.WriteAllBytes(path, content);

        using var request = Run(form == "url" ? new Uri(path).AbsoluteUri : path);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(content, request.Data);
        Assert.Equal(content.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void MissingShippedFileIsAFailureOfItsOwnKind()
    {
        // Given as a file URL, since Run would turn a missing path that starts with a slash into a
        // server route.
        using var request = Run(new Uri(Path.Combine(Tidegrove.Platform.Core.GameApplication.ShippedContentPath, "absent.ab")).AbsoluteUri);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.FileNotFound, request.Failure);
        Assert.Contains("absent.ab", request.Error);
    }

    /// <summary>
    /// No engine step is needed: the request is already done when Send returns.
    /// </summary>
    [Fact]
    public void UnsupportedSchemeFailsAtOnce()
    {
        using var request = WebRequest.Get("ftp://127.0.0.1/x").Send();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebFailure.Other, request.Failure);
    }

    [Fact]
    public void RoutinesWaitForTheRequestAndCompletedFiresOnceOnTheMainThread()
    {
        var host = new SceneObject("host").AddComponent<RequestRoutineHost>();
        var mainThread = Environment.CurrentManagedThreadId;
        var completions = new List<int>();
        var request = WebRequest.Get(m_Server.Url + "/status/200");
        request.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);

        host.StartRoutine(host.Fetch(request));

        Assert.True(Engine.StepUntil(() => host.Seen is not null, s_RealCap));
        // The extra steps give a second completion the chance to show up before the list is
        // compared.
        Engine.Step(3, 0.1f);
        Assert.Equal("status 200", host.Seen);
        Assert.Equal([mainThread], completions);
        request.Dispose();
    }

    [Fact]
    public void SendingTwiceOrChangingHeadersAfterSendingIsRefused()
    {
        using var request = WebRequest.Get(m_Server.Url + "/status/200").Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    /// <summary>
    /// Fetch yields the sent request, so the routine resumes once it is done. Seen stays null until
    /// then and serves as the test's signal.
    /// </summary>
    private sealed class RequestRoutineHost : Behaviour
    {
        public string? Seen;

        public IEnumerator Fetch(WebRequest request)
        {
            yield return request.Send();
            Seen = request.Text;
        }
    }

    // The limit holds whether the length is announced (refused before reading) or only found while reading.
    [Theory]
    [InlineData("/bytes/", 100_000, 99_999, WebFailure.TooLarge)]
    [InlineData("/chunked/", 100_000, 99_999, WebFailure.TooLarge)]
    [InlineData("/bytes/", 100_000, 100_000, WebFailure.None)]
    [InlineData("/chunked/", 100_000, 100_000, WebFailure.None)]
    public void ABodyPastItsLimitEndsTheRequestAsTooLarge(string path, int length, long limit, WebFailure failure)
    {
        using var request = WebRequest.Get(m_Server.Url + path + length);
        // The limit is inclusive: a body of 100,000 bytes passes with a limit of 100,000 and fails
        // with 99,999.
        request.MaxResponseBytes = limit;
        request.Send();

        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap));

        Assert.Equal(failure, request.Failure);
        // A body that went over is dropped whole, not cut to the limit.
        Assert.Equal(failure == WebFailure.None ? length : 0, request.Data.Length);
        if (failure == WebFailure.TooLarge)
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
        }
    }
}
