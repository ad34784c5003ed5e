/*
 * Checks how BackgroundHttp treats server certificates, using real TLS handshakes on loopback.
 * Each test makes its certificate in memory, either self-signed or issued by a throwaway root,
 * gives it to a LoopbackHttpsServer and sends a HEAD request to that server's Url. The verdict
 * shows as a status or an HttpRequestException, and the callback tests also look at the policy
 * errors the callback recorded. The callback is static state: a test sets it before its request,
 * and Dispose clears it afterwards.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Http;

namespace Engine.Tests.Http;

public sealed class CertificateValidationTests : IDisposable
{
    /// <summary>
    /// A callback left over from one test would decide the next one's handshake;
    /// WithoutACallbackASelfSignedServerIsRefused only holds while this is null.
    /// </summary>
    public void Dispose() => BackgroundHttp.ServerCertificateValidation = null;

    private static CertificateRequest ServerRequest(RSA key)
    {
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // The client connects to an IP address, which is matched against the IP entries of this
        // extension. Without it the handshake would report a name mismatch, and RebuildingCheck
        // would refuse before rebuilding anything.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        return request;
    }

    /// <summary>Re-imports so the private key is usable by the TLS server on every platform.</summary>
    private static X509Certificate2 Usable(X509Certificate2 withKey) =>
        X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        // Validity starts a day back, so the certificate is already valid at the handshake. It is
        // its own issuer, so it leads to no root that the client knows.
        return Usable(ServerRequest(key).CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30)));
    }

    private static (X509Certificate2 Root, X509Certificate2 Server) SignedByRoot()
    {
        using var rootKey = RSA.Create(2048);
        var rootRequest = new CertificateRequest("CN=Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Create below accepts an issuer only if it is marked as a certificate authority and its
        // key usage allows signing certificates.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        var root = rootRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-2), DateTimeOffset.UtcNow.AddDays(60));

        using var serverKey = RSA.Create(2048);
        // The server's validity, from 1 day ago to 30 days ahead, must lie inside the root's, from
        // 2 days ago to 60 days ahead, or Create throws.
        var signed = ServerRequest(serverKey).Create(root, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30), [1, 2, 3, 4]);
        // Create returns a certificate without a private key, so the key is attached before the
        // export in Usable.
        return (root, Usable(signed.CopyWithPrivateKey(serverKey)));
    }

    /// <summary>A check in the manner of a game's patch client: accept a clean certificate, refuse a missing one
    /// or a wrong name, and for chain errors rebuild the chain under a stricter policy of its own.</summary>
    private static RemoteCertificateValidationCallback RebuildingCheck(X509Certificate2 trustedRoot, List<SslPolicyErrors> seen) =>
        (_, certificate, chain, errors) =>
        {
            // The handshake may call this on a thread other than the test's, and List is not made
            // for concurrent use.
            lock (seen)
                seen.Add(errors);
            if (errors == SslPolicyErrors.None)
                return true;
            // The errors are flags, so a wrong name is refused even when chain errors come with
            // it. Build below looks at the chain only and would not notice the name.
            if (certificate is null || chain is null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
                return false;
            // In this mode only roots in CustomTrustStore count, so a server certificate from
            // SignedByRoot passes and a self-signed one fails.
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(trustedRoot);
            // The test certificates name no place to look up revocation, so a check would leave
            // their status unknown and fail the build.
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            chain.ChainPolicy.VerificationFlags = X509VerificationFlags.NoFlag;
            return chain.Build(new X509Certificate2(certificate));
        };

    [Fact]
    public void WithoutACallbackASelfSignedServerIsRefused()
    {
        using var server = new LoopbackHttpsServer(SelfSigned());
        Assert.Throws<HttpRequestException>(() => BackgroundHttp.Head(server.Url));
    }

    [Fact]
    public void CallbackRebuildingTheChainAcceptsACertificateOfItsTrustedRoot()
    {
        var (root, certificate) = SignedByRoot();
        var seen = new List<SslPolicyErrors>();
        BackgroundHttp.ServerCertificateValidation = RebuildingCheck(root, seen);
        using var server = new LoopbackHttpsServer(certificate);

        var head = BackgroundHttp.Head(server.Url);

        Assert.Equal(200, head.StatusCode);
        // Shows that the request passed through the rebuild and not through the early return for a
        // clean certificate.
        Assert.Contains(SslPolicyErrors.RemoteCertificateChainErrors, seen);
    }

    [Fact]
    public void CallbackRebuildingTheChainRefusesASelfSignedCertificate()
    {
        var (root, _) = SignedByRoot();
        var seen = new List<SslPolicyErrors>();
        BackgroundHttp.ServerCertificateValidation = RebuildingCheck(root, seen);
        using var server = new LoopbackHttpsServer(SelfSigned());

        Assert.Throws<HttpRequestException>(() => BackgroundHttp.Head(server.Url));
        // One recorded entry proves that the callback itself was asked and refused, and that no
        // second handshake followed.
        Assert.Single(seen);
    }
}
