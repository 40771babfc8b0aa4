using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tidegrove.Platform.Web;

/// <summary>
/// Root certificates that https requests trust in addition to the system's store, for deployments whose servers
/// carry certificates of a private certificate authority. Validation is never relaxed: a server certificate is
/// accepted when the system trusts it, or when its chain builds to one of the extra roots with the certificate valid
/// now, meant for server authentication and issued for the host asked for. The setting is process-wide and kept
/// across engine starts; set it on the main thread before the requests it is meant for (the check itself runs on the
/// transfer threads).
/// </summary>
public static class WebTrust
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";

    private static X509Certificate2[] s_ExtraRoots = [];

    /// <summary>The extra roots in force (a copy).</summary>
    public static IReadOnlyList<X509Certificate2> ExtraRoots => [.. Volatile.Read(ref s_ExtraRoots)];

    /// <summary>Trusts <paramref name="roots"/> besides the system's store, replacing earlier extra roots; an empty
    /// list trusts the system's store only.</summary>
    public static void UseExtraRoots(IEnumerable<X509Certificate2> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Volatile.Write(ref s_ExtraRoots, [.. roots]);
    }

    /// <summary>
    /// Reads the certificates of a file: one or more PEM "CERTIFICATE" blocks, or one DER-encoded certificate.
    /// Throws <see cref="CryptographicException"/> when the file holds neither, and the file errors of reading it.
    /// </summary>
    public static IReadOnlyList<X509Certificate2> ReadCertificates(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var text = System.Text.Encoding.ASCII.GetString(bytes);
        if (!text.Contains("-----BEGIN", StringComparison.Ordinal))
        {
            return [X509CertificateLoader.LoadCertificate(bytes)];
        }
        var found = new X509Certificate2Collection();
        found.ImportFromPem(text);
        if (found.Count == 0)
        {
            throw new CryptographicException($"{path} holds no PEM certificate");
        }
        return [.. found];
    }

    /// <summary>The check of the shared HTTP client: the system's verdict, else the chain to an extra root.</summary>
    internal static bool Validate(object sender, X509Certificate? certificate, X509Chain? presented, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }
        var roots = Volatile.Read(ref s_ExtraRoots);
        // A name mismatch or a missing certificate is never excused; only the chain may end at an extra root.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || roots.Length == 0 || certificate is null)
        {
            return false;
        }
        var leaf = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(roots);
        // Revocation is not checked, as for the system's store on the shared client.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.ApplicationPolicy.Add(new Oid(ServerAuthentication));
        if (presented is not null)
        {
            foreach (var element in presented.ChainElements)
            {
                chain.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }
        try
        {
            return chain.Build(leaf);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
