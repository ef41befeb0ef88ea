using System.Collections.Concurrent;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Valdry.Tests.Platform;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for tests: each path gets a responder that writes whatever bytes it likes,
/// so servers that trickle, overrun or hang can be staged. Unknown paths answer 404. Given a certificate, it speaks
/// HTTPS with it.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly LoopbackAcceptLoop loop;
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> routes = new();
    private readonly ConcurrentQueue<string> requested = new();
    private readonly X509Certificate2? certificate;

    public LoopbackServer(X509Certificate2? certificate = null)
    {
        this.certificate = certificate;
        loop = new LoopbackAcceptLoop(ServeClientAsync);
    }

    public int Port => loop.Port;

    public string Origin => $"{(certificate is null ? "http" : "https")}://127.0.0.1:{Port}";

    /// <summary>Paths requested so far, in order.</summary>
    public IReadOnlyCollection<string> Requested => requested;

    public void Handle(string path, Func<Stream, CancellationToken, Task> responder) => routes[path] = responder;

    public void Serve(string path, byte[] body, int status = 200) =>
        Handle(path, (stream, token) => RespondAsync(stream, status, body, token));

    /// <summary>Serves every file under <paramref name="folder"/> at its relative path.</summary>
    public void ServeFolder(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            Serve("/" + Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/'),
                File.ReadAllBytes(file));
        }
    }

    public static async Task RespondAsync(Stream stream, int status, byte[] body, CancellationToken token,
        string extraHeaders = "")
    {
        await WriteHeadAsync(stream, status, $"Content-Length: {body.Length}\r\n{extraHeaders}", token);
        await stream.WriteAsync(body, token);
    }

    /// <summary>Status line and headers; <paramref name="headers"/> are lines ending in CRLF.</summary>
    public static Task WriteHeadAsync(Stream stream, int status, string headers, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\n{headers}Connection: close\r\n\r\n"),
            token).AsTask();

    public void Dispose() => loop.Dispose();

    private async Task ServeClientAsync(TcpClient client, CancellationToken stopping)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                await using var secure = certificate is null ? null : new SslStream(stream);
                if (secure is not null)
                {
                    await secure.AuthenticateAsServerAsync(
                        new SslServerAuthenticationOptions { ServerCertificate = certificate }, stopping);
                    stream = secure;
                }

                var path = await ReadRequestPathAsync(stream, stopping);
                requested.Enqueue(path);
                var responder = routes.GetValueOrDefault(path)
                    ?? ((s, token) => RespondAsync(s, 404, Encoding.ASCII.GetBytes("missing"), token));
                await responder(stream, stopping);
                await stream.FlushAsync(stopping);
            }
            catch (Exception)
            {
                // The client went away or the server stopped: nothing to report.
            }
        }
    }

    private static async Task<string> ReadRequestPathAsync(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new EndOfStreamException();
            }

            head.Append((char)one[0]);
        }

        return head.ToString().Split(' ')[1];
    }
}
