using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tidegrove.Tests.Shared;

/// <summary>
/// A private certificate authority made for one test (a self-signed root) and server certificates it issues, as a
/// deployment behind its own authority has them.
/// </summary>
public sealed class TestCertificates : IDisposable
{
    private readonly RSA m_RootKey = RSA.Create(2048);
    private readonly X509Certificate2 m_Authority;

    public TestCertificates(string authorityName = "Tidegrove Test Authority")
    {
        var request = new CertificateRequest($"CN={authorityName}", m_RootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        m_Authority = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-100), DateTimeOffset.UtcNow.AddDays(100));
        Root = X509CertificateLoader.LoadCertificate(m_Authority.RawData);
    }

    /// <summary>The authority's root certificate (without its key, as a client holds it).</summary>
    public X509Certificate2 Root { get; }

    /// <summary>The root as PEM text, the form a settings file points at.</summary>
    public string RootPem => Root.ExportCertificatePem();

    /// <summary>A server certificate with its private key, issued by the root for the given IP address or DNS name,
    /// for server authentication, valid from <paramref name="notBefore"/> (default: yesterday) for 30 days.</summary>
    public X509Certificate2 IssueServer(string host = "127.0.0.1", DateTimeOffset? notBefore = null)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + host, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(host, out var address))
        {
            names.AddIpAddress(address);
        }
        else
        {
            names.AddDnsName(host);
        }
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var from = notBefore ?? DateTimeOffset.UtcNow.AddDays(-1);
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        using var issued = request.Create(m_Authority, from, from.AddDays(30), serial);
        using var withKey = issued.CopyWithPrivateKey(key);
        // Through PKCS#12 so that the key is usable by the TLS server on every platform.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        Root.Dispose();
        m_Authority.Dispose();
        m_RootKey.Dispose();
    }
}
