/*
 * Checks that a client with UseTls set gives up on a server whose certificate is self-signed. A
 * local listener serves one TLS handshake in a background task while the client connects to it by
 * name through MapResolver. The client must then raise a single close, no connect event, and not
 * be connected.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Engine;
using Shell.Net;

namespace Shell.Tests.Net;

public sealed class TlsConnectionTests : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public async Task Tls_setting_refuses_a_server_whose_certificate_is_not_trusted()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var certificate = SelfSigned("game.test");
        var serving = Task.Run(async () =>
        {
            using var socket = await listener.AcceptAsync();
            using var tls = new SslStream(new NetworkStream(socket, ownsSocket: false));
            // The client's refusal can reach the server as either exception. Both are expected and
            // swallowed; others fail the test when the task is awaited.
            try
            {
                await tls.AuthenticateAsServerAsync(certificate);
            }
            catch (Exception e) when (e is IOException or AuthenticationException)
            {
            }
        });
        var closes = new List<string>();
        // Stays null unless the event is raised, which tells "never raised" from "raised with
        // false".
        bool? connected = null;
        // System.Net.Sockets has a TcpClient too, so the name is qualified.
        var client = new Shell.Net.TcpClient(new TcpClientOptions { Resolver = MapResolver.Loopback("game.test"), UseTls = true });
        client.ConnectHandler += (_, e) => connected = e.ConnectionOk;
        client.CloseHandler += (_, e) => { lock (closes) closes.Add(e.Message); };

        client.Connect("game.test", ((IPEndPoint)listener.LocalEndPoint!).Port);
        Eventually.True(() => { lock (closes) return closes.Count > 0; });

        Assert.StartsWith("NetWork, ConnectCallback Error:", Assert.Single(closes));
        Assert.Null(connected);
        Assert.False(client.IsConnected);
        await serving.WaitAsync(Eventually.Limit);
    }

    private static X509Certificate2 SelfSigned(string host)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={host}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The certificate carries the host's name and is valid from yesterday to tomorrow, which
        // leaves the missing trust as the reason to refuse it.
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(host);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its own private key, still usable
        // after key and made are disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }
}
