using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Shell.Startup;

/// <summary>
/// The patch downloader's server-certificate check: a clean certificate passes; a missing one or a name mismatch
/// fails; chain errors other than an unknown revocation status are checked again online over the whole chain.
/// Runs on the download's thread.
/// </summary>
public static class StartupCertificateCheck
{
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate is null || (errors & (SslPolicyErrors.RemoteCertificateNotAvailable | SslPolicyErrors.RemoteCertificateNameMismatch)) != 0)
            return false;
        if ((errors & SslPolicyErrors.RemoteCertificateChainErrors) == 0 || chain is null) return false;
        bool onlyUnknownRevocation = chain.ChainStatus.All(s => s.Status is X509ChainStatusFlags.RevocationStatusUnknown or X509ChainStatusFlags.NoError);
        if (onlyUnknownRevocation) return true;
        chain.ChainPolicy.RevocationFlag = X509RevocationFlag.EntireChain;
        chain.ChainPolicy.RevocationMode = X509RevocationMode.Online;
        chain.ChainPolicy.UrlRetrievalTimeout = TimeSpan.FromMinutes(1);
        chain.ChainPolicy.VerificationFlags = X509VerificationFlags.NoFlag;
        using var certificate2 = new X509Certificate2(certificate);
        return chain.Build(certificate2);
    }
}
