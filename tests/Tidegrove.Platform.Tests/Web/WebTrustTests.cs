using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Tidegrove.Platform.Web;
using Tidegrove.Servers;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Web;

/// <summary>https requests against a real TLS server on 127.0.0.1 whose certificate a private authority issued.</summary>
public sealed class WebTrustTests : EngineFixture, IAsyncLifetime
{
    private static readonly TimeSpan s_RealCap = TimeSpan.FromSeconds(20);
    private readonly TestCertificates m_Authority = new();
    private readonly DirectoryInfo m_Folder = Directory.CreateTempSubdirectory("tidegrove-trust-");
    private WebApplication? m_App;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        WebTrust.UseExtraRoots([]);
        if (m_App is not null)
        {
            await m_App.StopAsync();
            await m_App.DisposeAsync();
        }
        m_Authority.Dispose();
        m_Folder.Delete(true);
    }

    public enum Trust
    {
        SystemOnly,
        IssuingRoot,
        OtherAuthority,
    }

    public enum ServerCertificate
    {
        ForTheHost,
        ForAnotherHost,
        Expired,
    }

    private async Task<string> ServeAsync(ServerCertificate kind)
    {
        var certificate = kind switch
        {
            ServerCertificate.ForTheHost => m_Authority.IssueServer(),
            ServerCertificate.ForAnotherHost => m_Authority.IssueServer("update.example.org"),
            _ => m_Authority.IssueServer(notBefore: DateTimeOffset.UtcNow.AddDays(-60)),
        };
        m_App = LoopbackHost.Create(0, certificate);
        m_App.MapGet("/hello", () => "hello over tls");
        await m_App.StartAsync();
        return LoopbackHost.BoundUrl(m_App);
    }

    private WebRequest Run(string url)
    {
        var request = WebRequest.Get(url).Send();
        Assert.True(Engine.StepUntil(() => request.IsDone, s_RealCap), $"{url} did not finish");
        return request;
    }

    [Theory]
    [InlineData(Trust.IssuingRoot, ServerCertificate.ForTheHost, true)]
    [InlineData(Trust.SystemOnly, ServerCertificate.ForTheHost, false)]
    [InlineData(Trust.OtherAuthority, ServerCertificate.ForTheHost, false)]
    [InlineData(Trust.IssuingRoot, ServerCertificate.ForAnotherHost, false)]
    [InlineData(Trust.IssuingRoot, ServerCertificate.Expired, false)]
    public async Task AnExtraRootIsTrustedOnlyForValidCertificatesOfTheHostAsked(Trust trust, ServerCertificate kind, bool accepted)
    {
        var url = await ServeAsync(kind);
        using var other = new TestCertificates("Another Authority");
        WebTrust.UseExtraRoots(trust switch
        {
            Trust.IssuingRoot => [m_Authority.Root],
            Trust.OtherAuthority => [other.Root],
            _ => [],
        });

        using var request = Run(url + "/hello");

        Assert.StartsWith("https://127.0.0.1:", url, StringComparison.Ordinal);
        if (accepted)
        {
            Assert.Equal((WebRequestResult.Success, "hello over tls"), (request.Result, request.Text));
        }
        else
        {
            Assert.Equal((WebRequestResult.ConnectionError, WebFailure.SecureConnection), (request.Result, request.Failure));
            Assert.StartsWith("Cannot set up a secure connection: ", request.Error, StringComparison.Ordinal);
            Assert.Empty(request.Data);
        }
    }

    [Theory]
    [InlineData("pem")]
    [InlineData("der")]
    [InlineData("pem bundle")]
    public async Task RootsAreReadFromPemOrDerFiles(string form)
    {
        var url = await ServeAsync(ServerCertificate.ForTheHost);
        using var other = new TestCertificates("Another Authority");
        var path = Path.Combine(m_Folder.FullName, "roots");
        switch (form)
        {
            case "pem":
                File.WriteAllText(path, m_Authority.RootPem);
                break;
            case "der":
                File.WriteAllBytes(path, m_Authority.Root.RawData);
                break;
            default:
                File.WriteAllText(path, other.RootPem + "\n" + m_Authority.RootPem);
                break;
        }

        var roots = WebTrust.ReadCertificates(path);
        WebTrust.UseExtraRoots(roots);
        using var request = Run(url + "/hello");

        Assert.Contains(roots, r => r.Thumbprint == m_Authority.Root.Thumbprint);
        Assert.Equal(form == "pem bundle" ? 2 : 1, roots.Count);
        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Theory]
    [InlineData("not a certificate at all")]
    [InlineData("-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n")]
    public void AFileWithoutACertificateIsRefused(string content)
    {
        var path = Path.Combine(m_Folder.FullName, "roots");
        File.WriteAllText(path, content);

        Assert.ThrowsAny<CryptographicException>(() => WebTrust.ReadCertificates(path));
    }
}
