using System.Net.Sockets;

using Valdry.Tests.Platform;

namespace Valdry.Tests.Updates;

/// <summary>
/// A server on 127.0.0.1 that speaks nothing newer than TLS 1.0: it answers every client hello with a TLS 1.0
/// server hello and records the alert the client answers with. It is written by hand because the platform's own
/// TLS server can no longer offer TLS 1.0 (OpenSSL 3 finds no suite it may use for it and turns every client
/// away itself), and the client judges the server hello as soon as it reads it, so nothing after it is needed.
/// </summary>
public sealed class Tls10OnlyServer : IDisposable
{
    private const byte Handshake = 22;
    private const byte Alert = 21;

    private readonly List<byte> alerts = [];
    private readonly LoopbackAcceptLoop loop;

    public Tls10OnlyServer()
    {
        loop = new LoopbackAcceptLoop(ServeAsync);
    }

    public string Origin => $"https://127.0.0.1:{loop.Port}";

    /// <summary>The description of each alert clients sent, in order.</summary>
    public IReadOnlyList<byte> Alerts
    {
        get
        {
            lock (alerts)
            {
                return [.. alerts];
            }
        }
    }

    public void Dispose() => loop.Dispose();

    private async Task ServeAsync(TcpClient client, CancellationToken stopping)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (type, _) = await ReadRecordAsync(stream, stopping);
                if (type != Handshake)
                {
                    return;
                }

                await stream.WriteAsync(ServerHello(), stopping);
                while (true)
                {
                    var (answer, body) = await ReadRecordAsync(stream, stopping);
                    if (answer == Alert && body.Length == 2)
                    {
                        lock (alerts)
                        {
                            alerts.Add(body[1]);
                        }

                        return;
                    }
                }
            }
            catch (Exception)
            {
                // The client hung up: nothing more to record.
            }
        }
    }

    private static async Task<(byte Type, byte[] Body)> ReadRecordAsync(NetworkStream stream, CancellationToken stopping)
    {
        var header = new byte[5];
        await stream.ReadExactlyAsync(header, stopping);
        var body = new byte[(header[3] << 8) | header[4]];
        await stream.ReadExactlyAsync(body, stopping);
        return (header[0], body);
    }

    /// <summary>
    /// A TLS 1.0 record holding a TLS 1.0 server hello with no session and ECDHE-ECDSA with AES-128-CBC-SHA.
    /// TLS 1.0 has only such SHA-1 suites, and the client offers none of them, so a real TLS 1.0 server would give
    /// up by itself; this one insists, so that the refusal is the client's.
    /// </summary>
    private static byte[] ServerHello()
    {
        var hello = new List<byte> { 3, 1 };
        hello.AddRange(new byte[32]);
        hello.AddRange([0, 0xC0, 0x09, 0]);
        byte[] handshake = [2, 0, 0, (byte)hello.Count, .. hello];
        return [Handshake, 3, 1, 0, (byte)handshake.Length, .. handshake];
    }
}
