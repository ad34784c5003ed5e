/*
 * Speaks just enough HTTPS over a TcpListener and SslStream for a test to choose the certificate
 * its client meets. The constructor starts listening before it launches AcceptLoop, so Url is
 * valid once it returns. Each connection gets its own Serve task, which handshakes, reads the
 * request head, sends one fixed answer and closes.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Http;

/// <summary>An HTTPS server on 127.0.0.1 and a free port with a given certificate; answers every request with "ok".</summary>
public sealed class LoopbackHttpsServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;

    public LoopbackHttpsServer(X509Certificate2 certificate)
    {
        _certificate = certificate;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The listener was opened on port 0, so the real port is known only from LocalEndpoint after
    /// Start.
    /// </summary>
    public string Url => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            // Stopping the listener in Dispose makes the pending accept throw, which is how the
            // loop ends.
            try { client = await _listener.AcceptTcpClientAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(_certificate);
                var request = new StringBuilder();
                var buffer = new byte[1024];
                // The head may arrive in several reads, so the whole text so far is searched; a
                // blank line split between two reads is still found. A read of 0 bytes means the
                // client closed early.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int read = await tls.ReadAsync(buffer);
                    if (read == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // The length of 2 matches "ok", and "Connection: close" tells the client not to
                // reuse a connection that ends here.
                await tls.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
            }
            catch (Exception)
            {
                // A refused certificate ends the handshake from the client's side.
            }
        }
    }

    public void Dispose() => _listener.Stop();
}
